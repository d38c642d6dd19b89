/*
 * Polls the garage page each frame and rewrites the label only when the car index differs from the
 * last one written.
 */
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>Shows the name of the car the garage shows.</summary>
public class GarageCarName : Behaviour
{
    public UIGaragePage? page;

    private Text? label;
    /// <summary>
    /// No list index is -1, so the first car found is written.
    /// </summary>
    private int shown = -1;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void Update()
    {
        if (!page.IsAlive() || !label.IsAlive() || page.CurrCarID == shown || page.SelectedCar is not { } car)
        {
            return;
        }
        shown = page.CurrCarID;
        label.Value = car._name;
    }
}
