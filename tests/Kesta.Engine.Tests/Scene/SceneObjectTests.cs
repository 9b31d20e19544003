/*
 * Checks how scene objects are searched and addressed: components by type or interface, objects by
 * name, layer limits, and messages sent by object and method name. The marker types and
 * ShellReceiver are the components that these searches and messages look for. The messaging and
 * dispatcher tests also post work from a second thread and then call Step, because posted work
 * runs on the main thread during a frame.
 */
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Scene;

public interface IMarker
{
    string Id { get; }
}

public sealed class MarkerA : ScriptBehaviour, IMarker
{
    public string Id => "A";
}

/// <summary>
/// Derives from Component rather than ScriptBehaviour, so the searches by IMarker must find both
/// kinds.
/// </summary>
public sealed class MarkerB : Component, IMarker
{
    public string Id => "B";
}

public sealed class ShellReceiver : ScriptBehaviour
{
    public List<string> Received { get; } = [];

    /// <summary>
    /// Private, yet reached by SendMessage, which looks the method up by name.
    /// </summary>
    private void DuveCall(string text) => Received.Add(text);

    /// <summary>
    /// Lets a test see what happens when the method that receives a message throws.
    /// </summary>
    public void Fail(string text) => throw new InvalidOperationException("receiver fault " + text);
}

public sealed class SceneObjectTests : EngineFixture
{
    [Fact]
    public void ComponentsByTypeAndInterfaceOnTheObjectItsParentsAndChildren()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var a = root.AddComponent<MarkerA>();
        var b = leaf.AddComponent<MarkerB>();

        Assert.Same(a, root.GetComponent<IMarker>());
        Assert.Same(root.Transform, root.Components[0]);
        Assert.Same(a, mid.GetComponentInParent<IMarker>());
        Assert.Same(b, leaf.GetComponentInParent<IMarker>()); // the object itself comes first
        Assert.Same(b, root.GetComponentInChildren<MarkerB>());
        Assert.Null(mid.GetComponent<IMarker>());
        Assert.Equal(["A", "B"], root.GetComponentsInChildren<IMarker>().Select(m => m.Id));
        Assert.True(leaf.TryGetComponent<IMarker>(out var found) && found == b);

        leaf.SetActive(false);
        // The search skips inactive objects unless includeInactive is given.
        Assert.Null(root.GetComponentInChildren<MarkerB>());
        Assert.Same(b, root.GetComponentInChildren<MarkerB>(includeInactive: true));

        Assert.IsType<MarkerB>(root.AddComponent(typeof(MarkerB)));
        // Refused for two different reasons: string is not a component type, and a Transform
        // cannot be added by hand, since the object already has its own.
        Assert.Throws<ArgumentException>(() => root.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => root.AddComponent(typeof(Transform)));
    }

    [Fact]
    public void LayersAreZeroToThirtyOne()
    {
        var so = new SceneObject("a") { Layer = 31 };
        Assert.Equal(31, so.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => so.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => so.Layer = -1);
    }

    [Fact]
    public void FindByNameSeesOnlyActiveObjectsOfLoadedScenes()
    {
        var a = new SceneObject("Target");
        Assert.Same(a, SceneObject.Find("Target"));
        a.SetActive(false);
        Assert.Null(SceneObject.Find("Target"));
        var kept = new SceneObject("Kept");
        EngineObject.KeepAcrossLoads(kept);
        Assert.Same(kept, SceneObject.Find("Kept"));
    }

    [Fact]
    public void MessagesReachANamedObjectByMethodNameWithOneString()
    {
        var device = new SceneObject("DeviceContainer");
        var receiver = device.AddComponent<ShellReceiver>();
        Assert.True(Runtime.SendMessage("DeviceContainer", "DuveCall", "{\"event\":1}"));
        Assert.Equal(["{\"event\":1}"], receiver.Received);

        Assert.False(Runtime.SendMessage("Nobody", "DuveCall", "x"));
        Assert.False(Runtime.SendMessage("DeviceContainer", "Missing", "x"));
        // One warning for the missing object and one for the missing method.
        Assert.Equal(2, LogSink.Messages(Kesta.Engine.Logging.LogLevel.Warning).Count);

        // The result says that a receiver was found, not that it succeeded: the exception is
        // logged and does not reach the caller.
        Assert.True(Runtime.SendMessage("DeviceContainer", "Fail", "y"));
        Assert.Contains("receiver fault y", Assert.Single(Errors));

        // From another thread the message waits for the main thread's next frame.
        var t = new Thread(() => Runtime.PostMessage("DeviceContainer", "DuveCall", "later"));
        t.Start();
        // Join makes sure that the message has been posted, so the unchanged count on the next
        // line shows that it is waiting, not that it is late.
        t.Join();
        Assert.Single(receiver.Received);
        Step();
        Assert.Equal("later", receiver.Received[^1]);
    }

    [Fact]
    public void TheRuntimeIsTheCurrentOneAndPublishesItsDispatcher()
    {
        Assert.Same(Runtime, EngineRuntime.Current);
        Assert.Same(Runtime.Dispatcher, MainThreadDispatcher.Current);
        // Needs no lock: the worker only posts the increment, and Step runs it on this thread.
        int ran = 0;
        var worker = new Thread(() => MainThreadDispatcher.Current!.Post(() => ran++));
        worker.Start();
        worker.Join();
        Step();
        Assert.Equal(1, ran);
        Runtime.Dispose();
        Assert.Null(EngineRuntime.Current);
        Assert.Null(MainThreadDispatcher.Current);
        // GameTime reads from the current runtime, so with none left it throws instead of
        // returning an old value.
        Assert.Throws<InvalidOperationException>(() => GameTime.DeltaTime);
    }
}
