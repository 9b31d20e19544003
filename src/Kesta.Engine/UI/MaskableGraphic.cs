using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// A graphic that the clipping viewports above it cut (images, raw images, text). Turning <see cref="Maskable"/>
/// off lets one draw whole inside a scroll view, as a badge that hangs over the edge does.
/// </summary>
public abstract class MaskableGraphic : Graphic
{
    [Persistent] private bool maskable = true;

    /// <summary>Whether clipping viewports above cut this graphic. On by default.</summary>
    public bool Maskable { get => maskable; set { maskable = value; SetVerticesDirty(); } }

    /// <summary>The screen rectangle this graphic is cut to under <paramref name="camera"/>, or null when nothing cuts it.</summary>
    public Rect? GetClipRect(Rendering.Camera? camera) => maskable ? ViewportClip.ClipFor(Transform, camera) : null;
}
