using Velorun.Engine;

namespace Velorun.UI;

/// <summary>One customisation panel with its tab; the tab's image says whether the panel is open.</summary>
public class CustomPanel : Behaviour
{
    public Image? selectIcon;
    public Sprite?[] sp = new Sprite?[2];

    public void SetActive(bool val)
    {
        if (selectIcon.IsAlive())
        {
            selectIcon.Sprite = sp[val ? 1 : 0];
        }
        GameObject.SetActive(val);
    }
}
