using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>What the race asks of the object pools. The pools register themselves in <see cref="RaceHooks.Pools"/>.</summary>
public interface IRacePools
{
    /// <summary>Destroys every pooled object of the world being left.</summary>
    void DestroyPoolElements();

    /// <summary>Fills the pools for the world just loaded.</summary>
    void AddNewItems();

    /// <summary>A copy has been handed out since the pools were filled.</summary>
    bool Lent { get; }

    /// <summary>Shows the front-contact effect at <paramref name="offset"/> from <paramref name="target"/>, parented to it.</summary>
    void RequestSideCollision(Transform target, Vector3 offset);

    /// <summary>Hands the rival's object back to its pool.</summary>
    void ReturnRival(GameObject rival);
}
