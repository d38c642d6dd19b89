using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The two materials every block shares: lit surfaces coloured by their vertices, and unlit lights.</summary>
internal static class TrackMaterials
{
    public static readonly Material Lit = new("TrackLit");

    public static readonly Material Glow = new("TrackGlow") { Unlit = true };
}
