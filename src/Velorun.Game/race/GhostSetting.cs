using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Race;

/// <summary>The options' ghost switch: on unless the player turned it off; a run takes it as it stands when the run starts.</summary>
public static class GhostSetting
{
    public const string GHOSTS = "Ghosts";

    public static bool On => PlayerPrefs.GetInt(GHOSTS, Settings.ON) != Settings.OFF;

    public static void Set(bool on) => PlayerPrefs.SetInt(GHOSTS, on ? Settings.ON : Settings.OFF);
}
