/*
 * Compares one version string, read from the build's Directory.Build.props, with
 * Application.Version in this process, with what the game prints for --version, and with the first
 * log line that a two-frame headless run leaves in a temporary profile folder.
 */
using System.Xml.Linq;
using Velorun.Desktop.Tests.Cli;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;

namespace Velorun.Desktop.Tests.Platform;

/// <summary>The version set once in the build shows in the version switch and on the log's first line.</summary>
public class VersionTests
{
    [Fact]
    public void The_version_switch_and_the_logs_first_line_give_the_builds_version()
    {
        var props = XDocument.Load(Path.Combine(PublishedBuilds.Root, "Directory.Build.props"));
        // Single throws when the file holds no Version element or more than one, so the version
        // must be set exactly once there.
        var version = props.Descendants("Version").Single().Value;
        Assert.Equal(version, Application.Version);

        var shown = GameProcess.Run("--version");

        Assert.Equal(0, shown.ExitCode);
        Assert.Equal("Velorun " + version, shown.Stdout.Trim());
        var dir = Directory.CreateTempSubdirectory("velorun-version").FullName;
        try
        {
            var run = GameProcess.Run("--headless", "--frames", "2", "--profile", dir);
            Assert.True(run.ExitCode == 0, run.Stderr);
            Assert.Contains("Velorun " + version + " started", File.ReadLines(Path.Combine(dir, "velorun.log")).First());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
