using System.Text.Json;
using Velorun.Content;

namespace Velorun.Cli;

/// <summary>How many worlds, bets and cars the game's content offers: what --world, --bet and --car may choose from.</summary>
public sealed record ContentLimits(int Worlds, int Bets, int Cars)
{
    /// <summary>Counted from the configuration data file and the car catalogue, without starting the game.</summary>
    public static ContentLimits FromContent()
    {
        using var doc = JsonDocument.Parse(GameConfigsAsset.ReadText(),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return new ContentLimits(Count(doc.RootElement, "worldInfo"), Count(doc.RootElement, "bets"), CarCatalog.Specs.Length);
    }

    private static int Count(JsonElement root, string key) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array
            ? list.GetArrayLength()
            : 0;
}
