namespace Velorun.Engine.Raylib;

/// <summary>What a build of the scene program draws; the flags combine.</summary>
[Flags]
internal enum SceneShaderKind
{
    /// <summary>Vertex and material colour only: most of the scenery.</summary>
    Plain = 0,

    /// <summary>Many copies in one draw, each copy's model matrix an attribute.</summary>
    Instanced = 1,

    /// <summary>Multiplied by the material's texture.</summary>
    Textured = 2,

    /// <summary>Mixed with a mirror's picture of the scene.</summary>
    Mirror = 4,
}
