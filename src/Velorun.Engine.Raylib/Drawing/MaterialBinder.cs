using System.Numerics;
using Raylib_cs;
using EngineMaterial = Velorun.Engine.Material;
using RlColor = Raylib_cs.Color;

namespace Velorun.Engine.Raylib;

/// <summary>Picks the build of the scene program a material needs and sets it up with the material's colour, textures and mirror.</summary>
internal sealed unsafe class MaterialBinder
{
    private const string ReflectionStrengthProperty = "_ReflectionStrength";

    private readonly GpuResources gpu;
    private readonly SceneShaders programs;

    public MaterialBinder(GpuResources gpu, SceneShaders programs)
    {
        this.gpu = gpu;
        this.programs = programs;
    }

    /// <summary>The pixels the current view covers in its target; mirrors sample their texture by it.</summary>
    public Vector4 PassViewport { get; set; }

    // A renderer without a material shows in magenta, unlit, so that the gap is seen.
    public SceneShader Apply(SceneShaderKind kind, EngineMaterial? material)
    {
        if (material is null)
        {
            var plain = programs[kind];
            var albedo = &plain.Material.Maps[(int)MaterialMapIndex.Albedo];
            albedo->Color = new RlColor(255, 0, 255, 255);
            albedo->Texture = gpu.Texture(null);
            plain.SetMaterial(new Vector4(1f, 1f, 0f, 0f), true, false, false, false);
            return plain;
        }
        var mirror = MirrorOf(material);
        if (material.MainTexture is not null)
        {
            kind |= SceneShaderKind.Textured;
        }
        if (mirror is not null)
        {
            kind |= SceneShaderKind.Mirror;
        }
        var program = programs[kind];
        var map = &program.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = RaylibConvert.ToRl(material.Color);
        map->Texture = gpu.Texture(material.MainTexture);
        var reflectionMap = &program.Material.Maps[(int)MaterialMapIndex.Metalness];
        if (mirror is not null)
        {
            reflectionMap->Texture = gpu.Texture(mirror);
            var strength = material.HasProperty(ReflectionStrengthProperty) ? material.GetFloat(ReflectionStrengthProperty) : 0.5f;
            program.SetReflection(Math.Clamp(strength, 0f, 1f), PassViewport);
        }
        else
        {
            reflectionMap->Texture = default;
        }
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        program.SetMaterial(new Vector4(scale.X, scale.Y, offset.X, offset.Y), material.Unlit, material.DoubleSided, material.Fog, material.KeyLit);
        return program;
    }

    // A mirror's texture shows on its surface, except in the pass that draws into that very texture.
    private static RenderTexture? MirrorOf(EngineMaterial material) =>
        material.GetTexture(EngineMaterial.ReflectionTextureProperty) is RenderTexture rt && !rt.IsDestroyed && rt != Camera.Current?.TargetTexture
            ? rt
            : null;
}
