using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// How a surface is drawn: the colour "_Color" (times the mesh's vertex colours), the texture "_MainTex" with its
/// offset and scale, and any other named float, colour or texture properties (for example "_ReflectionTex").
/// "_Color" and "_MainTex" always exist; other names exist once set.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string ReflectionTextureProperty = "_ReflectionTex";

    private readonly Dictionary<string, float> floats;
    private readonly Dictionary<string, Color> colors;
    private readonly Dictionary<string, Texture?> textures;
    private readonly Dictionary<string, Vector4> textureTransforms;

    public Material(string name = "")
    {
        Name = name;
        floats = new Dictionary<string, float>(StringComparer.Ordinal);
        colors = new Dictionary<string, Color>(StringComparer.Ordinal) { [ColorProperty] = Color.White };
        textures = new Dictionary<string, Texture?>(StringComparer.Ordinal) { [MainTextureProperty] = null };
        textureTransforms = new Dictionary<string, Vector4>(StringComparer.Ordinal);
    }

    /// <summary>A copy with the same properties (renderers make one for their own material).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
        colors = new Dictionary<string, Color>(source.colors, StringComparer.Ordinal);
        textures = new Dictionary<string, Texture?>(source.textures, StringComparer.Ordinal);
        textureTransforms = new Dictionary<string, Vector4>(source.textureTransforms, StringComparer.Ordinal);
        Unlit = source.Unlit;
        KeyLit = source.KeyLit;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        RenderQueue = source.RenderQueue;
        Fog = source.Fog;
    }

    /// <summary>Drawn at full colour without the light (emissive: lamps, signs, flames, the sky).</summary>
    public bool Unlit;

    /// <summary>
    /// Lit at least to <see cref="RenderSettings.KeyLitLevel"/> whatever the world's light, and never drawn darker than
    /// a dim grey where that light is short: the cars, which must read against a night world's dark.
    /// </summary>
    public bool KeyLit;

    /// <summary>Alpha-blended and drawn after the opaque surfaces, far to near.</summary>
    public bool Transparent;

    /// <summary>Both faces drawn (signs, foliage cards).</summary>
    public bool DoubleSided;

    /// <summary>Whether distance fog applies.</summary>
    public bool Fog = true;

    /// <summary>Lower queues draw first within the opaque and the transparent pass.</summary>
    public int RenderQueue = 2000;

    public Color Color
    {
        get => colors[ColorProperty];
        set => colors[ColorProperty] = value;
    }

    public Texture? MainTexture
    {
        get => textures[MainTextureProperty];
        set => textures[MainTextureProperty] = value;
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || textures.ContainsKey(name) || floats.ContainsKey(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The float, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value) => colors[name] = value;

    /// <summary>The colour, or clear black when the material has none of that name.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Color.Clear;

    /// <summary>Sets (or, with null, declares) a texture property.</summary>
    public void SetTexture(string name, Texture? value) => textures[name] = value;

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var v) ? v : null;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var t = textureTransforms.TryGetValue(name, out var v) ? v : new Vector4(0f, 0f, 1f, 1f);
        textureTransforms[name] = new Vector4(offset.X, offset.Y, t.Z, t.W);
    }

    public Vector2 GetTextureOffset(string name) =>
        textureTransforms.TryGetValue(name, out var v) ? new Vector2(v.X, v.Y) : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale)
    {
        var t = textureTransforms.TryGetValue(name, out var v) ? v : new Vector4(0f, 0f, 1f, 1f);
        textureTransforms[name] = new Vector4(t.X, t.Y, scale.X, scale.Y);
    }

    public Vector2 GetTextureScale(string name) =>
        textureTransforms.TryGetValue(name, out var v) ? new Vector2(v.Z, v.W) : Vector2.One;

    internal override void DestroyNow() => IsDestroyed = true;
}
