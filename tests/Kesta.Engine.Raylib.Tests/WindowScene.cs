using System.Numerics;
using Kesta.Engine.Platform;
using Kesta.Engine.Raylib.Window;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using StbImageSharp;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>
/// A hidden 400 × 800 window over a black screen with a scale-1 canvas, so canvas units are screen pixels; each
/// <see cref="Shot"/> steps one frame and reads the screen back.
/// </summary>
internal sealed class WindowScene : IDisposable
{
    private static readonly DeviceProfile Small = new() { Name = "small", Width = 400, Height = 800, SafeArea = new Rect(0, 0, 400, 800) };
    private readonly string path = Path.Combine(Path.GetTempPath(), $"kesta-window-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
    private readonly RaylibBackend backend;

    /// <param name="openEarly">Open the window on its own thread first, as the app does, instead of at the first frame.</param>
    /// <param name="renderScale">The backend's render scale (null: the window's size).</param>
    /// <param name="repaintInterval">How often an unchanged frame is given to the window again (null: the backend's default).</param>
    public WindowScene(DeviceProfile? device = null, bool openEarly = false, float? renderScale = null, TimeSpan? repaintInterval = null)
    {
        device ??= Small;
        backend = new(new RaylibBackendOptions
        {
            Hidden = true, FixedStep = 1.0 / 60, RenderScale = renderScale,
            RepaintInterval = repaintInterval ?? new RaylibBackendOptions().RepaintInterval,
        });
        if (openEarly)
            backend.BeginOpen(device.Width, device.Height);
        Runtime = new EngineRuntime(new RuntimeOptions { Device = device }, backend);
        Canvas = new SceneObject("Canvas", layout: true);
        Canvas.AddComponent<Canvas>();
    }

    public EngineRuntime Runtime { get; }

    public RaylibBackend Backend => backend;

    public SceneObject Canvas { get; }

    /// <summary>A label centred on the canvas, <paramref name="size"/> canvas units large, in white on nothing.</summary>
    public RichTextLabel Label(string text, Vector2 size, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = new SceneObject("Label", layout: true);
        obj.Transform.SetParent(Canvas.Transform, false);
        obj.LayoutRect!.SizeDelta = size;
        var label = obj.AddComponent<RichTextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    public Pixels Shot()
    {
        Runtime.Step();
        backend.WriteScreenshot(path);
        return new Pixels(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
    }

    /// <summary>Keeps a copy of the last shot (for looking at it), when KESTA_KEEP_SHOTS names a folder.</summary>
    public void KeepLastShot(string name)
    {
        if (Environment.GetEnvironmentVariable("KESTA_KEEP_SHOTS") is { Length: > 0 } dir && File.Exists(path))
            File.Copy(path, Path.Combine(dir, name), overwrite: true);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        File.Delete(path);
    }
}

/// <summary>A read-back screen, addressed like the engine's screen: pixels from the bottom-left.</summary>
internal sealed class Pixels(ImageResult image)
{
    public int Width => image.Width;
    public int Height => image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        int i = ((image.Height - 1 - y) * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public IEnumerable<(int X, int Y)> Where(Func<(int R, int G, int B), bool> match)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(At(x, y))) yield return (x, y);
    }

    public int Count(Func<(int R, int G, int B), bool> match) => Where(match).Count();

    /// <summary>The smallest rectangle holding every matching pixel, as inclusive bounds; null when none matches.</summary>
    public (int XMin, int YMin, int XMax, int YMax)? Bounds(Func<(int R, int G, int B), bool> match)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var (x, y) in Where(match))
        {
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y);
            x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        return x0 == int.MaxValue ? null : (x0, y0, x1, y1);
    }

    public static bool Near((int R, int G, int B) c, int r, int g, int b, int tolerance = 24) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    /// <summary>Glyph face pixels of white text.</summary>
    public static bool Ink((int R, int G, int B) c) => c.R > 128 && c.G > 128 && c.B > 128;
}
