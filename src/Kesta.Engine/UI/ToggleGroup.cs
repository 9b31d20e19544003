using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>Keeps at most one of its toggles on (and, unless switching off is allowed, exactly one once any is on).</summary>
public sealed class ToggleGroup : ScriptBehaviour
{
    [Persistent] private bool allowSwitchOff;
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether the toggle that is on may be clicked off, leaving none on.</summary>
    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
            if (t.IsOn) return true;
        return false;
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        foreach (var t in toggles)
            if (t.IsOn) return t;
        return null;
    }

    /// <summary>Turns every toggle off, even when switching off is not allowed (a reset).</summary>
    public void SetAllTogglesOff()
    {
        bool allow = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray()) t.IsOn = false;
        }
        finally
        {
            allowSwitchOff = allow;
        }
    }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var o in toggles)
            if (o != t && o.IsOn) return true;
        return false;
    }

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var o in toggles.ToArray())
            if (o != on && o.IsOn) o.SetOffByGroup();
    }
}
