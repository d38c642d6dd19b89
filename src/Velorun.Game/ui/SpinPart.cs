using System.Globalization;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>One slice of the prize wheel's strip: background, icon, amount and the win display it plays.</summary>
public class SpinPart : Behaviour
{
    public SpriteRenderer? spRend;
    public SpriteRenderer? iconSpRend;
    public TextMesh? valueText;
    public EndRewardObject? endRewardObj;
    public RewardType rewardType;

    /// <summary>Half the slice's trigger width along the strip, in strip units.</summary>
    public float halfWidth = 3.75f;

    private int _reward;
    private bool touching;

    public bool Touching => touching;

    /// <summary>The slice's local x on the strip.</summary>
    public float Pos => Transform.LocalPosition.X;

    public int rewardC
    {
        get
        {
            Log.Debug("Value is " + _reward.ToString(CultureInfo.InvariantCulture));
            return _reward;
        }
        set
        {
            _reward = value;
            if (valueText.IsAlive())
            {
                valueText!.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public void SetValues(RewardItem value, float pos)
    {
        if (endRewardObj.IsAlive())
        {
            endRewardObj!.SetActive(false);
        }
        if (spRend.IsAlive())
        {
            spRend!.Color = value.itemBgColor;
        }
        var icon = value.rewardSp;
        if (iconSpRend.IsAlive())
        {
            iconSpRend!.Sprite = icon;
        }
        SetType_Count(value);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { X = pos };
        if (endRewardObj.IsAlive())
        {
            endRewardObj!.AssignValues(value.itemBgColor, icon, value.amountOrID);
        }
    }

    public void SetType_Count(RewardItem value)
    {
        rewardType = value.rewardType;
        rewardC = value.amountOrID;
    }

    /// <summary>The pointer entered the slice: it is the one the wheel pays when it stops.</summary>
    public void OnTriggerEnter2D()
    {
        touching = true;
        if (SpinManager.Instance is { } wheel)
        {
            wheel.currentReward = this;
        }
    }

    /// <summary>The pointer left the slice.</summary>
    public void OnTriggerExit2D() => touching = false;
}
