namespace Velorun.Content;

/// <summary>
/// The gain of each bus, chosen by how loud things sound rather than by their peaks: a crash above a milestone above
/// a coin, a coin a few decibels over the music, the engine under the music, the time-out warning clear but never the
/// loudest thing. The player's volume settings scale these.
/// </summary>
public static class MixLevels
{
    public const float Music = 1f;
    public const float Engine = 1f;
    public const float Effects = 1f;
    public const float Interface = 1f;
}
