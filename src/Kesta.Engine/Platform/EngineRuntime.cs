using Kesta.Engine.Audio;
using Kesta.Engine.Scene;
using Kesta.Engine.Scheduling;

namespace Kesta.Engine.Platform;

/// <summary>
/// The one engine of a process: scenes and objects, scheduler, time, dispatcher, screen, application model and the
/// backend. Static facades (<see cref="GameTime"/>, <see cref="ScreenInfo"/>, <see cref="App"/>, ...) reach
/// <see cref="Current"/>. Everything here runs on the main thread, except <see cref="Dispatcher"/>'s Post.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    private static EngineRuntime? current;
    private readonly Dictionary<Type, object> services = [];

    /// <summary>Creates a runtime and makes it <see cref="Current"/>; the calling thread becomes the main thread.</summary>
    public EngineRuntime(RuntimeOptions? options = null, IEngineBackend? backend = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Backend = backend ?? new HeadlessBackend();
        Device = options.Device ?? DeviceProfile.DefaultPhone;
        Time = new FrameTime();
        Random = options.RandomSeed is int seed ? new RandomSource(seed) : new RandomSource();
        Dispatcher = new MainThreadDispatcher();
        Dispatcher.BindToCurrentThread();
        Behaviours = new BehaviourLoop();
        Scheduler = new Scheduler(Time);
        Scenes = new SceneManager(this);
        Application = new ApplicationModel(this, options)
        {
            Platform = Device.Platform,
            InternetReachability = Device.Reachability,
        };
        Screen = new ScreenModel(Device);
        // Silent until a backend with a sound device swaps in its own output; the mix still runs on the frame clock.
        Audio = new AudioMixer();
        Audio.UseOutput(new NullAudioOutput(() => Time.RealTimeSinceStart));
        AddPhaseHook(FramePhase.EndOfFrame, Audio.Update);
        Current = this;
    }

    /// <summary>The runtime of this process; null before one is created and after it is disposed.</summary>
    public static EngineRuntime? Current
    {
        get => current;
        set
        {
            current = value;
            MainThreadDispatcher.Current = value?.Dispatcher;
        }
    }

    /// <summary><see cref="Current"/>, or a clear error for code that runs without a runtime.</summary>
    public static EngineRuntime RequireCurrent() =>
        current ?? throw new InvalidOperationException("No engine runtime exists; create an EngineRuntime first.");

    public RuntimeOptions Options { get; }

    public IEngineBackend Backend { get; }

    public DeviceProfile Device { get; }

    public FrameTime Time { get; }

    public RandomSource Random { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public Scheduler Scheduler { get; }

    public SceneManager Scenes { get; }

    public ApplicationModel Application { get; }

    public ScreenModel Screen { get; }

    /// <summary>The mixer every <see cref="AudioSource"/> plays through, and its output.</summary>
    public AudioMixer Audio { get; }

    public bool IsDisposed { get; private set; }

    internal BehaviourLoop Behaviours { get; }

    /// <summary>Subsystems that other layers attach (input, physics world, audio mixer, event system, settings).</summary>
    public void SetService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Delivers a message to the active scene object of that name (see <see cref="SceneObject.SendMessage"/>).
    /// Returns false, with a warning in the log, when there is no such object or no receiver on it.
    /// </summary>
    public bool SendMessage(string objectName, string methodName, string? argument) => SendMessageCore(objectName, methodName, argument);

    /// <summary>Like <see cref="SendMessage"/>, from any thread: delivered on the main thread in the next frame's drain.</summary>
    public void PostMessage(string objectName, string methodName, string? argument) =>
        Dispatcher.Post(() => SendMessageCore(objectName, methodName, argument));

    /// <summary>Destroys every object, stops the backend and clears <see cref="Current"/> if it is this runtime.</summary>
    public void Dispose() => DisposeCore();
}
