using Kesta.Engine.Platform;
using Kesta.Engine.UI;

namespace Kesta.Engine.Rendering;

/// <summary>What a runtime draws: its live cameras, renderers, light and canvases, kept as they come and go.</summary>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<Canvas> canvases = new();

    public static RenderWorld For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var world = runtime.GetService<RenderWorld>();
        if (world is null)
        {
            world = new RenderWorld();
            runtime.SetService(world);
        }
        return world;
    }

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>The first enabled light, or null.</summary>
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.SceneObject.Name == "Main Camera") return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(Canvas c) => canvases.Remove(c);

    internal void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0) return;
        // Swap-remove keeps removal O(1) with thousands of renderers; draw order among opaque meshes does not matter.
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].RegistryIndex = i;
        renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }

    /// <summary>Cameras in drawing order: ascending depth, ties in the order they were enabled.</summary>
    internal void SortedCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(cameras);
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > x.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }

    /// <summary>Root canvases in drawing order: ascending sort order, ties in the order they were enabled.</summary>
    internal void SortedCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in canvases)
            if (c.IsRootCanvas) into.Add(c);
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortingOrder > x.SortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }
}
