/*
 * Checks the order in which one engine frame runs its stages. A fake backend, one hook for each
 * frame phase, scene components and a routine write into one shared journal, which the tests
 * compare with the expected sequence. The constructor sets the memory log sink before it builds
 * the runtime, and the tests then drive frames by calling Step themselves.
 */
using Kesta.Testing;
using System.Collections;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Platform;

public sealed class FrameOrderTests : IDisposable
{
    private readonly List<string> journal = [];
    private readonly MemoryLogSink sink = new();
    private readonly EngineRuntime runtime;

    private sealed class RecordingBackend(List<string> journal) : IEngineBackend
    {
        public bool IsHeadless => true;
        public IFrameClock Clock { get; } = new FixedStepClock(0.02);
        public void Start(EngineRuntime runtime) => journal.Add("backend:Start");
        public void PollEvents(EngineRuntime runtime) => journal.Add("backend:Poll");

        public void Draw(EngineRuntime runtime)
        {
            journal.Add("backend:Draw");
            // The GUI pass runs inside the backend's draw, which is why the Gui entries follow
            // backend:Draw in the journal.
            runtime.RunGuiPass();
        }

        public void WaitForNextFrame(EngineRuntime runtime) => journal.Add("backend:Wait");
        public void Dispose() => journal.Add("backend:Dispose");
    }

    public FrameOrderTests()
    {
        Log.SetSinks(sink);
        runtime = new EngineRuntime(new RuntimeOptions { DataFolder = Path.GetTempPath() }, new RecordingBackend(journal));
        foreach (var phase in Enum.GetValues<FramePhase>())
            runtime.AddPhaseHook(phase, () => journal.Add("hook:" + phase));
    }

    public void Dispose()
    {
        runtime.Dispose();
        Log.SetSinks(ConsoleLogSink.Instance);
    }

    private IEnumerator Routine()
    {
        // The loop has no end, so the routine is still alive in the measured frame and adds one
        // entry each time it resumes.
        while (true)
        {
            journal.Add("routine");
            yield return null;
        }
    }

    [Fact]
    public void OneFrameRunsEveryStageInTheDocumentedOrder()
    {
        var so = new SceneObject("a");
        var r = so.AddComponent<Recorder>();
        r.Journal = journal;
        var host = so.AddComponent<Host>();
        host.StartRoutine(Routine());
        // This step takes r past its first frame, so only d shows a FirstFrame entry below.
        runtime.Step();
        runtime.Dispatcher.Post(() => journal.Add("dispatched"));
        var doomed = new SceneObject("doomed").AddComponent<Recorder>();
        doomed.Journal = journal;
        doomed.Tag = "d";
        // Destruction is deferred: d still runs its whole frame, and its Disabled and Destroyed
        // entries come after the draw.
        EngineObject.Destroy(doomed.SceneObject);
        journal.Clear();

        runtime.Step();
        // There is no d:Fixed entry because the fixed step comes before d's FirstFrame.
        Assert.Equal(
        [
            "backend:Poll", "hook:AfterPoll", "dispatched",
            "r:Fixed", "hook:FixedStep",
            "d:FirstFrame", "hook:PointerEvents",
            "r:Frame", "d:Frame", "routine", "r:AfterFrame", "d:AfterFrame",
            "hook:BeforeDraw", "backend:Draw", "r:Gui", "d:Gui",
            "d:Disabled", "d:Destroyed", "hook:EndOfFrame", "backend:Wait",
        ], journal);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheFrameGoesOn()
    {
        runtime.AddPhaseHook(FramePhase.BeforeDraw, () => throw new InvalidOperationException("hook fault"));
        Assert.True(runtime.Step());
        Assert.Contains("hook:EndOfFrame", journal);
        // Read before the next Step, as the throwing hook stays registered.
        Assert.Contains("hook fault", Assert.Single(sink.Messages(LogLevel.Error)));

        // Kept in a variable so that adding and removing get the same delegate instance.
        Action hook = () => journal.Add("extra");
        runtime.AddPhaseHook(FramePhase.AfterPoll, hook);
        runtime.RemovePhaseHook(FramePhase.AfterPoll, hook);
        runtime.Step();
        Assert.DoesNotContain("extra", journal);
    }

    [Fact]
    public void SteppingFromInsideAFrameIsRefused()
    {
        Exception? caught = null;
        // Record.Exception catches the inner call's exception within the hook, so the test can
        // inspect it.
        runtime.AddPhaseHook(FramePhase.BeforeDraw, () => caught = Record.Exception(() => runtime.Step()));
        runtime.Step();
        Assert.IsType<InvalidOperationException>(caught);
    }
}
