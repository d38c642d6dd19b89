/*
 * Keeps a text label equal to the coin balance by redrawing on enable and on each CoinsChanged
 * while enabled.
 */
using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.UI;

/// <summary>A label that follows the player's coin balance.</summary>
public class CoinBalanceLabel : Behaviour
{
    public const string FORMAT = "n0";

    public Text? label;

    private Action? refresh;

    protected override void OnEnable()
    {
        // The cached delegate lets OnDisable remove exactly what was added.
        refresh ??= Refresh;
        PlayerDataPersistant.CoinsChanged += refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        PlayerDataPersistant.CoinsChanged -= refresh;
    }

    private void Refresh() => label?.SetNumber(PlayerDataPersistant.Instance.Coins, FORMAT);
}
