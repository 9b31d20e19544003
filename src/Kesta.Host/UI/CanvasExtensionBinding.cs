/*
 * Lets a script ask one canvas whether a screen point hits its graphics; a canvas without a
 * graphic raycaster makes the call throw.
 */
using System.Numerics;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.UI;

/// <summary><c>canvas:IsOverUI(screenPos)</c>: asks that canvas's graphic raycaster alone.</summary>
public static class CanvasExtensionBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<Canvas>("Canvas", c => c.Method("IsOverUI", (Canvas canvas, Vector2 screenPos) => canvas.IsOverUI(screenPos)));
}
