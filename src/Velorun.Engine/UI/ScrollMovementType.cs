namespace Velorun.Engine;

/// <summary>How far a scroll view's content may move.</summary>
public enum ScrollMovementType
{
    /// <summary>Anywhere.</summary>
    Unrestricted,

    /// <summary>Never past the viewport's edges.</summary>
    Clamped,
}
