/*
 * Keeps the field's visible parts in step with its text, caret, anchor and focus state. Refresh
 * copies the text out and then calls UpdateCaret, which also runs on its own every frame while the
 * field is focused so that the caret blinks. UpdateCaret creates the two boxes when needed, then
 * places them using LineSpan for the vertical extent and XAt for the horizontal. CaretAt goes the
 * other way, from a pointer position to a character index, by testing XAt at every boundary.
 */
using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

public sealed partial class InputField
{
    /// <summary>Shows the text or the placeholder, and places the caret and selection.</summary>
    private void Refresh()
    {
        if (EngineObject.IsAlive(textComponent)) textComponent!.Text = text;
        if (EngineObject.IsAlive(placeholder)) placeholder!.Enabled = text.Length == 0;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (!EngineObject.IsAlive(textComponent) || textComponent!.SceneObject.LayoutRect is null) return;
        if (IsDestroyed) return;
        EnsureVisuals();
        // Time counts from the last edit, so typing or moving the caret makes it visible at once.
        // With a rate of 0.5 it shows for half a second and hides for the next: 0.7 s after an
        // edit it is hidden, at 1.2 s shown again. A rate of zero or less keeps it lit.
        bool blinkOn = caretBlinkRate <= 0 || (Now - lastEdit) % (2 * caretBlinkRate) < caretBlinkRate;
        bool selecting = caret != anchor;
        caretImage!.Enabled = focused && !selecting && blinkOn && IsActiveAndEnabled;
        selectionImage!.Enabled = focused && selecting && IsActiveAndEnabled;
        var (top, bottom) = LineSpan();
        if (caretImage.Enabled) PlaceBox(caretImage.LayoutRect, XAt(caret) - caretWidth * 0.5f, XAt(caret) + caretWidth * 0.5f, top, bottom);
        if (selectionImage.Enabled) PlaceBox(selectionImage.LayoutRect, XAt(SelectionStart), XAt(SelectionEnd), top, bottom);
    }

    private void EnsureVisuals()
    {
        if (caretImage is not null && EngineObject.IsAlive(caretImage) && selectionImage is not null && EngineObject.IsAlive(selectionImage)) return;
        selectionImage = MakeBox("Selection", selectionColor);
        caretImage = MakeBox("Caret", caretColor);
        // The selection sits behind the text, the caret in front of it.
        selectionImage.Transform.SetAsFirstSibling();
    }

    private Image MakeBox(string name, Color color)
    {
        var so = new SceneObject(name, layout: true);
        so.Transform.SetParent(textComponent!.Transform, false);
        var image = so.AddComponent<Image>();
        image.Color = color;
        // The boxes lie over the text, so they must not take presses meant for the field.
        image.RaycastTarget = false;
        image.Enabled = false;
        return image;
    }

    /// <summary>The text's line, top and bottom, in the text rectangle's space.</summary>
    private (float Top, float Bottom) LineSpan()
    {
        // The divisions rely on TextAnchor listing its values in rows of three, top row first and
        // left to right; XAt uses the remainder for the column.
        var r = textComponent!.LayoutRect.Rect;
        float size = textComponent.FontSize * textComponent.LineSpacing;
        return ((int)textComponent.Alignment / 3) switch
        {
            0 => (r.YMax, r.YMax - size),
            1 => (r.Center.Y + size * 0.5f, r.Center.Y - size * 0.5f),
            _ => (r.YMin + size, r.YMin),
        };
    }

    /// <summary>Where the caret goes before character <paramref name="index"/>, in the text rectangle's space.</summary>
    private float XAt(int index)
    {
        var t = textComponent!;
        var r = t.LayoutRect.Rect;
        var rt = Runtime;
        // The full width is needed to find where aligned text starts. Centred on 0 with a total of
        // 80 and 30 before the index, the text starts at -40 and the caret lands at -10.
        float total = TextMeasure.Width(rt, t.Font, text, t.FontSize);
        float before = TextMeasure.Width(rt, t.Font, text.AsSpan(0, Math.Clamp(index, 0, text.Length)), t.FontSize);
        float start = ((int)t.Alignment % 3) switch { 0 => r.XMin, 1 => r.Center.X - total * 0.5f, _ => r.XMax - total };
        return start + before;
    }

    /// <summary>The character boundary nearest the pointer.</summary>
    private int CaretAt(PointerEventData data)
    {
        if (!EngineObject.IsAlive(textComponent) || textComponent!.SceneObject.LayoutRect is not { } rect) return text.Length;
        LayoutRectUtility.ScreenPointToLocalPointInRectangle(rect, data.Position, data.PressEventCamera, out var local);
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        // The loop includes text.Length so the caret can go after the last letter; on a tie the
        // earlier boundary stays.
        for (int i = 0; i <= text.Length; i++)
        {
            float d = MathF.Abs(XAt(i) - local.X);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    private static void PlaceBox(LayoutRect box, float left, float right, float top, float bottom)
    {
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f, 0.5f);
        box.Pivot = new Vector2(0.5f, 0.5f);
        var parent = (LayoutRect)box.Parent!;
        // Anchored at the parent's centre: positions are offsets from the parent's pivot-relative centre.
        var centre = parent.Rect.Center;
        // The minimum of 1 keeps a very thin caret or selection from vanishing.
        box.SizeDelta = new Vector2(MathF.Max(1f, right - left), MathF.Max(1f, top - bottom));
        box.AnchoredPosition = new Vector2((left + right) * 0.5f - centre.X, (top + bottom) * 0.5f - centre.Y);
    }
}
