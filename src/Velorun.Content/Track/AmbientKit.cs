using System.Numerics;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>
/// The block templates of one ambient: six ordinary road pieces, a start and an end block, and optionally a fork.
/// Templates are named after the ambient ("city_straight60", "city_start", …).
/// </summary>
internal sealed class AmbientKit
{
    /// <summary>The fork's side road swings 150 m to the right along two arcs of this radius and angle.</summary>
    public const float ForkRadius = 150f;
    public const float ForkArc = 60f;
    public const float ForkEntry = 20f;

    private readonly Dictionary<string, EndlessBlock> byName;

    public AmbientKit(string prefix, AmbientStyle style, bool withFork, Dictionary<string, EndlessBlock> byName)
    {
        Prefix = prefix;
        Style = style;
        this.byName = byName;
        var straight60 = Ordinary("straight60", 60f, EndlessBlock.Frequency.High, EndlessBlock.CacheSize.Big, BlockLook.Plain, AllLayers(), 60f);
        var straight100 = Ordinary("straight100", 100f, EndlessBlock.Frequency.Highest, EndlessBlock.CacheSize.Big, BlockLook.Plain, AllLayers(), 50f, 50f);
        var long200 = Ordinary("long200", 200f, EndlessBlock.Frequency.Medium, EndlessBlock.CacheSize.Medium, BlockLook.Plain, CalmLayers(), 80f, 60f, 60f);
        var feature = Ordinary("feature120", 120f, EndlessBlock.Frequency.Low, EndlessBlock.CacheSize.Small, BlockLook.Landmark, AllLayers(), 120f);
        var works = Ordinary("works80", 80f, EndlessBlock.Frequency.Medium, EndlessBlock.CacheSize.Small, BlockLook.RoadWorks, BusyLayers(), 40f, 40f);
        var dense = Ordinary("dense150", 150f, EndlessBlock.Frequency.Medium, EndlessBlock.CacheSize.Medium, BlockLook.Dense, AllLayers(), 75f, 75f);
        // A landmark never follows itself; after the dense stretch the road opens up again.
        feature.links[1].blackList.Add(feature);
        dense.links[1].whiteList.AddRange(new[] { straight60, straight100, works });
        Plain = straight100;
        Ordinaries = new[] { straight60, straight100, long200, feature, works, dense };
        Start = Ordinary("start", 80f, EndlessBlock.Frequency.Lowest, EndlessBlock.CacheSize.Small, BlockLook.Gate, AllLayers(), 80f);
        End = Ordinary("end", 80f, EndlessBlock.Frequency.Lowest, EndlessBlock.CacheSize.Small, BlockLook.Seam, AllLayers(), 80f);
        if (withFork)
        {
            Fork = BuildFork(straight60, straight100);
            Ordinaries = new[] { straight60, straight100, long200, feature, works, dense, Fork };
        }
    }

    public string Prefix { get; }

    public AmbientStyle Style { get; }

    public EndlessBlock[] Ordinaries { get; }

    public EndlessBlock Start { get; }

    public EndlessBlock End { get; }

    public EndlessBlock? Fork { get; }

    /// <summary>The plainest block, admitted after every white-listed exit of every ambient.</summary>
    public EndlessBlock Plain { get; }

    /// <summary>The exits that admit only listed blocks.</summary>
    public IEnumerable<EndlessBlockLink> WhiteListedExits()
    {
        foreach (var block in Ordinaries)
        {
            for (var i = 1; i < block.links.Length; i++)
            {
                if (block.links[i].whiteList.Count > 0)
                {
                    yield return block.links[i];
                }
            }
        }
    }

    /// <summary>Easy, Normal and Hard cover every difficulty; Relax serves relax stretches.</summary>
    private static EndlessBlock.Layer[] AllLayers() => new[]
    {
        new EndlessBlock.Layer { name = "Easy", diffMin = 0, diffMax = 35, perc = 0.4f },
        new EndlessBlock.Layer { name = "Normal", diffMin = 25, diffMax = 75, perc = 0.35f },
        new EndlessBlock.Layer { name = "Hard", diffMin = 60, diffMax = 100, perc = 0.25f },
        new EndlessBlock.Layer { name = "Relax", diffMin = 0, diffMax = 100 },
    };

    /// <summary>Long open stretches stop showing up once the run gets hard.</summary>
    private static EndlessBlock.Layer[] CalmLayers() => new[]
    {
        new EndlessBlock.Layer { name = "Easy", diffMin = 0, diffMax = 35, perc = 0.6f },
        new EndlessBlock.Layer { name = "Normal", diffMin = 25, diffMax = 75, perc = 0.4f },
        new EndlessBlock.Layer { name = "Relax", diffMin = 0, diffMax = 100 },
    };

    /// <summary>Road works appear only once the run has warmed up.</summary>
    private static EndlessBlock.Layer[] BusyLayers() => new[]
    {
        new EndlessBlock.Layer { name = "Normal", diffMin = 25, diffMax = 75, perc = 0.5f },
        new EndlessBlock.Layer { name = "Hard", diffMin = 60, diffMax = 100, perc = 0.5f },
    };

    private EndlessBlock Ordinary(string kind, float length, EndlessBlock.Frequency frequency, EndlessBlock.CacheSize cacheSize,
        BlockLook look, EndlessBlock.Layer[] layers, params float[] tokens)
    {
        var b = new BlockTemplateBuilder(Prefix + "_" + kind)
            .Settings(frequency, cacheSize, look == BlockLook.RoadWorks)
            .Layers(layers);
        b.StraightRun(tokens);
        b.Exit(new Vector3(0f, 0f, length));
        var block = b.Build();
        // The scenery is most of a block's cost and most ambients are not on the first screen: it is made with the first copy.
        block.DeferBuild(() => Style.Decorate(b, look, length));
        return Register(block);
    }

    /// <summary>
    /// A short shared stretch, then the main road straight on (exit 0) and a side road swinging right into a parallel
    /// road 150 m away (exit 1), which admits only plain blocks.
    /// </summary>
    private EndlessBlock BuildFork(EndlessBlock plainA, EndlessBlock plainB)
    {
        var b = new BlockTemplateBuilder(Prefix + "_fork")
            .Settings(EndlessBlock.Frequency.Lowest, EndlessBlock.CacheSize.Small)
            .Layers(AllLayers());
        var shared = b.StraightRun(ForkEntry);
        var forkPoint = new Vector3(0f, 0f, ForkEntry);
        var sideOut = b.Arc(forkPoint, 0f, ForkRadius, ForkArc);
        var (bend, bendHeading) = BlockTemplateBuilder.EndOf(sideOut, forkPoint, 0f);
        var sideBack = b.Arc(bend, bendHeading, ForkRadius, -ForkArc);
        var (sideEnd, _) = BlockTemplateBuilder.EndOf(sideBack, bend, bendHeading);
        // Both roads are equally long, so the generator keeps each of them laid as far ahead.
        var main = b.Straight(forkPoint, 0f, sideOut.Length + sideBack.Length);
        BlockTemplateBuilder.Chain(shared, main);
        BlockTemplateBuilder.Chain(shared, sideOut);
        BlockTemplateBuilder.Chain(sideOut, sideBack);
        b.Exit(new Vector3(0f, 0f, ForkEntry + main.Length), main);
        var side = b.Exit(sideEnd, sideOut);
        side.whiteList.AddRange(new[] { plainA, plainB });
        var block = b.Build();
        block.DeferBuild(() => Style.DecorateFork(b, ForkEntry + main.Length, sideOut, sideBack));
        return Register(block);
    }

    private EndlessBlock Register(EndlessBlock block)
    {
        byName.Add(block.Name, block);
        return block;
    }
}
