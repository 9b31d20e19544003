using Kesta.Engine.Platform;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

/// <summary>
/// On its first frame, widens its camera's vertical field of view so that a background of the design width still
/// fills the width of a screen narrower than the background.
/// </summary>
public class FixedCameraToWidth : ScriptBehaviour
{
    public float bgWidth = 750f;
    public float bgHeight = 1800f;

    protected override void OnFirstFrame()
    {
        var camera = GetComponent<Camera>()
            ?? throw new InvalidOperationException($"FixedCameraToWidth on '{SceneObject.Name}' needs a camera on the same object.");
        float v = camera.FieldOfView;
        float w = ScreenInfo.Width, h = ScreenInfo.Height;
        if (!(bgWidth / w > bgHeight / h))
            return;
        // d: the distance at which the background's height fills the view now; half the height that shows its whole width there.
        float halfHeight = bgWidth / w * h * 0.5f;
        float d = bgHeight * 0.5f / MathF.Tan(v * 0.5f * 0.017453292f);
        camera.FieldOfView = 2f * (MathF.Atan(halfHeight / d) * 57.29578f);
    }
}
