using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velorun.Replays;

/// <summary>What a run did, written as JSON when the process ends (--report PATH).</summary>
public sealed class RunReport
{
    public string mode { get; set; } = "";
    public int world { get; set; }
    public int car { get; set; }
    public int? seed { get; set; }
    public long frames { get; set; }
    public double gameSeconds { get; set; }

    /// <summary>Fixed steps from the run's start to this report: the run's own clock, whatever the frame rate.</summary>
    public long steps { get; set; }
    public double wallSeconds { get; set; }

    /// <summary>"health", "time", "finish" or "limit".</summary>
    public string ended { get; set; } = "limit";
    public int distance { get; set; }
    public int coins { get; set; }
    public int nearMisses { get; set; }
    public double highSpeedSeconds { get; set; }
    public double wrongLaneSeconds { get; set; }
    public int trafficHits { get; set; }
    public int checkpoints { get; set; }
    public int resurrections { get; set; }
    public int score { get; set; }
    public int bestScore { get; set; }
    public int coinsBalance { get; set; }
    public int blocksPlaced { get; set; }
    public int ambientChanges { get; set; }
    public int trafficPlaced { get; set; }
    public int poolGrowths { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double? playerTime { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double? rivalTime { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? bet { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? playerWon { get; set; }

    /// <summary>Times the lead passed between the player and the rival in a multiplayer race.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? leadChanges { get; set; }

    /// <summary>Seconds from process start to the first frame.</summary>
    public double firstFrameSeconds { get; set; }

    /// <summary>Seconds from process start to the first frame of the landing screen, when it was reached.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double? landingSeconds { get; set; }

    /// <summary>False when the progress could not be saved at the end; <see cref="saveProblem"/> says why.</summary>
    public bool progressSaved { get; set; } = true;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? saveProblem { get; set; }

    public int errors { get; set; }
    public int warnings { get; set; }

    // What the machine and the profile make of a run, not what the run did: the frames a run is drawn in are the
    // window's (the run is counted in steps).
    private static readonly HashSet<string> NotOutcome = new(StringComparer.Ordinal)
    {
        nameof(frames), nameof(gameSeconds), nameof(wallSeconds), nameof(firstFrameSeconds), nameof(landingSeconds), nameof(coinsBalance), nameof(bestScore),
        nameof(progressSaved), nameof(saveProblem), nameof(errors), nameof(warnings),
    };

    /// <summary>Each field of the run's outcome that differs, as "name: this → other".</summary>
    public List<string> OutcomeDifferences(RunReport other)
    {
        var mine = JsonSerializer.SerializeToNode(this)!.AsObject();
        var theirs = JsonSerializer.SerializeToNode(other)!.AsObject();
        var differences = new List<string>();
        foreach (var (name, value) in mine)
        {
            var otherValue = theirs[name];
            if (!NotOutcome.Contains(name) && !System.Text.Json.Nodes.JsonNode.DeepEquals(value, otherValue))
            {
                differences.Add(name + ": " + (value?.ToJsonString() ?? "null") + " → " + (otherValue?.ToJsonString() ?? "null"));
            }
        }
        foreach (var (name, value) in theirs)
        {
            if (!NotOutcome.Contains(name) && !mine.ContainsKey(name))
            {
                differences.Add(name + ": null → " + (value?.ToJsonString() ?? "null"));
            }
        }
        return differences;
    }

    /// <summary>Writes the report atomically; a path that is not a regular file (a pipe, a device) is refused.</summary>
    public void Write(string path)
    {
        var json = JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true }) + "\n";
        Engine.GuardedFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json), keepBackup: false);
    }
}
