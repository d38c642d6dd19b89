/*
 * Decides during test discovery whether a window test yields its real cases or one substitute case
 * carrying the reason it cannot run.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Velorun.Desktop.Tests.Support;

/// <summary>The one rule both window discoverers share: run, skip with the reason, or fail with it on CI.</summary>
internal static class WindowTestCases
{
    /// <summary>
    /// The discover callback runs only when nothing is missing, so a theory that cannot run gives
    /// one case here, however many data rows it has.
    /// </summary>
    public static IEnumerable<IXunitTestCase> Discover(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method,
        IAttributeInfo attribute, Func<IEnumerable<IXunitTestCase>> discover)
    {
        var missing = WindowRequirements.Missing(attribute.GetNamedArgument<WindowNeeds>(nameof(WindowFactAttribute.Needs)));
        if (missing is null)
        {
            return discover();
        }
        var display = options.MethodDisplayOrDefault();
        var displayOptions = options.MethodDisplayOptionsOrDefault();
        if (WindowRequirements.MustRun)
        {
            return [new ExecutionErrorTestCase(sink, display, displayOptions, method, "This window test cannot run on CI: " + missing)];
        }
        return [new XunitSkippedDataRowTestCase(sink, display, displayOptions, method, missing)];
    }
}
