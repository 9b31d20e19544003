using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

/// <summary>Canvases, graphics, images, raw images, text and buttons for scripts.</summary>
public static class UiBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Canvas>("Canvas", c =>
        {
            c.Property("sortingOrder", o => o.SortingOrder, (o, v) => o.SortingOrder = v);
            c.Property("worldCamera", o => o.WorldCamera, (o, v) => o.WorldCamera = v);
            c.Property("planeDistance", o => o.PlaneDistance, (o, v) => o.PlaneDistance = v);
            c.Property("referenceResolution", o => o.ReferenceResolution, (o, v) => o.ReferenceResolution = v);
            c.Property("matchWidthOrHeight", o => o.MatchWidthOrHeight, (o, v) => o.MatchWidthOrHeight = v);
            c.Property("scaleFactor", o => o.ScaleFactor);
            c.Property("rootCanvas", o => o.RootCanvas);
        });

        bindings.Class<Graphic>("Graphic", c =>
        {
            c.Property("color", g => g.Color, (g, v) => g.Color = v);
            c.Property("material", g => g.Material, (g, v) => g.Material = v);
            c.Property("raycastTarget", g => g.RaycastTarget, (g, v) => g.RaycastTarget = v);
            c.Property("rectTransform", g => g.LayoutRect);
            c.Property("canvas", g => g.Canvas);
        });

        bindings.Class<Image>("Image", c =>
        {
            c.Property("sprite", i => i.Sprite, (i, v) => i.Sprite = v);
            c.Property("fillAmount", i => i.FillAmount, (i, v) => i.FillAmount = v);
            c.Property("fillOrigin", i => i.FillOrigin, (i, v) => i.FillOrigin = v);
            c.Property("fillClockwise", i => i.FillClockwise, (i, v) => i.FillClockwise = v);
            c.Property("type", i => i.Type, (i, v) => i.Type = v);
            c.Property("fillMethod", i => i.FillMethod, (i, v) => i.FillMethod = v);
        });
        bindings.Enum<ImageType>("ImageType");
        bindings.Enum<FillMethod>("FillMethod");

        bindings.Class<RawImage>("RawImage", c =>
        {
            c.Property("texture", i => i.Texture, (i, v) => i.Texture = v);
            c.Property("uvRect", i => i.UvRect, (i, v) => i.UvRect = v);
        });

        bindings.Class<TextGraphic>("TextGraphic", c =>
        {
            c.Property("text", t => t.Text, (t, v) => t.Text = v);
            c.Property("fontSize", t => t.FontSize, (t, v) => t.FontSize = v);
            c.Property("alignment", t => t.Alignment, (t, v) => t.Alignment = v);
            c.Property("wrap", t => t.Wrap, (t, v) => t.Wrap = v);
            c.Property("lineSpacing", t => t.LineSpacing, (t, v) => t.LineSpacing = v);
        });
        bindings.Class<Text>("Text", _ => { });
        bindings.Enum<TextAnchor>("TextAnchor");

        bindings.Class<Button>("Button", c =>
        {
            c.Property("interactable", b => b.Interactable, (b, v) => b.Interactable = v);
            c.Method("AddListener", (Button b, Action listener) => b.Clicked += listener);
            c.Method("Press", (Button b) => b.Press());
        });

        bindings.StaticClass(typeof(LayoutRectUtility), "RectTransformUtility", c =>
        {
            c.Static("ScreenPointToLocalPointInRectangle", (Kesta.Engine.Scene.LayoutRect rect, Vector2 screenPoint, Camera? camera) =>
            {
                bool inside = LayoutRectUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local);
                return (inside, local);
            });
        });
    }
}
