namespace Velorun.Persistence;

/// <summary>The controller of a level of the older parking game, which lies outside the game.</summary>
public interface IParkingLevel
{
    /// <summary>Makes this level the one being played.</summary>
    void MakeCurrent();

    /// <summary>Carries on with the level after the player chose to continue.</summary>
    void Continue();
}
