/*
 * Registers the core UI types for scripts in a single call: canvases, graphics, images, text,
 * buttons and the rectangle helper. Each class is declared by lambdas that forward to the engine
 * object, so nothing is stored here. General drawing members sit on Graphic, while Image, RawImage
 * and TextGraphic list only what they add. Enums are registered next to the classes whose
 * properties use them.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

/// <summary>Canvases, graphics, images, raw images, text and buttons for scripts.</summary>
public static class UiBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Canvas>("Canvas", c =>
        {
            c.Property("SortingOrder", o => o.SortingOrder, (o, v) => o.SortingOrder = v);
            c.Property("WorldCamera", o => o.WorldCamera, (o, v) => o.WorldCamera = v);
            c.Property("PlaneDistance", o => o.PlaneDistance, (o, v) => o.PlaneDistance = v);
            c.Property("ReferenceResolution", o => o.ReferenceResolution, (o, v) => o.ReferenceResolution = v);
            c.Property("MatchWidthOrHeight", o => o.MatchWidthOrHeight, (o, v) => o.MatchWidthOrHeight = v);
            // ScaleFactor and RootCanvas have no setter, so scripts can read them but not assign
            // them.
            c.Property("ScaleFactor", o => o.ScaleFactor);
            c.Property("RootCanvas", o => o.RootCanvas);
        });

        // Members meant for drawable elements in general belong here and not in the more specific
        // declarations below.
        bindings.Class<Graphic>("Graphic", c =>
        {
            c.Property("Color", g => g.Color, (g, v) => g.Color = v);
            c.Property("Material", g => g.Material, (g, v) => g.Material = v);
            c.Property("RaycastTarget", g => g.RaycastTarget, (g, v) => g.RaycastTarget = v);
            c.Property("LayoutRect", g => g.LayoutRect);
            c.Property("Canvas", g => g.Canvas);
        });

        bindings.Class<Image>("Image", c =>
        {
            c.Property("Sprite", i => i.Sprite, (i, v) => i.Sprite = v);
            // Forwarded as given; the binding neither clamps nor checks the number.
            c.Property("FillAmount", i => i.FillAmount, (i, v) => i.FillAmount = v);
            c.Property("FillOrigin", i => i.FillOrigin, (i, v) => i.FillOrigin = v);
            c.Property("FillClockwise", i => i.FillClockwise, (i, v) => i.FillClockwise = v);
            c.Property("Type", i => i.Type, (i, v) => i.Type = v);
            c.Property("FillMethod", i => i.FillMethod, (i, v) => i.FillMethod = v);
        });
        // Type and FillMethod on Image are enum properties, and these two registrations give
        // scripts the names of their values.
        bindings.Enum<ImageType>("ImageType");
        bindings.Enum<FillMethod>("FillMethod");

        bindings.Class<RawImage>("RawImage", c =>
        {
            c.Property("Texture", i => i.Texture, (i, v) => i.Texture = v);
            c.Property("UvRect", i => i.UvRect, (i, v) => i.UvRect = v);
        });

        bindings.Class<TextGraphic>("TextGraphic", c =>
        {
            c.Property("Text", t => t.Text, (t, v) => t.Text = v);
            c.Property("FontSize", t => t.FontSize, (t, v) => t.FontSize = v);
            c.Property("Alignment", t => t.Alignment, (t, v) => t.Alignment = v);
            c.Property("Wrap", t => t.Wrap, (t, v) => t.Wrap = v);
            c.Property("LineSpacing", t => t.LineSpacing, (t, v) => t.LineSpacing = v);
        });
        // The empty body still registers Text by name; the text members are those declared on
        // TextGraphic above.
        bindings.Class<Text>("Text", _ => { });
        bindings.Enum<TextAnchor>("TextAnchor");

        bindings.Class<Button>("Button", c =>
        {
            c.Property("Interactable", b => b.Interactable, (b, v) => b.Interactable = v);
            // Subscribes with +=, so listeners accumulate: adding the same one twice makes it run
            // twice per click.
            c.Method("AddClickListener", (Button b, Action listener) => b.Clicked += listener);
            // Lets a script trigger the button through the engine's own method instead of calling
            // its listeners itself.
            c.Method("Press", (Button b) => b.Press());
        });

        bindings.StaticClass(typeof(LayoutRectUtility), "LayoutRectUtility", c =>
        {
            c.Static("ScreenPointToLocalPointInRectangle", (Kesta.Engine.Scene.LayoutRect rect, Vector2 screenPoint, Camera? camera) =>
            {
                // The C# method reports the point through an out parameter, so this wrapper turns
                // the call into a pair of results.
                bool inside = LayoutRectUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local);
                // Both results are returned in every case; the first says whether the point lies
                // in the rectangle.
                return (inside, local);
            });
        });
    }
}
