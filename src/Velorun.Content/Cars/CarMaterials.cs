using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The few materials every car shares; colours come from the meshes' vertex colours.</summary>
public static class CarMaterials
{
    // Key-lit, so every car reads in a night world and on a dim garage floor.
    public static readonly Material Paint = new("CarPaint") { Color = Color.White, KeyLit = true };
    public static readonly Material Glass = new("CarGlass") { Color = new Color(1f, 1f, 1f, 0.8f), Transparent = true, DoubleSided = true };
    public static readonly Material Lamp = new("CarLamp") { Color = Color.White, Unlit = true };
    public static readonly Material Glow = new("CarGlow") { Color = new Color(1f, 1f, 1f, 0.85f), Unlit = true, Transparent = true, DoubleSided = true };
    // A pale blue see-through car, unlit so it reads on a dark road and at night alike.
    public static readonly Material Ghost = new("CarGhost") { Color = new Color(0.55f, 0.85f, 1f, 0.45f), Unlit = true, Transparent = true };
    public static readonly Material Shadow = new("CarShadow") { Color = new Color(1f, 1f, 1f, 0.55f), Unlit = true, Transparent = true, Fog = false };
}
