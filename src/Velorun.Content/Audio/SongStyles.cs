namespace Velorun.Content;

/// <summary>The menu track and one track per world, each in a style that fits its place.</summary>
internal static class SongStyles
{
    private static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };
    private static readonly int[] PhrygianDominant = { 0, 1, 4, 5, 7, 8, 10 };

    /// <summary>Laid-back synthwave for the garage; shorter than a race track.</summary>
    public static readonly SongStyle Menu = new()
    {
        Name = "music_menu", Bpm = 96, MinimumSeconds = 30f, Root = 45, Scale = Minor, Chords = new[] { 0, 5, 2, 6 },
        Lead = Instrument.SoftLead, Bass = Instrument.Bass, Pad = Instrument.Pad, Arp = Instrument.Pluck,
        Kick = "x.......x.......", Snare = "....x.......x...", Hat = "..x...x...x...x.",
        BassLine = "x-.x..x.x-.x..o.", ArpLine = "x.xxx.xxx.xxx.xx", MelodyDensity = 0.3f, LeadGain = 0.4f, Seed = 11,
    };

    /// <summary>Driving electro house through the city streets: a bright saw lead, off-beat saw bass, chip stabs, no pad.</summary>
    public static readonly SongStyle Metro = new()
    {
        Name = "music_metro", Bpm = 124, Root = 36, Scale = Minor, Chords = new[] { 0, 0, 5, 6 },
        Lead = Instrument.Lead, Bass = Instrument.Bass, Arp = Instrument.Chip,
        Kick = "x...x...x...x...", Clap = "....x.......x...", Snare = "................", Hat = "................",
        OpenHat = "..x...x...x...x.", BassLine = ".xox.xox.xox.xo5", ArpLine = "x.x.x.x.x.x.x.x.", MelodyDensity = 0.5f, LeadGain = 0.5f, Seed = 23,
    };

    /// <summary>Sunny surf pop by the sea: a swung guitar lead with a slap-back echo over a warm pad and a shaker.</summary>
    public static readonly SongStyle Coast = new()
    {
        Name = "music_coast", Bpm = 112, Root = 38, Scale = Major, Chords = new[] { 0, 4, 5, 3 },
        Lead = Instrument.Pluck, Bass = Instrument.Bass, Pad = Instrument.Pad,
        Kick = "x.....x...x.....", Snare = "....x.......x...", Hat = "................", Shaker = "x.x.x.x.x.x.x.x.",
        BassLine = "x..5..x.o..5..x.", MelodyDensity = 0.45f, Swing = 0.2f, LeadGain = 1f, BassGain = 0.2f, EchoSteps = 1, EchoFeedback = 0.2f, EchoMix = 0.45f, Seed = 37,
    };

    /// <summary>Heat-haze rock in a phrygian key: a breathy flute over plucked oud figures and toms.</summary>
    public static readonly SongStyle Desert = new()
    {
        Name = "music_desert", Bpm = 100, Root = 40, Scale = PhrygianDominant, Chords = new[] { 0, 1, 0, 6 },
        Lead = Instrument.SoftLead, Bass = Instrument.Bass, Arp = Instrument.Pluck,
        Kick = "x..x..x...x..x..", Snare = "....x.......x...", Hat = "..x...x...x...x.", Shaker = "..x..x..x..x..x.",
        BassLine = "x.xx.xx.x.xx.x5.", ArpLine = "x..x..x.x..x..x.", MelodyDensity = 0.55f, LeadGain = 0.55f, Seed = 41,
    };

    /// <summary>Bells ringing out over strings and a deep sine bass on the snowy pass, with a long echo.</summary>
    public static readonly SongStyle Alpine = new()
    {
        Name = "music_alpine", Bpm = 108, Root = 41, Scale = Major, Chords = new[] { 0, 5, 3, 4 },
        Lead = Instrument.Bell, Bass = Instrument.SubBass, Pad = Instrument.Pad,
        Kick = "x.......x.x.....", Snare = "....x.......x...", Hat = "..x...x...x...x.",
        BassLine = "x-.x-.x.x-.x-.o.", MelodyDensity = 0.35f, LeadGain = 0.55f, EchoSteps = 3, EchoFeedback = 0.45f, EchoMix = 0.45f, Seed = 53,
    };

    /// <summary>Dark, fast night drive: a chip lead pinging on an eighth-note echo over a rolling sine bass and a half-time beat.</summary>
    public static readonly SongStyle Neon = new()
    {
        Name = "music_neon", Bpm = 138, Root = 42, Scale = Dorian, Chords = new[] { 0, 0, 6, 5 },
        Lead = Instrument.Chip, Bass = Instrument.SubBass, Pad = Instrument.Pad,
        Kick = "x.........x.....", Snare = "....x.......x..x", Hat = "x.x.x.x.x.x.x.x.",
        BassLine = "xxoxxxoxxxoxxxo5", MelodyDensity = 0.5f, LeadGain = 0.45f, EchoSteps = 2, EchoFeedback = 0.5f, EchoMix = 0.5f, Seed = 67,
    };

    /// <summary>The world tracks in world order.</summary>
    public static readonly SongStyle[] Worlds = { Metro, Coast, Desert, Alpine, Neon };
}
