namespace Velorun.Engine;

/// <summary>Shader-wide operations; the backend compiles its few programs at start-up.</summary>
public static class Shader
{
    /// <summary>The backend that compiles the programs, set by it when it starts; none headless, where this does nothing.</summary>
    public static IShaderCompiler? Compiler { get; set; }

    /// <summary>Compiles every shader now so that the first frames do not stall.</summary>
    public static void WarmupAllShaders() => Compiler?.CompileAll();
}

/// <summary>A backend that can compile all of its shader programs ahead of their first use.</summary>
public interface IShaderCompiler
{
    void CompileAll();
}
