/*
 * Paints the garage's small pictures from plain shapes, placed on a square that runs from 0 to 1
 * each way, with y growing downward. A chain of painter calls lays shapes down in turn, later ones
 * over earlier ones, and ToSprite ends it, so the order of calls is part of the picture. The
 * properties paint on first read and keep the result in a static field, so callers share the same
 * sprites and arrays, and a changed element shows for all of them. World is the exception and
 * paints anew at each call.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The garage's and the match's pictures, drawn in code once and shared.</summary>
public static class GarageIcons
{
    public const int SIZE = 64;
    public const int AVATAR_COUNT = 12;

    private static readonly Color White = Color.White;
    private static readonly Color Ink = Color.FromHex(0x1B2230);
    private static readonly Color Accent = Color.FromHex(0x36E2F5);
    private static readonly Color Gold = UIKit.Gold;
    private static readonly Color Flame = Color.FromHex(0xFF7B00);

    private static Sprite[]? upgrades;
    private static Sprite[]? stickers;
    private static Sprite[]? rims;
    private static Sprite[]? avatars;
    private static Sprite? coin;
    private static Sprite? padlock;
    private static Sprite? check;
    private static Sprite? globe;

    /// <summary>Acceleration, max speed, brake, nitro and grip.</summary>
    public static Sprite[] Upgrades => upgrades ??= new[]
    {
        new IconPainter(SIZE, "icon acceleration").Triangle(new(0.2f, 0.85f), new(0.5f, 0.15f), new(0.8f, 0.85f), White)
            .Box(0.42f, 0.55f, 0.58f, 0.9f, Ink).ToSprite(),
        new IconPainter(SIZE, "icon speed").Ring(0.5f, 0.58f, 0.34f, 0.09f, White).Line(0.5f, 0.58f, 0.74f, 0.34f, 0.08f, Accent)
            .Disc(0.5f, 0.58f, 0.07f, White).Box(0.1f, 0.8f, 0.9f, 1f, default).ToSprite(),
        new IconPainter(SIZE, "icon brake").Ring(0.5f, 0.5f, 0.32f, 0.12f, White).Disc(0.5f, 0.5f, 0.1f, White)
            .Box(0.72f, 0.3f, 0.9f, 0.7f, Color.FromHex(0xE63946)).ToSprite(),
        new IconPainter(SIZE, "icon nitro").Triangle(new(0.5f, 0.08f), new(0.8f, 0.7f), new(0.2f, 0.7f), Flame)
            .Disc(0.5f, 0.68f, 0.27f, Flame).Disc(0.5f, 0.7f, 0.14f, Gold).ToSprite(),
        new IconPainter(SIZE, "icon grip").Disc(0.5f, 0.5f, 0.4f, White).Disc(0.5f, 0.5f, 0.2f, Ink)
            .Box(0.46f, 0.08f, 0.54f, 0.92f, Ink).Box(0.08f, 0.46f, 0.92f, 0.54f, Ink).ToSprite(),
    };

    /// <summary>A car seen from above wearing each sticker set's pattern and ink.</summary>
    public static Sprite[] Stickers => stickers ??= BuildStickers();

    /// <summary>Each rim design seen face on.</summary>
    public static Sprite[] Rims => rims ??= BuildRims();

    /// <summary>The pool of invented opponents' faces (the "dummyAvatar" resource).</summary>
    public static Sprite[] Avatars => avatars ??= BuildAvatars();

    public static Sprite Coin => coin ??= new IconPainter(SIZE, "coin").Disc(0.5f, 0.5f, 0.45f, Color.FromHex(0xD99A1E))
        .Disc(0.5f, 0.5f, 0.36f, Gold).Box(0.44f, 0.28f, 0.56f, 0.72f, Color.FromHex(0xD99A1E)).ToSprite();

    /// <summary>
    /// The ring comes first so that the body, from 0.42 down, hides its lower half and leaves only
    /// the arch as a shackle.
    /// </summary>
    public static Sprite Lock => padlock ??= new IconPainter(SIZE, "lock").Ring(0.5f, 0.38f, 0.17f, 0.08f, White)
        .Box(0.22f, 0.42f, 0.78f, 0.88f, White).Disc(0.5f, 0.62f, 0.07f, Ink).ToSprite();

    public static Sprite Check => check ??= new IconPainter(SIZE, "check").Disc(0.5f, 0.5f, 0.45f, Color.FromHex(0x38B000))
        .Line(0.28f, 0.52f, 0.44f, 0.68f, 0.1f, White).Line(0.44f, 0.68f, 0.74f, 0.34f, 0.1f, White).ToSprite();

    public static Sprite Globe => globe ??= new IconPainter(128, "globe").Disc(0.5f, 0.5f, 0.46f, Color.FromHex(0x1D6FB8))
        .Disc(0.38f, 0.36f, 0.14f, Color.FromHex(0x38B000)).Disc(0.62f, 0.62f, 0.18f, Color.FromHex(0x38B000))
        .Disc(0.3f, 0.66f, 0.08f, Color.FromHex(0x38B000)).Ring(0.5f, 0.5f, 0.46f, 0.03f, White)
        .Ring(0.5f, 0.5f, 0.3f, 0.015f, new Color(1f, 1f, 1f, 0.5f)).Box(0.04f, 0.49f, 0.96f, 0.51f, new Color(1f, 1f, 1f, 0.5f)).ToSprite();

    /// <summary>A stand-in picture for a world without an icon: the world's colour with a road running into it.</summary>
    public static Sprite World(Color sky, Color ground, string name) => new IconPainter(128, name, sky)
        .Disc(0.72f, 0.3f, 0.12f, new Color(1f, 0.95f, 0.75f))
        .Box(0f, 0.6f, 1f, 1f, ground)
        .Triangle(new(0.44f, 0.6f), new(0.56f, 0.6f), new(0.95f, 1f), Color.FromHex(0x3A3A42))
        .Triangle(new(0.44f, 0.6f), new(0.95f, 1f), new(0.05f, 1f), Color.FromHex(0x3A3A42))
        .Line(0.5f, 0.62f, 0.5f, 0.98f, 0.015f, White).ToSprite();

    /// <summary>
    /// Paints one car per sticker number, so the array is as long as StickerDesigns.COUNT and index
    /// k is the same k that PatternOf and InkOf are asked about.
    /// </summary>
    private static Sprite[] BuildStickers()
    {
        var sprites = new Sprite[StickerDesigns.COUNT];
        for (var k = 0; k < sprites.Length; k++)
        {
            var p = new IconPainter(SIZE, "sticker " + k).Box(0.28f, 0.08f, 0.72f, 0.92f, Color.FromHex(0x8D99AE))
                .Box(0.33f, 0.38f, 0.67f, 0.62f, Color.FromHex(0x2F3A4A));
            // Sticker 0 is the bare car: it skips the pattern and never asks StickerDesigns for
            // one.
            if (k > 0)
            {
                var ink = StickerDesigns.InkOf(k);
                // The painter changes in place, so the value each call returns can be dropped
                // here.
                switch (StickerDesigns.PatternOf(k))
                {
                    case 0: p.Box(0.46f, 0.08f, 0.54f, 0.92f, ink); break;
                    case 1: p.Box(0.38f, 0.08f, 0.44f, 0.92f, ink).Box(0.56f, 0.08f, 0.62f, 0.92f, ink); break;
                    case 2: p.Box(0.26f, 0.15f, 0.31f, 0.85f, ink).Box(0.69f, 0.15f, 0.74f, 0.85f, ink); break;
                    case 3: p.Disc(0.5f, 0.22f, 0.1f, ink).Disc(0.5f, 0.22f, 0.06f, White); break;
                    case 4: p.Line(0.26f, 0.2f, 0.3f, 0.6f, 0.05f, ink).Line(0.74f, 0.2f, 0.7f, 0.6f, 0.05f, ink); break;
                    case 5:
                        // Four boxes 0.11 wide cover the body from 0.28 to 0.72, and the odd ones
                        // sit 0.06 lower, which gives a staggered band: box 1 spans x 0.39 to 0.50
                        // and y 0.20 to 0.26.
                        for (var i = 0; i < 4; i++)
                        {
                            p.Box(0.28f + i * 0.11f, 0.14f + (i % 2) * 0.06f, 0.39f + i * 0.11f, 0.2f + (i % 2) * 0.06f, ink);
                        }
                        break;
                    case 6: p.Box(0.42f, 0.08f, 0.58f, 0.92f, ink).Box(0.48f, 0.08f, 0.52f, 0.92f, White); break;
                    default: p.Disc(0.28f, 0.5f, 0.09f, White).Disc(0.72f, 0.5f, 0.09f, White).Box(0.265f, 0.45f, 0.295f, 0.55f, ink); break;
                }
            }
            sprites[k] = p.ToSprite();
        }
        return sprites;
    }

    /// <summary>
    /// Each rim is a tyre disc of radius 0.46 under a smaller face, which leaves the tyre as a dark
    /// ring. The star's hub is painted after its spokes to cover their crossing.
    /// </summary>
    private static Sprite[] BuildRims()
    {
        var tyre = Color.FromHex(0x1C1C1C);
        return new[]
        {
            Spoked(new IconPainter(SIZE, "rim classic").Disc(0.5f, 0.5f, 0.46f, tyre).Disc(0.5f, 0.5f, 0.3f, Color.FromHex(0xB8C2CC)), 3, 0.07f, Ink).ToSprite(),
            Spoked(new IconPainter(SIZE, "rim star").Disc(0.5f, 0.5f, 0.46f, tyre).Disc(0.5f, 0.5f, 0.3f, Color.FromHex(0x2A2A2A)), 5, 0.07f, Color.FromHex(0xD0D4D9))
                .Disc(0.5f, 0.5f, 0.08f, Color.FromHex(0xD0D4D9)).ToSprite(),
            new IconPainter(SIZE, "rim deep dish").Disc(0.5f, 0.5f, 0.46f, tyre).Disc(0.5f, 0.5f, 0.31f, Color.FromHex(0xF2F4F7))
                .Disc(0.5f, 0.5f, 0.22f, Color.FromHex(0x2A2A2A)).Disc(0.5f, 0.5f, 0.09f, Color.FromHex(0xE63946)).ToSprite(),
            Spoked(new IconPainter(SIZE, "rim turbine").Disc(0.5f, 0.5f, 0.46f, tyre).Disc(0.5f, 0.5f, 0.3f, Color.FromHex(0xE0B040)), 8, 0.03f, Color.FromHex(0x2A2A2A))
                .ToSprite(),
        };
    }

    /// <summary>
    /// Draws count bars straight through the centre into the painter it was given, and returns that
    /// painter so the chain can go on.
    /// </summary>
    private static IconPainter Spoked(IconPainter p, int count, float width, Color color)
    {
        for (var k = 0; k < count; k++)
        {
            // Half a turn is shared out, not a whole one, since a bar already covers the opposite
            // side: a count of 3 gives bars at 0, 60 and 120 degrees, so six arms.
            var a = k * MathF.PI / count;
            // Half a bar. 0.3 is the face's radius, so the arms stop at the tyre; for k = 0 the
            // bar runs from x 0.2 to 0.8.
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.3f;
            p.Line(0.5f - d.X, 0.5f - d.Y, 0.5f + d.X, 0.5f + d.Y, width, color);
        }
        return p;
    }

    /// <summary>
    /// Everything follows from the index, so avatar i looks the same in every run. Six backdrops
    /// and five skins pair up alike only after 30 faces, so these twelve all differ.
    /// </summary>
    private static Sprite[] BuildAvatars()
    {
        Color[] backs = { Color.FromHex(0x2D7DD2), Color.FromHex(0xE63946), Color.FromHex(0x38B000), Color.FromHex(0x7B2CBF), Color.FromHex(0xF77F00), Color.FromHex(0x1B998B) };
        Color[] skins = { Color.FromHex(0xF1C27D), Color.FromHex(0xE0AC69), Color.FromHex(0xC68642), Color.FromHex(0x8D5524), Color.FromHex(0xFFDBAC) };
        Color[] hairs = { Color.FromHex(0x2C1B10), Color.FromHex(0x6A4E42), Color.FromHex(0xE6CEA8), Color.FromHex(0xB55239), Color.FromHex(0x111111) };
        var sprites = new Sprite[AVATAR_COUNT];
        for (var i = 0; i < sprites.Length; i++)
        {
            var skin = skins[i % skins.Length];
            // Stepping by 3 through five colours still visits them all: i from 0 to 4 gives 1, 4,
            // 2, 0, 3. Skin and hair both repeat every five, so a skin keeps the same hair colour.
            var hair = hairs[(i * 3 + 1) % hairs.Length];
            // The shoulders are a disc centred below the bottom edge, so only the part from y 0.63
            // down shows. Their colour is three places on among six, so it never takes the
            // backdrop's own entry.
            var p = new IconPainter(96, "avatar " + i, backs[i % backs.Length])
                .Disc(0.5f, 1.05f, 0.42f, backs[(i + 3) % backs.Length] * 0.7f)
                .Disc(0.5f, 0.46f, 0.24f, skin);
            // In style 1 the skin is painted again over the hair disc, so at the middle hair is
            // left only from y 0.08 to 0.25.
            p = (i % 3) switch
            {
                0 => p.Box(0.26f, 0.2f, 0.74f, 0.36f, hair),
                1 => p.Disc(0.5f, 0.28f, 0.2f, hair).Disc(0.5f, 0.47f, 0.22f, skin),
                _ => p.Box(0.22f, 0.3f, 0.3f, 0.6f, hair).Box(0.7f, 0.3f, 0.78f, 0.6f, hair).Box(0.26f, 0.2f, 0.74f, 0.32f, hair),
            };
            // Eyes and mouth come after the hair so that no style can cover them.
            p.Disc(0.41f, 0.46f, 0.03f, Ink).Disc(0.59f, 0.46f, 0.03f, Ink).Line(0.42f, 0.58f, 0.58f, 0.58f, 0.03f, Ink);
            // Glasses go to avatars 1, 5 and 9, whose hair styles are 1, 2 and 0, so each style
            // has one wearer.
            if (i % 4 == 1)
            {
                p.Ring(0.41f, 0.46f, 0.06f, 0.015f, Ink).Ring(0.59f, 0.46f, 0.06f, 0.015f, Ink);
            }
            sprites[i] = p.ToSprite();
        }
        return sprites;
    }
}
