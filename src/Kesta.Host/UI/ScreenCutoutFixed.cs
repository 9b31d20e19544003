using System.Numerics;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

/// <summary>
/// On its first frame, moves its layout rectangle's top edge to 40 pixels above the bottom of a top cutout (the
/// safe area's top inset), or, on a screen without one, puts the rectangle back on its anchors.
/// </summary>
/// <remarks>The pixel values go into the rectangle unchanged, in its canvas's units.</remarks>
public class ScreenCutoutFixed : ScriptBehaviour
{
    private LayoutRect? tr;

    protected override void OnFirstFrame()
    {
        tr = SceneObject.LayoutRect
            ?? throw new InvalidOperationException($"ScreenCutoutFixed on '{SceneObject.Name}' needs a layout rectangle.");
        int h = ScreenInfo.Height;
        var safe = ScreenInfo.SafeArea;
        float top = safe.Y + safe.Height;
        if (top < h - 1)
        {
            tr.OffsetMax = new Vector2(0f, top - h + 40f);
        }
        else
        {
            tr.AnchoredPosition = Vector2.Zero;
            tr.SizeDelta = Vector2.Zero;
        }
    }
}
