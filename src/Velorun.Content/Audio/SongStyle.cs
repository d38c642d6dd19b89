namespace Velorun.Content;

/// <summary>
/// What makes one track sound like its world: tempo, key, chords, instruments and the sixteen-step patterns of the
/// drums, bass and arpeggio ('x' hits, '.' rests; bass 'x' root, 'o' octave up, '5' fifth).
/// </summary>
internal sealed class SongStyle
{
    public required string Name { get; init; }
    public required int Bpm { get; init; }

    /// <summary>The loop is at least this long (whole four-bar groups).</summary>
    public float MinimumSeconds { get; init; } = 44f;

    /// <summary>MIDI note of the key's root in the bass octave.</summary>
    public required int Root { get; init; }

    /// <summary>Semitone steps of the scale from the root.</summary>
    public required int[] Scale { get; init; }

    /// <summary>One chord per bar, as scale degrees from 0; cycled.</summary>
    public required int[] Chords { get; init; }

    public required Instrument Lead { get; init; }
    public required Instrument Bass { get; init; }
    public Instrument? Pad { get; init; }
    public Instrument? Arp { get; init; }
    public string Kick { get; init; } = "x...x...x...x...";
    public string Snare { get; init; } = "....x.......x...";
    public string Hat { get; init; } = "..x...x...x...x.";
    public string OpenHat { get; init; } = "................";
    public string Clap { get; init; } = "................";
    public string Shaker { get; init; } = "................";
    public string BassLine { get; init; } = "x.x.x.x.x.x.x.x.";
    public string ArpLine { get; init; } = "x.x.x.x.x.x.x.x.";

    /// <summary>Share of sixteenth steps the melody may start a note on, 0..1.</summary>
    public float MelodyDensity { get; init; } = 0.45f;

    /// <summary>Delay of every second sixteenth, in parts of a sixteenth.</summary>
    public float Swing { get; init; }

    public float LeadGain { get; init; } = 0.45f;

    public float BassGain { get; init; } = 0.3f;

    /// <summary>The melody's echo: its delay in sixteenth steps (0: none), how much each repeat keeps, and its level.</summary>
    public int EchoSteps { get; init; }

    public float EchoFeedback { get; init; } = 0.4f;

    public float EchoMix { get; init; } = 0.5f;
    public uint Seed { get; init; } = 1;
}
