namespace Velorun.Desktop.Tests.Support;

/// <summary>What a window test needs beyond a reachable X display.</summary>
[Flags]
public enum WindowNeeds
{
    Display = 0,
    XDoTool = 1,
    XProp = 2,
    /// <summary>Wine and the published Linux and Windows builds.</summary>
    Wine = 4,
    /// <summary>An X server of its own with a screen of another size (Xvfb, on Linux).</summary>
    OwnScreen = 8,
}
