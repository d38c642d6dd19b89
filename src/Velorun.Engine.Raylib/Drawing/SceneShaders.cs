using System.Numerics;

namespace Velorun.Engine.Raylib;

/// <summary>
/// The builds of the scene program, one per <see cref="SceneShaderKind"/>, each compiled when first asked for and
/// given the pass's light and fog then, so a surface seen for the first time mid-pass is lit like the rest.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    private readonly SceneShader?[] programs = new SceneShader?[RaylibRenderer.SceneShaderBuilds];
    private Vector3 sunDirection = -Vector3.UnitY;
    private Vector3 sunColor;
    private Vector3 ambient;
    private Vector4 fogColor;
    private Vector4 fog;

    public SceneShader this[SceneShaderKind kind]
    {
        get
        {
            ref var program = ref programs[(int)kind];
            if (program is null)
            {
                program = new SceneShader(kind);
                program.SetScene(sunDirection, sunColor, ambient, fogColor, fog);
            }
            return program;
        }
    }

    /// <summary>How many builds are compiled so far.</summary>
    public int CompiledCount => programs.Count(p => p is not null);

    /// <summary>Compiles every build not made yet, so that no surface seen for the first time mid-race stalls a frame.</summary>
    public void CompileAll()
    {
        for (var kind = 0; kind < programs.Length; kind++)
        {
            _ = this[(SceneShaderKind)kind];
        }
    }

    /// <summary>Light and fog for one camera's pass, for every build made so far and those made later.</summary>
    public void SetScene(Vector3 sunDir, Vector3 sunRgb, Vector3 ambientRgb, Vector4 fogRgb, Vector4 sceneFog)
    {
        sunDirection = sunDir;
        sunColor = sunRgb;
        ambient = ambientRgb;
        fogColor = fogRgb;
        fog = sceneFog;
        foreach (var program in programs)
        {
            program?.SetScene(sunDir, sunRgb, ambientRgb, fogRgb, sceneFog);
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < programs.Length; i++)
        {
            programs[i]?.Dispose();
            programs[i] = null;
        }
    }
}
