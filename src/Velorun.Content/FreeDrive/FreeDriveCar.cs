using Velorun.Persistence;
using Velorun.Race;

namespace Velorun.Content;

/// <summary>The car the car park builds: the player's car as the player has painted and fitted it.</summary>
public readonly record struct FreeDriveCar(int Car, int Paint, int Rims, int Stickers)
{
    /// <summary>The first car, unpainted: what a car park opened on its own drives.</summary>
    public static readonly FreeDriveCar First = new(0, 0, 0, 0);

    /// <summary>The car the next race would start with (the first car before any choice), with the looks the progress record keeps for it.</summary>
    public static FreeDriveCar OfPlayer()
    {
        var id = GameCore.Instance?.selectedCar?.GetComponent<PlayerMovement>()?.carId ?? CarID.Car1;
        var looks = PlayerDataPersistant.Instance.GetPlayerData(id);
        return new FreeDriveCar((int)id, looks.currClr, looks.currRim, looks.currSticker);
    }
}
