namespace Velorun.Track;

/// <summary>Shape of a track token.</summary>
public enum MarkType
{
    Rect = 0,
    Curve = 1,
}
