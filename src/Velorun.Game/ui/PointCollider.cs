using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// A pin of the prize wheel's strip. While the pointer touches it the pin ticks once and shows the wheel's hit sprite.
/// The wheel finds the contacts along the strip (<see cref="SpinManager"/>), so a pin is only an interval around its
/// own x.
/// </summary>
public class PointCollider : Behaviour
{
    public SpriteRenderer? pointSprite;

    /// <summary>Half the pin's width along the strip, in strip units.</summary>
    public float halfWidth = 0.35f;

    private bool touching;

    public bool Touching => touching;

    protected override void Start()
    {
        if (!pointSprite.IsAlive())
        {
            pointSprite = GetComponent<SpriteRenderer>();
        }
    }

    /// <summary>The pointer began touching the pin.</summary>
    public void OnCollisionEnter2D()
    {
        touching = true;
        SpinManager.Instance?.HitStart(pointSprite);
    }

    /// <summary>The pointer left the pin.</summary>
    public void OnCollisionExit2D()
    {
        touching = false;
        SpinManager.Instance?.HitEnd(pointSprite);
    }
}
