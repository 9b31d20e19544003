using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Bench;

/// <summary>
/// The layout pass over a 200-element screen of nested groups: a column of 20 rows, each a row of 9 cells with
/// their own preferred sizes. "Changed" edits one cell's preferred width each time, so the whole tree is laid out
/// again; "Unchanged" is a pass that finds nothing to do. Beside each, its bare floor: placing the same 200
/// rectangles by hand-written arithmetic, and looking at each group once.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBench
{
    private EngineRuntime runtime = null!;
    private LayoutSystem layout = null!;
    private LayoutElement edited = null!;
    private readonly List<LayoutRect> cells = new();
    private readonly List<LayoutGroup> groups = new();
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime();
        var canvas = new SceneObject("Canvas", layout: true);
        canvas.AddComponent<Canvas>();
        var screen = new SceneObject("Screen", layout: true);
        screen.Transform.SetParent(canvas.Transform, false);
        screen.LayoutRect!.SizeDelta = new Vector2(1000, 2000);
        var column = screen.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.SetPadding(10, 10, 10, 10);
        groups.Add(column);
        for (int r = 0; r < 20; r++)
        {
            var row = new SceneObject("row" + r, layout: true);
            row.Transform.SetParent(screen.Transform, false);
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 4;
            h.ChildForceExpandWidth = false;
            groups.Add(h);
            for (int c = 0; c < 9; c++)
            {
                var cell = new SceneObject($"cell{r}.{c}", layout: true);
                cell.Transform.SetParent(row.Transform, false);
                cell.AddComponent<Image>();
                var e = cell.AddComponent<LayoutElement>();
                e.PreferredWidth = 60 + c * 5;
                e.PreferredHeight = 70;
                e.FlexibleWidth = c == 4 ? 1 : 0;
                cells.Add(cell.LayoutRect!);
            }
        }
        edited = cells[100].SceneObject.GetComponent<LayoutElement>()!;
        layout = LayoutSystem.For(runtime);
        runtime.Step();
        runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public int Changed()
    {
        flip = !flip;
        edited.PreferredWidth = flip ? 90 : 80;
        layout.Run();
        return layout.LastPassTrees;
    }

    [Benchmark]
    public float ChangedFloor()
    {
        // The same placements with every size known in advance: no measuring, no lookups.
        float y = 10;
        for (int r = 0; r < 20; r++)
        {
            float x = 10;
            for (int c = 0; c < 9; c++)
            {
                var cell = cells[r * 9 + c];
                float w = 60 + c * 5;
                cell.AnchorMin = cell.AnchorMax = new Vector2(0, 1);
                cell.SizeDelta = new Vector2(w, 70);
                cell.AnchoredPosition = new Vector2(x + w * 0.5f, -y - 35);
                x += w + 4;
            }
            y += 78;
        }
        return y;
    }

    [Benchmark]
    public int Unchanged()
    {
        layout.Run();
        return layout.LastPassTrees;
    }

    [Benchmark]
    public int UnchangedFloor()
    {
        int dirty = 0;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].IsLayoutDirty) dirty++;
        return dirty;
    }
}
