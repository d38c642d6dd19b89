namespace Velorun.UI;

/// <summary>What a prize-wheel slice pays.</summary>
public enum RewardType
{
    Coin = 0,
    Ticket = 1,
    Car = 2,
    Rim = 3,
}
