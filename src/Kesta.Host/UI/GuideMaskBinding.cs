/*
 * Exposes GuideMask to scripts, each entry forwarding to the method of the same name. The open
 * area and the pass-through target are separate state, so a guided step has to set both and later
 * clear both.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.UI;

/// <summary>The tutorial highlight for scripts; each mask operation takes a control or explicit canvas coordinates.</summary>
public static class GuideMaskBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<GuideMask>("GuideMask", c =>
        {
            c.Method("SetRaycastPenetrateTarget", (GuideMask m, LayoutRect target) => m.SetRaycastPenetrateTarget(target));
            c.Method("ClearRaycastPenetrateTarget", (GuideMask m) => m.ClearRaycastPenetrateTarget());
            c.Method("ClearMaskArea", (GuideMask m) => m.ClearMaskArea());
            c.Method("CreateCircleMask", (GuideMask m, LayoutRect rect, float offset) => m.CreateCircleMask(rect, offset));
            // Both circle forms take two arguments, so only their types differ: here rad is the
            // whole radius, while above offset is added to the control's half diagonal.
            c.Method("CreateCircleMask", (GuideMask m, Vector3 pos, float rad) => m.CreateCircleMask(pos, rad));
            c.Method("CreateRectangleMask", (GuideMask m, LayoutRect rect) => m.CreateRectangleMask(rect));
            c.Method("CreateRectangleMask", (GuideMask m, Vector3 pos1, Vector3 pos2) => m.CreateRectangleMask(pos1, pos2));
            c.Method("GetTargetRad", (GuideMask m, LayoutRect rect) => m.GetTargetRad(rect));
            c.Method("GetTargetCenter", (GuideMask m, LayoutRect rect) => m.GetTargetCenter(rect));
            // True means the overlay takes the press, so a point inside a live target gives false.
            c.Method("IsRaycastLocationValid", (GuideMask m, Vector2 screenPoint, Camera? eventCamera) => m.IsRaycastLocationValid(screenPoint, eventCamera));
        });
}
