using Velorun.Engine;

namespace Velorun.Audio;

/// <summary>The on/off switch image of the music and effects switches: <c>sp[0]</c> shows off, <c>sp[1]</c> on.</summary>
public class CustomToggle : Behaviour
{
    public Image? img;
    public Sprite?[] sp = new Sprite?[2];

    /// <summary>Shows the on or the off sprite.</summary>
    public bool Enable
    {
        set
        {
            if (img.IsAlive() && sp.Length >= 2)
            {
                img.Sprite = sp[value ? 1 : 0];
            }
        }
    }

    /// <summary>Shows or hides the image.</summary>
    public void Activate(bool active)
    {
        if (img.IsAlive())
        {
            img.GameObject.SetActive(active);
        }
    }
}
