using System.Numerics;
using Kesta.Engine.Rendering;

namespace Kesta.Engine.UI;

/// <summary>
/// A component on a graphic's object or one of its parents that can refuse a pointer at a point; the pointer then
/// passes on to whatever lies below.
/// </summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
