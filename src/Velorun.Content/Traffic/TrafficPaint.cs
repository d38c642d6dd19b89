using Velorun.Engine;

namespace Velorun.Content;

/// <summary>Gives each traffic copy one of its model's paints whenever it comes back on the road.</summary>
public class TrafficPaint : Behaviour
{
    public Color[] palette = Array.Empty<Color>();
    public MeshRenderer? body;

    protected override void OnEnable()
    {
        if (body is null || palette.Length == 0)
        {
            return;
        }
        var material = body.Material;
        if (material is not null)
        {
            material.Color = palette[GameRandom.Cosmetic.NextInt(0, palette.Length)];
        }
    }
}
