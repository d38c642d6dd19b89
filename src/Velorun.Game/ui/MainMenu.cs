/*
 * Shows the loading object, if any, before asking the current host for the named scene, or quits.
 */
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>A scene-loading menu.</summary>
public class MainMenu : Behaviour
{
    public GameObject? Loading;

    public void LoadLevel(string name)
    {
        Loading?.SetActive(true);
        GameHost.Current?.Scenes.LoadScene(name);
    }

    public void Exit() => Application.Quit();
}
