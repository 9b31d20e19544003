using Kesta.Engine.Logging;

namespace Kesta.Engine.Scene;

public sealed partial class SceneManager
{
    /// <summary>
    /// Operation is null for a synchronous load made during a frame.
    /// </summary>
    private readonly List<(string Name, SceneDocument Document, SceneLoadOperation? Operation)> ready = [];
    /// <summary>
    /// Background loads still being read. Both posted callbacks lower it, so a load counts here
    /// until it moves to ready or fails.
    /// </summary>
    private int inFlight;

    private (string Text, string FileName) Open(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            if (sources[i].TryOpen(name, out var text, out var fileName))
                return (text, fileName);
        }
        throw new SceneFileException(name, null, sources.Count == 0
            ? "no scene of that name: no scene source is configured"
            : "no scene of that name in any scene source");
    }

    private void LoadCore(string name)
    {
        // Opening and parsing come before any change, so an exception here leaves the active scene
        // as it was.
        var (text, fileName) = Open(name);
        var document = SceneDocument.Parse(text, fileName);
        if (runtime.InFrame)
            ready.Add((name, document, null));
        else
            Swap(name, document);
    }

    private SceneLoadOperation LoadAsyncCore(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var operation = new SceneLoadOperation(name);
        var dispatcher = runtime.Dispatcher;
        // The task searches this copy, so a source added while it runs neither disturbs the loop
        // nor gets asked.
        var sourcesNow = sources.ToArray();
        inFlight++;
        Task.Run(() =>
        {
            try
            {
                var (text, fileName) = OpenFrom(sourcesNow, name);
                var document = SceneDocument.Parse(text, fileName);
                dispatcher.Post(() =>
                {
                    inFlight--;
                    operation.SetProgress(0.9f);
                    // The operation is not completed yet; CompletePendingLoads does that after the
                    // swap.
                    ready.Add((name, document, operation));
                });
            }
            catch (Exception e)
            {
                dispatcher.Post(() =>
                {
                    inFlight--;
                    Log.Error(e.ToString());
                    // Set before Complete, so that whoever reacts to completion finds the error. A
                    // failed read never enters ready and has to be completed here.
                    operation.Error = e;
                    operation.Complete();
                });
            }
        });
        return operation;
    }

    private static (string Text, string FileName) OpenFrom(ISceneSource[] list, string name)
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (list[i].TryOpen(name, out var text, out var fileName))
                return (text, fileName);
        }
        throw new SceneFileException(name, null, "no scene of that name in any scene source");
    }

    /// <summary>End of frame: swaps in every scene whose load has finished, in the order they finished.</summary>
    internal void CompletePendingLoads()
    {
        while (ready.Count > 0)
        {
            var (name, document, operation) = ready[0];
            // Removed before the swap, so a failing scene is not tried again, and a load queued
            // during the swap is still handled by this loop.
            ready.RemoveAt(0);
            try
            {
                Swap(name, document);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
                if (operation is not null)
                    operation.Error = e;
            }
            operation?.Complete();
        }
    }

    /// <summary>Replaces the active scene: the old objects are destroyed (kept ones are in the kept scene), the new ones created.</summary>
    private void Swap(string name, SceneDocument document)
    {
        var old = ActiveScene;
        foreach (var root in old.RootSnapshot())
            EngineObject.DestroyNow(root);
        old.IsLoaded = false;
        var scene = new Scene(name);
        // Set before Build, so code that runs while objects are created finds the new scene
        // through ActiveScene and FindObject.
        ActiveScene = scene;
        document.Build(runtime, scene, null);
    }
}
