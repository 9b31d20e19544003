using Kesta.Engine.Platform;

namespace Kesta.Engine.Raylib.Window;

/// <summary>
/// Turns the window's state, read once per frame, into the application model's events: only changes are
/// reported, so holding a state is one event, not one per frame.
/// </summary>
public sealed class WindowEvents
{
    private bool minimised;
    private bool focused;

    public WindowEvents(bool focused = true) => this.focused = focused;

    /// <summary>Reports what changed since the last call; returns false once quit was requested.</summary>
    public bool Update(ApplicationModel app, bool closeRequested, bool isMinimised, bool isFocused)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (closeRequested)
        {
            app.Quit();
            return false;
        }
        if (isMinimised != minimised)
        {
            minimised = isMinimised;
            app.ReportPause(minimised);
        }
        if (isFocused != focused)
        {
            focused = isFocused;
            app.ReportFocus(focused);
        }
        return true;
    }
}
