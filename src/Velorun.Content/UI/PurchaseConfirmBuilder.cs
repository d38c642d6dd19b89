using System.Numerics;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>The popup that asks before a purchase: what, its price, the balance left, Buy and Cancel.</summary>
public static class PurchaseConfirmBuilder
{
    public static GameObject Build(PopupsMan popups, Transform root)
    {
        var box = UIKit.Box("ConfirmPurchase", root, new Vector2(560f, 330f), Vector2.Zero, UIKit.Panel.WithAlpha(1f), 24f);
        var ask = box.GameObject.AddComponent<PurchaseConfirm>();
        ask.popups = popups;
        UIKit.Label("Title", box.Transform, "BUY?", 34, new Vector2(500f, 48f), new Vector2(0f, 118f), TextAnchor.MiddleCenter, true);
        ask.whatText = UIKit.Label("What", box.Transform, "", 26, new Vector2(520f, 40f), new Vector2(0f, 66f), TextAnchor.MiddleCenter, true, UIKit.Accent);
        UIKit.Icon("Coin", box.Transform, UIIcons.Coin, 44f, new Vector2(-86f, 10f));
        ask.priceText = UIKit.Label("Price", box.Transform, "", 38, new Vector2(220f, 52f), new Vector2(60f, 10f), TextAnchor.MiddleLeft, true, UIKit.Gold);
        ask.balanceText = UIKit.Label("Balance", box.Transform, "", 20, new Vector2(500f, 30f), new Vector2(0f, -42f), TextAnchor.MiddleCenter, false, UIKit.Muted);
        UIKit.Button("Buy", box.Transform, "BUY", new Vector2(220f, 64f), new Vector2(-125f, -112f), UIKit.Green, ask.OnClickBuy, UIIcons.Coin);
        var cancel = UIKit.Button("Cancel", box.Transform, "CANCEL", new Vector2(220f, 64f), new Vector2(125f, -112f), UIKit.Row, ask.OnClickCancel);
        cancel.IsBack = true;
        // The ask opens on the choice that spends nothing, so a second press of the key that opened it buys nothing.
        cancel.IsDefault = true;
        popups.purchaseConfirm = ask;
        return box.GameObject;
    }
}
