using System.Numerics;
using Velorun.Engine;

namespace Velorun.Game.Tests.Track;

/// <summary>Drives straight ahead along +z at a fixed speed.</summary>
internal sealed class StraightDriver : Behaviour
{
    public float speed;

    protected override void Update() => Transform.Position += new Vector3(0f, 0f, speed * Time.DeltaTime);
}
