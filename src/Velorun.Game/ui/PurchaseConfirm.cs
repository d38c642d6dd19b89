using System.Globalization;
using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.UI;

/// <summary>
/// The ask before a purchase: names what is bought, its price and the balance left, and spends only on its Buy
/// press. Cancel, Esc or gamepad B leave everything as it was.
/// </summary>
public class PurchaseConfirm : Behaviour
{
    public Text? whatText;
    public Text? priceText;
    public Text? balanceText;
    public PopupsMan? popups;

    private Action? buy;

    /// <summary>Shows the ask for <paramref name="what"/> at <paramref name="price"/>; <paramref name="onBuy"/> runs on Buy.</summary>
    public void Ask(string what, int price, Action onBuy)
    {
        buy = onBuy;
        if (whatText is not null)
        {
            whatText.Value = what;
        }
        if (priceText is not null)
        {
            priceText.Value = PlayerDataPersistant.FormatNumber(price);
        }
        if (balanceText is not null)
        {
            var left = PlayerDataPersistant.Instance.Coins - price;
            balanceText.Value = string.Format(CultureInfo.InvariantCulture, "{0} coins left after", PlayerDataPersistant.FormatNumber(left));
        }
    }

    public void OnClickBuy()
    {
        var onBuy = buy;
        buy = null;
        Close();
        onBuy?.Invoke();
    }

    public void OnClickCancel()
    {
        buy = null;
        Close();
    }

    private void Close()
    {
        if (popups.IsAlive())
        {
            popups.OnClickBack();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
