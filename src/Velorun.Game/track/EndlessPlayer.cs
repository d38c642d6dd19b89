using Velorun.Engine;
using Velorun.Race;
using Velorun.Foundation;

namespace Velorun.Track;

/// <summary>
/// Follows the car along the generated track: finds it on the tokens of its branch after every frame's movement,
/// keeps its track position and the distance driven in the run. It never moves the car.
/// </summary>
public class EndlessPlayer : Behaviour
{
    public const string OnBlockChangedMessage = "OnBlockChanged";
    public const string OnEndRunningMessage = "OnEndRunning";
    public const string OnBranchChangedMessage = "OnBranchChanged";

    public float tokenLongitudinal;
    public float tokenTrasversal;
    public int lastTokenIndex;
    public float trackPos;
    public Vector3G tokenPos;
    public Vector3G tokenTan;
    [NonSerialized]
    public EndlessTrackInternal.BlocksBranch? activeBranch;
    [NonSerialized]
    public EndlessTrackInternal.BlockNode? prevBlock;
    [NonSerialized]
    public EndlessTrackInternal.BlockNode? activeBlock;
    public Matrix4x4G blockWorld;
    public bool died;
    public float startTrackPos;
    public float sessionMeters;
    [NonSerialized]
    public Mark? lastToken;

    public float StartTrackPos => startTrackPos;

    public float Meters => MathF.Max(0f, trackPos - startTrackPos);

    public float SessionMeters => sessionMeters;

    public float TrackPos => trackPos;

    public Vector3G TokenTangent => tokenTan;

    public float TokenTrasversal => tokenTrasversal;

    public float TokenLongitudinal => tokenLongitudinal;

    public Matrix4x4G BlockWorld => blockWorld;

    public EndlessTrackInternal.BlocksBranch? ActiveBranch => activeBranch;

    public EndlessTrackInternal.BlockNode? ActiveBlock => activeBlock;

    public bool IsDied => died;

    public int LastTokenIndex => lastTokenIndex;

    public virtual void StartRunning(EndlessTrackInternal.BlocksBranch firstBranch)
    {
        activeBranch = firstBranch;
        prevBlock = null;
        activeBlock = firstBranch.head;
        if (activeBlock is not null)
        {
            blockWorld = (Matrix4x4G)activeBlock.transform.LocalToWorldMatrix;
        }
        GameObject.SetActive(true);
        SendMessage(GamePlay.ON_START_RUNNING, SendMessageOptions.DontRequireReceiver);
        SendMessage(OnBlockChangedMessage, SendMessageOptions.DontRequireReceiver);
        var track = firstBranch.trackBranch;
        if (track is not null && track.Count > 0)
        {
            var first = track[0];
            first.WorldToToken((Vector3G)Transform.Position, out tokenLongitudinal, out tokenTrasversal);
            first.TokenToWorld(tokenLongitudinal, tokenTrasversal, out tokenPos, out tokenTan);
        }
        TellCamera();
        sessionMeters = 0f;
        died = false;
    }

    /// <summary>
    /// Goes on from another runner's place on the road, as a car changed in the middle of a run does. Starting again
    /// on the first branch would leave it on blocks the road drops behind the car, and their copies are laid again
    /// ahead while it still counts on them.
    /// </summary>
    public void ContinueFrom(EndlessPlayer other)
    {
        activeBranch = other.activeBranch;
        prevBlock = other.prevBlock;
        activeBlock = other.activeBlock;
        blockWorld = other.blockWorld;
        lastTokenIndex = other.lastTokenIndex;
        lastToken = other.lastToken;
        tokenLongitudinal = other.tokenLongitudinal;
        tokenTrasversal = other.tokenTrasversal;
        tokenPos = other.tokenPos;
        tokenTan = other.tokenTan;
        trackPos = other.trackPos;
        startTrackPos = other.startTrackPos;
        sessionMeters = other.sessionMeters;
        died = other.died;
        GameObject.SetActive(true);
        SendMessage(GamePlay.ON_START_RUNNING, SendMessageOptions.DontRequireReceiver);
        SendMessage(OnBlockChangedMessage, SendMessageOptions.DontRequireReceiver);
        TellCamera();
    }

    private void TellCamera()
    {
        var camera = GameObject.FindWithTag(Tags.MainCamera);
        if (camera is not null)
        {
            camera.SendMessage(GamePlay.ON_START_RUNNING, SendMessageOptions.DontRequireReceiver);
            camera.SendMessage(OnBlockChangedMessage, SendMessageOptions.DontRequireReceiver);
        }
    }

    public void EndRunning()
    {
        SendMessage(OnEndRunningMessage, SendMessageOptions.DontRequireReceiver);
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(OnEndRunningMessage, SendMessageOptions.DontRequireReceiver);
        activeBranch = null;
        prevBlock = null;
        activeBlock = null;
        tokenLongitudinal = 0f;
        tokenTrasversal = 0f;
        lastTokenIndex = 0;
        trackPos = 0f;
        startTrackPos = 0f;
        sessionMeters = 0f;
        GameObject.SetActive(false);
    }

    /// <summary>One difficulty step every 20 m of the run, up to 100.</summary>
    public virtual int GetDifficultyValue() => Math.Min(100, Mathf.RoundToInt(sessionMeters * 0.05f));

    /// <summary>Whether to leave a fork through that exit: the first exit is always taken.</summary>
    public virtual bool SelectBranch(EndlessBlock block, int linkIndex) => true;

    // On the steps, where the car moves: the blocks and forks it reaches are reached on the same step at any frame rate.
    protected override void FixedUpdate()
    {
        if (activeBranch?.trackBranch is not { } track || track.Count == 0)
        {
            return;
        }
        // The branch can lose tokens behind the car between two frames; never index past what is left.
        if (lastTokenIndex >= track.Count)
        {
            lastTokenIndex = track.Count - 1;
        }
        var p = (Vector3G)Transform.Position;
        lastToken = track[lastTokenIndex];
        lastToken.WorldToToken(p, out tokenLongitudinal, out tokenTrasversal);
        while (tokenLongitudinal > 1f)
        {
            lastTokenIndex++;
            if (lastTokenIndex < track.Count)
            {
                lastToken = track[lastTokenIndex];
                // After a fork the active block is the fork itself, outside the new branch: its successor there is
                // the branch's head. Without this step the runner would never see another block or fork.
                var next = activeBlock?.next ?? (activeBranch.head != activeBlock ? activeBranch.head : null);
                if (next is not null && lastToken == next.component.firstToken)
                {
                    activeBlock = next;
                    blockWorld = (Matrix4x4G)next.transform.LocalToWorldMatrix;
                    SendMessage(OnBlockChangedMessage, SendMessageOptions.DontRequireReceiver);
                }
                lastToken.WorldToToken(p, out tokenLongitudinal, out tokenTrasversal);
                continue;
            }
            if (!TakeExit(p, ref track))
            {
                // Past the last laid token with no exit to take: stay on that token rather than index past it.
                lastTokenIndex = track.Count - 1;
                break;
            }
        }
        if (lastToken is not null)
        {
            lastToken.TokenToWorld(tokenLongitudinal, tokenTrasversal, out tokenPos, out tokenTan);
            trackPos = track.GetTrackPosition(lastToken, tokenLongitudinal);
        }
        if (!died)
        {
            sessionMeters = trackPos - startTrackPos;
        }
    }

    /// <summary>The run distance counts from here.</summary>
    public void OnTutorialEnd() => startTrackPos = trackPos;

    /// <summary>Freezes the run distance.</summary>
    public void OnDie() => died = true;

    // The branch ends here: continue on the first exit of the active block that accepts the car.
    private bool TakeExit(Vector3G p, ref TrackBranch track)
    {
        var block = activeBlock?.component;
        if (block is null)
        {
            return false;
        }
        for (var i = 1; i < block.links.Length; i++)
        {
            var exit = i - 1;
            var next = block.links[i].branch;
            if (next?.trackBranch is null || next.trackBranch.Count == 0 || !SelectBranch(block, exit))
            {
                continue;
            }
            activeBranch = next;
            track = next.trackBranch;
            lastTokenIndex = 0;
            if (Log.IsKept(LogLevel.Debug))
            {
                Log.Debug("Choosed link #" + exit + ", Token " + track[0].Name);
            }
            lastToken = track[0];
            lastToken.WorldToToken(p, out tokenLongitudinal, out tokenTrasversal);
            SendMessage(OnBranchChangedMessage, SendMessageOptions.DontRequireReceiver);
            return true;
        }
        return false;
    }
}
