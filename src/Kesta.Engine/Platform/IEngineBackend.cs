namespace Kesta.Engine.Platform;

/// <summary>
/// The device side of the frame loop: a window with input and drawing, or nothing (headless).
/// Every member is called on the main thread by <see cref="EngineRuntime"/>.
/// </summary>
public interface IEngineBackend : IDisposable
{
    /// <summary>Whether this backend has no window (drawing is skipped, the GUI pass still runs).</summary>
    bool IsHeadless { get; }

    IFrameClock Clock { get; }

    /// <summary>Once, before the first frame: open the window, size it from the screen model.</summary>
    void Start(EngineRuntime runtime);

    /// <summary>
    /// First thing in each frame: read input and window events, and report them through
    /// <see cref="ApplicationModel.ReportPause"/>, <see cref="ApplicationModel.ReportFocus"/> and
    /// <see cref="ApplicationModel.Quit"/>.
    /// </summary>
    void PollEvents(EngineRuntime runtime);

    /// <summary>Draws the frame: cameras by depth, canvases by sort order, then <see cref="EngineRuntime.RunGuiPass"/>.</summary>
    void Draw(EngineRuntime runtime);

    /// <summary>After the frame: wait to honour the target frame rate (or vertical sync).</summary>
    void WaitForNextFrame(EngineRuntime runtime);

    /// <summary>
    /// While the runtime is held: show the last frame again and answer the window's events (a close is kept for the
    /// next frame), paced to the frame rate. A headless backend only waits.
    /// </summary>
    void HoldFrame(EngineRuntime runtime) => Thread.Sleep(16);
}
