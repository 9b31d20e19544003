using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// An on/off switch that a click flips. Its check graphic is shown while it is on. In a <see cref="ToggleGroup"/>,
/// turning one on turns the others off, and unless the group allows it the one that is on cannot be clicked off.
/// </summary>
public sealed class Toggle : ScriptBehaviour, IPointerClickHandler
{
    [Persistent] private bool isOn;
    [Persistent] private bool interactable = true;
    [Persistent] private Graphic? graphic;
    [Persistent] private ToggleGroup? group;

    /// <summary>Raised with the new state whenever it changes (by a click, a script, or the group).</summary>
    public EngineEvent<bool> ValueChanged { get; } = new();

    public bool IsOn { get => isOn; set => Set(value, notify: true); }

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; UpdateGraphic(); } }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (IsActiveAndEnabled && group is not null)
            {
                group.Register(this);
                if (isOn) group.TurnOthersOff(this);
            }
        }
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/> (a screen restoring saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        IsOn = !isOn;
    }

    protected internal override void OnEnabled()
    {
        if (group is not null)
        {
            group.Register(this);
            if (isOn) group.TurnOthersOff(this);
        }
        UpdateGraphic();
    }

    protected internal override void OnDisabled() => group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // The group keeps one on: the last one on stays on unless the group allows none.
        if (!value && group is { AllowSwitchOff: false } g && g.IsActiveAndEnabled && !g.AnyOtherOn(this) && IsActiveAndEnabled) return;
        isOn = value;
        if (isOn && group is not null && IsActiveAndEnabled) group.TurnOthersOff(this);
        UpdateGraphic();
        if (notify) ValueChanged.Invoke(isOn);
    }

    internal void SetOffByGroup() => Set(false, notify: true);

    private void UpdateGraphic()
    {
        if (EngineObject.IsAlive(graphic)) graphic!.Enabled = isOn;
    }
}
