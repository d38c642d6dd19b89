/*
 * Checks how a car body copies its looks from the garage preview of the same car. The stored
 * choices live in Record, which is loaded first; ApplyCustomizations then reads them, picks the
 * preview by car and adds rim and sticker copies under the body. Preview stands in for the garage
 * and records which rims were handed to it for turning. Previews and Applied are static, so a test
 * that sets them must put them back.
 */
using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.Game.Tests.Persistence;

public class CarCustomizationsTests : ProgressFixture
{
    private sealed class Preview : ICarPreview
    {
        /// <summary>
        /// A rim set has four parts and a sticker set one, so a copy can be told apart by its child
        /// count.
        /// </summary>
        public readonly GameObject[] Rims = { Set("rims 0", 4), Set("rims 1", 4) };
        public readonly GameObject[] Stickers = { Set("stickers 0", 1), Set("stickers 1", 1), Set("stickers 2", 1) };
        public readonly List<GameObject> Turned = new();

        /// <summary>
        /// Each index gives its own red value, so the colour on the car reveals which index was
        /// asked for: 3 gives 0.3.
        /// </summary>
        public Color PaintColor(int index) => new(index / 10f, 0f, 0f);

        public GameObject? RimSet(int index) => Rims[index];

        public GameObject? StickerSet(int index) => Stickers[index];

        public void AddWheelRotation(GameObject rimCopy) => Turned.Add(rimCopy);

        private static GameObject Set(string name, int children)
        {
            var set = GameObject.CreateTemplate(name);
            for (var i = 0; i < children; i++)
            {
                new GameObject(name + " part " + i).Transform.SetParent(set.Transform);
            }
            return set;
        }
    }

    [Fact]
    public void A_car_takes_its_fitted_paint_rims_and_stickers_from_its_garage_preview()
    {
        using var host = new GameHost(new ManualClock());
        Record.Load();
        // The three indices differ, so using one choice in place of another would show.
        var car3 = Record.GetPlayerData(CarID.Car3);
        (car3.currClr, car3.currRim, car3.currSticker) = (3, 1, 2);
        // Car3 uses the last of the three previews, index 2.
        var previews = new[] { new Preview(), new Preview(), new Preview() };
        CarCustomizations.Previews = previews;
        var applied = new List<CarCustomizations>();
        void OnApplied(CarCustomizations c) => applied.Add(c);
        CarCustomizations.Applied += OnApplied;
        try
        {
            var body = new GameObject("body");
            var renderer = body.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material("body paint");
            var looks = body.AddComponent<CarCustomizations>();
            looks.paint = renderer;

            looks.ApplyCustomizations(CarID.Car3);

            Assert.Equal(new Color(0.3f, 0f, 0f), renderer.Material!.GetColor("_Color"));
            // Copies are listed in child order, and the four parts of the first identify it as the
            // rims.
            var copies = Enumerable.Range(0, body.Transform.ChildCount).Select(i => body.Transform.GetChild(i).GameObject).ToList();
            Assert.Equal(2, copies.Count);
            Assert.Equal(4, copies[0].Transform.ChildCount);
            Assert.NotSame(previews[2].Rims[1], copies[0]);
            // Wheel rotation is requested for the copy on the car, not for the set in the garage,
            // and only from this car's preview.
            Assert.Equal(new[] { copies[0] }, previews[2].Turned);
            Assert.Empty(previews[0].Turned);
            Assert.Equal(new[] { looks }, applied);

            looks.SetActive(false);
            Assert.False(body.ActiveSelf);
        }
        finally
        {
            // Runs even when an assertion fails, so neither the handler nor the previews leak into
            // later tests.
            CarCustomizations.Applied -= OnApplied;
            CarCustomizations.Previews = null;
        }
    }

    [Fact]
    public void Without_garage_previews_a_car_keeps_its_own_looks()
    {
        using var host = new GameHost(new ManualClock());
        Record.Load();
        var body = new GameObject("body");
        var looks = body.AddComponent<CarCustomizations>();

        looks.ApplyCustomizations(CarID.Car2);

        Assert.Equal(0, body.Transform.ChildCount);
        Assert.Empty(LogLines.Errors);
    }
}
