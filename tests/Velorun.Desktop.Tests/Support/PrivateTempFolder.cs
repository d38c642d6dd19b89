using System.Runtime.CompilerServices;

namespace Velorun.Desktop.Tests.Support;

/// <summary>
/// Gives this test run a temporary folder of its own before any test starts. Window tests write screenshots under
/// fixed names and read them back; two suites running at once on the same machine overwrote each other's files.
/// </summary>
internal static class PrivateTempFolder
{
    [ModuleInitializer]
    internal static void Use()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velorun-desktop-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("TMPDIR", folder);
    }
}
