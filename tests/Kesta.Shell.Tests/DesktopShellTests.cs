using Kesta.Testing;
using Kesta.Host.Device;
using Kesta.Host.Net;
using System.Diagnostics;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Shell;
using Xunit;

namespace Kesta.Shell.Tests;

public sealed class DesktopShellTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("kesta-shell-").FullName;
    private readonly EngineRuntime runtime;
    private readonly MemoryLogSink log = new();

    public DesktopShellTests()
    {
        // A fixed clock of 20 ms a frame: the stand-in advert counts game time.
        runtime = new EngineRuntime(new RuntimeOptions { DataFolder = dataFolder }, new HeadlessBackend(new FixedStepClock(0.02)));
        // From here on messages go to memory, where the tests can read them by level.
        Log.SetSinks(log);
        JavaBridge.RegisterClass(DesktopPlayer.ClassName, typeof(DesktopPlayer));
    }

    public void Dispose()
    {
        // The runtime is closed before the folder it was given is deleted. The static state comes
        // last, so that the next test does not find this one's activity, classes or log sink.
        runtime.Dispose();
        Directory.Delete(dataFolder, recursive: true);
        DesktopPlayer.currentActivity = null;
        JavaBridge.ResetForRun();
        Log.SetSinks(ConsoleLogSink.Instance);
    }

    /// <summary>Stands in for the host's container: records what the shell delivers.</summary>
    public sealed class Receiver : ScriptBehaviour
    {
        public readonly List<(string Text, int Thread)> Received = [];

        /// <summary>
        /// Has no direct caller: the shell's message reaches it by name, so renaming it would stop
        /// delivery. The thread is kept so that a test can check where the message arrived.
        /// </summary>
        private void DuveCall(string text) => Received.Add((text, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// With two dollar signs only double braces insert a value, so the single ones are JSON. The
    /// facts must themselves be a JSON object.
    /// </summary>
    private static DeviceProfile Profile(string facts) =>
        DeviceProfile.Parse($$"""{ "name": "t", "deviceFacts": {{facts}} }""", "t.json");

    /// <summary>
    /// Events are addressed to the object by name, so a test that expects one calls this before it
    /// lets messages be delivered.
    /// </summary>
    private Receiver Listen() => new SceneObject(DesktopActivity.EventTarget).AddComponent<Receiver>();

    /// <summary>
    /// Drains the dispatcher on the test's own thread until the condition holds. It sleeps only
    /// when nothing was waiting, and fails after ten seconds of real time instead of hanging.
    /// </summary>
    private void PumpUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "no event message arrived");
            if (runtime.Dispatcher.Drain() == 0)
                Thread.Sleep(1);
        }
    }

    [Fact]
    public void HostReadsTheProfilesFactsThroughTheBridge()
    {
        DesktopActivity.Start(Profile("""{ "accessKey": "ab_K_cd", "env": "debug", "extra": "x" }"""), runtime.Application.DataFolder);
        // The service looks the class up under its own constant; were the two names to differ, it
        // would not find the class registered here.
        Assert.Equal(AndroidDeviceService.PlayerClass, DesktopPlayer.ClassName);

        var service = new AndroidDeviceService();
        service.Init();
        service.ListDeviceInfo();

        var facts = service.GetDeviceInfos();
        // Facts from the profile come first and in its order; those it leaves out are filled in
        // after them.
        Assert.Equal(["accessKey", "env", "extra"], facts.Keys.Take(3));
        foreach (var key in new[] { "appVersion", "channel", "isGameProxy", "isPass", "deviceId", "model", "os", "language" })
            Assert.True(facts.ContainsKey(key), key);
        Assert.Equal("debug", service.GetENV());
        Assert.False(service.IsShenHe());
        Assert.DoesNotContain(log.Messages(LogLevel.Information), l => l.Contains("ab_K_cd"));
    }

    [Fact]
    public void DefaultAccessKeyIsRandomPerDataFolderKeptThereAndSignable()
    {
        string other = Path.Combine(dataFolder, "other");
        // The first call creates the key and stores it in the folder; the second must give the
        // same one, while another folder gets its own.
        string key = DeviceFacts.Complete([], dataFolder)["accessKey"]!.GetValue<string>();
        var again = DeviceFacts.Complete([], dataFolder);

        Assert.Equal(key, again["accessKey"]!.GetValue<string>());
        Assert.NotEqual(key, DeviceFacts.Complete([], other)["accessKey"]!.GetValue<string>());
        // The part used for signing is 32 lower-case hex digits. The file holds only this part and
        // a newline, not the whole access key.
        string secret = RequestSignature.KeyPart(key);
        Assert.Matches("^[0-9a-f]{32}$", secret);
        // Nothing the shell hands over or logs in the clear rebuilds it.
        Assert.DoesNotContain(again["deviceId"]!.GetValue<string>()[..16], key);
        string file = Path.Combine(dataFolder, DeviceFacts.AccessKeyFileName);
        Assert.Equal(secret + "\n", File.ReadAllText(file));
        // Windows has no Unix file modes. Elsewhere the mode must be exactly read and write for
        // the owner, with nothing for group or others.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // A key the profile gives is used as it is, and no file is made for it.
        Assert.Equal("ab_K_cd", DeviceFacts.Complete([new("accessKey", "ab_K_cd")], Path.Combine(dataFolder, "given"))["accessKey"]!.GetValue<string>());
        Assert.False(File.Exists(Path.Combine(dataFolder, "given", DeviceFacts.AccessKeyFileName)));
    }

    [Fact]
    public void KnownFunctionsLogAndUnknownOnesAnswerEmpty()
    {
        var activity = DesktopActivity.Start(Profile("{}"), runtime.Application.DataFolder);
        Assert.Equal("", activity.callNative("nosuch", "p"));
        activity.callNativeAsync("hideLoading", "");
        activity.callNativeAsync("initializeAdSDK", "");

        Assert.Contains("Shell: unknown function nosuch (callNative)", log.Messages(LogLevel.Warning));
        // Compares the whole list, so one more information message from Start or from a call would
        // fail the test.
        Assert.Equal(["Shell: loading screen hidden", "Shell: advertising SDK initialised"], log.Messages(LogLevel.Information));
        // Names are recorded in call order for both kinds of call, and for unknown functions too.
        Assert.Equal(["nosuch", "hideLoading", "initializeAdSDK"], activity.Calls);
    }

    [Theory]
    // 1 s of game time at 20 ms a frame: the first frame after the call starts the panel, the last ones carry the
    // sum's rounding, and the message is delivered on the frame after. The same frame on every run is the point.
    [InlineData(false, 53)]
    [InlineData(true, 3)]     // skipped on the second frame
    public void RewardedVideoShowsACountdownInGameTimeThenRewardsOnTheMainThread(bool skip, int expectedFrame)
    {
        var receiver = Listen();
        var activity = DesktopActivity.Start(Profile("{}"), runtime.Application.DataFolder);
        activity.RewardVideoSeconds = 1f;

        var service = new AndroidDeviceService();
        service.Init();
        service.CallNativeAsync("showRewardVideo", "slot-1");
        var panel = Assert.IsType<RewardVideoPanel>(activity.RewardVideo);
        Assert.NotNull(SceneObject.Find("RewardVideoSkip"));
        // A second request while one plays is refused, as on a phone.
        service.CallNativeAsync("showRewardVideo", "slot-2");

        int frames = 0;
        // Two messages are due, the refusal and the reward. The limit of 200 frames ends the loop
        // if one never comes, and the frame check then fails.
        while (receiver.Received.Count < 2 && frames < 200)
        {
            runtime.Step();
            frames++;
            // The skip is pressed after the second step, so its message arrives during the third,
            // which gives the expected 3.
            if (frames == 2)
            {
                Assert.Equal("Reward in 1 s", SceneObject.Find("RewardVideoCountdown")!.GetComponent<Kesta.Engine.UI.Text>()!.Text);
                if (skip) panel.Skip!.Press();
            }
        }
        Assert.Equal(expectedFrame, frames);
        // The refusal of slot-2 comes first, because slot-1 is still playing when it is sent.
        // Skipping changes only the time: slot-1 is reported as rewarded in both cases.
        Assert.Equal("""{"event":"showRewardVideo","status":"failed","params":"slot-2"}""", receiver.Received[0].Text);
        var (text, thread) = receiver.Received[1];
        Assert.Equal("""{"event":"showRewardVideo","status":"rewarded","params":"slot-1"}""", text);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Null(activity.RewardVideo);
        Assert.Null(SceneObject.Find("RewardVideo"));
    }

    [Fact]
    public void EventsPushedFromAnyThreadArriveInOrder()
    {
        var receiver = Listen();
        var activity = DesktopActivity.Start(Profile("{}"), runtime.Application.DataFolder);
        var t = new Thread(() =>
        {
            activity.PushEvent("one");
            activity.PushEvent("two");
        });
        t.Start();
        // Both events are pushed before the pumping starts, so the order seen is the order in
        // which they were queued, and delivery happens on the test's thread.
        t.Join();
        PumpUntil(() => receiver.Received.Count == 2);
        Assert.Equal(["one", "two"], receiver.Received.Select(r => r.Text));
    }

    [Fact]
    public void ShellExceptionReachesTheHostCaller()
    {
        DesktopActivity.Start(Profile("{}"), runtime.Application.DataFolder);
        var service = new AndroidDeviceService();
        service.Init();
        // The exception thrown by the shell's method must keep its own type on the way through the
        // bridge. A field that does not exist is the bridge's own error and comes as a
        // JavaException.
        Assert.Throws<ArgumentNullException>(() => JavaBridge.FindClass(DesktopPlayer.ClassName).GetStatic("currentActivity")!.CallString("callNative", null!, "x"));
        Assert.Throws<JavaException>(() => JavaBridge.FindClass(DesktopPlayer.ClassName).GetStatic("nosuchField"));
    }
}
