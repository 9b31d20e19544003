using System.Numerics;
using Kesta.Engine.Logging;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing on the slider (it jumps to the point) and by dragging.
/// The fill rectangle's anchors cover the part up to the value, the handle's anchors sit at the value; both are
/// measured in the handle's (or fill's) parent rectangle, or the slider's own.
/// </summary>
/// <remarks>
/// Setting a minimum above the maximum (or a maximum below the minimum) is refused with an exception; use
/// <see cref="SetRange"/> to move both. A scene file with the minimum above the maximum gets the maximum raised to
/// the minimum, with a warning.
/// </remarks>
public sealed class Slider : ScriptBehaviour, IPointerDownHandler, IDragHandler
{
    [Persistent] private float minValue;
    [Persistent] private float maxValue = 1f;
    [Persistent] private float value;
    [Persistent] private bool wholeNumbers;
    [Persistent] private SliderDirection direction;
    [Persistent] private LayoutRect? fillRect;
    [Persistent] private LayoutRect? handleRect;
    [Persistent] private bool interactable = true;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public EngineEvent<float> ValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            if (!(value <= maxValue))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The slider's minimum ({value}) would be above its maximum ({maxValue}); set the maximum first or use SetRange.");
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!(value >= minValue))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The slider's maximum ({value}) would be below its minimum ({minValue}); set the minimum first or use SetRange.");
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>Sets both ends at once; the value is kept inside them.</summary>
    public void SetRange(float min, float max)
    {
        if (!(min <= max))
            throw new ArgumentOutOfRangeException(nameof(min), min, $"The slider's minimum ({min}) is above its maximum ({max}).");
        minValue = min;
        maxValue = max;
        Set(value, notify: true);
    }

    /// <summary>Kept between the ends, and rounded when <see cref="WholeNumbers"/>.</summary>
    public float Value { get => value; set => Set(value, notify: true); }

    /// <summary>The value as a fraction of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, notify: true); } }

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public LayoutRect? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }

    public LayoutRect? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public bool Interactable { get => interactable; set => interactable = value; }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void OnEnabled()
    {
        if (!(minValue <= maxValue))
        {
            Log.Warning($"Slider on '{SceneObject.Name}': the minimum {minValue} is above the maximum {maxValue}; the maximum is raised to the minimum.");
            if (float.IsNaN(minValue)) minValue = 0f;
            maxValue = float.IsNaN(maxValue) || maxValue < minValue ? minValue : maxValue;
        }
        Set(value, notify: false, force: true);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (interactable && IsActiveAndEnabled) FollowPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (interactable && IsActiveAndEnabled) FollowPointer(eventData);
    }

    private void FollowPointer(PointerEventData data)
    {
        var area = Area();
        if (area is null) return;
        LayoutRectUtility.ScreenPointToLocalPointInRectangle(area, data.Position, data.PressEventCamera, out var local);
        var r = area.Rect;
        float t = Axis == 0 ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0f) : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0f);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    private LayoutRect? Area() =>
        handleRect?.Parent as LayoutRect ?? fillRect?.Parent as LayoutRect ?? SceneObject.LayoutRect;

    private void Set(float v, bool notify, bool force = false)
    {
        if (float.IsNaN(v)) v = minValue;
        v = Math.Clamp(v, minValue, maxValue);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value && !force) return;
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (notify && changed) ValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Axis;
        if (EngineObject.IsAlive(fillRect))
        {
            var min = fillRect!.AnchorMin;
            var max = fillRect.AnchorMax;
            min[axis] = Reversed ? 1f - t : 0f;
            max[axis] = Reversed ? 1f : t;
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (EngineObject.IsAlive(handleRect))
        {
            var min = handleRect!.AnchorMin;
            var max = handleRect.AnchorMax;
            min[axis] = max[axis] = Reversed ? 1f - t : t;
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }
}
