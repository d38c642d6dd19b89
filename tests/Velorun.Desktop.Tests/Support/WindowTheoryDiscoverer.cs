using Xunit.Abstractions;
using Xunit.Sdk;

namespace Velorun.Desktop.Tests.Support;

/// <summary>Finds <see cref="WindowTheoryAttribute"/> tests, skipped or failed up front when no window can be had.</summary>
public sealed class WindowTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        WindowTestCases.Discover(DiagnosticMessageSink, options, method, attribute, () => base.Discover(options, method, attribute));
}
