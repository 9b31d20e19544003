using Kesta.Engine.Scene;
using Kesta.Engine.UI;

/// <summary>
/// The loading screen of the boot: two layouts, each with its own progress bar, one chosen once by <see cref="Init"/>.
/// It computes no progress; it shows the values the launcher and the catalog updater pass.
/// </summary>
public class UILoadingPanel : ScriptBehaviour
{
    [Persistent] private SceneObject? LoadingOppoA;
    [Persistent] private SceneObject? LoadingB;
    [Persistent] private Image? LoadingProgressOppoA;
    [Persistent] private Image? LoadingProgressB;

    /// <summary>The bar in use; empty until <see cref="Init"/>.</summary>
    [NotPersistent] public Image? LoadingProgress;

    /// <summary>
    /// The alternative layout only in review mode, on Android, for a channel whose name contains "oppo" (letter case
    /// counts), and only when the scene has it; the normal layout otherwise.
    /// </summary>
    public void Init(bool isLock, bool isIOS, string channel)
    {
        if (isLock && !isIOS && channel is not null && channel.Contains("oppo", StringComparison.Ordinal) && EngineObject.IsAlive(LoadingOppoA))
        {
            LoadingOppoA.SetActive(true);
            LoadingB?.SetActive(false);
            LoadingProgress = LoadingProgressOppoA;
            return;
        }
        if (EngineObject.IsAlive(LoadingOppoA))
            LoadingOppoA.SetActive(false);
        LoadingB?.SetActive(true);
        LoadingProgress = LoadingProgressB;
    }

    /// <summary>Shows <paramref name="value"/> as the bar's fill, unclamped; nothing before <see cref="Init"/>.</summary>
    public void UpdateProgress(float value)
    {
        if (EngineObject.IsAlive(LoadingProgress))
            LoadingProgress.FillAmount = value;
    }

    /// <summary>The layouts a scene file would set, for a panel made in code.</summary>
    internal void SetLayouts(SceneObject? oppoA, SceneObject b, Image? progressOppoA, Image progressB)
    {
        LoadingOppoA = oppoA;
        LoadingB = b;
        LoadingProgressOppoA = progressOppoA;
        LoadingProgressB = progressB;
    }
}
