namespace Velorun.Cameras;

/// <summary>The vehicle package's camera switcher as the trailer zones drive it.</summary>
public interface IVehicleCameraSwitcher
{
    /// <summary>Shows camera <paramref name="index"/> and hides the others.</summary>
    void EnableOnly(int index);

    /// <summary>While set, the camera key does not switch cameras.</summary>
    bool SwitchLocked { get; set; }
}
