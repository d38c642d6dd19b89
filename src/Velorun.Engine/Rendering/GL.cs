namespace Velorun.Engine;

/// <summary>Low-level drawing state shared by every camera.</summary>
public static class GL
{
    /// <summary>
    /// Swaps front and back faces for culling while set, for cameras drawing a mirrored view (reflections).
    /// </summary>
    public static bool InvertCulling { get; set; }
}
