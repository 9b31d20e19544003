using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Engine.Tests.UI;

/// <summary>A fresh headless runtime on the default 1080 x 2400 phone, with helpers to build user interfaces.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly EngineRuntime Runtime = new();

    public virtual void Dispose() => Runtime.Dispose();

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, float scale = 1f)
    {
        var so = new SceneObject(name, layout: true);
        var canvas = so.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.ScaleFactor = scale;
        so.AddComponent<GraphicRaycaster>();
        canvas.UpdatePlacement();
        return canvas;
    }

    /// <summary>A child rectangle anchored at the parent's centre with the given size and offset.</summary>
    protected static T Add<T>(Component parent, string name, Vector2 size, Vector2 position = default) where T : Component, new()
    {
        var so = new SceneObject(name, layout: true);
        so.Transform.SetParent(parent.Transform, false);
        var r = so.LayoutRect!;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return so.AddComponent<T>();
    }

    protected static EventSystem MakeEventSystem() => new SceneObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>Presses and releases at a screen point, one frame each, as a tap does.</summary>
    protected void Click(Vector2 screen)
    {
        var pointer = PointerInput.For(Runtime);
        pointer.Press(screen);
        Runtime.Step();
        pointer.Release(screen);
        Runtime.Step();
    }
}

/// <summary>Counts clicks reaching its object.</summary>
public sealed class ClickCounter : ScriptBehaviour, IPointerClickHandler
{
    public int Clicks;
    public PointerEventData? Last;

    public void OnPointerClick(PointerEventData eventData)
    {
        Clicks++;
        Last = eventData;
    }
}

/// <summary>A raycast filter that refuses every point left of a screen x.</summary>
public sealed class RefuseLeftOf : ScriptBehaviour, IRaycastFilter
{
    public float X;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Kesta.Engine.Rendering.Camera? eventCamera) => screenPoint.X >= X;
}
