using Kesta.Engine.Tweening;

namespace Kesta.Engine.Platform;

public sealed partial class EngineRuntime
{
    private TweenManager? tweens;

    /// <summary>The running tweens; made on first use, which plugs them into the frame (fixed steps and before drawing).</summary>
    public TweenManager Tweens => tweens ??= CreateTweens();

    private TweenManager CreateTweens()
    {
        var manager = new TweenManager(Time);
        AddPhaseHook(FramePhase.FixedStep, manager.RunFixedStep, Diagnostics.ProfilePhase.Tweens);
        AddPhaseHook(FramePhase.BeforeDraw, manager.RunFrame, Diagnostics.ProfilePhase.Tweens);
        return manager;
    }
}
