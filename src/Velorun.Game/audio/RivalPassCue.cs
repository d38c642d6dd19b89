using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Audio;

/// <summary>
/// In a race against the rival, sounds the rival going by each time it and the player change places: a whoosh at
/// the rival's car, so it is heard on the side the rival passes.
/// </summary>
public sealed class RivalPassCue : Behaviour
{
    /// <summary>Metres one car must get ahead of the other before the places count as changed.</summary>
    public const float MARGIN = 2f;

    private AudioSource source = null!;
    private SoundManager? manager;
    private GameObject? rival;
    private GameObject? player;
    private int lead;

    /// <summary>Where the pass is heard: it follows the rival's car while it plays.</summary>
    public AudioSource Source => source;

    protected override void Awake()
    {
        var go = new GameObject("RivalPass");
        go.Transform.SetParent(Transform, false);
        source = go.AddComponent<AudioSource>();
        source.Bus = AudioBus.Effects;
        source.SpatialBlend = 0.6f;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 8f;
        source.MaxDistance = 80f;
        source.PrepareVoice();
    }

    protected override void Start() => manager = GetComponent<SoundManager>();

    protected override void Update()
    {
        var current = RaceHooks.Multiplayer?.Rival?.GameObject;
        if (current is null || !current.ActiveInHierarchy)
        {
            rival = null;
            lead = 0;
            return;
        }
        if (!ReferenceEquals(current, rival) || !player.IsAlive() || !player!.ActiveInHierarchy)
        {
            rival = current;
            player = GameObject.FindWithTag(Tags.Player);
            lead = 0;
        }
        if (player is null)
        {
            return;
        }
        var gap = rival.Transform.Position.Z - player.Transform.Position.Z;
        var now = gap > MARGIN ? 1 : gap < -MARGIN ? -1 : lead;
        if (lead != 0 && now != lead && manager.IsAlive() && manager!.rivalPass is not null)
        {
            source.Transform.Position = rival.Transform.Position;
            source.Clip = manager.rivalPass;
            manager.PlaySource(source, false);
        }
        lead = now;
        if (source.IsPlaying)
        {
            source.Transform.Position = rival.Transform.Position;
        }
    }
}
