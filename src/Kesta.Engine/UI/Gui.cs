using Kesta.Engine.Platform;

namespace Kesta.Engine.UI;

/// <summary>
/// Immediate-mode drawing for the GUI pass of script behaviours. Rectangles are screen pixels measured from the
/// top-left corner (y down), as immediate-mode layouts are written; labels draw over everything else.
/// </summary>
public static class Gui
{
    internal sealed class Layer
    {
        public readonly List<GuiLabel> Labels = new();
        public int Frame = -1;
    }

    internal static Layer LayerOf(EngineRuntime runtime)
    {
        var l = runtime.GetService<Layer>();
        if (l is null)
        {
            l = new Layer();
            runtime.SetService(l);
        }
        return l;
    }

    /// <summary>Labels recorded during the current frame's GUI pass.</summary>
    public static IReadOnlyList<GuiLabel> LabelsOf(EngineRuntime runtime)
    {
        var layer = LayerOf(runtime);
        // Labels of an earlier frame are stale: the GUI pass records anew every frame.
        if (layer.Frame != runtime.Time.FrameCount) layer.Labels.Clear();
        return layer.Labels;
    }

    public static void Label(Rect position, string? text, GuiStyle? style = null)
    {
        var runtime = EngineRuntime.RequireCurrent();
        var layer = LayerOf(runtime);
        int frame = runtime.Time.FrameCount;
        if (layer.Frame != frame)
        {
            layer.Labels.Clear();
            layer.Frame = frame;
        }
        style ??= DefaultStyle;
        layer.Labels.Add(new GuiLabel(position, text ?? string.Empty, style.FontSize > 0 ? style.FontSize : 16, style.TextColor,
            style.Alignment, style.WordWrap, style.Font));
    }

    public static GuiStyle DefaultStyle { get; } = new();
}
