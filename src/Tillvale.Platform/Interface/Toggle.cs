namespace Tillvale.Platform.Interface;

/// <summary>
/// An on/off control. A click flips it; in a <see cref="ToggleGroup"/> turning one on turns the others
/// off, and a group that does not allow switching off keeps its one toggle on when clicked again.
/// <see cref="Checkmark"/>'s object shows while the toggle is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public Graphic? Checkmark;
    public InterfaceEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group this toggle belongs to; setting it joins that group (and leaves the old one).</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent pointer)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (isOn && group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }

    protected override void OnEnable()
    {
        // A row copied from a template joins the template's group.
        group?.Register(this);
        ShowCheckmark();
    }

    protected override void OnDestroy() => group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowCheckmark();
        if (value) group?.TurnOthersOff(this);
        if (notify && SceneObject.IsAlive) OnValueChanged.Invoke(value, Engine.Log);
    }

    private void ShowCheckmark()
    {
        if (Checkmark is { IsDestroyed: false } mark && mark.SceneObject.ActiveSelf != isOn) mark.SceneObject.SetActive(isOn);
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Scenes.Component
{
    /// <summary>When false, clicking the toggle that is on leaves it on, so one stays selected once chosen.</summary>
    public bool AllowSwitchOff;

    public List<Toggle> Toggles = new();

    /// <summary>The toggles that are on (at most one), in the order they joined.</summary>
    public IEnumerable<Toggle> ActiveToggles() => Members().Where(t => t.IsOn);

    public bool AnyTogglesOn() => ActiveToggles().Any();

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in Members())
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
    }

    internal void Register(Toggle toggle)
    {
        Toggles.RemoveAll(t => t.IsDestroyed);
        if (Toggles.Contains(toggle)) return;
        // A toggle that joins while another is on gives way, so the group never holds two.
        if (toggle.IsOn && AnyTogglesOn()) toggle.SetIsOnWithoutNotify(false);
        Toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => Toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in Members())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    private List<Toggle> Members() => Toggles.Where(t => !t.IsDestroyed).ToList();
}
