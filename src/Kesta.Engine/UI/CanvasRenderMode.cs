namespace Kesta.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything; canvas units are screen pixels divided by the scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of a camera at the plane distance, filling its view; drawn over the scene.</summary>
    ScreenSpaceCamera,
}
