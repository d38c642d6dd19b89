using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>How strong the race camera's effects are (wider view, streaks, shakes, flashes): the graphics settings' "Camera effects".</summary>
public static class CameraEffectsSetting
{
    public const string KEY = "CameraEffects";
    public const int OFF = 0;
    public const int REDUCED = 1;
    public const int FULL = 2;

    public static readonly string[] LevelNames = { "Off", "Reduced", "Full" };

    private static int? level;

    /// <summary>The stored level, full when none is stored; a stored value out of range reads as full.</summary>
    public static int Level
    {
        get
        {
            if (level is null)
            {
                var stored = PlayerPrefs.GetInt(KEY, FULL);
                level = stored is >= OFF and <= FULL ? stored : FULL;
            }
            return level.Value;
        }
        set
        {
            level = Math.Clamp(value, OFF, FULL);
            PlayerPrefs.SetInt(KEY, level.Value);
        }
    }

    /// <summary>1 at full, one half reduced, 0 off.</summary>
    public static float Scale => Level * 0.5f;

    /// <summary>Forgets the cached level, so the next read takes the store's (a new store, a test).</summary>
    public static void Reload() => level = null;
}
