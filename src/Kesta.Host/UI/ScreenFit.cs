using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

/// <summary>
/// Lowers the rendering resolution to a design size derived from 750 × 1800, when it is created and every time
/// the app resumes. The design size is chosen once, from the display's own resolution; every later run flips the
/// width between two adjacent values and sets the resolution again, so that the change is applied anew.
/// </summary>
/// <remarks>On a display no wider than the design width nothing is ever changed.</remarks>
public class ScreenFit : ScriptBehaviour
{
    private const float DesignWidth = 750f;
    private const float DesignHeight = 1800f;

    private int scaleWidth;
    private int scaleHeight;

    protected override void OnCreated() => setDesignContentScale();

    protected override void OnPause(bool paused)
    {
        if (!paused)
            setDesignContentScale();
    }

    public void setDesignContentScale()
    {
        if (scaleWidth == 0)
        {
            if (scaleHeight != 0)
                return;
            var display = ScreenInfo.CurrentResolution;
            int w = display.Width;
            float r = w / (float)display.Height;
            float reference = DesignWidth / DesignHeight;
            int cw, ch;
            if (r > reference)
            {
                cw = (int)MathF.Floor(r * DesignHeight);
                ch = (int)DesignHeight;
            }
            else if (r < reference)
            {
                cw = (int)DesignWidth;
                ch = (int)MathF.Floor(DesignWidth / r);
            }
            else
            {
                cw = (int)DesignWidth;
                ch = (int)DesignHeight;
            }
            if (cw / (float)w < 1f)
            {
                scaleWidth = cw;
                scaleHeight = ch;
            }
        }
        if (scaleWidth <= 0 || scaleHeight <= 0)
            return;
        scaleWidth = (scaleWidth & 1) == 1 ? scaleWidth - 1 : scaleWidth + 1;
        ScreenInfo.SetResolution(scaleWidth, scaleHeight);
    }
}
