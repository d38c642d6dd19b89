namespace Velorun.Race;

/// <summary>What the race asks of the screen manager. It registers itself in <see cref="RaceHooks.Screens"/>.</summary>
public interface IRaceScreens
{
    /// <summary>0 tilt steering, 1 buttons, 2 buttons with automatic throttle.</summary>
    int InputMode { get; }

    /// <summary>Shows the in-race screen.</summary>
    void ShowPlayModeScreen();

    void ShowGameOverMulti();

    void QuitGame();
}
