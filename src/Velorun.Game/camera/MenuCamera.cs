using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>A menu camera that steps aside in the garage scenes, which bring their own.</summary>
public class MenuCamera : Behaviour
{
    protected override void Start()
    {
        if (GameHost.Current?.Scenes.ActiveSceneName.Contains("Garage", StringComparison.Ordinal) == true)
        {
            GameObject.SetActive(false);
        }
    }
}
