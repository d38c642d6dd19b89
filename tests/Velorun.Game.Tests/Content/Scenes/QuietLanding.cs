using Velorun.Content;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>The main scene's landing screen with nothing open over it: the daily bonus that a first visit opens is put away.</summary>
public static class QuietLanding
{
    public static void Show(GameScenes.MainScene main)
    {
        if (main.Screens.Landing.GetComponent<DailyBonusTrigger>() is { } bonus)
        {
            bonus.Enabled = false;
        }
        main.Screens.Manager.ShowPage(UIScreens.FirstLand);
        main.Screens.Manager.dailyBonusPage?.SetActive(false);
    }
}
