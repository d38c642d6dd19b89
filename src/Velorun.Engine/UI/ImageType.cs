namespace Velorun.Engine;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched (or fitted, with preserve aspect) over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: corners kept at their size, edges and centre stretched.</summary>
    Sliced,

    /// <summary>Only the part given by the fill amount, fill method and origin.</summary>
    Filled,
}
