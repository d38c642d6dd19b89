/*
 * Kills a helper process in the middle of its save loop and checks that the preference file is
 * still complete. RunAndKill starts the helper, stops it after a short delay and returns the last
 * counter it printed; the test then opens the file and compares it with that counter. The rounds
 * share one path, so each helper starts on the file that the kill before it left behind.
 */
using System.Diagnostics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Preferences;

public class PreferenceFileKillTests
{
    private const int Kills = 40;

    /// <summary>
    /// The content follows from the counter, so a mix of two saves shows up: both letter and length
    /// change from one save to the next. Counter 27 gives 50,027 times the letter b.
    /// </summary>
    private static string Payload(int counter) => new((char)('a' + counter % 26), 50_000 + counter % 7919);

    [Fact]
    public void A_process_killed_while_saving_in_a_loop_always_leaves_the_current_or_previous_version_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // The fixed seed repeats the same series of delays, though the exact moment of each kill
        // still varies.
        var random = new Random(7);

        for (var kill = 0; kill < Kills; kill++)
        {
            var lastPrinted = RunAndKill(path, TimeSpan.FromMilliseconds(random.Next(0, 60)));

            var log = new CapturingLogSink();
            Log.AddSink(log);
            FilePreferenceStore store;
            try
            {
                store = new FilePreferenceStore(path);
            }
            finally
            {
                Log.RemoveSink(log);
            }

            // A silent log and Recovered being false mean the main file itself was good, without
            // help from a backup.
            Assert.Empty(log.Lines);
            Assert.False(store.Recovered);
            Assert.True(store.TryGetInt("counter", out var counter));
            // The kill can fall after a save but before its counter is printed, so with 12 as the
            // last number printed the file may hold 12 or 13.
            Assert.InRange(counter, lastPrinted, lastPrinted + 1);
            Assert.True(store.TryGetString("payload", out var payload) && payload == Payload(counter), "payload of save " + counter);
            Assert.True(store.TryGetFloat("half", out var half) && half == counter * 0.5f);
        }
    }

    // Starts the helper, lets it save for a moment after its first save, kills it and returns the last counter it
    // reported as saved.
    private static int RunAndKill(string path, TimeSpan afterFirstSave)
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "PrefsSaveLoop.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add(path);
        using var process = Process.Start(start)!;
        // Errors are read in the background so that a full pipe cannot block the helper.
        var stderr = process.StandardError.ReadToEndAsync();
        var first = process.StandardOutput.ReadLine();
        if (first is null)
        {
            Assert.Fail("the helper ended before its first save: " + stderr.Result);
        }
        Thread.Sleep(afterFirstSave);
        process.Kill();
        var last = int.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
        // Lines printed during the delay are still in the pipe after the kill, so they are read to
        // the end to find the newest counter.
        for (var line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
        {
            if (int.TryParse(line, System.Globalization.CultureInfo.InvariantCulture, out var n))
            {
                last = n;
            }
        }
        process.WaitForExit();
        Assert.Equal("", stderr.Result);
        return last;
    }
}
