using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Draws something with materials while enabled on an active object. <see cref="SharedMaterial"/> is the material
/// as given (shared with every renderer using it); <see cref="Material"/> is this renderer's own copy, made on
/// first use, so changing it changes only this renderer.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] sharedMaterials = { null };

    // Copies this renderer made of its slots; a copy of the renderer makes its own again.
    [NonSerialized]
    private Material?[]? ownMaterials;

    [NonSerialized]
    private RenderWorld? world;

    /// <summary>Order among overlapping sprites and transparent surfaces; higher draws later.</summary>
    public int SortingOrder;

    /// <summary>Baked-light slot; kept as data, 255 means none.</summary>
    public int LightmapIndex = 255;

    /// <summary>Whether the renderer casts shadows at the highest quality level.</summary>
    public bool CastShadows = true;

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
            {
                sharedMaterials = new Material?[1];
            }
            sharedMaterials[0] = value;
        }
    }

    /// <summary>All material slots as given; setting copies the array.</summary>
    public Material?[] SharedMaterials
    {
        get => sharedMaterials;
        set => sharedMaterials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
    }

    /// <summary>This renderer's own copy of the first material, made on first use.</summary>
    public Material? Material
    {
        get => OwnMaterial(0);
        set
        {
            SharedMaterial = value;
            ownMaterials ??= new Material?[sharedMaterials.Length];
            ownMaterials[0] = value;
        }
    }

    /// <summary>Own copies of every slot, made on first use.</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < sharedMaterials.Length; i++)
            {
                OwnMaterial(i);
            }
            return sharedMaterials;
        }
    }

    /// <summary>The box around what the renderer draws, in world space.</summary>
    public Bounds Bounds => TransformBounds(LocalBounds, Transform.LocalToWorldMatrix);

    /// <summary>The box around what the renderer draws, in its object's space.</summary>
    public abstract Bounds LocalBounds { get; }

    private Material? OwnMaterial(int slot)
    {
        if (slot >= sharedMaterials.Length || sharedMaterials[slot] is not { } shared)
        {
            return null;
        }
        if (ownMaterials is null || ownMaterials.Length != sharedMaterials.Length)
        {
            Array.Resize(ref ownMaterials, sharedMaterials.Length);
        }
        if (!ReferenceEquals(shared, ownMaterials[slot]))
        {
            ownMaterials[slot] = new Material(shared) { Name = shared.Name + " (Instance)" };
            sharedMaterials[slot] = ownMaterials[slot];
        }
        return ownMaterials[slot];
    }

    protected override void OnEnable()
    {
        world = RenderWorld.Current;
        world?.Add(this);
    }

    protected override void OnDisable()
    {
        world?.Remove(this);
        world = null;
    }

    /// <summary>An axis-aligned box around a local box's eight corners after a transform.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Each world extent is the sum of the absolute projections of the local half-axes.
        var ex = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        var ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        var ez = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        return new Bounds(c, new Vector3(ex, ey, ez) * 2f);
    }
}
