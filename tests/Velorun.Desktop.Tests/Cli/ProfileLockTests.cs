using System.Diagnostics;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Cli;

/// <summary>
/// One copy per preference file, whatever stands in the lock's way: a second copy never runs beside the first
/// (its save on quit would overwrite the first one's coins), and a lock that cannot be taken stops the start.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(SeparateProcesses.Name)]
public sealed class ProfileLockTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string root = Directory.CreateTempSubdirectory("velorun-lock").FullName;

    public ProfileLockTests(ITestOutputHelper output)
    {
        this.output = output;
        File.SetUnixFileMode(root, (UnixFileMode)0x1FF);
    }

    public void Dispose() => Directory.Delete(root, true);

    // "read-only lock file": an old prefs.json.lock left read-only, the game run by an ordinary user;
    // "folder at the lock": a folder where the old lock file was; "long path": a profile so deep that a name
    // beside the preference file is too long; "linked files": two profiles whose prefs.json link to one file.
    [Theory]
    [InlineData("read-only lock file")]
    [InlineData("folder at the lock")]
    [InlineData("long path")]
    [InlineData("linked files")]
    public void A_second_copy_on_the_same_preference_file_is_refused_with_exit_code_5(string setting)
    {
        var asNobody = setting == "read-only lock file";
        if (asNobody && GameProcess.NobodyUnavailable() is { } skip)
        {
            output.WriteLine("SKIPPED: " + skip);
            return;
        }
        var first = Folder(setting == "long path" ? LongPath() : Path.Combine(root, "a"));
        var second = first;
        switch (setting)
        {
            case "read-only lock file":
                File.WriteAllText(Path.Combine(first, "prefs.json.lock"), "");
                File.SetUnixFileMode(Path.Combine(first, "prefs.json.lock"), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "folder at the lock":
                Directory.CreateDirectory(Path.Combine(first, "prefs.json.lock"));
                break;
            case "linked files":
                var shared = Folder(Path.Combine(root, "shared"));
                second = Folder(Path.Combine(root, "b"));
                File.CreateSymbolicLink(Path.Combine(first, "prefs.json"), Path.Combine(shared, "prefs.json"));
                File.CreateSymbolicLink(Path.Combine(second, "prefs.json"), Path.Combine(shared, "prefs.json"));
                break;
        }

        using var running = GameProcess.Start(asNobody, "--headless", "--seconds", "100000", "--profile", first);
        try
        {
            Assert.True(WaitFor(() => File.Exists(Path.Combine(first, ProfileFolders.LogFileName))
                && File.ReadAllText(Path.Combine(first, ProfileFolders.LogFileName)).Contains("Files:", StringComparison.Ordinal)),
                "the first copy did not start");

            var again = asNobody ? GameProcess.RunAsNobody("--headless", "--frames", "5", "--profile", second)
                : GameProcess.Run("--headless", "--frames", "5", "--profile", second);

            output.WriteLine(again.Stderr);
            Assert.Equal(5, again.ExitCode);
            Assert.Contains("another copy of the game is running", again.Stderr, StringComparison.Ordinal);
            Assert.False(running.HasExited);
        }
        finally
        {
            Stop(running);
        }
        Assert.Equal(0, running.ExitCode);
    }

    [Fact]
    public void A_lock_that_cannot_be_taken_stops_the_start_with_exit_code_5_saying_why_on_stderr_and_in_the_log()
    {
        if (GameProcess.NobodyUnavailable() is { } skip)
        {
            output.WriteLine("SKIPPED: " + skip);
            return;
        }
        // nobody may write the profile but not open the folder holding the preference file, which is elsewhere.
        var profile = Folder(Path.Combine(root, "p"));
        var hidden = Folder(Path.Combine(root, "hidden"));
        File.CreateSymbolicLink(Path.Combine(profile, "prefs.json"), Path.Combine(hidden, "prefs.json"));
        File.SetUnixFileMode(hidden, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherWrite
            | UnixFileMode.OtherExecute);

        var result = GameProcess.RunAsNobody("--headless", "--frames", "5", "--profile", profile);

        output.WriteLine(result.Stderr);
        Assert.Equal(5, result.ExitCode);
        Assert.Contains("cannot lock the preference file", result.Stderr, StringComparison.Ordinal);
        Assert.Contains("cannot lock the preference file", File.ReadAllText(Path.Combine(profile, ProfileFolders.LogFileName)), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(hidden, "prefs.json")), "the game ran unguarded");
    }

    private static string Folder(string path)
    {
        Directory.CreateDirectory(path);
        File.SetUnixFileMode(path, (UnixFileMode)0x1FF);
        return path;
    }

    // A profile whose preference file's full name is a few characters under the system's limit of 4,096.
    private string LongPath()
    {
        var path = root;
        while (path.Length < 4080 - 200)
        {
            path = Path.Combine(path, new string('d', 200));
            Folder(path);
        }
        return Path.Combine(path, new string('e', 4080 - path.Length - 1));
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(20);
        }
        return false;
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            using var kill = Process.Start("kill", "-TERM " + process.Id)!;
            kill.WaitForExit();
        }
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(true);
        }
    }
}
