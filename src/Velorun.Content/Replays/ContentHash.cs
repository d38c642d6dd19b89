using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Velorun.Content;

namespace Velorun.Replays;

/// <summary>A short hash of what a race's rules are read from: the configuration data and the car catalogue.</summary>
public static class ContentHash
{
    private static string? current;

    public static string Current => current ??= Of(GameConfigsAsset.ReadText(), CarCatalog.Specs);

    public static string Of(string configText, IReadOnlyList<CarSpec> cars)
    {
        var text = new StringBuilder(configText);
        // The catalogue's numbers written the same on every machine.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            foreach (var car in cars)
            {
                text.Append('\n').Append(car);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }
}
