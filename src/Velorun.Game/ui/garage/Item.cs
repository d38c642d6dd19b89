using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>One rim set of a preview: four wheels, front left, front right, rear left, rear right.</summary>
public class Item : Behaviour
{
    /// <summary>Radius of the wheels, so the copied rims turn with the tyres.</summary>
    public float wheelRadius = 1f;

    public void SetActive(bool v) => GameObject.SetActive(v);

    /// <summary>Lets the wheels of a race car's copy turn with its speed.</summary>
    public void AddPlayerRot()
    {
        var count = Math.Min(4, Transform.ChildCount);
        for (var i = 0; i < count; i++)
        {
            Transform.GetChild(i).GetOrAddComponent<PlayerWheelsRotation>().wheelRadius = wheelRadius;
        }
    }
}
