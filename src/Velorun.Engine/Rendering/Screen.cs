namespace Velorun.Engine;

/// <summary>The window's size in pixels; headless runs keep 1280x720 unless a test sets another.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    /// <summary>Called by the backend when the window changes size (and by tests).</summary>
    internal static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
