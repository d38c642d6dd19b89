using System.Numerics;
using Raylib_cs;
using EngineMaterial = Velorun.Engine.Material;
using RL = Raylib_cs.Raylib;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Draws meshes: opaque renderers with one material wait in a batch per mesh and material and go out as instances
/// in one call, near to far; renderers with several materials, and transparent ones, draw at once.
/// </summary>
internal sealed unsafe class MeshBatcher
{
    /// <summary>Frames a batch may go unused before its mesh and material are let go (a later sight makes a new one).</summary>
    private const int ForgetAfterFrames = 600;

    private readonly GameHost host;
    private readonly GpuResources gpu;
    private readonly MaterialBinder materials;
    private readonly Dictionary<(Engine.Mesh, EngineMaterial?), Batch> batches = new();
    private readonly List<Batch> activeBatches = new();
    private readonly List<(Engine.Mesh, EngineMaterial?)> batchScratch = new();

    /// <summary>Opaque renderers sharing one mesh and one material: drawn as instances in one call.</summary>
    private sealed class Batch
    {
        public Engine.Mesh Mesh = null!;
        public EngineMaterial? Material;
        public Matrix4x4[] Transforms = new Matrix4x4[2];
        public int Count;
        public float Nearest;
        public long LastUsed;
    }

    // Single draws first, then instanced ones, each near to far: switching programs costs more than order gains.
    private static readonly Comparison<Batch> NearToFar = (a, b) =>
        a.Count == 1 != (b.Count == 1) ? (a.Count == 1 ? -1 : 1) : a.Nearest.CompareTo(b.Nearest);

    public MeshBatcher(GameHost host, GpuResources gpu, MaterialBinder materials)
    {
        this.host = host;
        this.gpu = gpu;
        this.materials = materials;
    }

    /// <summary>Mesh draws since the count was last set to 0.</summary>
    public int DrawCalls { get; set; }

    /// <summary>Adds an opaque renderer to its batch; one with several materials draws at once.</summary>
    public void Collect(MeshRenderer r, int cullFace, float distance)
    {
        var mesh = r.Filter?.SharedMesh;
        if (mesh is null || mesh.IsDestroyed)
        {
            return;
        }
        var shared = r.SharedMaterials;
        if (shared.Length > 1)
        {
            DrawNow(r, cullFace);
            return;
        }
        var material = shared.Length == 1 ? shared[0] : null;
        var key = (mesh, material);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Mesh = mesh, Material = material };
            batches.Add(key, batch);
        }
        if (batch.Count == 0)
        {
            activeBatches.Add(batch);
            batch.Nearest = distance;
            batch.LastUsed = host.TimeState.FrameCount;
        }
        batch.Nearest = MathF.Min(batch.Nearest, distance);
        if (batch.Count == batch.Transforms.Length)
        {
            Array.Resize(ref batch.Transforms, batch.Count * 2);
        }
        batch.Transforms[batch.Count++] = RaylibConvert.ToRl(r.Transform.LocalToWorldMatrix);
    }

    /// <summary>Draws and empties the batches collected; near to far, so that the depth test rejects hidden surfaces before they are shaded.</summary>
    public void DrawCollected(int cullFace)
    {
        activeBatches.Sort(NearToFar);
        for (var b = 0; b < activeBatches.Count; b++)
        {
            var batch = activeBatches[b];
            var parts = gpu.Mesh(batch.Mesh);
            var doubleSided = batch.Material?.DoubleSided ?? false;
            if (doubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            var program = materials.Apply(batch.Count == 1 ? SceneShaderKind.Plain : SceneShaderKind.Instanced, batch.Material);
            for (var p = 0; p < parts.Length; p++)
            {
                if (batch.Count == 1)
                {
                    RL.DrawMesh(parts[p], program.Material, batch.Transforms[0]);
                }
                else
                {
                    fixed (Matrix4x4* transforms = batch.Transforms)
                    {
                        RL.DrawMeshInstanced(parts[p], program.Material, transforms, batch.Count);
                    }
                }
                DrawCalls++;
            }
            if (doubleSided)
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(cullFace);
            }
            batch.Count = 0;
        }
        activeBatches.Clear();
    }

    /// <summary>Draws one renderer now, each of its materials over the whole mesh.</summary>
    public void DrawNow(MeshRenderer r, int cullFace)
    {
        var mesh = r.Filter?.SharedMesh;
        if (mesh is null || mesh.IsDestroyed)
        {
            return;
        }
        var parts = gpu.Mesh(mesh);
        if (parts.Length == 0)
        {
            return;
        }
        var model = RaylibConvert.ToRl(r.Transform.LocalToWorldMatrix);
        var shared = r.SharedMaterials;
        for (var m = 0; m < Math.Max(1, shared.Length); m++)
        {
            var material = m < shared.Length ? shared[m] : null;
            var program = materials.Apply(SceneShaderKind.Plain, material);
            var doubleSided = material?.DoubleSided ?? false;
            if (doubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            for (var p = 0; p < parts.Length; p++)
            {
                RL.DrawMesh(parts[p], program.Material, model);
                DrawCalls++;
            }
            if (doubleSided)
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(cullFace);
            }
        }
    }

    /// <summary>Lets go of batches whose mesh or material is destroyed or that went unused for a while.</summary>
    public void ForgetIdle()
    {
        batchScratch.Clear();
        foreach (var (key, batch) in batches)
        {
            if (batch.Mesh.IsDestroyed || batch.Material?.IsDestroyed == true || host.TimeState.FrameCount - batch.LastUsed > ForgetAfterFrames)
            {
                batchScratch.Add(key);
            }
        }
        foreach (var key in batchScratch)
        {
            batches.Remove(key);
        }
        batchScratch.Clear();
    }
}
