/*
 * Checks what lies on the road for the player: coins that are credited or change speed, and timer
 * sheets that report to the HUD. Each test spawns its object through the scene's spawner on the
 * lane the car is using, then moves a body or sets its velocity and runs physics steps. Results
 * are read from the run, the pools and a recording HUD.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

public class BonusActivityTests
{
    /// <summary>
    /// Keeps the calls in order, so a test can check that showing comes before hiding and that
    /// neither is repeated.
    /// </summary>
    private sealed class SheetHud : ITimerSheetHud
    {
        public readonly List<(bool Positive, bool Show)> Calls = new();

        public void ShowHideOnTimerSheet(bool isPositive, bool show) => Calls.Add((isPositive, show));
    }

    private static GameObject PlaceOnPlayersLane(TrafficScene scene, ObjectsPool.ObjectType type)
    {
        var kind = new SpawnableObjectClass(type, 0, 0f, 0f, 0f, 0f);
        scene.Spawner.SpawnObject(kind, 1, 0f, scene.Car.CurrLaneTraffic, Vector3.Zero);
        // Takes the last placed object of that kind, since a test may place more than one.
        return scene.Placed(type).Last();
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_coin_driven_through_is_credited_only_while_the_car_is_not_dead(bool dead, int credited)
    {
        using var scene = new TrafficScene();
        var coin = PlaceOnPlayersLane(scene, ObjectsPool.ObjectType.BonusCoin);
        scene.Car.PlayerIsDead = dead;

        // The coin is moved to one metre ahead of the car, so the two bodies overlap and two
        // physics steps are enough for the contact.
        coin.GetComponent<Rigidbody>()!.Position = scene.Car.Transform.Position + new Vector3(0f, 0f, 1f);
        scene.Race.PhysicsSteps(2);

        Assert.Equal(credited, scene.Race.Run.CoinsCollected);
        // These checks hold in both rows: a dead car still clears the coin from the road and sets
        // off the pickup effect, and only the credit is withheld.
        Assert.False(coin.ActiveSelf);
        Assert.Equal(1, scene.Pools.UsedCount(ObjectsPool.ObjectType.PickupCoins));
        Assert.Equal(0, scene.Pools.UsedCount(ObjectsPool.ObjectType.BonusCoin));
    }

    [Fact]
    public void Coins_ahead_slow_down_with_a_stopping_car_and_pick_up_speed_again_when_it_is_fast()
    {
        using var scene = new TrafficScene();
        var coin = PlaceOnPlayersLane(scene, ObjectsPool.ObjectType.BonusCoin).GetComponent<BonusActivity>()!;
        var coinBody = coin.GetComponent<Rigidbody>()!;
        var car = scene.Car.PlayerRigidbody!;
        car.Velocity = new Vector3(0f, 0f, 30f);
        scene.Car.PlayerIsStopping = true;

        scene.Race.PhysicsSteps(10);
        Assert.True(coin.IsSlowingDown);
        // The coin runs about 22.2 slower than the car: 30 - 22.2 leaves about 7.8, give or take
        // 0.5.
        Assert.Equal(30f - 22.222223f, coinBody.Velocity.Z, 0.5f);

        car.Velocity = Vector3.Zero;
        scene.Race.PhysicsSteps(10);
        // With the car standing, the same subtraction would give about -22. The speed must stop at
        // zero, or the coin would roll backwards towards the car.
        Assert.Equal(0f, coinBody.Velocity.Z);

        scene.Car.PlayerIsStopping = false;
        car.Velocity = new Vector3(0f, 0f, 50f);
        scene.Race.PhysicsSteps(10);
        Assert.False(coin.IsSlowingDown);
        // bonusSpeed is in kilometres per hour and the body moves in metres per second, hence the
        // division by 3.6.
        Assert.Equal(coin.bonusSpeed / 3.6f, coinBody.Velocity.Z, 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_timer_sheet_shows_its_gain_or_loss_while_the_car_is_on_it_and_goes_back_30_metres_behind(bool positive)
    {
        using var scene = new TrafficScene(GameMode.TimeTrial);
        var hud = new SheetHud();
        var sheet = PlaceOnPlayersLane(scene, ObjectsPool.ObjectType.RoadTimerSheet);
        // A placed sheet may be a gain or a loss, so sheets are swapped until the wanted sort
        // turns up. Each unwanted one is returned first, which keeps the pool from running out.
        while (sheet.GetComponent<RoadSheetBehaviour>()!.isPostive != positive)
        {
            scene.Pools.NotifyDestroyingParent(sheet, ObjectsPool.ObjectType.RoadTimerSheet);
            sheet = PlaceOnPlayersLane(scene, ObjectsPool.ObjectType.RoadTimerSheet);
        }
        var fake = scene.Race.Hud;
        // The race HUD and the sheet HUD must be one object here, because both are reached through
        // the same hook.
        RaceHooks.Hud = new CombinedHud(fake, hud);
        var z = sheet.Transform.Position.Z;
        var body = scene.Car.PlayerRigidbody!;
        // Lines the car up with the sheet sideways, so that the moves below only need to change Z.
        body.Position = new Vector3(sheet.Transform.Position.X, body.Position.Y, body.Position.Z);

        // Three positions take the sheet through its life: on it, 20 metres past it where the
        // display is hidden, and 31 metres past it, just over the 30 after which it goes back to
        // the pool.
        scene.PutCarAt(z);
        scene.Race.PhysicsSteps(2);
        scene.PutCarAt(z + 20f);
        scene.Race.PhysicsSteps(2);
        scene.PutCarAt(z + 31f);
        scene.Race.Frames(2);

        Assert.Equal(new[] { (positive, true), (positive, false) }, hud.Calls);
        Assert.False(sheet.ActiveSelf);
    }

    /// <summary>
    /// Passes every race call on to the scene's own fake, so that its records stay complete, and
    /// sends only the sheet calls to the separate recorder.
    /// </summary>
    private sealed class CombinedHud(FakeHud hud, SheetHud sheets) : IRaceHud, ITimerSheetHud
    {
        public bool IsActive => hud.IsActive;
        public float TimeTrackMulti => hud.TimeTrackMulti;
        public void RestartRaceStopwatch() => hud.RestartRaceStopwatch();
        public void SetNitroBar(float fill) => hud.SetNitroBar(fill);
        public void SetSlowmoBar(float fill) => hud.SetSlowmoBar(fill);
        public void RefreshCoins(int coins) => hud.RefreshCoins(coins);
        public void ResetShownDistance() => hud.ResetShownDistance();
        public void IsInWrongLane(bool wrongLane) => hud.IsInWrongLane(wrongLane);
        public void SetPauseButtonUsable(bool usable) => hud.SetPauseButtonUsable(usable);
        public void NowStartGame() => hud.NowStartGame();
        public void GameOver() => hud.GameOver();
        public void ShowHideOnTimerSheet(bool isPositive, bool show) => sheets.ShowHideOnTimerSheet(isPositive, show);
    }
}
