/*
 * Checks the enter and exit reports of trigger colliders, which notice overlaps without pushing
 * back. Every test places cars and boxes in a HeadlessScene, steps it and compares the full list
 * from Reports, so a missing, repeated or misplaced report fails. Besides plain crossing, the
 * tests cover objects that are switched off, destroyed or brought back while they overlap,
 * including from inside a contact handler.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;
using static Velorun.Engine.Tests.Physics.PhysicsFixture;

namespace Velorun.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_car_through_a_trigger_reports_one_enter_and_one_exit_on_each_side_and_keeps_its_speed()
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, new Vector3(0f, 0f, 30f), LayerMask.PlayerLayer);
        var coin = Box("coin", new Vector3(0f, 1f, 10f), new Vector3(1f, 1f, 1f), trigger: true, layer: LayerMask.Bonus);

        // At 30 m/s the car moves 0.6 m per step and ends at z = 30, well past the coin at 10.
        s.Steps(50);

        Assert.Equal(new[] { "trigger enter coin", "trigger exit coin" }, Reports(car));
        Assert.Equal(new[] { "trigger enter car", "trigger exit car" }, Reports(coin));
        Assert.Equal(new Vector3(0f, 0f, 30f), car.Velocity);
        Assert.Equal(30f, car.Position.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_on_a_moving_body_reports_the_scenery_it_crosses(bool kinematic)
    {
        using var s = new HeadlessScene();
        var gate = Car("gate", Vector3.Zero, new Vector3(0f, 0f, 20f));
        gate.IsKinematic = kinematic;
        // Turns the car's own box into the trigger, so here the body carries the trigger and the
        // solid post stands still.
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        var post = Box("post", new Vector3(0f, 0.5f, 10f), Vector3.One);

        s.Steps(50);

        Assert.Equal(new[] { "trigger enter post", "trigger exit post" }, Reports(gate));
        Assert.Equal(20f, gate.Velocity.Z, 3);
    }

    /// <summary>
    /// Neither box has a moving body, and such a pair must stay silent although the two overlap
    /// from the start.
    /// </summary>
    [Fact]
    public void Scenery_inside_a_static_trigger_reports_nothing()
    {
        using var s = new HeadlessScene();
        var zone = Box("zone", Vector3.Zero, new Vector3(10f, 10f, 10f), trigger: true);
        Box("rock", Vector3.Zero, Vector3.One);

        s.Steps(5);

        Assert.Empty(Reports(zone));
    }

    [Fact]
    public void A_car_resting_inside_a_trigger_stays_inside_without_further_reports()
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, Vector3.Zero);
        var sheet = Box("sheet", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 8f), trigger: true);

        // Six seconds without movement: the pair must be remembered, not dropped and entered
        // again.
        s.Steps(300);

        Assert.Equal(new[] { "trigger enter car" }, Reports(sheet));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_trigger_taken_away_while_a_car_is_inside_tells_the_car_it_left(string how)
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, Vector3.Zero);
        var sheet = Box("sheet", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 8f), trigger: true);
        // Lets the enter be recorded before the trigger goes away.
        s.Steps(2);

        switch (how)
        {
            case "disable": sheet.Enabled = false; break;
            case "deactivate": sheet.GameObject.SetActive(false); break;
            default: EngineObject.Destroy(sheet.GameObject); break;
        }
        s.Steps(2);

        // The exit must still name the sheet, even when its object has been destroyed.
        Assert.Equal(new[] { "trigger enter sheet", "trigger exit sheet" }, Reports(car));
    }

    [Fact]
    public void A_handler_may_deactivate_what_it_touched_and_the_rest_of_the_step_carries_on()
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, new Vector3(0f, 0f, 30f), LayerMask.PlayerLayer);
        var coins = new List<BoxCollider>();
        for (var i = 0; i < 3; i++)
        {
            coins.Add(Box("coin" + i, new Vector3(0f, 1f, 10f + 5f * i), Vector3.One, trigger: true));
        }
        var collected = 0;
        // Runs while the step is handing out its reports, so the coin goes inactive in the middle
        // of that work.
        car.GetComponent<ContactRecorder>()!.OnEnter = other =>
        {
            collected++;
            other.GameObject.SetActive(false);
        };

        s.Steps(50);

        Assert.Equal(3, collected);
        Assert.All(coins, c => Assert.False(c.GameObject.ActiveInHierarchy));
        Assert.Equal(30f, car.Velocity.Z, 3);
        // The coin still hears of the enter that switched it off, but gets no exit, being inactive
        // by then.
        Assert.Equal(new[] { "trigger enter car" }, Reports(coins[0]));
    }

    [Fact]
    public void A_car_reactivated_inside_a_trigger_enters_it_again()
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, Vector3.Zero);
        var sheet = Box("sheet", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 8f), trigger: true);
        s.Steps(2);

        // Going inactive counts as leaving, so the sheet gets an exit though the car never moved;
        // coming back in the same place is a fresh enter.
        car.GameObject.SetActive(false);
        s.Steps(2);
        car.GameObject.SetActive(true);
        s.Steps(2);

        Assert.Equal(new[] { "trigger enter car", "trigger exit car", "trigger enter car" }, Reports(sheet));
    }
}
