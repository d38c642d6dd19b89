namespace Velorun.UI;

/// <summary>The screens the screen manager switches between.</summary>
public enum UIScreens
{
    FirstLand = 0,
    GarageScreen = 1,
    Init_Booster = 2,
    PlayModeScreen = 3,
    PopupScreen = 4,
    SpinUI = 5,
}
