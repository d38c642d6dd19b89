/*
 * Draws one paint, sticker or rim choice and passes its clicks to the manager. SetColorValue and
 * SetItemImage both end in SetState, so the picture, the ownership icon and the selection mark are
 * brought up to date in one call.
 */
using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.UI;

/// <summary>One paint, sticker or rim row of the garage.</summary>
public class UICarCustomizeItem : Behaviour, ICarCustomizeItem
{
    public CustomiztionType customiztionType;
    public Image? ImgCustomize;
    public Image? buyIcon;
    public GameObject? selectIcon;
    public CarCustomizeManager? manager;

    private bool _owned;

    /// <summary>
    /// The position among the siblings is the id, so reordering rows in the hierarchy changes which
    /// choice each one stands for.
    /// </summary>
    public int id => Transform.GetSiblingIndex();

    public bool Owned
    {
        get => _owned;
        set
        {
            _owned = value;
            if (buyIcon.IsAlive() && manager.IsAlive())
            {
                // Sprite 1 is the owned look, sprite 0 the one for sale.
                buyIcon.Sprite = manager.spCust[value ? 1 : 0];
            }
        }
    }

    CustomiztionType ICarCustomizeItem.Type => customiztionType;

    int ICarCustomizeItem.Id => id;

    public void OnClick()
    {
        MenuHooks.Click();
        manager?.HandleCustomization(this);
    }

    public void SetColorValue(Color clr, bool owned, bool selected)
    {
        if (ImgCustomize.IsAlive())
        {
            ImgCustomize.Color = clr;
        }
        SetState(owned, selected);
    }

    public void SetItemImage(Sprite? sprite, bool owned, bool selected)
    {
        if (ImgCustomize.IsAlive())
        {
            ImgCustomize.Sprite = sprite;
        }
        SetState(owned, selected);
    }

    public void ShowSelected(bool selected)
    {
        if (selectIcon.IsAlive())
        {
            selectIcon.SetActive(selected);
        }
    }

    private void SetState(bool owned, bool selected)
    {
        Owned = owned;
        ShowSelected(selected);
    }
}
