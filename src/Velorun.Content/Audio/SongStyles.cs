namespace Velorun.Content;

/// <summary>The menu track and one track per world, each in a style that fits its place.</summary>
internal static class SongStyles
{
    private static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };
    private static readonly int[] PhrygianDominant = { 0, 1, 4, 5, 7, 8, 10 };

    /// <summary>Laid-back synthwave for the garage.</summary>
    public static readonly SongStyle Menu = new()
    {
        Name = "music_menu", Bpm = 96, Root = 45, Scale = Minor, Chords = new[] { 0, 5, 2, 6 },
        Lead = Instrument.SoftLead, Bass = Instrument.Bass, Pad = Instrument.Pad, Arp = Instrument.Pluck,
        Kick = "x.......x.......", Snare = "....x.......x...", Hat = "..x...x...x...x.",
        BassLine = "x-.x..x.x-.x..o.", ArpLine = "x.xxx.xxx.xxx.xx", MelodyDensity = 0.3f, LeadGain = 0.28f, Seed = 11,
    };

    /// <summary>Driving electro house through the city streets.</summary>
    public static readonly SongStyle Metro = new()
    {
        Name = "music_metro", Bpm = 124, Root = 36, Scale = Minor, Chords = new[] { 0, 0, 5, 6 },
        Lead = Instrument.Lead, Bass = Instrument.Bass, Arp = Instrument.Chip,
        Kick = "x...x...x...x...", Clap = "....x.......x...", Snare = "................", Hat = "..x...x...x...x.",
        OpenHat = "..x...x...x...x.", BassLine = ".xox.xox.xox.xo5", ArpLine = "x.x.x.x.x.x.x.x.", MelodyDensity = 0.5f, Seed = 23,
    };

    /// <summary>Sunny surf pop by the sea.</summary>
    public static readonly SongStyle Coast = new()
    {
        Name = "music_coast", Bpm = 112, Root = 38, Scale = Major, Chords = new[] { 0, 4, 5, 3 },
        Lead = Instrument.Bell, Bass = Instrument.SubBass, Pad = Instrument.Pad, Arp = Instrument.Pluck,
        Kick = "x.....x...x.....", Snare = "....x.......x...", Hat = "................", Shaker = "xxxxxxxxxxxxxxxx",
        BassLine = "x..5..x.o..5..x.", ArpLine = "..x...x...x...x.", MelodyDensity = 0.45f, Swing = 0.2f, LeadGain = 0.36f, Seed = 37,
    };

    /// <summary>Heat-haze rock in a phrygian key with toms and a plucked oud-like lead.</summary>
    public static readonly SongStyle Desert = new()
    {
        Name = "music_desert", Bpm = 100, Root = 40, Scale = PhrygianDominant, Chords = new[] { 0, 1, 0, 6 },
        Lead = Instrument.Pluck, Bass = Instrument.Bass, Pad = Instrument.Pad,
        Kick = "x..x..x...x..x..", Snare = "....x.......x...", Hat = "x.x.x.x.x.x.x.x.", Shaker = "..x..x..x..x..x.",
        BassLine = "x.xx.xx.x.xx.x5.", MelodyDensity = 0.55f, LeadGain = 0.45f, Seed = 41,
    };

    /// <summary>Sparkling bells and a steady beat over the snowy pass.</summary>
    public static readonly SongStyle Alpine = new()
    {
        Name = "music_alpine", Bpm = 108, Root = 41, Scale = Major, Chords = new[] { 0, 5, 3, 4 },
        Lead = Instrument.SoftLead, Bass = Instrument.SubBass, Pad = Instrument.Pad, Arp = Instrument.Bell,
        Kick = "x.......x.x.....", Snare = "....x.......x...", Hat = "x.x.x.x.x.x.x.x.",
        BassLine = "x-.x-.x.x-.x-.o.", ArpLine = "x..x..x.x..x..x.", MelodyDensity = 0.35f, LeadGain = 0.3f, Seed = 53,
    };

    /// <summary>Dark fast synth for the neon-lit night.</summary>
    public static readonly SongStyle Neon = new()
    {
        Name = "music_neon", Bpm = 138, Root = 42, Scale = Dorian, Chords = new[] { 0, 0, 6, 5 },
        Lead = Instrument.Chip, Bass = Instrument.Bass, Pad = Instrument.Pad, Arp = Instrument.Lead,
        Kick = "x.........x.....", Snare = "....x.......x..x", Hat = "xxx.xxx.xxx.xxx.",
        BassLine = "xxoxxxoxxxoxxxo5", ArpLine = "x.xx.xx.x.xx.xx.", MelodyDensity = 0.5f, LeadGain = 0.26f, Seed = 67,
    };

    /// <summary>The world tracks in world order.</summary>
    public static readonly SongStyle[] Worlds = { Metro, Coast, Desert, Alpine, Neon };
}
