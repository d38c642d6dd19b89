using Velorun.Content;
using Velorun.Track;

namespace Velorun.Cli;

/// <summary>
/// How many worlds, bets and cars the game's content offers: what --world, --bet and --car may choose from; and
/// why the data file could not be used at all (the game then runs on its defaults), or null.
/// </summary>
public sealed record ContentLimits(int Worlds, int Bets, int Cars, string? Problem)
{
    /// <summary>Counted from the configuration data file and the car catalogue, without starting the game.</summary>
    public static ContentLimits FromContent() => From(GameConfigsAsset.ReadText());

    /// <summary>
    /// Counted through the reader the game itself uses, so a world or bet it drops (a null entry, a bet naming a
    /// world that is not there) is never offered here. Track blocks play no part in what can be chosen, so none are
    /// looked up; the reader's complaints about them are the game's to log.
    /// </summary>
    public static ContentLimits From(string json)
    {
        var reader = new ConfigurationsReader(GameConfigsAsset.FileName, _ => null);
        var config = reader.Read(json);
        var unusable = config.worldInfo.Count == 0 && reader.Errors.Count > 0 ? reader.Errors[0] + "; the game's default world is used" : null;
        return new ContentLimits(config.WorldCount, config.bets?.Length ?? 0, CarCatalog.Specs.Length, unusable);
    }
}
