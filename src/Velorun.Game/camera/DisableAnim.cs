using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>Hides its object when an animation calls in at its end.</summary>
public class DisableAnim : Behaviour
{
    public void EndAnim() => GameObject.SetActive(false);

    public void EndAnimMission() => GameObject.SetActive(false);
}
