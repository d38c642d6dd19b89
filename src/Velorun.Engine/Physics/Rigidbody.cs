namespace Velorun.Engine;

/// <summary>A body moved by the physics step.</summary>
public class Rigidbody : Component
{
}
