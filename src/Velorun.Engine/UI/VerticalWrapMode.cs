namespace Velorun.Engine;

/// <summary>What a label does with lines below its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Drop lines that do not fit.</summary>
    Truncate,

    /// <summary>Draw them past the bottom.</summary>
    Overflow,
}
