namespace Velorun.Content;

/// <summary>The drum kit, one synthesised hit each.</summary>
internal enum Drum
{
    Kick,
    Snare,
    ClosedHat,
    OpenHat,
    Clap,
    Tom,
    Shaker,
}
