using Velorun.Engine;

namespace Velorun.Race;

/// <summary>The kind the spawner placed its object as.</summary>
public class SpawnableObjectType : Behaviour
{
    public ObjectsPool.ObjectType type;
}
