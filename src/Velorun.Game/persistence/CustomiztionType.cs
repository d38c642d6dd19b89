namespace Velorun.Persistence;

/// <summary>The three kinds of bought and fitted car customisation.</summary>
public enum CustomiztionType
{
    Color = 0,
    Sticker = 1,
    Rim = 2,
}
