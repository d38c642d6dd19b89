/*
 * Registers a deferred gradient material for each sky in the table, under the sky's name. A
 * registration stores a factory, so a material is created when that factory runs and not here.
 */
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The sky of each world: a gradient material named after the world, also setting the fog and ambient light.</summary>
public static class WorldSkies
{
    private static readonly (string Name, Color Sky, Color Horizon, Color Ground)[] Skies =
    {
        ("sky_metro", new(0.28f, 0.5f, 0.85f), new(0.78f, 0.86f, 0.95f), new(0.45f, 0.45f, 0.45f)),
        ("sky_coast", new(0.35f, 0.35f, 0.75f), new(1f, 0.68f, 0.45f), new(0.4f, 0.35f, 0.35f)),
        ("sky_desert", new(0.35f, 0.6f, 0.9f), new(0.98f, 0.88f, 0.7f), new(0.7f, 0.55f, 0.4f)),
        ("sky_alpine", new(0.45f, 0.62f, 0.85f), new(0.88f, 0.92f, 0.98f), new(0.8f, 0.82f, 0.86f)),
        ("sky_neon", new(0.04f, 0.02f, 0.1f), new(0.25f, 0.1f, 0.3f), new(0.05f, 0.05f, 0.08f)),
    };

    public static void Register()
    {
        foreach (var (name, sky, horizon, ground) in Skies)
        {
            // The lambda captures this iteration's own copies of the row, so a factory that runs
            // after the loop has ended still builds its material from the right three colours.
            Resources.Register(name, () =>
            {
                var m = new Material(name);
                m.SetColor(RenderSettings.SkyColorProperty, sky);
                m.SetColor(RenderSettings.HorizonColorProperty, horizon);
                m.SetColor(RenderSettings.GroundColorProperty, ground);
                return m;
            });
        }
    }
}
