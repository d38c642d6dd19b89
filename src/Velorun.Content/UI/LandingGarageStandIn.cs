using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>Until a scene has a garage, its garage screen is the landing screen, so no flow ends on an empty screen.</summary>
public sealed class LandingGarageStandIn : IGaragePage
{
    private readonly GameObject landing;

    public LandingGarageStandIn(GameObject landing) => this.landing = landing;

    public void SetActive(bool ui, bool state)
    {
        if (ui && state)
        {
            landing.SetActive(true);
        }
    }
}
