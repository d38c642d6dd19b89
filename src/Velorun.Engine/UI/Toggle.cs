namespace Velorun.Engine;

/// <summary>
/// An on/off switch: a click flips it (inside a group that allows no empty choice, a click on the one that is on
/// keeps it on). <see cref="Graphic"/>, the check mark, shows only while it is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>The check mark.</summary>
    public Graphic? Graphic;

    public UIEvent<bool> OnValueChanged = new();

    private bool isOn;
    private ToggleGroup? group;

    /// <summary>The group whose toggles switch each other off.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }
            group?.UnregisterToggle(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
            {
                group.RegisterToggle(this);
                if (isOn)
                {
                    group.NotifyToggleOn(this);
                }
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        if (group is not null)
        {
            group.RegisterToggle(this);
            if (isOn)
            {
                group.NotifyToggleOn(this);
            }
        }
    }

    protected override void Start() => group?.EnsureValidState();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    internal override void Submit() => OnPointerClick(null!);

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.UnregisterToggle(this);
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }
        if (!value && group is not null && !group.AllowSwitchOff && !group.AnyOtherToggleOn(this) && IsActiveAndEnabled)
        {
            // The group must keep one choice: the one that is on stays on.
            return;
        }
        isOn = value;
        if (value && group is not null && IsActiveAndEnabled)
        {
            group.NotifyToggleOn(this, notify);
        }
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    internal override void ApplyVisualState(bool groupsInteractable)
    {
        base.ApplyVisualState(groupsInteractable);
        if (Graphic is not null)
        {
            Graphic.visibleAlpha = isOn ? 1f : 0f;
        }
    }
}
