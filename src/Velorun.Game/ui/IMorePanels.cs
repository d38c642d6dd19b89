namespace Velorun.UI;

/// <summary>The world maps, the mode choice and the multiplayer canvas as the screen manager switches them.</summary>
public interface IMorePanels
{
    void HideAllMorePanels();

    /// <summary>Opens the multiplayer canvas: false opens it in its results state.</summary>
    void MultiMode(bool start);

    /// <summary>Gives back a multiplayer bet that was taken for a race the player left before it began.</summary>
    void RefundUnracedBet();
}
