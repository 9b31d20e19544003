using System.Numerics;
using Kesta.Engine.Platform;

namespace Kesta.Engine.UI;

/// <summary>
/// The layout pass: once after input is polled (so pointer events see current rectangles) and once before drawing
/// (so what behaviours changed this frame is drawn laid out), it lays out every tree of layout groups in which
/// something changed. When nothing changed, a pass only compares each group's size and a hash of its children's
/// state with what it saw last.
/// </summary>
public sealed class LayoutSystem
{
    private readonly List<LayoutGroup> groups = new();
    private readonly List<LayoutGroup> roots = new();

    /// <summary>How many group trees the last pass laid out.</summary>
    public int LastPassTrees { get; private set; }

    public static LayoutSystem For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var system = runtime.GetService<LayoutSystem>();
        if (system is null)
        {
            system = new LayoutSystem();
            runtime.SetService(system);
            runtime.AddPhaseHook(FramePhase.AfterPoll, system.Run, Kesta.Engine.Diagnostics.ProfilePhase.Layout);
            runtime.AddPhaseHook(FramePhase.BeforeDraw, system.Run, Kesta.Engine.Diagnostics.ProfilePhase.Layout);
        }
        return system;
    }

    internal void Add(LayoutGroup g) { if (!groups.Contains(g)) groups.Add(g); }

    internal void Remove(LayoutGroup g) => groups.Remove(g);

    /// <summary>One layout pass; the frame loop calls it, tests and tools may too.</summary>
    public void Run()
    {
        roots.Clear();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.IsActiveAndEnabled || !g.NeedsLayout()) continue;
            var root = RootOf(g);
            if (!roots.Contains(root)) roots.Add(root);
        }
        LastPassTrees = roots.Count;
        for (int i = 0; i < roots.Count; i++) LayOutTree(roots[i]);
        roots.Clear();
    }

    private static LayoutGroup RootOf(LayoutGroup g)
    {
        while (g.ParentGroup is { } parent) g = parent;
        return g;
    }

    internal static void LayOutTree(LayoutGroup group)
    {
        var root = RootOf(group);
        MeasureTree(root);
        ArrangeTree(root);
    }

    private static void MeasureTree(LayoutGroup g)
    {
        g.CollectChildren();
        for (int i = 0; i < g.Placed.Count; i++)
            if (g.Placed[i].SceneObject.GetComponent<LayoutGroup>() is { } child && child.IsActiveAndEnabled)
                MeasureTree(child);
        g.Measure();
    }

    private static void ArrangeTree(LayoutGroup g)
    {
        if (g.SceneObject.LayoutRect is not { } rect) return;
        if (g.FitWidthToContent || g.FitHeightToContent)
        {
            var size = rect.Size;
            var want = new Vector2(g.FitWidthToContent ? g.PreferredSize.X : size.X, g.FitHeightToContent ? g.PreferredSize.Y : size.Y);
            if (want != size) rect.SetSize(want);
        }
        g.Arrange(rect.Size);
        for (int i = 0; i < g.Placed.Count; i++)
            if (g.Placed[i].SceneObject.GetComponent<LayoutGroup>() is { } child && child.IsActiveAndEnabled)
                ArrangeTree(child);
        g.MarkLaidOut();
    }
}
