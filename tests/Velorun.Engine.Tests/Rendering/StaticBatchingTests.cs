/*
 * Checks that combining a template's parts merges opaque renderers of the same material and layer
 * into one child mesh, and that an instance reuses that mesh. Part builds a unit box under the
 * template; the test varies material, transparency and layer, combines, then instantiates the
 * template and counts what reaches the render world.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Rendering;

public class StaticBatchingTests
{
    private static MeshRenderer Part(Transform parent, Vector3 position, Material material, int layer = 0)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        var go = new GameObject("part") { Layer = layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().SharedMesh = b.Build("box");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void Parts_sharing_a_material_and_layer_merge_into_one_mesh_in_place_and_copies_share_it()
    {
        using var s = new HeadlessScene();
        // The template adds no renderers to the render world, so the count of five at the end
        // comes from the copy alone.
        var block = GameObject.CreateTemplate("block");
        block.Transform.Position = new Vector3(100, 0, 0);
        var stone = new Material("stone");
        var glass = new Material("glass") { Transparent = true };
        var a = Part(block.Transform, new Vector3(-5, 0, 0), stone);
        var b = Part(block.Transform, new Vector3(5, 2, 0), stone);
        var lone = Part(block.Transform, Vector3.Zero, new Material("lone"));
        var seeThrough = Part(block.Transform, Vector3.Zero, glass);
        Part(block.Transform, new Vector3(0, 9, 0), glass);
        var otherLayer = Part(block.Transform, Vector3.Zero, stone, LayerMask.Water);

        // The result counts the merged parts, a and b. The two glass parts also share a material
        // and layer but stay separate because glass is transparent.
        Assert.Equal(2, StaticBatching.Combine(block));

        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        Assert.True(lone.Enabled && seeThrough.Enabled && otherLayer.Enabled);
        var combined = block.Transform.Find(StaticBatching.CombinedName)!.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(48, combined.VertexCount);
        // Bounds are relative to the block, so its offset of 100 does not show: the left box is
        // centred at x = -5 and reaches half a unit further, to -5.5.
        Assert.Equal(new Vector3(-5.5f, -0.5f, -0.5f), combined.Bounds.Min);
        Assert.Equal(new Vector3(5.5f, 2.5f, 0.5f), combined.Bounds.Max);

        var copy = EngineObject.Instantiate(block);
        var copied = copy.Transform.Find(StaticBatching.CombinedName)!;
        Assert.Same(combined, copied.GetComponent<MeshFilter>()!.SharedMesh);
        var world = RenderWorld.Current!;
        Assert.Contains(copied.GetComponent<MeshRenderer>()!, world.Renderers);
        // The merged mesh, the lone part, both see-through parts and the part on the other layer.
        Assert.Equal(5, world.Renderers.Count);
    }
}
