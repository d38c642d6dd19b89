/*
 * Derives on or off from the game clock each frame and recolours the material taken in Start only
 * when that state changes.
 */
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>A warning lamp that blinks its renderer's colour while active.</summary>
public class FlashingLight : Behaviour
{
    public Renderer? lamp;
    public Color onColor = new(1f, 0.6f, 0.05f);
    public Color offColor = new(0.25f, 0.15f, 0.05f);
    public float interval = 0.4f;
    public bool active;

    private Material? material;
    private bool lit;

    protected override void Start() => material = lamp?.Material;

    protected override void Update()
    {
        if (material is null)
        {
            return;
        }
        // At interval 0.4, time 0.3 gives 0, even, so lit; time 0.5 gives 1, so dark.
        var on = active && (int)(Time.GameTime / interval) % 2 == 0;
        if (on != lit)
        {
            lit = on;
            material.Color = on ? onColor : offColor;
        }
    }

    public void SetActive(bool state) => active = state;
}
