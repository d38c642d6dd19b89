using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Merges still scenery into few meshes so that it draws in few calls: the enabled opaque mesh renderers under a
/// root that share one material and one layer become one mesh (split at 65,535 vertices), in the root's space, on new
/// children of the root named "Combined Mesh"; the original renderers are switched off while their objects, colliders
/// and behaviours stay. Run it on a template and every copy shares the merged meshes.
/// </summary>
public static class StaticBatching
{
    public const string CombinedName = "Combined Mesh";

    /// <summary>Merges what can be merged under <paramref name="root"/>; returns how many renderers were merged.</summary>
    public static int Combine(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var groups = new List<(Material Material, int Layer, List<MeshRenderer> Members)>();
        foreach (var r in renderers)
        {
            if (!Mergeable(r))
            {
                continue;
            }
            var material = r.SharedMaterial!;
            var layer = r.GameObject.Layer;
            var index = groups.FindIndex(g => ReferenceEquals(g.Material, material) && g.Layer == layer);
            if (index < 0)
            {
                groups.Add((material, layer, new List<MeshRenderer>()));
                index = groups.Count - 1;
            }
            groups[index].Members.Add(r);
        }
        var toRoot = root.Transform.WorldToLocalMatrix;
        var merged = 0;
        foreach (var (material, layer, members) in groups)
        {
            if (members.Count < 2)
            {
                continue;
            }
            var builder = new MeshBuilder();
            foreach (var r in members)
            {
                builder.AddMesh(r.Filter!.SharedMesh!, r.Transform.LocalToWorldMatrix * toRoot, Color.White);
                r.Enabled = false;
            }
            foreach (var mesh in builder.BuildChunks(CombinedName + " " + material.Name))
            {
                var go = new GameObject(CombinedName) { Layer = layer };
                go.Transform.SetParent(root.Transform, false);
                go.Transform.LocalPosition = Vector3.Zero;
                go.Transform.LocalRotation = Quaternion.Identity;
                go.Transform.LocalScale = Vector3.One;
                go.AddComponent<MeshFilter>().SharedMesh = mesh;
                go.AddComponent<MeshRenderer>().SharedMaterial = material;
            }
            merged += members.Count;
        }
        return merged;
    }

    private static bool Mergeable(MeshRenderer r) =>
        r.Enabled && r.SharedMaterials.Length == 1 && r.SharedMaterial is { Transparent: false }
        && r.Filter?.SharedMesh is { IsDynamic: false } mesh && mesh.IsAlive() && r.GameObject.Name != CombinedName;
}
