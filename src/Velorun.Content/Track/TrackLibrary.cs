using Velorun.Track;

namespace Velorun.Content;

/// <summary>Every block template of every ambient, by name, and the default block of the game core.</summary>
public sealed class TrackLibrary
{
    private readonly Dictionary<string, EndlessBlock> byName = new(StringComparer.Ordinal);
    private readonly List<AmbientKit> kits = new();

    public TrackLibrary()
    {
        foreach (var style in AmbientStyle.All())
        {
            kits.Add(new AmbientKit(style.Prefix, style, style.HasFork, byName));
        }
        // The block choice after an ambient change still reads the old ambient's exit lists against the new
        // ambient's blocks: every white list must admit a block of whichever ambient comes next.
        foreach (var kit in kits)
        {
            foreach (var exit in kit.WhiteListedExits())
            {
                foreach (var other in kits)
                {
                    if (other != kit)
                    {
                        exit.whiteList.Add(other.Plain);
                    }
                }
            }
        }
        DefaultEndlessBlock = byName["city_straight100"];
    }

    /// <summary>The block used when a world's first ambient names no block.</summary>
    public EndlessBlock DefaultEndlessBlock { get; }

    public IReadOnlyCollection<EndlessBlock> Blocks => byName.Values;

    public EndlessBlock? Find(string name) => byName.TryGetValue(name, out var block) ? block : null;
}
