namespace Velorun.Engine;

/// <summary>What a label does with lines wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break lines at spaces (or inside a word too long for a line).</summary>
    Wrap,

    /// <summary>Let lines run past the sides.</summary>
    Overflow,
}
