namespace Kesta.Engine.Tweening;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments, travelled at an even speed over the path's length.</summary>
    Linear,

    /// <summary>A smooth curve through every waypoint (uniform Catmull-Rom).</summary>
    CatmullRom,
}
