namespace Velorun.Engine;

/// <summary>Shader-wide operations; the backend compiles its few programs at start-up.</summary>
public static class Shader
{
    /// <summary>Set by the backend to compile everything ahead of the first race; headless it does nothing.</summary>
    public static Action? WarmupHandler { get; set; }

    /// <summary>Compiles every shader now so that the first frames do not stall.</summary>
    public static void WarmupAllShaders() => WarmupHandler?.Invoke();
}
