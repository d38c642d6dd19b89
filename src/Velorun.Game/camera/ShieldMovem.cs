/*
 * Scrolls the main texture of the object's own renderer horizontally, with the offset worked out
 * afresh from game time each frame.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>Slides the shield's own texture sideways so it shimmers.</summary>
public class ShieldMovem : Behaviour
{
    public const float scrollSpeed = 0.8f;

    public Renderer? rend;
    public float offset;

    private Material? material;

    protected override void Start()
    {
        rend = GetComponent<Renderer>();
        material = rend?.Material;
    }

    protected override void Update()
    {
        if (material is null)
        {
            return;
        }
        // The offset is never wrapped: a game time of 10 gives 8.
        offset = Time.GameTime * scrollSpeed;
        material.SetTextureOffset(Material.MainTextureProperty, new Vector2(offset, 0f));
    }
}
