/*
 * Checks when RivalPassCue sounds by placing a fake rival at scripted distances from the player's
 * car, one frame per distance, and counting the frames in which the cue's source started.
 */
using System.Numerics;
using Velorun.Audio;
using Velorun.Engine;
using Velorun.Game.Tests.Race;
using Velorun.Race;

namespace Velorun.Game.Tests.Audio;

public sealed class RivalPassCueTests
{
    /// <summary>
    /// In the third row the rival swings between 1.5 ahead and 1.5 behind, too close to count as
    /// having changed places.
    /// </summary>
    [Theory]
    // Metres the rival is ahead of the player, frame by frame, and how many passes are heard.
    [InlineData(new[] { -10f, -5f, 0f, 5f, 10f }, 1)]
    [InlineData(new[] { 10f, 3f, -3f, -10f, 10f }, 2)]
    [InlineData(new[] { -10f, -1f, 1.5f, -1.5f, 1f }, 0)]
    [InlineData(new[] { 0f, 5f, 20f }, 0)]
    public void Each_change_of_places_with_the_rival_is_heard_once_and_side_by_side_is_not_a_pass(float[] ahead, int passes)
    {
        using var scene = new SoundScene();
        var player = scene.AddPlayerCar().GameObject;
        var rival = new FakeMultiplayer();
        RaceHooks.Multiplayer = rival;
        var heard = 0;
        var cue = scene.Manager.GetComponent<RivalPassCue>()!;
        var source = cue.Source;
        try
        {
            scene.Frames(1);
            foreach (var metres in ahead)
            {
                rival.GameObject.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, metres);
                // Stopping the source first means that playing after the frame is a new start, not
                // the tail of an earlier pass.
                source.Stop();
                scene.Frames(1);
                heard += source.IsPlaying ? 1 : 0;
            }
        }
        finally
        {
            // The hook is static, so a rival left here would reach later tests.
            RaceHooks.Multiplayer = null;
        }

        Assert.Equal(passes, heard);
        if (passes > 0)
        {
            Assert.Same(scene.Manager.rivalPass, source.Clip);
        }
    }
}
