/*
 * Starts the game for five frames in an environment without a sound card and reads what it
 * printed, to prove that the player sees one warning from the game and no chatter from the native
 * audio library.
 */
using Velorun.Desktop.Tests.Cli;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine.Raylib;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Audio;

public class NoSoundCardTests
{
    private readonly ITestOutputHelper output;

    public NoSoundCardTests(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void Without_a_sound_card_the_terminal_shows_the_games_one_warning_and_none_of_the_audio_librarys_lines()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-nocard").FullName;
        try
        {
            var environment = GameProcess.WithoutSoundCard(dir);

            var result = GameProcess.Run(environment, "--frames", "5");

            output.WriteLine(result.Stderr + result.Stdout);
            Assert.Equal(0, result.ExitCode);
            var lines = (result.Stderr + result.Stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO", StringComparison.Ordinal));
            // Comparing the whole filtered sequence checks count and wording together: a second
            // line with "warning" in any letter case fails, as does a missing or reworded one.
            Assert.Equal(new[] { "[warning] " + RaylibAudioBackend.NoDeviceWarning }, lines.Where(l => l.Contains("warning", StringComparison.OrdinalIgnoreCase)));
        }
        finally
        {
            // The environment was built around this folder, so it is deleted only once the game
            // has run.
            Directory.Delete(dir, true);
        }
    }
}
