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
}
