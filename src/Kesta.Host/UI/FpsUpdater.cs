using System.Globalization;
using Kesta.Engine;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

/// <summary>
/// A diagnostic overlay: measures frames per second on real time every half second and draws "FPS: " and the
/// value with two decimals, red, size 30, in the top-left corner of the immediate-mode GUI.
/// </summary>
public class FpsUpdater : ScriptBehaviour
{
    private readonly float m_updateTime = 0.5f;
    private float m_lastUpdateShowTime;
    private int m_frames;
    private float m_FPS;
    private Rect m_fps = new(0f, 0f, 100f, 100f);
    private readonly GuiStyle m_style = new();

    // The label's text, rebuilt only when the value changes, so a frame draws without making a string.
    private string text = Format(0f);
    private float textOf;

    protected override void OnFirstFrame()
    {
        m_lastUpdateShowTime = RealTime;
        m_style.FontSize = 30;
        m_style.TextColor = new Color(1f, 0f, 0f, 1f);
    }

    protected override void OnFrame()
    {
        m_frames++;
        if (RealTime - m_lastUpdateShowTime >= m_updateTime)
        {
            m_FPS = m_frames / (RealTime - m_lastUpdateShowTime);
            m_frames = 0;
            m_lastUpdateShowTime = RealTime;
        }
    }

    protected override void OnGui()
    {
        if (m_FPS != textOf)
        {
            text = Format(m_FPS);
            textOf = m_FPS;
        }
        Gui.Label(m_fps, text, m_style);
    }

    private static float RealTime => (float)GameTime.RealTimeSinceStart;

    private static string Format(float fps) => "FPS: " + fps.ToString("F2", CultureInfo.InvariantCulture);
}
