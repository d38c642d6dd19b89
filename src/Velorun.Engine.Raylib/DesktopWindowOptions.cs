namespace Velorun.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class DesktopWindowOptions
{
    public int Width = Screen.DefaultWidth;

    public int Height = Screen.DefaultHeight;

    public string Title = "Velorun";

    /// <summary>Waits for the display's refresh; off for benchmarks.</summary>
    public bool VSync = true;

    /// <summary>Frames per second to hold to: 0 as fast as possible, -1 the game's target frame rate.</summary>
    public int FrameCap = -1;

    /// <summary>4× multisampling (the setting takes effect when the window opens).</summary>
    public bool Multisample;

    /// <summary>Hidden windows still draw and take screenshots (for tests).</summary>
    public bool Hidden;

    /// <summary>The window's icon at one or more sizes (the desktop picks one); none keeps the system's.</summary>
    public Texture2D[] Icons = Array.Empty<Texture2D>();
}
