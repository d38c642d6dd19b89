namespace Velorun.Desktop.Tests.Cli;

public class MultiplayerQuickRaceTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_multiplayer_quick_race_takes_the_bet_races_to_the_finish_and_settles_the_pot(int bet)
    {
        using var config = System.Text.Json.JsonDocument.Parse(Velorun.Content.GameConfigsAsset.ReadText());
        var price = config.RootElement.GetProperty("bets")[bet].GetProperty("betPrice").GetInt32();
        var report = GameProcess.Race("Multi", 1, 300, "--bet", bet.ToString(System.Globalization.CultureInfo.InvariantCulture)).GetProperty("report");

        Assert.Equal("finish", report.GetProperty("ended").GetString());
        var player = report.GetProperty("playerTime").GetDouble();
        var rival = report.GetProperty("rivalTime").GetDouble();
        Assert.InRange(player, 1.0, 60.0);
        Assert.InRange(rival, 1.0, 66.0);
        var balance = report.GetProperty("coinsBalance").GetInt32();
        Assert.Equal(player <= rival ? 10000 + price : 10000 - price, balance);
        Assert.Equal(0, report.GetProperty("errors").GetInt32());
    }
}
