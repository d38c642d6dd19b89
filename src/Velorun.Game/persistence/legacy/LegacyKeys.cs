namespace Velorun.Persistence;

/// <summary>Preference keys of the older menu and loader components; the rest of the game does not read them.</summary>
public static class LegacyKeys
{
    public const string FirstRun = "FirstRun";
    public const string LevelNum = "LevelNum";
    public const string AmbientSound = "AmbientSound";
    public const string Sea = "Sea";
    public const string Car0 = "Car0";
    public const string CarColor = "CarColor";
    public const string Coins = "Coins";
    public const string LevelXP = "LevelXP";
    public const string Ring0 = "Ring0";
    public const string Spoiler0 = "Spoiler0";
    public const string Mirror0 = "Mirror0";
    public const string TotalPassed = "TotalPassed";
    public const string TotalFailed = "TotalFailed";
    public const string PassedLevels = "PassedLevels";
    public const string TotalCollisions = "TotalCollisions";
    public const string LevelID = "LevelID";
    public const string CarID = "CarID";
    public const string Engine = "Engine";
    public const string Speed = "Speed";
    public const string Brake = "Brake";
    public const string Vehicle = "1";

    /// <summary>The marker value the first start leaves in <see cref="FirstRun"/> and the unlock flags.</summary>
    public const int Done = 3;

    /// <summary>The selected car index of the older menus as decimal text, the suffix of its per-car keys.</summary>
    public static string SelectedCar() =>
        Velorun.Engine.PlayerPrefs.GetInt(CarID).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
