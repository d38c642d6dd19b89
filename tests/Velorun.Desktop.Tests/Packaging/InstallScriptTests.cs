/*
 * Runs the shipped install.sh under /bin/sh against folders made for the test and checks what it
 * leaves on disk. PublishedFolder lays out a small build, and Script runs the installer with HOME
 * and XDG_DATA_HOME pointing inside the temporary root, so the real home of whoever runs the tests
 * is not used. One test installs and then uninstalls; the other expects a folder without a game to
 * be refused. Each deletes its root at the end, even after a failure.
 */
using System.Diagnostics;

namespace Velorun.Desktop.Tests.Packaging;

// The script is for Linux and runs under a POSIX shell.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class InstallScriptTests
{
    /// <summary>
    /// The script and the desktop entry are read from beside the test binaries, so the build has to
    /// copy them there.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Packaging", "linux");

    /// <summary>
    /// Output holds standard output followed by standard error, so a check on a message need not
    /// know which stream it went to.
    /// </summary>
    private sealed record Run(int ExitCode, string Output);

    [Fact]
    public void Install_puts_the_game_its_desktop_entry_and_icons_in_the_data_home_and_uninstall_keeps_the_players_files()
    {
        var root = Directory.CreateTempSubdirectory("velorun-install").FullName;
        try
        {
            var build = PublishedFolder(root);
            // A space in the path: the desktop entry must quote it.
            var data = Path.Combine(root, "data home");
            var game = Path.Combine(data, "velorun", "game");
            // The player's file lies in the parent of the game folder, so an uninstall that
            // removed all of "velorun" instead of "game" would be caught.
            var scores = Path.Combine(data, "velorun", "services.json");
            Directory.CreateDirectory(Path.GetDirectoryName(scores)!);
            File.WriteAllText(scores, "{}");

            var install = Script(build, root, data);

            Assert.True(install.ExitCode == 0, install.Output);
            Assert.True(File.Exists(Path.Combine(game, "Velorun")));
            var entry = File.ReadAllLines(Path.Combine(data, "applications", "velorun.desktop"));
            Assert.Contains("Exec=\"" + Path.Combine(game, "Velorun") + "\"", entry);
            Assert.Contains("Icon=velorun", entry);
            Assert.Contains("[Desktop Entry]", entry);
            foreach (var size in new[] { "16x16", "256x256" })
            {
                // Each icon's text names its own size, so this also catches icons that were
                // installed under the wrong size.
                Assert.Equal("png " + size, File.ReadAllText(Path.Combine(data, "icons", "hicolor", size, "apps", "velorun.png")));
            }

            // Uninstalls with the installed copy of the script, which proves that install put
            // install.sh in the game folder, and that the script can remove the folder it is run
            // from.
            var uninstall = Script(Path.Combine(game), root, data, "--uninstall");

            Assert.True(uninstall.ExitCode == 0, uninstall.Output);
            Assert.False(Directory.Exists(game));
            Assert.False(File.Exists(Path.Combine(data, "applications", "velorun.desktop")));
            Assert.False(File.Exists(Path.Combine(data, "icons", "hicolor", "16x16", "apps", "velorun.png")));
            Assert.Equal("{}", File.ReadAllText(scores));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Install_refuses_a_folder_that_is_not_a_published_build_and_touches_nothing()
    {
        var root = Directory.CreateTempSubdirectory("velorun-install").FullName;
        try
        {
            var folder = Path.Combine(root, "not-a-build");
            Directory.CreateDirectory(folder);
            // The folder gets the script but no game, so the refusal must come from the script's
            // own check.
            File.Copy(Path.Combine(Shipped, "install.sh"), Path.Combine(folder, "install.sh"));
            var data = Path.Combine(root, "data");

            var run = Script(folder, root, data);

            Assert.Equal(1, run.ExitCode);
            Assert.Contains("published Linux build", run.Output);
            // The data folder was never created here, so its mere existence would show that the
            // script wrote something before refusing.
            Assert.False(Directory.Exists(data));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // The shipped script and entry beside a stand-in game and stand-in icons, as a Linux publish lays them out.
    private static string PublishedFolder(string root)
    {
        var build = Path.Combine(root, "build");
        Directory.CreateDirectory(build);
        foreach (var file in new[] { "install.sh", "velorun.desktop" })
        {
            File.Copy(Path.Combine(Shipped, file), Path.Combine(build, file));
        }
        var game = Path.Combine(build, "Velorun");
        File.WriteAllText(game, "#!/bin/sh\n");
        // WriteAllText does not set the execute bit, so it is added here, as a published game
        // would have it.
        File.SetUnixFileMode(game, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var size in new[] { "16x16", "256x256" })
        {
            var icon = Path.Combine(build, "icons", "hicolor", size, "apps", "velorun.png");
            Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
            File.WriteAllText(icon, "png " + size);
        }
        return build;
    }

    /// <summary>
    /// Runs install.sh from the given folder and waits for it to end. Arguments go through
    /// ArgumentList, which passes paths with spaces on whole and needs no quoting.
    /// </summary>
    private static Run Script(string folder, string root, string data, params string[] args)
    {
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(folder, "install.sh"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["HOME"] = Path.Combine(root, "home");
        start.Environment["XDG_DATA_HOME"] = data;
        using var p = Process.Start(start)!;
        // Both streams are read while the script runs. If they were read after the wait, a script
        // that filled a pipe would block on it and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // If the script is still running after 30 seconds, reading ExitCode throws, so a hang ends
        // as a failed test.
        p.WaitForExit(30_000);
        return new Run(p.ExitCode, output.Result + error.Result);
    }
}
