using Velorun.Engine;

namespace Velorun.Track;

/// <summary>
/// Decides from the car's run distance when the next stage begins and when the ambient changes within a stage,
/// and tells the endless generator on the same object.
/// </summary>
public class TrackController : Behaviour
{

    public GameObject? trackGO;

    private StageConfiguration? currentConfiguration;
    private int currentConfigurationIndex;
    private int currentAmbientIndex;
    private float currentAmbientLength;
    private float nextSingleAmbientLength = -1f;
    private EndlessTrack? _track;

    public EndlessTrack Track => _track ??= GetComponent<EndlessTrack>()!;

    public EndlessTrack.TrackID CurrentAmbient => currentConfiguration!.ambientIdList[currentAmbientIndex];

    public StageConfiguration? CurrentConfiguration => currentConfiguration;

    /// <summary>Distance at which the current stage ends; −1 for never.</summary>
    public float CurrentAmbientLength => currentAmbientLength;

    /// <summary>Distance at which the ambient next changes within the stage; −1 or less for never.</summary>
    public float NextSingleAmbientLength => nextSingleAmbientLength;

    protected override void Awake()
    {
        currentConfigurationIndex = 0;
        currentAmbientIndex = 0;
        currentConfiguration = Track.stageConfiguration[0];
        currentAmbientLength = GameRandom.Range(currentConfiguration.minDurationInMeters, currentConfiguration.maxDurationInMeters);
        if (currentConfiguration.minSingleAmbientDurationInMeters != -1f && currentConfiguration.maxSingleAmbientDurationInMeters != -1f)
        {
            nextSingleAmbientLength = GameRandom.Range(currentConfiguration.minSingleAmbientDurationInMeters, currentConfiguration.maxSingleAmbientDurationInMeters);
        }
        TrackHooks.Music?.SetInGameMusic(TrackHooks.CurrentWorldInfo);
    }

    // The first ambient change of a run would otherwise look up its handlers while racing.
    protected override void Start() => GameObject.PrepareMessage<EndlessTrack.TrackID>(EndlessTrack.ChangeAmbientMessage);

    // On the steps: what is laid draws from the seeded stream between the traffic's draws, in step order.
    protected override void FixedUpdate()
    {
        if (TrackHooks.Run is not { IsInGamePageActive: true } run)
        {
            return;
        }
        var d = run.PlayerDistance;
        if (currentAmbientLength > 0f && d > currentAmbientLength)
        {
            UpdateAmbient();
        }
        else if (nextSingleAmbientLength > 0f && d > nextSingleAmbientLength)
        {
            switchAmbient();
        }
    }

    public void OnStartGame() => ResetStages();

    public void OnGameover() => ResetStages();

    public void OnReset() => ResetStages();

    /// <summary>Moves on to the next stage (cyclically) with a random ambient of it.</summary>
    public void UpdateAmbient()
    {
        if (currentAmbientLength <= 0f)
        {
            return;
        }
        var stages = Track.stageConfiguration;
        currentConfigurationIndex = (currentConfigurationIndex + 1) % stages.Count;
        currentConfiguration = stages[currentConfigurationIndex];
        currentAmbientIndex = GameRandom.Range(0, currentConfiguration.ambientIdList.Count);
        if (currentConfiguration.minSingleAmbientDurationInMeters == -1f || currentConfiguration.maxSingleAmbientDurationInMeters == -1f)
        {
            nextSingleAmbientLength = -1f;
        }
        else
        {
            nextSingleAmbientLength += GameRandom.Range(currentConfiguration.minSingleAmbientDurationInMeters, currentConfiguration.maxSingleAmbientDurationInMeters);
        }
        var r = GameRandom.Range(currentConfiguration.minDurationInMeters, currentConfiguration.maxDurationInMeters);
        currentAmbientLength = r > 0f ? currentAmbientLength + r : -1f;
        var mark = FrameProfile.Begin();
        SendMessage(EndlessTrack.ChangeAmbientMessage, CurrentAmbient);
        FrameProfile.End(FrameSpan.WorldChange, mark);
    }

    /// <summary>Changes the ambient within the stage; the draw may give the same ambient again.</summary>
#pragma warning disable IDE1006 // the stage control's given name
    public void switchAmbient()
#pragma warning restore IDE1006
    {
        currentAmbientIndex = GameRandom.Range(0, currentConfiguration!.ambientIdList.Count);
        nextSingleAmbientLength += GameRandom.Range(currentConfiguration.minSingleAmbientDurationInMeters, currentConfiguration.maxSingleAmbientDurationInMeters);
        var mark = FrameProfile.Begin();
        SendMessage(EndlessTrack.ChangeAmbientMessage, CurrentAmbient);
        FrameProfile.End(FrameSpan.WorldChange, mark);
    }

    private void ResetStages()
    {
        currentConfigurationIndex = 0;
        currentAmbientIndex = 0;
        currentConfiguration = Track.stageConfiguration[0];
        currentAmbientLength = GameRandom.Range(currentConfiguration.minDurationInMeters, currentConfiguration.maxDurationInMeters);
        nextSingleAmbientLength = -1f;
    }

    /// <summary>One stage: the ambients it may show, its length and how long one ambient lasts within it.</summary>
    [Serializable]
    public class StageConfiguration
    {
        public List<EndlessTrack.TrackID> ambientIdList = new();
        public float minDurationInMeters = 700f;
        public float maxDurationInMeters = 750f;
        public float minSingleAmbientDurationInMeters = -1f;
        public float maxSingleAmbientDurationInMeters = -1f;
    }
}
