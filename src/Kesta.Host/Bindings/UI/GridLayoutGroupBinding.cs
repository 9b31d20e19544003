/*
 * Binds GridLayoutGroup with its cell size, spacing, fill order and constraint, all readable and
 * writable from Lua. The enums that name the corner, axis and constraint choices are registered in
 * the same call.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class GridLayoutGroupBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<GridLayoutGroup>("GridLayoutGroup", c =>
        {
            c.Property("CellSize", g => g.CellSize, (g, v) => g.CellSize = v);
            c.Property("Spacing", g => g.Spacing, (g, v) => g.Spacing = v);
            c.Property("StartCorner", g => g.StartCorner, (g, v) => g.StartCorner = v);
            c.Property("StartAxis", g => g.StartAxis, (g, v) => g.StartAxis = v);
            c.Property("Constraint", g => g.Constraint, (g, v) => g.Constraint = v);
            c.Property("ConstraintCount", g => g.ConstraintCount, (g, v) => g.ConstraintCount = v);
        });
        // Without these three registrations scripts would have no named values to assign to
        // StartCorner, StartAxis and Constraint from this binding.
        bindings.Enum<GridCorner>("GridCorner");
        bindings.Enum<GridAxis>("GridAxis");
        bindings.Enum<GridConstraint>("GridConstraint");
    }
}
