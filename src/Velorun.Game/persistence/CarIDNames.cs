using System.Globalization;

namespace Velorun.Persistence;

/// <summary>The name of a car id as the save keys spell it: the first declared member of its value.</summary>
public static class CarIDNames
{
    private static readonly string[] Names = BuildNames();

    /// <summary>"None" for value 0, "Car" + (k + 1) for value k from 1 to 10, the number for anything else.</summary>
    public static string GetName(this CarID id)
    {
        var v = (int)id;
        return v >= 0 && v < Names.Length ? Names[v] : v.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] BuildNames()
    {
        var names = new string[(int)CarID.Car11 + 1];
        names[0] = "None";
        for (var k = 1; k < names.Length; k++)
        {
            names[k] = "Car" + (k + 1).ToString(CultureInfo.InvariantCulture);
        }
        return names;
    }
}
