using System.Reflection;
using Velorun.Engine;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>Registers the "GameConfigs" asset: the configuration data file read against the block templates.</summary>
public static class GameConfigsAsset
{
    public const string FileName = "GameConfigs.json";

    /// <summary>The data file's text, embedded in the content assembly.</summary>
    public static string ReadText()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Velorun.Content.Config." + FileName)
            ?? throw new InvalidOperationException(FileName + " is not embedded in the content assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Registers the configuration against this block library; a configuration loaded before is forgotten.</summary>
    public static void Register(TrackLibrary library)
    {
        Configurations.instance = null;
        WorldSkies.Register();
        Resources.Register(Configurations.assetName, () => new ConfigurationsReader(FileName, library.Find, FindAsset).Read(ReadText()));
    }

    /// <summary>The garage's cars as the file lists them, at most one a car id.</summary>
    public static List<CarRules> Cars() => new ConfigurationsReader(FileName, _ => null).ReadCars(ReadText(), (int)Persistence.CarID.Car11 + 1);

    /// <summary>The spawner's spacing as the file sets it.</summary>
    public static TrafficSpacing Traffic() => new ConfigurationsReader(FileName, _ => null).ReadTraffic(ReadText());

    /// <summary>An asset registered under that name, if any part of the content has registered it.</summary>
    public static object? FindAsset(string name) =>
        name.Length > 0 && Resources.IsRegistered(name) ? Resources.Load<object>(name) : null;
}
