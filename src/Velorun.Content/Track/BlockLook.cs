namespace Velorun.Content;

/// <summary>What a block shows beside its road.</summary>
internal enum BlockLook
{
    /// <summary>The ambient's ordinary roadside.</summary>
    Plain,

    /// <summary>A landmark over or beside the road: an overpass, a bridge, an arch.</summary>
    Landmark,

    /// <summary>Road works on the shoulders.</summary>
    RoadWorks,

    /// <summary>The ambient's roadside at its densest.</summary>
    Dense,

    /// <summary>The gate that opens an ambient.</summary>
    Gate,

    /// <summary>The tunnel or bridge that closes an ambient.</summary>
    Seam,
}
