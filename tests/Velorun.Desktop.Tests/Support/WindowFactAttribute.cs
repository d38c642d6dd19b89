using Xunit;
using Xunit.Sdk;

namespace Velorun.Desktop.Tests.Support;

/// <summary>
/// A test that opens a real window: reported skipped, with the reason, where the machine has no display (or lacks a
/// tool the test drives the window with); on CI it fails instead.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
[XunitTestCaseDiscoverer("Velorun.Desktop.Tests.Support.WindowFactDiscoverer", "Velorun.Desktop.Tests")]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowNeeds Needs { get; set; }
}
