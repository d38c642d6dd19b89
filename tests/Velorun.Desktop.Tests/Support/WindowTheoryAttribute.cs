/*
 * Routes data-driven window tests to a discoverer named in strings, so renaming that type or its
 * assembly must change them too.
 */
using Xunit;
using Xunit.Sdk;

namespace Velorun.Desktop.Tests.Support;

/// <summary>The data-driven form of <see cref="WindowFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
[XunitTestCaseDiscoverer("Velorun.Desktop.Tests.Support.WindowTheoryDiscoverer", "Velorun.Desktop.Tests")]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowNeeds Needs { get; set; }
}
