/*
 * Builds a card holding one block of rows per input kind and hands it to a ControlsHint component.
 * Build puts that component on the pre-race panel but parents the card to the screen itself, so
 * card and panel can be switched separately. The blocks of the four kinds lie in the same place on
 * the card, and kindRows keeps them in the order of the Rows table, so an index into one is an
 * index into the other. The card is left switched off.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>The first race's controls card, high on its pre-race screen, above the screen's own panel.</summary>
public static class ControlsHintBuilder
{
    // Slow motion and pause sit at ControlsHint.SLOW_MOTION_ROW and PAUSE_ROW in every kind.
    private static readonly (string Control, string Action)[][] Rows =
    {
        new[]
        {
            ("LEFT / RIGHT  or  A / D", "Change lane"),
            ("UP / DOWN  or  W / S", "Throttle / brake"),
            ("SPACE", "Nitro"),
            ("SHIFT", "Slow motion"),
            ("ESC  or  P", "Pause"),
        },
        new[]
        {
            ("Left stick  or  D-pad", "Change lane"),
            ("Stick up / down", "Throttle / brake"),
            ("A", "Nitro"),
            ("X", "Slow motion"),
            ("START", "Pause"),
        },
        new[]
        {
            ("Arrow buttons, bottom left", "Change lane"),
            ("Green / red, bottom right", "Throttle / brake"),
            ("Blue button", "Nitro"),
            ("Purple button", "Slow motion"),
            ("Pause button, top right", "Pause"),
        },
        new[]
        {
            ("Arrow buttons, bottom left", "Change lane"),
            ("Red button, bottom right", "Brake"),
            ("Blue button", "Nitro"),
            ("Purple button", "Slow motion"),
            ("Pause button, top right", "Pause"),
        },
    };

    private const float RowHeight = 34f;

    public static ControlsHint Build(InGameUIPage page, PreRunScreen preRun)
    {
        // On the screen's panel, which shows exactly while the pre-race screen does; the card itself stands above it.
        var hint = preRun.panel!.AddComponent<ControlsHint>();
        hint.page = page;
        var card = UIKit.Box("ControlsHint", preRun.Transform, Vector2.Zero, Vector2.Zero, UIKit.Panel, 22f);
        // The first kind sets the height for all of them: 110 + 5 * 34 = 280. The others have five
        // rows too; a kind with more would run into the title or the closing line unless the
        // height came from the longest.
        var height = 110f + Rows[0].Length * RowHeight;
        UIKit.Place(card.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(560f, height));
        card.RaycastTarget = false;
        UIKit.Label("Title", card.Transform, "CONTROLS", 30, new Vector2(520f, 40f), new Vector2(0f, height * 0.5f - 32f), TextAnchor.MiddleCenter, true, UIKit.Accent);
        hint.kindRows = new GameObject[Rows.Length];
        for (var k = 0; k < Rows.Length; k++)
        {
            // The block is 170 tall and centred at -4, so it spans 81 to -89, between the title's
            // lower edge at 88 and the closing line's upper edge at -101.
            var rows = UIKit.Node("Rows" + k, card.Transform, new Vector2(520f, Rows[k].Length * RowHeight), new Vector2(0f, -4f));
            // A column, so a row a race has no use for leaves no gap.
            rows.GameObject.AddComponent<VerticalLayoutGroup>().ChildAlignment = TextAnchor.MiddleCenter;
            for (var i = 0; i < Rows[k].Length; i++)
            {
                var row = UIKit.Node("Row" + i, rows, new Vector2(520f, RowHeight));
                // Control text spans -250 to 50 and action text 60 to 260, which leaves 10 units
                // between the columns.
                UIKit.Label("Control", row, Rows[k][i].Control, 21, new Vector2(300f, RowHeight), new Vector2(-100f, 0f), TextAnchor.MiddleLeft, true);
                UIKit.Label("Action", row, Rows[k][i].Action, 21, new Vector2(200f, RowHeight), new Vector2(160f, 0f), TextAnchor.MiddleRight, false, UIKit.Muted);
            }
            hint.kindRows[k] = rows.GameObject;
        }
        UIKit.Label("Close", card.Transform, "Any key, button or click closes this; RACE! starts", 18, new Vector2(520f, 30f), new Vector2(0f, -height * 0.5f + 24f),
            TextAnchor.MiddleCenter, false, UIKit.Muted);
        hint.panel = card.GameObject;
        card.GameObject.SetActive(false);
        return hint;
    }
}
