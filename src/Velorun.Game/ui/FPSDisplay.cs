using Velorun.Engine;

namespace Velorun.UI;

/// <summary>A frame-time label of a screen: the same smoothed figures as <see cref="FPS"/>, on real time.</summary>
public class FPSDisplay : Behaviour
{
    public const float SMOOTHING = 0.1f;

    public float deltaTime;
    public Text? fpsText;

    private int shownTenths = -1;

    protected override void Update()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * SMOOTHING;
        var tenths = (int)MathF.Round(deltaTime * 10000f);
        if (fpsText.IsAlive() && tenths != shownTenths)
        {
            shownTenths = tenths;
            fpsText!.Value = FPS.Format(deltaTime);
        }
    }
}
