using System.Numerics;
using Kesta.Engine.Logging;
using Kesta.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Kesta.Engine.Raylib.Rendering;

/// <summary>
/// The built-in shaders and their uniform locations, each compiled the first time a frame draws with it: a game
/// that draws no text or mask never compiles those, and none of them is on the way to the window's first frame.
/// </summary>
internal sealed class ShaderSet : IDisposable
{
    private Shader? unlit, lit, ui, mask, sdf;

    public Shader Unlit => Get(ref unlit, ShaderSources.MeshVertex, ShaderSources.UnlitFragment);

    public Shader Lit => Get(ref lit, ShaderSources.MeshVertex, ShaderSources.LitFragment, static (set, shader) =>
    {
        set.LightDir = RL.GetShaderLocation(shader, "_LightDir");
        set.LightColor = RL.GetShaderLocation(shader, "_LightColor");
        set.LightIntensity = RL.GetShaderLocation(shader, "_LightIntensity");
        set.Ambient = RL.GetShaderLocation(shader, "_Ambient");
    });

    public Shader Ui => Get(ref ui, ShaderSources.UiVertex, ShaderSources.UiFragment);

    public Shader Mask => Get(ref mask, ShaderSources.UiVertex, ShaderSources.MaskFragment, static (set, shader) =>
    {
        set.MaskCanvas = RL.GetShaderLocation(shader, "_Canvas");
        set.MaskType = RL.GetShaderLocation(shader, "_MaskType");
        set.MaskOrigin = RL.GetShaderLocation(shader, "_Origin");
    });

    public Shader Sdf => Get(ref sdf, ShaderSources.UiVertex, ShaderSources.SdfTextFragment, static (set, shader) =>
    {
        set.OutlineOn = RL.GetShaderLocation(shader, "OUTLINE_ON");
        set.UnderlayOn = RL.GetShaderLocation(shader, "UNDERLAY_ON");
        set.OutlineColor = RL.GetShaderLocation(shader, "_OutlineColor");
        set.OutlineWidth = RL.GetShaderLocation(shader, "_OutlineWidth");
        set.UnderlayColor = RL.GetShaderLocation(shader, "_UnderlayColor");
        set.UnderlayDilate = RL.GetShaderLocation(shader, "_UnderlayDilate");
    });

    // The locations are read once, at the compile; the lambdas are static so that a frame's lookups allocate nothing.
    private Shader Get(ref Shader? slot, string vertex, string fragment, Action<ShaderSet, Shader>? locate = null)
    {
        if (slot is { } done)
            return done;
        var shader = Compile(vertex, fragment);
        locate?.Invoke(this, shader);
        slot = shader;
        return shader;
    }

    /// <summary>Whether the lit shader exists yet, so that a frame without lit meshes need not compile it to set its light.</summary>
    public bool LitCompiled => lit is not null;

    public int LightDir, LightColor, LightIntensity, Ambient;
    public int MaskCanvas, MaskType, MaskOrigin;
    public int OutlineOn, UnderlayOn, OutlineColor, OutlineWidth, UnderlayColor, UnderlayDilate;

    private bool warned;

    private Shader Compile(string vertex, string fragment)
    {
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        // A failed compile leaves the library's default shader in place: the frame still draws, unlit.
        if (shader.Id == Rlgl.GetShaderIdDefault() && !warned)
        {
            warned = true;
            Log.Warning("Kesta: a built-in shader did not compile; drawing falls back to flat colour.");
        }
        return shader;
    }

    /// <summary>
    /// The comparison is case-sensitive, and a name other than the lit one gets the unlit shader.
    /// </summary>
    public Shader ForMesh(string shaderName) => shaderName == ShaderNames.Lit ? Lit : Unlit;

    public void SetLight(Vector3 direction, Kesta.Engine.Color color, float intensity, Kesta.Engine.Color ambient)
    {
        var shader = Lit;
        RL.SetShaderValue(shader, LightDir, direction, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, LightColor, ToVec(color), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, LightIntensity, intensity, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, Ambient, ToVec(ambient), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Passes the components on without the rounding to bytes that FrameRenderer.ToRl applies.
    /// </summary>
    public static Vector4 ToVec(Kesta.Engine.Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var s in new[] { unlit, lit, ui, mask, sdf })
            if (s is { } compiled && compiled.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(compiled);
        unlit = lit = ui = mask = sdf = null;
    }
}
