/*
 * Checks that a booster shows either its purchased mark or its buy button, never both.
 */
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

public sealed class BoosterTests : IDisposable
{
    /// <summary>
    /// The host is created before the test body runs, so the objects made there have an engine to
    /// live in.
    /// </summary>
    private readonly GameHost host = new(new ManualClock());

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_booster_shows_its_purchased_mark_exactly_when_equipped_and_its_buy_button_otherwise(bool equipped)
    {
        var booster = new GameObject("Booster").AddComponent<Booster>();
        booster.buyBtn = GameObject.CreateUI("Buy").AddComponent<Button>();
        booster.purchasedImg = GameObject.CreateUI("Purchased");
        // Setting the flag alone is not relied on to change the display; the explicit refresh
        // below does that.
        booster.equipped = equipped;

        booster.UpdatePurchaseStatus();

        Assert.Equal(equipped, booster.purchasedImg.ActiveSelf);
        Assert.Equal(!equipped, booster.buyBtn.GameObject.ActiveSelf);
    }
}
