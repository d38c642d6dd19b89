using Velorun.Cameras;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>The graphics settings' "Camera effects" choice: off, reduced or full, stored at once and read by the race camera.</summary>
public class CameraEffectsChoice : Behaviour
{
    public Dropdown? dropdown;

    private Action<int>? changed;

    protected override void Awake()
    {
        changed = Choose;
        dropdown?.OnValueChanged.AddListener(changed);
    }

    protected override void OnEnable()
    {
        CameraEffectsSetting.Reload();
        dropdown?.SetValueWithoutNotify(CameraEffectsSetting.Level);
    }

    public void Choose(int level) => CameraEffectsSetting.Level = level;
}
