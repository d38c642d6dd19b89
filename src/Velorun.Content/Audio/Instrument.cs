namespace Velorun.Content;

/// <summary>The pitched voices the music is played on.</summary>
internal enum Instrument
{
    /// <summary>Plucked string (guitar, harp, oud), by a delay-line string model.</summary>
    Pluck,

    /// <summary>Bright detuned saw lead with a filter envelope.</summary>
    Lead,

    /// <summary>Rounded triangle-and-sine lead with vibrato.</summary>
    SoftLead,

    /// <summary>Frequency-modulated bell or marimba.</summary>
    Bell,

    /// <summary>Slow detuned saw chords.</summary>
    Pad,

    /// <summary>Filtered saw bass.</summary>
    Bass,

    /// <summary>Deep sine bass.</summary>
    SubBass,

    /// <summary>Narrow pulse, a chip-tune lead.</summary>
    Chip,
}
