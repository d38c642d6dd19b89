using System.Numerics;
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>
/// Scrolls a texture of the shared material along v (water, clouds); every object using the material scrolls with
/// it, and the material gets its offset back when this is switched off.
/// </summary>
public class OffsetScroller : Behaviour
{
    public float scrollSpeed;
    public string MainTex = Material.MainTextureProperty;
    public Vector2 savedOffset;

    private Material? material;

    protected override void Start()
    {
        material = GetComponent<Renderer>()?.SharedMaterial;
        if (material is not null)
        {
            savedOffset = material.GetTextureOffset(MainTex);
        }
    }

    protected override void Update()
    {
        if (material is null)
        {
            return;
        }
        var y = Time.GameTime * scrollSpeed;
        material.SetTextureOffset(MainTex, new Vector2(savedOffset.X, y - MathF.Floor(y)));
    }

    protected override void OnDisable() => material?.SetTextureOffset(MainTex, savedOffset);
}
