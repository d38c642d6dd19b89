using Raylib_cs;
using Velorun.Engine.Raylib.UI;
using RL = Raylib_cs.Raylib;

namespace Velorun.Engine.Raylib;

/// <summary>
/// The game window: opens only when a display is reachable, attaches the renderer and the desktop input to a host,
/// and after every frame reports the size, handles F11 (full screen) and F12 (screenshot to the pictures folder),
/// sends focus changes to the host and notices the close button.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>Exit code of a program that could not open its window.</summary>
    public const int NoDisplayExitCode = 3;

    private readonly GameHost host;
    private bool focused = true;
    private int appliedTargetFps = int.MinValue;
    private bool qualityChanged;
    private readonly bool multisample;
    private bool multisampleNoticeGiven;
    private readonly Action onQualityChanged;

    private DesktopWindow(GameHost host, DesktopWindowOptions options, bool multisample)
    {
        this.host = host;
        this.multisample = multisample;
        RL.SetExitKey(KeyboardKey.Null);
        FrameCap = options.FrameCap;
        VSync = options.VSync;
        Screen.Report(RL.GetScreenWidth(), RL.GetScreenHeight(), false);
        Screen.ReportResolutions(ListResolutions());
        Screen.ModeRequested = false;
        Application.IsHeadless = false;
        Renderer = new RaylibRenderer(host) { FramePresented = AfterFrame };
        UI = new UIOverlay(host, Renderer);
        Renderer.Overlays.Add(UI);
        Input = new DesktopInput();
        host.Renderer = Renderer;
        host.InputState.Source = Input;
        onQualityChanged = () => qualityChanged = true;
        QualitySettings.Changed += onQualityChanged;
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>The user-interface pass, drawn over the 3D view.</summary>
    public UIOverlay UI { get; }

    public DesktopInput Input { get; }

    /// <summary>The player closed the window.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Frames per second to hold to: 0 unlimited, -1 the game's target frame rate.</summary>
    public int FrameCap { get; set; }

    public bool VSync { get; private set; }

    /// <summary>Frames a second the window holds to since its last frame (0 uncapped).</summary>
    public int AppliedFrameRate => appliedTargetFps;

    /// <summary>
    /// Opens the window for <paramref name="host"/>, or returns null with the reason when no display is reachable
    /// (raylib would crash the process).
    /// </summary>
    public static DesktopWindow? Open(GameHost host, DesktopWindowOptions options, out string problem)
    {
        using var display = DisplayCheck.Connect(out problem);
        if (display is null)
        {
            return null;
        }
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        var multisample = options.Multisample || QualitySettings.AntiAliasing > 0;
        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        RL.SetConfigFlags(flags);
        // The fonts need no window: they are drawn while it opens.
        RaylibUIPainter.BeginLoadingFonts();
        RL.InitWindow(options.Width, options.Height, options.Title);
        // The display can answer the check and still refuse the window (a server starting or overloaded);
        // raylib carries on without one and crashes later, so stop here.
        if (!RL.IsWindowReady())
        {
            problem = "the window could not be created on DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY");
            return null;
        }
        NativeScreenshotKey.Disarm();
        FitToWorkArea(display);
        SetIcons(options.Icons);
        return new DesktopWindow(host, options, multisample);
    }

    // A window asked bigger than the screen's free part would open partly off it: it opens scaled down to fit,
    // centred in that part, and the size list offers only what fits.
    private static void FitToWorkArea(IDisposable display)
    {
        var monitor = RL.GetCurrentMonitor();
        var position = RL.GetMonitorPosition(monitor);
        int left = (int)position.X, top = (int)position.Y, width = RL.GetMonitorWidth(monitor), height = RL.GetMonitorHeight(monitor);
        if (DisplayCheck.WorkArea(display) is { } work)
        {
            // The desktop's work area spans every monitor: keep the part on this one.
            var right = Math.Min(left + width, work.X + work.Width);
            var bottom = Math.Min(top + height, work.Y + work.Height);
            left = Math.Max(left, work.X);
            top = Math.Max(top, work.Y);
            if (right > left && bottom > top)
            {
                width = right - left;
                height = bottom - top;
            }
        }
        if (width <= 0 || height <= 0)
        {
            return;
        }
        Screen.ReportWorkArea(width, height);
        var opened = new Resolution(RL.GetScreenWidth(), RL.GetScreenHeight());
        var fit = Screen.FitWithin(opened, Screen.WorkArea);
        if (fit != opened)
        {
            RL.SetWindowSize(fit.Width, fit.Height);
            RL.SetWindowPosition(left + (width - fit.Width) / 2, top + (height - fit.Height) / 2);
            Log.Info("The window opens at " + fit + ", the largest of its shape the screen's " + Screen.WorkArea + " holds.");
        }
    }

    // raylib wants the rows top first; ours are bottom first. The pixels are copied before the call returns.
    private static unsafe void SetIcons(Texture2D[] icons)
    {
        if (icons.Length == 0)
        {
            return;
        }
        var handles = new System.Runtime.InteropServices.GCHandle[icons.Length];
        var images = new Raylib_cs.Image[icons.Length];
        try
        {
            for (var i = 0; i < icons.Length; i++)
            {
                var icon = icons[i];
                var rows = new byte[icon.RawPixels.Length];
                var stride = icon.Width * 4;
                for (var y = 0; y < icon.Height; y++)
                {
                    Array.Copy(icon.RawPixels, y * stride, rows, (icon.Height - 1 - y) * stride, stride);
                }
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(rows, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icon.Width,
                    Height = icon.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Raylib_cs.Image* first = images)
            {
                RL.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }

    /// <summary>Where F12 saves: a time-stamped PNG in the profile's screenshots folder.</summary>
    public static string NextScreenshotPath() =>
        Path.Combine(ProfileFolders.Current.ScreenshotsFolder, "velorun-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");

    public void Dispose()
    {
        QualitySettings.Changed -= onQualityChanged;
        if (ReferenceEquals(host.Renderer, Renderer))
        {
            host.Renderer = null;
        }
        UI.Dispose();
        Renderer.Dispose();
        RL.CloseWindow();
        Application.IsHeadless = true;
    }

    private void AfterFrame()
    {
        if (RL.WindowShouldClose())
        {
            CloseRequested = true;
        }
        if (RL.IsKeyPressed(KeyboardKey.F11))
        {
            Screen.FullScreen = !Screen.FullScreen;
        }
        if (RL.IsKeyPressed(KeyboardKey.F12))
        {
            Renderer.ScreenshotPath = NextScreenshotPath();
        }
        if (Screen.ModeRequested)
        {
            ApplyScreenMode();
        }
        Screen.Report(RL.GetScreenWidth(), RL.GetScreenHeight(), RL.IsWindowState(ConfigFlags.BorderlessWindowMode));
        var nowFocused = RL.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            host.NotifyApplicationFocus(focused);
        }
        if (qualityChanged)
        {
            qualityChanged = false;
            ApplyQuality();
        }
        // The game's target holds even with vertical sync asked for: a virtual display has no refresh to wait on.
        var fps = FrameCap >= 0 ? FrameCap : Math.Max(0, Application.TargetFrameRate);
        if (fps != appliedTargetFps)
        {
            appliedTargetFps = fps;
            RL.SetTargetFPS(Math.Max(0, fps));
        }
    }

    private void ApplyScreenMode()
    {
        Screen.ModeRequested = false;
        var borderless = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Screen.FullScreen != borderless)
        {
            // Borderless full screen keeps the reported size consistent; exclusive full screen does not.
            RL.ToggleBorderlessWindowed();
        }
        var size = Screen.FitWithin(Screen.CurrentResolution, Screen.WorkArea);
        if (!Screen.FullScreen && (size.Width != RL.GetScreenWidth() || size.Height != RL.GetScreenHeight()))
        {
            RL.SetWindowSize(size.Width, size.Height);
        }
    }

    private void ApplyQuality()
    {
        var wantMultisample = QualitySettings.AntiAliasing > 0;
        if (wantMultisample != multisample && !multisampleNoticeGiven)
        {
            multisampleNoticeGiven = true;
            Log.Info("Anti-aliasing " + QualitySettings.AntiAliasing + " takes effect when the game starts again.");
        }
        var wantVSync = QualitySettings.VSyncCount > 0;
        if (wantVSync != VSync)
        {
            VSync = wantVSync;
            if (wantVSync)
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    private static Resolution[] ListResolutions()
    {
        var monitor = RL.GetCurrentMonitor();
        var w = RL.GetMonitorWidth(monitor);
        var h = RL.GetMonitorHeight(monitor);
        var rate = Math.Max(1, RL.GetMonitorRefreshRate(monitor));
        var list = new List<Resolution>();
        foreach (var r in Screen.Resolutions)
        {
            if (w <= 0 || (r.Width <= Math.Min(w, Screen.WorkArea.Width) && r.Height <= Math.Min(h, Screen.WorkArea.Height)))
            {
                list.Add(r with { RefreshRate = rate });
            }
        }
        if (w > 0 && !list.Contains(new Resolution(w, h, rate)))
        {
            list.Add(new Resolution(w, h, rate));
        }
        return list.ToArray();
    }
}
