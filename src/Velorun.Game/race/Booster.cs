using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// One item of the pre-run booster list: its buy button, price, icon and the mark shown once it is equipped.
/// No booster changes anything in a run.
/// </summary>
public class Booster : Behaviour
{
    public Button? buyBtn;
    public Text? ButtonPriceTf;
    public Image? iconImage;
    public GameObject? purchasedImg;
    public bool equipped;
    public BoosterType type;

    /// <summary>Shows the purchased mark exactly when equipped, and the buy button exactly when not.</summary>
    public void UpdatePurchaseStatus()
    {
        purchasedImg?.SetActive(equipped);
        buyBtn?.GameObject.SetActive(!equipped);
    }

    public void Initialize(int index)
    {
    }

    public void BuyClicked()
    {
    }

    public void OnHoverBooster()
    {
    }
}
