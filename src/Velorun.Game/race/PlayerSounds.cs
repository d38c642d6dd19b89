using Velorun.Audio;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// The player car's engine loop, its pitch rising with speed, its one-shot sounds (hit, nitro start), the nitro's
/// burn and the brakes' squeal, all positioned on the car. The nitro and the brakes are heard from the car's own
/// state: the nitro lights up with the start sound the moment it comes on and burns until it goes off; the squeal
/// follows how hard the brakes bite.
/// </summary>
public class PlayerSounds : Behaviour
{
    public enum PlayerSoundsType
    {
        Hit = 0,
        Nitro = 1,
    }

    public const int PLAYER_SOURCES = 3;
    public const float MAX_ENGINE_PITCH = 2.4f;
    public const float PITCH_PER_SPEED = 0.015f;

    /// <summary>Seconds the engine sound takes to follow most of a change in load (the drive flickers step to step).</summary>
    public const float LOAD_SMOOTHING = 0.2f;

    public float minEnginePitch = 0.5f;

    private AudioSource[] playerSources = Array.Empty<AudioSource>();
    private AudioSource engineSource = null!;
    private AudioSource nitroSource = null!;
    private BrakeCue brakes = null!;
    private bool nitroHeard;
    private float engineSourceDelayTimer = -1f;
    private ICarKinematics? playerKinematics;
    private float engineLoad;

    public AudioSource EngineSource => engineSource;

    /// <summary>The nitro's burn, playing while the nitro is on.</summary>
    public AudioSource NitroSource => nitroSource;

    public IReadOnlyList<AudioSource> PlayerSources => playerSources;

    /// <summary>The brakes' squeal, playing while they bite.</summary>
    public AudioSource BrakeSource => brakes.Source;

    protected override void Awake()
    {
        playerSources = new AudioSource[PLAYER_SOURCES];
        for (var i = 0; i < playerSources.Length; i++)
        {
            var s = NewSource(10f, 150f);
            s.Volume = 1f;
            playerSources[i] = s;
        }
        engineSource = NewSource(1f, 60f);
        engineSource.Bus = AudioBus.Engine;
        engineSource.Volume = 0f;
        engineSource.Loop = true;
        engineSource.Pitch = minEnginePitch;
        nitroSource = NewSource(10f, 150f);
        nitroSource.Loop = true;
        brakes = new BrakeCue(NewSource(10f, 150f));
    }

    protected override void Start() => playerKinematics = GetComponent<ICarKinematics>();

    protected override void Update()
    {
        var master = TimeManager.Instance?.MasterSource;
        var paused = master is not null && master.IsPaused;
        if (playerKinematics is Component car && car.IsAlive())
        {
            var speed = playerKinematics.Speed;
            var dead = playerKinematics.PlayerIsDead;
            if (speed > 0f && !engineSource.IsPlaying && !dead && !paused && Manager is { } manager)
            {
                // Taken when first needed: a car may wake before the scene's sound manager does.
                engineSource.Clip ??= manager.engineLoop;
                manager.PlaySource(engineSource, false);
            }
            if (dead)
            {
                engineSource.Pitch = minEnginePitch;
                // A wreck's crash is heard on its own.
                brakes.Stop();
            }
            else if (engineSource.IsPlaying)
            {
                engineSource.Pitch = Math.Clamp(minEnginePitch + speed * PITCH_PER_SPEED, minEnginePitch, MAX_ENGINE_PITCH);
            }
            FollowNitro(playerKinematics.NitroActive && !dead);
            if (!paused)
            {
                var dt = master?.DeltaTime ?? Time.DeltaTime;
                engineLoad += (playerKinematics.EngineLoad - engineLoad) * (1f - MathF.Exp(-dt / LOAD_SMOOTHING));
                engineSource.Intensity = engineLoad;
                if (!dead)
                {
                    brakes.Follow(playerKinematics.BrakeBite, dt, Manager);
                }
            }
        }
        if (engineSourceDelayTimer >= 0f && !paused)
        {
            engineSourceDelayTimer -= master?.DeltaTime ?? Time.DeltaTime;
            if (engineSourceDelayTimer < 0f)
            {
                engineSourceDelayTimer = -1f;
                engineSource.Volume = 1f;
            }
        }
    }

    /// <summary>Receiver of "PlayPlayerSound": the hit or nitro sound on the first idle one-shot source.</summary>
    public void PlayPlayerSound(PlayerSoundsType soundType)
    {
        var manager = Manager;
        var source = FreeAudioSource(playerSources);
        if (source is null || !manager.IsAlive())
        {
            return;
        }
        source.Clip = soundType == PlayerSoundsType.Hit ? manager.bang : manager.nitroStartClip;
        manager.PlaySource(source, false);
    }

    // The nitro's start the frame it comes on, and its burn for as long as it stays on.
    private void FollowNitro(bool on)
    {
        if (on == nitroHeard)
        {
            return;
        }
        nitroHeard = on;
        if (!on)
        {
            nitroSource.Stop();
            return;
        }
        PlayPlayerSound(PlayerSoundsType.Nitro);
        if (Manager is { } manager && manager.nitroBurnClip is { } burn)
        {
            nitroSource.Clip = burn;
            manager.PlaySource(nitroSource, false);
        }
    }

    /// <summary>Receiver of "OnStartGame".</summary>
    public void OnStartGame()
    {
        engineSource.Stop();
        engineSource.Volume = 1f;
        engineSource.Pitch = minEnginePitch;
    }

    /// <summary>Receiver of "OnChangePlayerCar": the new car's engine stays silent for its first second.</summary>
    public void OnChangePlayerCar()
    {
        engineSource.Stop();
        engineSource.Pitch = minEnginePitch;
        engineSourceDelayTimer = 1f;
        // Silent until the delay has run out; the delay then brings the volume back to 1.
        engineSource.Volume = 0f;
    }

    public void OnPausePlayerEngine() => engineSource.Volume = 0f;

    public void OnRestartPlayerEngine() => engineSource.Volume = 1f;

    /// <summary>The sound manager's music fade sets the engine's volume with the music's.</summary>
    public void UpdatePlayerEngineVolume(float vol) => engineSource.Volume = vol;

    public static AudioSource? FreeAudioSource(AudioSource[] sources) => SoundManager.FreeAudioSource(sources);

    protected override void OnDisable()
    {
        if (engineSource.IsAlive())
        {
            engineSource.Stop();
        }
        if (nitroSource.IsAlive())
        {
            nitroSource.Stop();
        }
        if (brakes.Source.IsAlive())
        {
            brakes.Stop();
        }
        nitroHeard = false;
    }

    // The manager the scene registered for the race; asking the singleton would make an empty one in a scene that
    // has none (or in place of a test's stand-in).
    private static SoundManager? Manager => RaceHooks.Sounds as SoundManager;

    private AudioSource NewSource(float minDistance, float maxDistance)
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.Loop = false;
        s.PlayOnAwake = false;
        s.SpatialBlend = 1f;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MinDistance = minDistance;
        s.MaxDistance = maxDistance;
        s.PrepareVoice();
        return s;
    }
}
