/*
 * Checks the world map's cards in the loaded main scene without drawing anything: a recording
 * renderer notes the target, sky and mesh count of each map picture while the host steps frames by
 * hand. The constructor isolates preferences and statics, installs that renderer and only then
 * loads the scene. The tests open the map through the garage's panels, step a few frames for it to
 * settle, and compare shots and cards with the configured worlds by index.
 */
using System.Numerics;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

public sealed class WorldPortraitsTests : IDisposable
{
    /// <summary>Records what each filmed camera would draw: its target, the sky in force and the meshes in front of it.</summary>
    private sealed class FilmingRenderer : IRenderer, ICameraRenderer
    {
        /// <summary>
        /// Kept in filming order, which matters because the test pairs shot w with world w.
        /// </summary>
        public readonly List<(RenderTexture? Target, Material? Sky, int Meshes)> Shots = new();

        public void Render()
        {
        }

        public void RenderCamera(Camera camera)
        {
            // The garage floor's mirror films too; only the map's pictures count here.
            if (camera.TargetTexture?.Name.StartsWith("WorldPortrait", StringComparison.Ordinal) != true)
            {
                // A camera without a target texture lands here too, since the null-conditional
                // call gives null, which is not true.
                return;
            }
            var eye = camera.Transform.Position;
            var meshes = 0;
            var renderers = RenderWorld.Current!.Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                // Nearness is measured from the eye to the centre of the bounds: with a far plane
                // of 100, a mesh centred 80 away counts and one centred 120 away does not.
                if (renderers[i] is MeshRenderer && Vector3.Distance(renderers[i].Bounds.Center, eye) < camera.FarClipPlane)
                {
                    meshes++;
                }
            }
            // The skybox is a global setting that changes between shots, so it has to be noted at
            // the moment of filming.
            Shots.Add((camera.TargetTexture, RenderSettings.Skybox, meshes));
        }
    }

    private readonly GameHost host = new(new ManualClock());
    private readonly FilmingRenderer renderer = new();
    private readonly CapturingLogSink log = new();

    public WorldPortraitsTests()
    {
        // Attached before the scene loads, so errors logged during loading reach the final check
        // as well.
        Log.AddSink(log);
        PlayerPrefs.UseMemory();
        GameStatics.ResetStaticsForTests();
        host.Renderer = renderer;
        GameScenes.Register(host.Scenes);
        host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        host.StepFrames(3);
    }

    public void Dispose()
    {
        // The host goes first, while the log sink and the statics are still in place.
        host.Dispose();
        Log.RemoveSink(log);
GameStatics.ResetStaticsForTests();
    }

    [Fact]
    public void Each_world_card_shows_a_picture_filmed_once_from_its_own_blocks_under_its_own_sky()
    {
        var main = GameScenes.Main!;
        var worlds = Configurations.Instance.worldInfo;
        var skyBefore = RenderSettings.Skybox;

        main.Garage.MorePanels.SingleMap();
        host.StepFrames(2);

        // Two frames have passed, so a world filmed again on the second would push the count above
        // the number of worlds.
        Assert.Equal(worlds.Count, renderer.Shots.Count);
        var items = main.Garage.Map.worldItemList;
        for (var w = 0; w < worlds.Count; w++)
        {
            var shot = renderer.Shots[w];
            Assert.Same(worlds[w].skyboxMat, shot.Sky);
            Assert.True(shot.Meshes >= 3, worlds[w].worldName + " was filmed with " + shot.Meshes + " meshes in view");
            // Identity is asked for, so the card must show the very texture that was filmed and
            // not a copy.
            Assert.Same(shot.Target, items[w].worldPicture!.Texture);
            Assert.True(items[w].worldPicture!.GameObject.ActiveSelf);
        }
        // One card per world, none for a world still to come.
        Assert.Equal(worlds.Count, items.Length);
        // Filming swaps the global sky and adds helper objects; the sky must be back and the
        // helpers gone afterwards.
        Assert.Same(skyBefore, RenderSettings.Skybox);
        Assert.Null(GameObject.Find("WorldPortraitPart"));
        Assert.Null(GameObject.Find("WorldPortraitCamera"));

        // Leaves the map and opens it again: an unchanged shot count means that the first pictures
        // are reused.
        main.Screens.Manager.ShowPage(UIScreens.GarageScreen);
        host.StepFrames(2);
        main.Garage.MorePanels.SingleMap();
        host.StepFrames(2);
        Assert.Equal(worlds.Count, renderer.Shots.Count);
        Assert.Same(renderer.Shots[0].Target, items[0].worldPicture!.Texture);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_card_of_the_chosen_world_is_marked_selected_and_only_that_one()
    {
        var main = GameScenes.Main!;
        main.Race.Core.CurrentWorld = 2;
        main.Garage.MorePanels.SingleMap();
        host.StepFrames(1);
        var items = main.Garage.Map.worldItemList;
        for (var i = 0; i < items.Length; i++)
        {
            // Comparing with i == 2 checks both the mark on the chosen card and its absence on the
            // others.
            Assert.Equal(i == 2, items[i].selectedMark!.ActiveSelf);
        }
    }
}
