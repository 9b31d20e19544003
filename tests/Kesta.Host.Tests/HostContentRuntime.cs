using Kesta.Host.Assets;
using System.Collections;
using Kesta.Content;

namespace Kesta.Host.Tests;

/// <summary>A fresh engine plus a small content source folder, built and opened as the game's content.</summary>
public class HostContentRuntime : HostTestRuntime
{
    // Folder, group, packaged, label: a group is written only when its folder has files, as the build refuses empty ones.
    private static readonly (string Folder, string Group, bool Packaged, string Label)[] Groups =
    [
        ("Assets/Lua/", "lua", true, "Lua"),
        ("Assets/Config/", "config", true, "Common"),
        ("Assets/Prefabs/", "prefabs", true, "GamePrefab"),
        ("Assets/Art/", "art", false, "UI"),
        ("Assets/Audio/", "audio", false, "Audio"),
        ("Assets/Anim/", "anim", true, "Anim"),
        ("Assets/ArtResources/Audio/", "music", true, "Audio"),
        ("Assets/ArtResources/UI/", "ui", true, "UI"),
    ];

    public HostContentRuntime()
    {
        Root = Path.Combine(Path.GetTempPath(), "kesta-host-tests", Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "src");
        Directory.CreateDirectory(Source);
    }

    public string Root { get; }

    public string Source { get; }

    public ContentRuntime? Content { get; private set; }

    public HostContentRuntime File(string address, string text)
    {
        var path = Path.Combine(Source, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return this;
    }

    public HostContentRuntime File(string address, byte[] bytes)
    {
        var path = Path.Combine(Source, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>Builds the source folder and attaches it to the engine, as the development boot does.</summary>
    public ContentRuntime Open()
    {
        var groups = Groups.Where(g => Directory.Exists(Path.Combine(Source, g.Folder)))
            .Select(g => $$"""{ "name": "{{g.Group}}", "packaged": {{(g.Packaged ? "true" : "false")}}, "entries": [ { "path": "{{g.Folder}}", "labels": [ "{{g.Label}}" ] } ] }""");
        File(Kesta.Content.Build.ContentManifest.FileName, "{ \"groups\": [ " + string.Join(", ", groups) + " ] }");
        Content = LocalContent.Open(Runtime, Source, Path.Combine(Root, "work"));
        return Content;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; bounded, since loads finish on the thread pool.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Step();
            if (!done())
                Thread.Sleep(1);
        }
        Xunit.Assert.True(done(), "the condition did not hold within " + maxFrames + " frames");
    }

    /// <summary>Runs a routine on the coroutine manager until it has ended.</summary>
    public void Run(IEnumerator routine)
    {
        var handle = CoroutineManager.Instance.StartCoroutine(routine);
        StepUntil(() => handle.IsDone);
    }

    public override void Dispose()
    {
        Content?.Dispose();
        base.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
