namespace Velorun.Engine;

/// <summary>
/// The window's size and mode. Headless it is a 1280 × 720 window that never changes by itself; the desktop
/// backend reports the real size every frame and carries out <see cref="SetResolution"/> and full-screen requests.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static Resolution[] resolutions =
    {
        new(800, 600), new(1024, 576), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080),
    };

    private static bool fullScreen;

    /// <summary>Width of the window's drawing area in pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>
    /// The part of the monitor a window may take: the desktop's work area (the panels left out), or the whole
    /// monitor when the desktop names none. Headless, the largest default mode.
    /// </summary>
    public static Resolution WorkArea { get; private set; } = new(1920, 1080);

    /// <summary>Display modes on offer, smallest first.</summary>
    public static Resolution[] Resolutions => resolutions;

    public static Resolution CurrentResolution => new(Width, Height);

    /// <summary>Refreshes a second of the monitor the window is on (60 headless); every offered mode carries it.</summary>
    public static int MonitorRefreshRate => resolutions[^1].RefreshRate;

    public static bool FullScreen
    {
        get => fullScreen;
        set
        {
            if (fullScreen == value)
            {
                return;
            }
            fullScreen = value;
            ModeRequested = true;
        }
    }

    /// <summary>Set when the game asked for another size or mode; the backend clears it once applied.</summary>
    public static bool ModeRequested { get; internal set; }

    /// <summary>Asks for a window size and mode; headless the size takes effect at once.</summary>
    public static void SetResolution(int width, int height, bool fullScreenMode)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning("Screen size " + width + "x" + height + " is impossible; keeping " + Width + "x" + Height + ".");
            return;
        }
        Width = width;
        Height = height;
        fullScreen = fullScreenMode;
        ModeRequested = true;
    }

    /// <summary>The backend's report of the real drawing area and modes.</summary>
    internal static void Report(int width, int height, bool isFullScreen)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        fullScreen = isFullScreen;
    }

    /// <summary>Sets the drawing area's size (the backend on resize, and tests).</summary>
    internal static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>
    /// The size to open or set a window of <paramref name="wanted"/> in <paramref name="area"/>: the same when it fits,
    /// else scaled down to fit with its shape kept (1280 × 720 in 1024 × 600 gives 1024 × 576).
    /// </summary>
    public static Resolution FitWithin(Resolution wanted, Resolution area)
    {
        if (wanted.Width <= area.Width && wanted.Height <= area.Height)
        {
            return wanted;
        }
        var scale = Math.Min(area.Width / (double)wanted.Width, area.Height / (double)wanted.Height);
        return wanted with
        {
            Width = Math.Max(1, Math.Min(area.Width, (int)Math.Round(wanted.Width * scale))),
            Height = Math.Max(1, Math.Min(area.Height, (int)Math.Round(wanted.Height * scale))),
        };
    }

    /// <summary>The backend's report of the work area (and a test's stand-in monitor).</summary>
    public static void ReportWorkArea(int width, int height)
    {
        if (width > 0 && height > 0)
        {
            WorkArea = new Resolution(width, height);
        }
    }

    internal static void ReportResolutions(Resolution[] modes)
    {
        if (modes.Length > 0)
        {
            resolutions = modes;
        }
    }

    /// <summary>Back to the headless defaults (for tests).</summary>
    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        fullScreen = false;
        ModeRequested = false;
        WorkArea = new Resolution(1920, 1080);
    }
}
