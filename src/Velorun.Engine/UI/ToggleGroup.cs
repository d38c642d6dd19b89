namespace Velorun.Engine;

/// <summary>Keeps at most one of its toggles on; unless <see cref="AllowSwitchOff"/>, exactly one.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool AllowSwitchOff;

    private readonly List<Toggle> toggles = new();

    public int Count => toggles.Count;

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
            {
                return toggles[i];
            }
        }
        return null;
    }

    /// <summary>Switches every toggle off (the group's rule is waived for this).</summary>
    public void SetAllTogglesOff()
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        for (var i = 0; i < toggles.Count; i++)
        {
            toggles[i].IsOn = false;
        }
        AllowSwitchOff = allow;
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    internal bool AnyOtherToggleOn(Toggle toggle)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i] != toggle && toggles[i].IsOn)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Switches every other toggle off because <paramref name="toggle"/> came on.</summary>
    internal void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i] != toggle)
            {
                if (notify)
                {
                    toggles[i].IsOn = false;
                }
                else
                {
                    toggles[i].SetIsOnWithoutNotify(false);
                }
            }
        }
        AllowSwitchOff = allow;
    }

    /// <summary>With no empty choice allowed and none on, the first toggle comes on.</summary>
    internal void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && toggles.Count > 0)
        {
            toggles[0].IsOn = true;
        }
    }
}
