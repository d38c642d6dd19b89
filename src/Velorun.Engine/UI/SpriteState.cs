namespace Velorun.Engine;

/// <summary>The sprites a sprite-swap selectable shows in its states; a null entry keeps the image's own sprite.</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? DisabledSprite;
}
