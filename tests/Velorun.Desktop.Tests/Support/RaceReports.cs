using System.Text.Json;

namespace Velorun.Desktop.Tests.Support;

/// <summary>A run report's fields that two runs of the same seeded race share: all but the wall-clock figures.</summary>
public static class RaceReports
{
    private static readonly string[] Timings = ["wallSeconds", "firstFrameSeconds", "landingSeconds"];

    public static Dictionary<string, string> Comparable(JsonElement report) =>
        report.EnumerateObject().Where(p => !Timings.Contains(p.Name)).ToDictionary(p => p.Name, p => p.Value.GetRawText());
}
