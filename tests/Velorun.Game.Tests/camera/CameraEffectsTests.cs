/*
 * Checks how CameraEffects widens the follow camera's field of view while nitro burns. Each test
 * starts in a running race at normal view, fires nitro through the race run, steps the scene's
 * clock and compares the live field of view with the start value or the current view's own. The
 * scene must be stepped after every change, since the widening builds up over frames.
 */
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Game.Tests.Race;

namespace Velorun.Game.Tests.Cameras;

public sealed class CameraEffectsTests : IDisposable
{
    private readonly RaceTestScene scene = new();
    private readonly CameraEffects effects;

    public CameraEffectsTests()
    {
        // The level is static and outlives a test, so the store is emptied before Reload;
        // otherwise a level set by one test would carry into the next.
        PlayerPrefs.UseMemory();
        CameraEffectsSetting.Reload();
        effects = scene.Camera.GameObject.AddComponent<CameraEffects>();
        effects.follow = scene.Camera;
        // Nitro alone here: the test car's own speed would widen the view a little too.
        effects.speedWiden = 0f;
        scene.StartRace();
        scene.Seconds(0.5);
    }

    public void Dispose() => scene.Dispose();

    private float Fov => scene.Camera.thisCam!.FieldOfView;

    /// <summary>
    /// Looked up through cameraIndex on each read, so after a view change it gives the new view's
    /// value.
    /// </summary>
    private float ViewFov => scene.Camera.camModes[scene.Camera.cameraIndex].foV;

    [Fact]
    public void Nitro_widens_the_view_smoothly_on_the_game_clock_holds_it_while_paused_and_eases_it_back()
    {
        var before = Fov;
        Assert.Equal(ViewFov, before, 2);
        FireNitro(true);

        scene.Frames(1);
        Assert.InRange(Fov - before, 0.05f, 2f);
        scene.Seconds(0.35);
        Assert.InRange(Fov - before, 0.5f * effects.nitroWiden, 0.8f * effects.nitroWiden);

        // The paused second must add nothing, which leaves 0.35 + 1.5 seconds of game time to
        // reach 95% of the widening.
        scene.Master.Pause();
        var held = Fov;
        scene.Seconds(1);
        Assert.Equal(held, Fov, 3);
        scene.Master.Resume();

        scene.Seconds(1.5);
        Assert.InRange(Fov - before, 0.95f * effects.nitroWiden, effects.nitroWiden + 0.01f);

        FireNitro(false);
        scene.Seconds(0.2);
        Assert.True(Fov - before > 0.5f * effects.nitroWiden, "the view snapped back instead of easing");
        scene.Seconds(5);
        Assert.InRange(Fov - before, -0.01f, 0.3f);
    }

    [Theory]
    [InlineData(CameraEffectsSetting.FULL, 1f)]
    [InlineData(CameraEffectsSetting.REDUCED, 0.5f)]
    [InlineData(CameraEffectsSetting.OFF, 0f)]
    public void The_camera_effects_setting_scales_the_widening(int level, float share)
    {
        CameraEffectsSetting.Level = level;
        var before = Fov;
        FireNitro(true);
        scene.Seconds(3);
        Assert.Equal(effects.nitroWiden * share, Fov - before, 1);
    }

    [Fact]
    public void Slow_motion_drops_the_widening_and_a_view_change_keeps_adding_to_the_new_views_own_field_of_view()
    {
        FireNitro(true);
        scene.Seconds(2);
        scene.Camera.ChangeCameraMode();
        scene.Frames(1);
        Assert.Equal(1, scene.Camera.cameraIndex);
        Assert.InRange(Fov - ViewFov, 0.5f * effects.nitroWiden, effects.nitroWiden);

        // Nitro is still held here, so the drop comes from slow motion alone.
        scene.Camera.OnSlowMoActive(true);
        scene.Seconds(3);
        Assert.InRange(Fov - ViewFov, -0.01f, 0.05f * effects.nitroWiden);
    }

    // Full charge and the nitro button, as a player holds it.
    private void FireNitro(bool on)
    {
        if (on)
        {
            scene.Run.NitroRatio = 1f;
        }
        scene.Run.NitroButtonPressed = on;
        if (!on)
        {
            scene.Car.OnNitroActive(false);
        }
    }
}
