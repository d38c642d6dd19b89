using System.Numerics;

namespace Velorun.Engine;

/// <summary>The first collider a ray met.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit; null when nothing was hit.</summary>
    public Collider Collider { readonly get; internal set; }

    /// <summary>World point where the ray met the collider's surface.</summary>
    public Vector3 Point { readonly get; internal set; }

    /// <summary>Surface normal at <see cref="Point"/>, facing the ray's origin.</summary>
    public Vector3 Normal { readonly get; internal set; }

    /// <summary>Metres from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { readonly get; internal set; }

    public readonly Transform? Transform => Collider?.Transform;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
