using System.Globalization;
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

/// <summary>
/// Pulls its layout rectangle's anchors in by an equal band on both sides, derived from the screen's safe area, once
/// when it is created. The anchors are computed by the first instance and shared by all for the life of the process.
/// </summary>
/// <remarks>
/// The band is half the safe area's bottom inset, as a fraction of the screen width, at the bottom and the top in
/// portrait (left and right otherwise). Later instances reuse the cache, also after a rotation; a script clears it
/// to all zeros to have the next instance compute it again, or writes anchors of its own.
/// </remarks>
public class SafeAreaRect : ScriptBehaviour
{
    /// <summary>The anchors to apply: (x, y) the minimum anchor, (width, height) the maximum one. All zero = not computed yet.</summary>
    public static Rect cacheSafeArea;

    private LayoutRect? _rect;

    protected override void OnCreated()
    {
        if (cacheSafeArea.X == 0f && cacheSafeArea.Y == 0f && cacheSafeArea.Width == 0f && cacheSafeArea.Height == 0f)
            cacheSafeArea = GetSafeArea();
        var rect = _rect ??= SceneObject.LayoutRect
            ?? throw new InvalidOperationException($"SafeAreaRect on '{SceneObject.Name}' needs a layout rectangle.");
        rect.AnchorMin = new Vector2(cacheSafeArea.X, cacheSafeArea.Y);
        rect.AnchorMax = new Vector2(cacheSafeArea.Width, cacheSafeArea.Height);
    }

    private static Rect GetSafeArea()
    {
        var param = GetCustomerSceneParam();
        float f = param[2] / param[0];
        var orientation = ScreenInfo.Orientation;
        if (orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown)
            return new Rect(0f, f, 1f, 1f - f);
        return new Rect(f, 0f, 1f - f, 1f);
    }

    private static float[] GetCustomerSceneParam()
    {
        float[] param = [ScreenInfo.Width, ScreenInfo.Height, ScreenInfo.SafeArea.Y * 0.5f];
        foreach (float value in param)
            XDebug.Log("zmk GetCustomerSceneParam orientation: " + value.ToString(CultureInfo.InvariantCulture));
        return param;
    }

    /// <summary>Forgets the shared anchors, as at the start of a process.</summary>
    internal static void ResetForRun() => cacheSafeArea = default;
}
