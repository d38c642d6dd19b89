namespace Velorun.Engine;

/// <summary>
/// The graphics quality level (0 "Fastest" to 5 "Fantastic"; shadows at 5) and the settings the player can change.
/// Impossible values are corrected with a warning.
/// </summary>
public static class QualitySettings
{
    public static readonly string[] Names = { "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic" };

    public const int DefaultLevel = 2;

    private static int level = DefaultLevel;
    private static int antiAliasing;
    private static int vSyncCount = 1;
    private static int textureLimit;

    /// <summary>Raised after any setting changes, so the backend can apply it.</summary>
    public static event Action? Changed;

    public static int Level
    {
        get => level;
        set => SetQualityLevel(value, true);
    }

    public static int GetQualityLevel() => level;

    /// <summary>Sets the level; <paramref name="applyExpensiveChanges"/> is kept for callers, every change applies at the next frame.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        var clamped = Math.Clamp(index, 0, Names.Length - 1);
        if (clamped != index)
        {
            Log.Warning("Quality level " + index + " does not exist; using " + clamped + ".");
        }
        if (clamped == level)
        {
            return;
        }
        level = clamped;
        Changed?.Invoke();
    }

    /// <summary>Whether real-time shadows are on (the highest level).</summary>
    public static bool Shadows => level == Names.Length - 1;

    /// <summary>Objects farther than this from the camera cast no shadow.</summary>
    public static float ShadowDistance { get; set; } = 60f;

    /// <summary>Height of the ground that shadows fall on.</summary>
    public static float ShadowPlaneHeight { get; set; } = 0.03f;

    /// <summary>Multisample count: 0, 2, 4 or 8.</summary>
    public static int AntiAliasing
    {
        get => antiAliasing;
        set
        {
            var v = value switch { <= 0 => 0, <= 2 => 2, <= 4 => 4, _ => 8 };
            if (v != value)
            {
                Log.Warning("Anti-aliasing " + value + " is not 0, 2, 4 or 8; using " + v + ".");
            }
            if (v != antiAliasing)
            {
                antiAliasing = v;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>Frames per vertical blank to wait: 0 (off) to 4.</summary>
    public static int VSyncCount
    {
        get => vSyncCount;
        set
        {
            var v = Math.Clamp(value, 0, 4);
            if (v != value)
            {
                Log.Warning("Vertical sync count " + value + " is not 0 to 4; using " + v + ".");
            }
            if (v != vSyncCount)
            {
                vSyncCount = v;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>Texture size reduction: 0 full, 1 half, 2 quarter, 3 eighth.</summary>
    public static int MasterTextureLimit
    {
        get => textureLimit;
        set
        {
            var v = Math.Clamp(value, 0, 3);
            if (v != value)
            {
                Log.Warning("Texture limit " + value + " is not 0 to 3; using " + v + ".");
            }
            if (v != textureLimit)
            {
                textureLimit = v;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>Back to the defaults (for tests).</summary>
    public static void Reset()
    {
        level = DefaultLevel;
        antiAliasing = 0;
        vSyncCount = 1;
        textureLimit = 0;
        Changed?.Invoke();
    }
}
