/*
 * Registers the line renderer with Lua, covering its points, widths, colours and coordinate space.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class LineRendererBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<LineRenderer>("LineRenderer", c =>
        {
            // Writable, unlike the trail renderer's count, so a script can size the line before it
            // sets points one by one.
            c.Property("PositionCount", l => l.PositionCount, (l, v) => l.PositionCount = v);
            c.Property("StartWidth", l => l.StartWidth, (l, v) => l.StartWidth = v);
            c.Property("EndWidth", l => l.EndWidth, (l, v) => l.EndWidth = v);
            c.Property("Width", l => l.Width, (l, v) => l.Width = v);
            c.Property("StartColor", l => l.StartColor, (l, v) => l.StartColor = v);
            c.Property("EndColor", l => l.EndColor, (l, v) => l.EndColor = v);
            c.Property("UseWorldSpace", l => l.UseWorldSpace, (l, v) => l.UseWorldSpace = v);
            // The index is handed to the engine as received, with no shift from Lua's habit of
            // counting from one.
            c.Method("SetPosition", (LineRenderer l, int index, Vector3 p) => l.SetPosition(index, p));
            c.Method("GetPosition", (LineRenderer l, int index) => l.GetPosition(index));
            // Takes the points as one array, which spares a script a call per point.
            c.Method("SetPositions", (LineRenderer l, Vector3[] points) => l.SetPositions(points));
        });
    }
}
