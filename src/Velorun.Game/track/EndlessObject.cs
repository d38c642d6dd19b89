using Velorun.Engine;

namespace Velorun.Track;

/// <summary>Scenery or an obstacle inside a block that exists only in some of the block's layers (bit n: layer n).</summary>
public class EndlessObject : Behaviour
{
    public const string ObjectOnMoveBeforeMessage = "ObjectOnMoveBefore";
    public const string ObjectOnMoveAfterMessage = "ObjectOnMoveAfter";

    public int layersMask;

    private readonly List<Renderer> renderers = new();
    private readonly List<Collider> colliders = new();

    /// <summary>Sizes the lists a placing fills, so the first placing of a new copy while racing grows nothing.</summary>
    public void ReserveLists()
    {
        GameObject.GetComponentsInChildren(renderers, true);
        GameObject.GetComponentsInChildren(colliders, true);
        renderers.Clear();
        colliders.Clear();
    }

    public void OnMove()
    {
        SendMessage(ObjectOnMoveBeforeMessage, SendMessageOptions.DontRequireReceiver);
        var block = Transform.Parent?.GameObject.GetComponent<EndlessBlock>();
        var layer = block?.activeLayer ?? -1;
        var visible = layer >= 0 && (layersMask & (1 << (layer % 32))) != 0;
        renderers.Clear();
        colliders.Clear();
        GameObject.GetComponentsInChildren(renderers);
        GameObject.GetComponentsInChildren(colliders);
        for (var i = 0; i < renderers.Count; i++)
        {
            renderers[i].Enabled = visible;
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].Enabled = visible;
        }
        SendMessage(ObjectOnMoveAfterMessage, SendMessageOptions.DontRequireReceiver);
    }
}
