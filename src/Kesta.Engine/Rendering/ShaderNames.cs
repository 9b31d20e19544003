namespace Kesta.Engine.Rendering;

/// <summary>The shaders every backend provides, by the name a material carries.</summary>
public static class ShaderNames
{
    /// <summary>Colour times texture, no lighting.</summary>
    public const string Unlit = "Kesta/Unlit";

    /// <summary>Colour times texture lit by the scene's one directional light plus ambient.</summary>
    public const string Lit = "Kesta/Lit";

    /// <summary>The default for user-interface graphics.</summary>
    public const string UI = "Kesta/UI";

    /// <summary>
    /// Overlay that leaves one area open: float "_MaskType" (0 circle, 1 rectangle) and vector "_Origin"
    /// in canvas units (circle: centre x, centre y, radius; rectangle: two opposite corners; all zero: nothing open).
    /// </summary>
    public const string UIMask = "Kesta/UIMask";

    /// <summary>
    /// Signed-distance text; keywords "OUTLINE_ON" and "UNDERLAY_ON" with "_OutlineColor", "_OutlineWidth",
    /// "_UnderlayColor", "_UnderlayDilate".
    /// </summary>
    public const string SdfText = "Kesta/SdfText";
}
