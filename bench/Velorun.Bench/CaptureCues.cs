using System.Globalization;
using Velorun.Content;
using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>
/// The cues heard in a recording of the running game: each effect clip found by matched filter, and how far its
/// loudest 400 ms stands over the whole recording's integrated loudness (LU over the full mix).
/// </summary>
public static class CaptureCues
{
    // A match this close only comes from the clip itself: the music and engine alone stay under 0.1, and over a
    // minute of them a tonal clip reaches 0.21 now and then.
    private const float Found = 0.25f;

    private static readonly string[] Cues =
    {
        GameSounds.NitroStart, GameSounds.NitroBurn, GameSounds.BrakeSqueal, GameSounds.PickupBackwash, GameSounds.ReachedMileStone,
        GameSounds.RivalPass, GameSounds.SlowMotionIn, GameSounds.SlowMotionOut, GameSounds.TimeOut, GameSounds.PickupCoin,
        GameSounds.Bang, GameSounds.MetersGood, GameSounds.BackToNormal, GameSounds.MissionCompleted,
    };

    public static void Print(float[] stereo, int rate)
    {
        GameSounds.Register();
        var mix = CaptureMeter.IntegratedLoudness(stereo, rate);
        var heard = new List<string>();
        foreach (var name in Cues)
        {
            var clip = GameSounds.Get(name);
            var found = ClipFinder.FindAll(stereo, rate, clip, Found);
            if (found.Count == 0)
            {
                continue;
            }
            var over = found.Select(f =>
            {
                // The burn lights with the nitro's start: it is measured once the start is over.
                var start = f.At + (name == GameSounds.NitroBurn ? GameSounds.Get(GameSounds.NitroStart).Length : 0.0);
                var from = Math.Min(stereo.Length, (int)(start * rate) * 2);
                var length = Math.Min(stereo.Length - from, (int)(Math.Min(2.0, clip.Length) * rate) * 2);
                return CaptureMeter.MaxMomentary(stereo.AsSpan(from, length), rate) - mix;
            }).ToList();
            heard.Add(name + " " + F(over.Average()) + (over.Count > 1 ? " (" + F(over.Min()) + ".." + F(over.Max()) + ")" : "") + " x" + found.Count
                + " match " + found.Min(f => f.Match).ToString("0.00", CultureInfo.InvariantCulture) + ".." + found.Max(f => f.Match).ToString("0.00", CultureInfo.InvariantCulture));
        }
        Console.WriteLine("cues found, LU over the full mix (" + F(mix) + " LUFS): " + (heard.Count == 0 ? "none" : string.Join("; ", heard)));
    }

    private static string F(float value) => value.ToString("+0.0;-0.0", CultureInfo.InvariantCulture);
}
