using Velorun.Engine;

namespace Velorun.UI;

/// <summary>One entry of the prize wheel's table, in strip order.</summary>
[Serializable]
public class RewardItem
{
    public Color itemBgColor = Color.White;
    public int amountOrID;
    public RewardType rewardType;

    /// <summary>The wheel's icon for this entry's type; none when the wheel or its icon is missing.</summary>
    public Sprite? rewardSp
    {
        get
        {
            var sprites = SpinManager.Instance?.rewardSprites;
            var i = (int)rewardType;
            return sprites is not null && i >= 0 && i < sprites.Length ? sprites[i] : null;
        }
    }
}
