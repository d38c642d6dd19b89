using System.Numerics;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>The look of one ambient: what stands beside its road and which objects exist in which difficulty layers.</summary>
internal sealed class AmbientStyle
{
    /// <summary>Layer bits of <see cref="AmbientKit"/>'s layers: Easy 0, Normal 1, Hard 2, Relax 3.</summary>
    public const int EasyBit = 1 << 0;
    public const int NormalBit = 1 << 1;
    public const int HardBit = 1 << 2;
    public const int RelaxBit = 1 << 3;

    /// <summary>Sideways position of a shoulder object, just inside the barrier.</summary>
    public const float ShoulderX = 9.6f;

    public AmbientStyle(string prefix, bool hasFork)
    {
        Prefix = prefix;
        HasFork = hasFork;
    }

    public string Prefix { get; }

    public bool HasFork { get; }

    public static IEnumerable<AmbientStyle> All()
    {
        yield return new AmbientStyle("city", true);
        yield return new AmbientStyle("suburb", false);
        yield return new AmbientStyle("riverside", false);
        yield return new AmbientStyle("coast", true);
        yield return new AmbientStyle("cliffs", false);
        yield return new AmbientStyle("dunes", true);
        yield return new AmbientStyle("canyon", false);
        yield return new AmbientStyle("saltflat", false);
        yield return new AmbientStyle("snowforest", true);
        yield return new AmbientStyle("frozenlake", false);
        yield return new AmbientStyle("neon", true);
        yield return new AmbientStyle("nighthighway", false);
    }

    public void Decorate(BlockTemplateBuilder b, BlockLook look, float length)
    {
        switch (look)
        {
            case BlockLook.RoadWorks:
                for (var z = 8f; z < length - 4f; z += 8f)
                {
                    LayerObject(b, "Cone", new Vector3(ShoulderX, 0f, z), NormalBit | HardBit);
                }
                break;
            case BlockLook.Plain:
            case BlockLook.Dense:
                LayerObject(b, "Extras", new Vector3(0f, 0f, length * 0.5f), EasyBit | RelaxBit);
                LayerObject(b, "Barrels", new Vector3(-ShoulderX, 0f, length * 0.5f), HardBit);
                break;
        }
    }

    public void DecorateFork(BlockTemplateBuilder b, float length, Mark sideOut, Mark sideBack)
    {
        LayerObject(b, "Extras", new Vector3(-30f, 0f, length * 0.5f), EasyBit | RelaxBit);
    }

    private static void LayerObject(BlockTemplateBuilder b, string name, Vector3 position, int mask) =>
        b.Child(name, position).AddComponent<EndlessObject>().layersMask = mask;
}
