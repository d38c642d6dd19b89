namespace Velorun.Persistence;

/// <summary>The coin display of the older menus, which lies outside the game.</summary>
public interface ILegacyMoneyDisplay
{
    int Money { get; set; }

    void Refresh();
}
