namespace Kesta.Engine.Tweening;

/// <summary>What the tween layer writes to the log.</summary>
public enum LogBehaviour
{
    /// <summary>Errors (a failing callback or setter) and warnings (a bad use that the layer corrects).</summary>
    Default,

    /// <summary>Errors, warnings, and a line for every tween that ends because its target was destroyed.</summary>
    Verbose,

    /// <summary>Errors only.</summary>
    ErrorsOnly,
}
