/*
 * Compiles the built-in shaders once, looks up their uniform locations and holds both for the
 * renderer. FrameRenderer calls SetLight before its camera passes and picks mesh shaders through
 * ForMesh. Construction and Dispose both need an open graphics context.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Kesta.Engine.Raylib.Rendering;

/// <summary>The compiled built-in shaders and their uniform locations.</summary>
internal sealed class ShaderSet : IDisposable
{
    public ShaderSet()
    {
        Unlit = RL.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.UnlitFragment);
        Lit = RL.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.LitFragment);
        Ui = RL.LoadShaderFromMemory(ShaderSources.UiVertex, ShaderSources.UiFragment);
        Mask = RL.LoadShaderFromMemory(ShaderSources.UiVertex, ShaderSources.MaskFragment);
        Sdf = RL.LoadShaderFromMemory(ShaderSources.UiVertex, ShaderSources.SdfTextFragment);
        // A location is -1 when the linked shader has no such active uniform, and Raylib ignores
        // values set at -1. This keeps SetLight harmless when Lit has fallen back to the default
        // shader.
        LightDir = RL.GetShaderLocation(Lit, "_LightDir");
        LightColor = RL.GetShaderLocation(Lit, "_LightColor");
        LightIntensity = RL.GetShaderLocation(Lit, "_LightIntensity");
        Ambient = RL.GetShaderLocation(Lit, "_Ambient");
        MaskCanvas = RL.GetShaderLocation(Mask, "_Canvas");
        MaskType = RL.GetShaderLocation(Mask, "_MaskType");
        MaskOrigin = RL.GetShaderLocation(Mask, "_Origin");
        OutlineOn = RL.GetShaderLocation(Sdf, "OUTLINE_ON");
        UnderlayOn = RL.GetShaderLocation(Sdf, "UNDERLAY_ON");
        OutlineColor = RL.GetShaderLocation(Sdf, "_OutlineColor");
        OutlineWidth = RL.GetShaderLocation(Sdf, "_OutlineWidth");
        UnderlayColor = RL.GetShaderLocation(Sdf, "_UnderlayColor");
        UnderlayDilate = RL.GetShaderLocation(Sdf, "_UnderlayDilate");
        // A failed compile leaves the library's default shader in place: the frame still draws, unlit.
        AllCompiled = Unlit.Id != Rlgl.GetShaderIdDefault() && Lit.Id != Rlgl.GetShaderIdDefault() && Sdf.Id != Rlgl.GetShaderIdDefault()
            && Mask.Id != Rlgl.GetShaderIdDefault() && Ui.Id != Rlgl.GetShaderIdDefault();
    }

    public Shader Unlit { get; }
    public Shader Lit { get; }
    public Shader Ui { get; }
    public Shader Mask { get; }
    public Shader Sdf { get; }
    /// <summary>
    /// False as soon as one of the five shaders carries the default shader's id.
    /// </summary>
    public bool AllCompiled { get; }

    public int LightDir, LightColor, LightIntensity, Ambient;
    public int MaskCanvas, MaskType, MaskOrigin;
    public int OutlineOn, UnderlayOn, OutlineColor, OutlineWidth, UnderlayColor, UnderlayDilate;

    /// <summary>
    /// The comparison is case-sensitive, and a name other than the lit one gets the unlit shader.
    /// </summary>
    public Shader ForMesh(string shaderName) => shaderName == ShaderNames.Lit ? Lit : Unlit;

    /// <summary>
    /// The values stay in the Lit program until the next call. Direction is the way the light
    /// travels and need not be unit length, as the shader normalises and negates it. With direction
    /// (0, -1, 0), a surface facing (0, 1, 0) gets the full term: white light at intensity 0.8 plus
    /// ambient 0.2 gives a factor of 1.
    /// </summary>
    public void SetLight(Vector3 direction, Kesta.Engine.Color color, float intensity, Kesta.Engine.Color ambient)
    {
        RL.SetShaderValue(Lit, LightDir, direction, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Lit, LightColor, ToVec(color), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Lit, LightIntensity, intensity, ShaderUniformDataType.Float);
        RL.SetShaderValue(Lit, Ambient, ToVec(ambient), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Passes the components on without the rounding to bytes that FrameRenderer.ToRl applies.
    /// </summary>
    public static Vector4 ToVec(Kesta.Engine.Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        // A shader that failed to compile holds the default shader's id. Raylib owns that one and
        // still draws with it, so it is not unloaded here.
        foreach (var s in new[] { Unlit, Lit, Ui, Mask, Sdf })
            if (s.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(s);
    }
}
