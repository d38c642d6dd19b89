using Velorun.Engine;

namespace Velorun.Track;

/// <summary>
/// A ready-made piece of road with scenery: its tokens, its links to neighbouring blocks, how often it is chosen,
/// how many ready copies to keep and its difficulty layers.
/// </summary>
public class EndlessBlock : Behaviour
{
    public const string RelaxTag = "Relax";

    public EndlessBlockLink[] links = Array.Empty<EndlessBlockLink>();
    public Mark? firstToken;
    public Frequency frequency = Frequency.Lowest;
    public CacheSize cacheSize = CacheSize.Small;
    public bool excludeFromRelax;
    public bool used;
    public int id = -1;
    public bool toDelete;
    public int activeLayer = -1;
    public float[] endTrackPositions = Array.Empty<float>();
    public Layer[] layers = Array.Empty<Layer>();

    public Layer[] Layers => layers;

    // What a template still has to build before it is first copied: start-up makes only what the first screen shows.
    [NonSerialized] private Action? pendingBuild;

    /// <summary>Leaves part of a template's building (its scenery) until <see cref="CompleteTemplate"/>.</summary>
    public void DeferBuild(Action build) => pendingBuild = build;

    /// <summary>Finishes the template if part of it was left for later; copies are made only from finished templates.</summary>
    public void CompleteTemplate()
    {
        var build = pendingBuild;
        pendingBuild = null;
        build?.Invoke();
    }

    protected override void Awake() => endTrackPositions = new float[Math.Max(0, links.Length - 1)];

    /// <summary>
    /// Appends the block's tokens; a fork's roads go into branches taken from <paramref name="newBranch"/> and listed
    /// in <paramref name="forks"/>. False when the block does not fork.
    /// </summary>
    public virtual bool AddToBranch(TrackBranch startBranch, List<TrackBranch> forks, Func<TrackBranch> newBranch)
    {
        forks.Clear();
        FillBranch(firstToken, startBranch, forks, newBranch);
        EnsureEndPositions();
        var end = startBranch.startLength + startBranch.length;
        if (forks.Count == 0)
        {
            endTrackPositions[0] = end;
            return false;
        }
        for (var i = 0; i < forks.Count && i < endTrackPositions.Length; i++)
        {
            endTrackPositions[i] = end + forks[i].length;
        }
        return true;
    }

    public void FillBranch(Mark? startToken, TrackBranch branch, List<TrackBranch> forks, Func<TrackBranch> newBranch)
    {
        while (startToken is not null)
        {
            var next = startToken.nextLinks;
            if (next.Count == 0)
            {
                break;
            }
            branch.AddToken(startToken);
            if (next.Count == 1)
            {
                startToken = next[0];
                continue;
            }
            for (var i = 0; i < next.Count; i++)
            {
                var fork = newBranch();
                fork.startLength = branch.startLength + branch.length;
                forks.Add(fork);
                FillBranch(next[i], fork, forks, newBranch);
            }
            startToken = null;
        }
        if (startToken is not null)
        {
            branch.AddToken(startToken);
        }
    }

    /// <summary>The road length from the entry to the nearest exit: how far apart two copies on one branch start at least.</summary>
    public float ShortestRunLength() => RunLength(firstToken);

    private static float RunLength(Mark? token)
    {
        var length = 0f;
        while (token is not null)
        {
            length += token.Length;
            var next = token.nextLinks;
            if (next.Count > 1)
            {
                var shortest = float.MaxValue;
                for (var i = 0; i < next.Count; i++)
                {
                    shortest = MathF.Min(shortest, RunLength(next[i]));
                }
                return length + shortest;
            }
            token = next.Count == 1 ? next[0] : null;
        }
        return length;
    }

    public float GetEndTrackPosition(int nextLinkIndex) => endTrackPositions[nextLinkIndex];

    public float GetMaxEndTrackPosition()
    {
        var max = 0f;
        for (var i = 0; i < endTrackPositions.Length; i++)
        {
            max = MathF.Max(max, endTrackPositions[i]);
        }
        return max;
    }

    public int GetDifficultyMin()
    {
        if (layers.Length == 0)
        {
            return 0;
        }
        var min = 100;
        for (var i = 0; i < layers.Length; i++)
        {
            min = Math.Min(min, layers[i].diffMin);
        }
        return min;
    }

    public int GetDifficultyMax()
    {
        if (layers.Length == 0)
        {
            return 100;
        }
        var max = 0;
        for (var i = 0; i < layers.Length; i++)
        {
            max = Math.Max(max, layers[i].diffMax);
        }
        return max;
    }

    public bool IsDifficultyInRange(int index, int difficulty) =>
        layers[index].diffMin <= difficulty && difficulty <= layers[index].diffMax;

    /// <summary>True when some layer that is not a relax layer holds the difficulty.</summary>
    public bool IsDifficultyInRange(int difficulty)
    {
        for (var i = 0; i < layers.Length; i++)
        {
            if (!layers[i].IsRelax && IsDifficultyInRange(i, difficulty))
            {
                return true;
            }
        }
        return false;
    }

    public void OnMove() => toDelete = false;

    // A template's copies are made while inactive; the end positions must exist before the copy first wakes.
    private void EnsureEndPositions()
    {
        if (endTrackPositions.Length != Math.Max(0, links.Length - 1))
        {
            endTrackPositions = new float[Math.Max(0, links.Length - 1)];
        }
    }

    public enum Frequency
    {
        Lowest = 0,
        Low = 1,
        Medium = 2,
        High = 3,
        Highest = 4,
    }

    public enum CacheSize
    {
        Small = 0,
        Medium = 1,
        Big = 2,
    }

    /// <summary>A difficulty layer: the objects of the block that exist at a range of difficulties.</summary>
    [Serializable]
    public class Layer
    {
        public string name = "Layer";
        public float perc;
        public int diffMin = 1;
        public int diffMax = 100;

        public bool IsRelax => name.Contains(RelaxTag, StringComparison.Ordinal);
    }
}
