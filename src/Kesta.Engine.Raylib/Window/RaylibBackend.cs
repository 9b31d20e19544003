using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Kesta.Engine.Diagnostics;
using Kesta.Engine.Input;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Raylib.Rendering;
using Kesta.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Kesta.Engine.Raylib.Window;

/// <summary>
/// A resizable desktop window that shows the device profile's phone screen scaled to fit and letterboxed. The
/// mouse is the pointer, in the screen's pixels from the bottom-left. Minimising pauses and restoring resumes;
/// focus changes and the close button reach the application model.
/// </summary>
public sealed class RaylibBackend : IEngineBackend
{
    private readonly RaylibBackendOptions options;
    private readonly RenderFrame frame = new();
    private readonly RenderFrameBuilder builder = new();
    private readonly Stopwatch pace = new();
    private FrameRenderer? renderer;
    private bool windowOpen;
    private WindowEvents events = new();
    private int frameNumber;
    private Thread? opening;
    private ExceptionDispatchInfo? openingError;
    private GlxContext.Current handOver;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        this.options = options ?? new RaylibBackendOptions();
        if (this.options.RenderScale is { } scale && !(scale > 0f && scale <= 1f))
            throw new ArgumentOutOfRangeException(nameof(options), scale, "The render scale must be above 0 and at most 1.");
        if (this.options.ShowOverlay)
            Overlay.SetVisible(true);
        drawOverlay = DrawOverlay;
        Clock = this.options.FixedStep > 0 ? new FixedStepClock(this.options.FixedStep) : new RealClock();
    }

    public bool IsHeadless => false;

    public IFrameClock Clock { get; }

    /// <summary>Where the phone screen sits in the window now.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>The size of the target the phone screen is drawn into (see <see cref="RaylibBackendOptions.RenderScale"/>).</summary>
    public (int Width, int Height) RenderSize => renderer is null ? (0, 0) : (renderer.Target.Texture.Width, renderer.Target.Texture.Height);

    /// <summary>
    /// Frames whose picture was drawn into the render target. A frame that would draw exactly what the one before it
    /// drew is shown from the target as it is, and not counted.
    /// </summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Whether the window was opened.</summary>
    public bool Started => windowOpen;

    /// <summary>Set once the screenshot of the requested frame was written.</summary>
    public string? WrittenScreenshot { get; private set; }

    /// <summary>
    /// Begins opening the window for a phone screen of the given size on a thread of its own, so that the slow part
    /// of a start (the windowing library and the GL driver loading and setting up) overlaps the engine's and the
    /// scripts' own start. <see cref="Start"/> waits for it and takes the drawing context over to the calling thread.
    /// </summary>
    /// <remarks>Linux (GLX) only; elsewhere the window opens at <see cref="Start"/> as before.</remarks>
    public void BeginOpen(int screenWidth, int screenHeight)
    {
        // Other platforms' windowing wants the process's first thread, and only GLX contexts are handed over here.
        if (opening is not null || windowOpen || !OperatingSystem.IsLinux())
            return;
        GlDriverPreload.Start();
        opening = new Thread(() =>
        {
            try
            {
                Open(screenWidth, screenHeight);
                if (!GlxContext.Release(out handOver))
                {
                    // The context cannot change threads here: close again and let Start open on its own thread.
                    CloseWindowCore();
                }
            }
            catch (Exception e)
            {
                openingError = ExceptionDispatchInfo.Capture(e);
            }
        })
        { IsBackground = true, Name = "window opening" };
        opening.Start();
    }

    public void Start(EngineRuntime runtime)
    {
        var screen = runtime.Screen;
        if (opening is { } thread)
        {
            // Until the window is open this thread can only wait: the boot's garbage (content, tables, the scripts'
            // loading) is collected meanwhile and its memory handed back, rather than held through the run.
            if (thread.IsAlive)
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            thread.Join();
            opening = null;
            openingError?.Throw();
            if (windowOpen && !GlxContext.Adopt(handOver))
            {
                CloseWindowCore();
                throw new InvalidOperationException("The window's drawing context could not be taken over by the main thread.");
            }
        }
        if (!windowOpen)
            Open(screen.Width, screen.Height);
        Letterbox = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), screen.Width, screen.Height);
        var size = SizeToDraw(Letterbox, screen.Width, screen.Height);
        renderer!.EnsureTarget(size.Width, size.Height);
        runtime.SetService<Kesta.Engine.UI.ITextMeasurer>(renderer);
        events = new WindowEvents(focused: RL.IsWindowFocused() || options.Hidden);
        // The device opens once something plays; until then, and without a device, sound follows the real clock.
        if (options.Audio)
            runtime.Audio.UseOutput(new Kesta.Engine.Raylib.Audio.OnDemandAudioOutput(() => runtime.Time.RealTimeSinceStart));
        pace.Restart();
    }

    private void Open(int screenWidth, int screenHeight)
    {
        float scale = MathF.Min(1f, options.MaxWindowHeight / (float)screenHeight);
        int w = Math.Max(1, (int)MathF.Round(screenWidth * scale));
        int h = Math.Max(1, (int)MathF.Round(screenHeight * scale));
        // Without a display the windowing library crashes the process instead of failing; refuse first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open the window on: set DISPLAY, run under xvfb-run, or run with --headless.");
        X11Display? probe = null;
        if (OperatingSystem.IsLinux() && X11Display.Check(Environment.GetEnvironmentVariable("DISPLAY"), out probe) is { } problem)
            throw new InvalidOperationException(problem);
        using (probe)
        {
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            var flags = ConfigFlags.ResizableWindow;
            if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
            RL.SetConfigFlags(flags);
            RL.InitWindow(w, h, options.Title);
        }
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened; is a display (or Xvfb) available?");
        windowOpen = true;
        // The windowing library keeps its flags from one window to the next: a hidden window before this one would
        // leave it hidden too, and a hidden window has no pointer.
        if (!options.Hidden && RL.IsWindowHidden())
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        rawButtons = X11RawButtons.Open();
        renderer = new FrameRenderer();
        var size = SizeToDraw(Letterbox.Fit(w, h, screenWidth, screenHeight), screenWidth, screenHeight);
        renderer.EnsureTarget(size.Width, size.Height);
    }

    private X11RawButtons? rawButtons;

    private void CloseWindowCore()
    {
        rawButtons?.Dispose();
        rawButtons = null;
        renderer?.Dispose();
        renderer = null;
        if (windowOpen)
        {
            RL.CloseWindow();
            windowOpen = false;
        }
    }

    /// <summary>The developer overlay; F3 shows and hides it.</summary>
    public FrameOverlay Overlay { get; } = new();

    private readonly Action<int, int> drawOverlay;
    private EngineRuntime? overlayRuntime;

    private void DrawOverlay(int width, int height) => Overlay.Draw(overlayRuntime!, frame, width, height);

    /// <summary>The function key that toggles <see cref="Overlay"/>.</summary>
    public const int OverlayKey = 3;

    /// <summary>A function key (1 for F1 … 12 for F12) went down this frame; raised on the main thread while polling.</summary>
    public event Action<int>? FunctionKeyPressed;

    public void PollEvents(EngineRuntime runtime)
    {
        if (!windowOpen) return;
        if (RL.IsKeyPressed(KeyboardKey.F1 + (OverlayKey - 1)))
            Overlay.Toggle();
        if (FunctionKeyPressed is { } keyHandler)
        {
            for (int k = 0; k < 12; k++)
                if (RL.IsKeyPressed(KeyboardKey.F1 + k))
                    keyHandler(k + 1);
        }
        // A hidden window never has focus; it stands for a focused phone screen.
        if (!events.Update(runtime.Application, RL.WindowShouldClose(), RL.IsWindowMinimized(), options.Hidden || RL.IsWindowFocused()))
            return;
        var screen = runtime.Screen;
        Letterbox = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), screen.Width, screen.Height);
        var pointer = PointerInput.For(runtime);
        // A replayed recording drives the pointers itself; the real mouse must not undo its presses.
        if (!pointer.Driven)
        {
            var p = Letterbox.WindowToScreen(RL.GetMousePosition());
            pointer.IsPresent = RL.IsCursorOnScreen() && p.X >= 0 && p.Y >= 0 && p.X < screen.Width && p.Y < screen.Height;
            if (rawButtons is { } raw)
            {
                // Every press and release of the left button, in order, even two between frames; a press counts when
                // it lands on the phone screen of a focused window, a release always (a drag may end outside).
                bool mine = pointer.IsPresent && (options.Hidden || RL.IsWindowFocused());
                raw.Read((button, down) =>
                {
                    if (button != 1) return;
                    if (!down) pointer.Release(p);
                    else if (mine) pointer.Press(p);
                });
                pointer.Position = p;
            }
            else
            {
                pointer.SetState(p, RL.IsMouseButtonDown(MouseButton.Left));
            }
            var wheel = RL.GetMouseWheelMoveV();
            if (wheel != Vector2.Zero && pointer.IsPresent) pointer.Scroll(wheel);
        }
        PollKeyboard(KeyboardInput.For(runtime));
    }

    /// <summary>Typed characters and editing keys (held keys repeat) for the selected text field.</summary>
    private static void PollKeyboard(KeyboardInput keyboard)
    {
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c < 0x10000) keyboard.Type(((char)c).ToString());
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && RL.IsKeyPressed(KeyboardKey.A)) keyboard.Press(TextKey.SelectAll);
        Key(KeyboardKey.Backspace, TextKey.Backspace);
        Key(KeyboardKey.Delete, TextKey.Delete);
        Key(KeyboardKey.Left, TextKey.Left);
        Key(KeyboardKey.Right, TextKey.Right);
        Key(KeyboardKey.Home, TextKey.Home);
        Key(KeyboardKey.End, TextKey.End);
        Key(KeyboardKey.Enter, TextKey.Enter);
        Key(KeyboardKey.KpEnter, TextKey.Enter);

        void Key(KeyboardKey k, TextKey t)
        {
            if (RL.IsKeyPressed(k) || RL.IsKeyPressedRepeat(k)) keyboard.Press(t, shift);
        }
    }

    public void Draw(EngineRuntime runtime)
    {
        if (!windowOpen || renderer is null)
        {
            runtime.RunGuiPass();
            return;
        }
        frameNumber++;
        long t = FrameProfiler.Begin();
        builder.Build(runtime, frame);
        RenderFrameBuilder.CollectGui(runtime, frame);
        t = FrameProfiler.Next(ProfilePhase.DrawList, t);
        var size = SizeToDraw(Letterbox, frame.ScreenWidth, frame.ScreenHeight);
        // The overlay goes into every target the frame is drawn into, the screenshot's full-size one too.
        overlayRuntime = runtime;
        renderer.DrawOver = Overlay.Visible ? drawOverlay : null;
        bool drawn = renderer.Render(frame, size.Width, size.Height);
        if (drawn)
            FramesDrawn++;
        if (drawn || WindowWantsFrame())
            PresentTarget(renderer);
        else
            RL.PollInputEvents();
        FrameProfiler.End(ProfilePhase.Present, t);

        if (options.ScreenshotFrame > 0 && frameNumber == options.ScreenshotFrame && options.ScreenshotPath is { } path)
        {
            WriteScreenshot(path);
            if (options.QuitAfterScreenshot) runtime.Application.Quit();
        }
    }

    /// <summary>
    /// The phone screen is drawn at the pixels the window shows it at (a 1080 × 2400 screen in a 960-pixel-high window:
    /// 432 × 960), not at its full resolution: the picture is the same and drawing costs a sixth. Never above full
    /// resolution when the window is larger; a set render scale overrides both.
    /// </summary>
    private (int Width, int Height) SizeToDraw(Letterbox shown, int screenWidth, int screenHeight)
    {
        float scale = options.RenderScale ?? Math.Min(1f, shown.Scale);
        return (Math.Clamp((int)MathF.Round(screenWidth * scale), 1, screenWidth), Math.Clamp((int)MathF.Round(screenHeight * scale), 1, screenHeight));
    }

    /// <summary>Writes the phone screen of the last drawn frame as a PNG at full resolution.</summary>
    public void WriteScreenshot(string path) => Write(path, shown: false);

    /// <summary>Writes the last frame as the window shows it (at <see cref="RenderSize"/>), without the bars, as a PNG.</summary>
    public void WriteShownImage(string path) => Write(path, shown: true);

    private void Write(string path, bool shown)
    {
        if (renderer is null) throw new InvalidOperationException("Nothing was drawn yet.");
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = shown ? renderer.CaptureShown() : renderer.CaptureImage(frame);
        try
        {
            if (!RL.ExportImage(image, full))
                throw new IOException($"The screenshot could not be written to {full}.");
        }
        finally
        {
            RL.UnloadImage(image);
        }
        if (shown)
            return;
        WrittenScreenshot = full;
        Log.Info("Kesta: screenshot of frame " + frameNumber + " written to " + full);
    }

    /// <summary>The last frame drawn again, so the window stays painted and answers its events while the game is held.</summary>
    public void HoldFrame(EngineRuntime runtime)
    {
        if (!windowOpen || renderer is null)
        {
            Thread.Sleep(16);
            return;
        }
        var screen = runtime.Screen;
        Letterbox = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), screen.Width, screen.Height);
        if (WindowWantsFrame())
            PresentTarget(renderer);
        else
            RL.PollInputEvents();
        Thread.Sleep(16);
    }

    private readonly Stopwatch sincePresent = new();
    private Letterbox presented;

    /// <summary>Frames handed to the window. An unchanged frame is not, unless the window moved the picture or <see cref="RaylibBackendOptions.RepaintInterval"/> has passed.</summary>
    public int FramesPresented { get; private set; }

    private bool WindowWantsFrame() => Letterbox != presented || !sincePresent.IsRunning || sincePresent.Elapsed >= options.RepaintInterval;

    /// <summary>The phone screen's render target into the window, letterboxed; ending the drawing polls the window's events.</summary>
    private void PresentTarget(FrameRenderer drawn)
    {
        FramesPresented++;
        presented = Letterbox;
        sincePresent.Restart();
        RL.BeginDrawing();
        RL.ClearBackground(RlColor.Black);
        var lb = Letterbox;
        var tex = drawn.Target.Texture;
        // Render targets are stored upside down; a negative source height turns them the right way. The target is
        // copied as it is: its colours are final, and blending by its alpha (coverage only) would darken every
        // translucent overlay a second time.
        Rlgl.SetBlendFactors(1 /* one */, 0 /* zero */, 0x8006 /* add */);
        RL.BeginBlendMode(BlendMode.Custom);
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(lb.OffsetX, lb.OffsetY, lb.Width, lb.Height), Vector2.Zero, 0f, RlColor.White);
        RL.EndBlendMode();
        RL.EndDrawing();
    }

    public void WaitForNextFrame(EngineRuntime runtime)
    {
        double budget;
        if (Clock is RealClock)
        {
            int fps = runtime.Application.TargetFrameRate;
            budget = 1.0 / (fps > 0 ? fps : 60);
        }
        else if (options.PaceFixedStep)
            budget = options.FixedStep;
        else
            return;
        double left = budget - pace.Elapsed.TotalSeconds;
        if (left > 0.001) runtime.WaitBetweenFrames(TimeSpan.FromSeconds(left));
        pace.Restart();
    }

    public void Dispose()
    {
        if (opening is { } thread)
        {
            // Opened but never started: the context is released, so close it from here.
            thread.Join();
            opening = null;
            if (windowOpen && !GlxContext.Adopt(handOver))
                return;
        }
        CloseWindowCore();
    }
}
