namespace Velorun.Engine;

/// <summary>A light; the first enabled directional one lights the scene along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;

    public Color Color = Color.White;

    public float Intensity = 1f;

    /// <summary>Reach of point and spot lights.</summary>
    public float Range = 10f;

    /// <summary>Whether the light casts shadows at the highest quality level.</summary>
    public bool Shadows = true;

    /// <summary>How dark a shadow is, 0 to 1.</summary>
    public float ShadowStrength = 0.45f;

    [NonSerialized]
    private RenderWorld? world;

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
}
