using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Audio;

/// <summary>
/// The game's audio hub: menu and race music, interface clicks, checkpoint, pickup and general sounds, the
/// running-out-of-time warning, the music and effects switches, pausing with the game and the race music's fade
/// (which the player car's engine follows). Sources are pooled and made once; a sound whose pool is busy is dropped.
/// </summary>
public class SoundManager : Singleton<SoundManager>, IRaceSounds, ITrackMusic
{
    public const int INTERFACE_SOURCES = 20;
    public const float FADE_SPEED = 0.6f;
    public const float MUSIC_DOWN_VOLUME = 0.1f;

    public AudioClip? reachedMileStone;
    public AudioClip? missionCompleted;
    public AudioClip? pickupBackwash;
    public AudioClip? pickupCoin;
    public AudioClip? nitroStartClip;
    public AudioClip? nitroBurnClip;
    public AudioClip? brakeSqueal;
    public AudioClip? slowMotionIn;
    public AudioClip? slowMotionOut;
    public AudioClip? rivalPass;
    public AudioClip? bang;
    public AudioClip? metersGood;
    public AudioClip? backToNormal;
    public AudioClip? musicMainMenu;
    public AudioClip? click;
    public AudioClip? timeOutClip;
    public AudioClip? engineLoop;

    /// <summary>The current world's race music; the world's stage control sets it.</summary>
    public AudioClip? ingameMusic;

    public int fxSourcesNum = 2;
    public int gameSourcesNumber = 5;
    public float offGameBaseVolume = 1f;
    public bool pauseMusic = true;
    public bool useLevelRootToFindSources = true;
    /// <summary>Mix levels of the four buses, chosen by loudness; the player's volumes scale them.</summary>
    public float musicLevel = 1f;
    public float engineLevel = 1f;
    public float effectsLevel = 1f;
    public float interfaceLevel = 1f;
    public CustomToggle? musicTgl;
    public CustomToggle? soundTgl;

    private FxSoundSource[] fxSources = Array.Empty<FxSoundSource>();
    private PlayerSounds? playerEngineSound;
    private VoicePool gameSoundsSources = null!;
    private VoicePool interfaceSources = null!;
    private AudioSource musicSource = null!;
    private AudioSource jingleSource = null!;
    private AudioSource endingTimeSource = null!;
    private AudioSource bgSource = null!;
    private AudioSource bonusSource = null!;
    private AudioSource metersSource = null!;
    private AudioSource? oldMusic;
    private float lastMusicTime;
    private readonly SourcePauseSnapshot held = new();
    private readonly List<AudioSource> found = new();
    private AudioClip? musicClip;
    private float musicVol = 1f;
    private SoundSettings settings = null!;
    private bool changeBgVolume;
    private bool isMusicDownActive;
    private float fadeStartTime = -1f;
    private float startVolume;
    private float finalVolume;
    private float endingTimeTime;
    private int preparedWorld = -1;

    public bool MusicOn => settings.MusicOn;

    public bool SoundsOn => settings.SoundsOn;

    public bool IsMusicDownActive => isMusicDownActive;

    /// <summary>The clip treated as music now; null when no music runs.</summary>
    public AudioClip? MusicClip => musicClip;

    public float MusicVolume
    {
        get => musicVol;
        set
        {
            musicVol = value;
            UpdateMusicOnOff();
        }
    }

    /// <summary>
    /// The player's music volume, 0..1: it scales the music bus (the music sources' own volumes, such as the race
    /// fade, stay as they are).
    /// </summary>
    public float MusicVolumeSetting
    {
        get => settings.MusicVolume;
        set
        {
            settings.MusicVolume = value;
            ApplyBusGains();
        }
    }

    /// <summary>The player's sound-effects volume, 0..1: it scales the effects, engine and interface buses.</summary>
    public float SoundsVolumeSetting
    {
        get => settings.SoundsVolume;
        set
        {
            settings.SoundsVolume = value;
            ApplyBusGains();
        }
    }

    public IReadOnlyList<FxSoundSource> FxSources => fxSources;

    public IReadOnlyList<AudioSource> InterfaceSources => interfaceSources.Sources;

    public IReadOnlyList<AudioSource> GameSoundsSources => gameSoundsSources.Sources;

    public AudioSource MusicSource => musicSource;

    public AudioSource BgSource => bgSource;

    public AudioSource EndingTimeSource => endingTimeSource;

    public AudioClip? PickupBackwash => pickupBackwash;

    public bool IsInGameMusicPlaying => bgSource.IsPlaying;

    protected override void Awake()
    {
        settings = SoundSettings.Load();
        ApplyBusGains();
        if (musicTgl.IsAlive())
        {
            musicTgl.Enable = settings.MusicOn;
        }
        if (soundTgl.IsAlive())
        {
            soundTgl.Enable = settings.SoundsOn;
        }

        fxSources = new FxSoundSource[Math.Max(0, fxSourcesNum)];
        for (var i = 0; i < fxSources.Length; i++)
        {
            fxSources[i] = FxSoundSource.Create(Transform, i);
        }

        interfaceSources = new VoicePool(GameObject, INTERFACE_SOURCES, AudioBus.Interface);
        musicSource = AddSource(true, AudioBus.Music);
        jingleSource = AddSource(false, AudioBus.Effects);
        endingTimeSource = AddSource(false, AudioBus.Effects);
        endingTimeSource.Clip = timeOutClip;

        bgSource = AddSource(false, AudioBus.Music);
        bonusSource = AddSource(false, AudioBus.Effects);
        metersSource = AddSource(false, AudioBus.Effects);
        startVolume = bgSource.Volume;
        finalVolume = MUSIC_DOWN_VOLUME;

        gameSoundsSources = new VoicePool(GameObject, gameSourcesNumber, AudioBus.Effects);
        TrackHooks.Music = this;
        RaceHooks.Sounds = this;
    }

    protected override void Start()
    {
        startVolume = bgSource.Volume;
        PlayOffGameMusic();
    }

    protected override void Update()
    {
        PrepareWorldMusic();
        if (!changeBgVolume || IsMasterPaused)
        {
            return;
        }
        if (!playerEngineSound.IsAlive())
        {
            playerEngineSound = GameObject.FindWithTag(Tags.Player)?.GetComponent<PlayerSounds>();
        }
        var t = Time.GameTime - fadeStartTime;
        var volume = bgSource.Volume;
        var down = startVolume > finalVolume;
        if (down ? volume <= finalVolume : volume >= finalVolume)
        {
            bgSource.Volume = finalVolume;
            changeBgVolume = false;
        }
        else
        {
            bgSource.Volume = down ? startVolume - FADE_SPEED * t : startVolume + FADE_SPEED * t;
        }
        if (playerEngineSound.IsAlive())
        {
            playerEngineSound.UpdatePlayerEngineVolume(bgSource.Volume);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || IsMasterPaused)
        {
            PauseEverySource();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(TrackHooks.Music, this))
        {
            TrackHooks.Music = null;
        }
        if (ReferenceEquals(RaceHooks.Sounds, this))
        {
            RaceHooks.Sounds = null;
        }
        base.OnDestroy();
    }

    /// <summary>
    /// The world's stage control hands over the world: its race music becomes <see cref="ingameMusic"/> and starts
    /// being made, so it is ready when the race starts; the previous world's track lets its samples go.
    /// </summary>
    public void SetInGameMusic(Configurations.WorldInfo world)
    {
        // A scene built without the game's clips (a test's) keeps what it has; the content's tests check every
        // world's music name.
        if (Resources.IsRegistered(world.inGameMusicName) && Resources.Load<AudioClip>(world.inGameMusicName) is { } clip)
        {
            var previous = ingameMusic;
            ingameMusic = clip;
            clip.LoadAudioData();
            if (previous is not null && !ReferenceEquals(previous, clip) && !ReferenceEquals(previous, musicClip) && !ReferenceEquals(previous, musicMainMenu))
            {
                previous.UnloadAudioData();
            }
        }
    }

    // The selected world's track is made while the player is still in the menus, so its music starts with the race.
    // Only a configuration already loaded is read: this must not be what loads it.
    private void PrepareWorldMusic()
    {
        if (TrackHooks.Run is not { } run || Configurations.instance is not { } configurations)
        {
            return;
        }
        var world = run.CurrentWorld;
        var worlds = configurations.worldInfo;
        if (world == preparedWorld || world < 0 || world >= worlds.Count)
        {
            return;
        }
        preparedWorld = world;
        SetInGameMusic(worlds[world]);
    }

    public void PlayOffGameMusic()
    {
        StopMusicSource();
        musicSource.Clip = musicMainMenu;
        PlayMusicSource(musicSource);
        musicVol = offGameBaseVolume;
        UpdateMusicOnOff();
    }

    public void PlayInGameMusic()
    {
        StopMusicSource();
        StopAllSources();
        bgSource.Clip = ingameMusic;
        bgSource.Loop = true;
        bgSource.Mute = false;
        PlayMusicSource(bgSource);
    }

    public void ResetIngameMusic()
    {
        changeBgVolume = false;
        isMusicDownActive = false;
        bgSource.Volume = 1f;
        StopMusicSource();
    }

    public void StopOffGameMusic() => StopMusicSource();

    public void UpdateDeviceMusicPlaying() => UpdateMusicOnOff();

#pragma warning disable IDE1006 // The game's own name for it.
    /// <summary>Starts fading the race music down to 0.1 or back up to 1, at 0.6 of full volume per second.</summary>
    public void bgVolumeControl(bool down)
#pragma warning restore IDE1006
    {
        isMusicDownActive = down;
        fadeStartTime = Time.GameTime;
        startVolume = bgSource.Volume;
        finalVolume = down ? MUSIC_DOWN_VOLUME : 1f;
        changeBgVolume = true;
    }

    public void ToggleMusicOnOff()
    {
        settings.ToggleMusic();
        if (musicTgl.IsAlive())
        {
            musicTgl.Enable = settings.MusicOn;
        }
        UpdateMusicOnOff();
    }

    public void ToggleSoundsOnOff()
    {
        settings.ToggleSounds();
        ApplyBusGains();
        if (soundTgl.IsAlive())
        {
            soundTgl.Enable = settings.SoundsOn;
        }
        FindSources();
        for (var i = 0; i < found.Count; i++)
        {
            var s = found[i];
            if (s.Clip is null || !ReferenceEquals(s.Clip, musicClip))
            {
                s.Mute = !settings.SoundsOn;
            }
        }
    }

    public void Click()
    {
        var source = interfaceSources.Free();
        if (source is null)
        {
            return;
        }
        source.Clip = click;
        PlaySource(source, true);
    }

    public void PlayClick() => Click();

    public void PlayCheckpointSound()
    {
        var source = interfaceSources.Free();
        if (source is null)
        {
            return;
        }
        source.Clip = reachedMileStone;
        PlaySource(source, false);
    }

    /// <summary>Slow motion starting (a falling sweep) or ending (a rising one).</summary>
    public void PlaySlowMotion(bool entering)
    {
        var source = gameSoundsSources.Free();
        if (source is null)
        {
            return;
        }
        source.Clip = entering ? slowMotionIn : slowMotionOut;
        source.Volume = 1f;
        PlaySource(source, false);
    }

    public void PlayMetersOk()
    {
        metersSource.Clip = metersGood;
        metersSource.Play();
    }

    public void PlayGeneralGameSound(GeneralGameSounds soundType)
    {
        var source = gameSoundsSources.Free();
        if (source is null)
        {
            return;
        }
        source.Clip = soundType == GeneralGameSounds.BackFromBoost ? backToNormal : missionCompleted;
        CheckForMusicDownVolume(source);
        PlaySource(source, false);
    }

    public void PlayBackFromBoost() => PlayGeneralGameSound(GeneralGameSounds.BackFromBoost);

    /// <summary>Plays the pickup sound of a bonus type; only coins (type 0) have one.</summary>
    public void PlayBonusCollected(int bonusType)
    {
        if (bonusType != 0)
        {
            return;
        }
        var source = gameSoundsSources.Free();
        if (source is null)
        {
            return;
        }
        source.Clip = pickupCoin;
        CheckForMusicDownVolume(source);
        PlaySource(source, false);
    }

    public void PlayBonusCollected(IBonusCollected bonus) => PlayBonusCollected(bonus.IsCoin ? 0 : 1);

    public void PlayEndingTimeSound()
    {
        endingTimeSource.Stop();
        PlaySource(endingTimeSource, false);
    }

    public void StopEndingTimeSound() => StopSource(endingTimeSource);

    public void PauseEndingTimeSound(bool inPause)
    {
        if (inPause)
        {
            endingTimeTime = endingTimeSource.Time;
            StopSource(endingTimeSource);
        }
        else if (endingTimeTime > 0f)
        {
            endingTimeSource.Time = endingTimeTime;
            PlaySource(endingTimeSource, false);
            endingTimeTime = 0f;
        }
    }

    /// <summary>Records the source's position and playing state, then stops it.</summary>
    public void StopSource(AudioSource source)
    {
        held.Record(source);
        // Only recording would leave the time-out warning beeping after the run is over.
        source.Stop();
    }

    public void StopAllSources()
    {
        for (var i = 0; i < fxSources.Length; i++)
        {
            fxSources[i].s.Stop();
        }
        jingleSource.Stop();
    }

    /// <summary>Receiver of "PlayerIsDead"; the car's death needs no sound of its own.</summary>
    public void PlayerIsDead()
    {
    }

    /// <summary>Receiver of "OnPause": the music (when it pauses with the game) and every other source pause.</summary>
    public void OnPause()
    {
        // A repeated pause must not record the held sources as idle, nor a repeated resume restart them.
        if (held.Held)
        {
            return;
        }
        lastMusicTime = oldMusic.IsAlive() ? oldMusic.Time : 0f;
        held.Hold(FindObjectsOfType<AudioSource>(true), IsMusic, pauseMusic);
    }

    /// <summary>Receiver of "OnResume": the music continues where it stopped, other sources only if they were playing.</summary>
    public void OnResume()
    {
        if (held.Held)
        {
            held.Release(FindObjectsOfType<AudioSource>(true), IsMusic, pauseMusic, lastMusicTime);
        }
    }

    public void PauseMusicForced()
    {
        if (oldMusic.IsAlive())
        {
            oldMusic.Pause();
            lastMusicTime = oldMusic.Time;
        }
        OnPause();
    }

    public void ResumeForced() => OnResume();

    /// <summary>
    /// Plays a source: at once while the game runs; while it is paused only when asked (clicks), and then as a
    /// free-standing one-shot at the camera so it is not held by the pause. Effects off mute it.
    /// </summary>
    public void PlaySource(AudioSource source, bool bPlayInPause)
    {
        if (!IsMasterPaused)
        {
            source.Play();
        }
        else if (bPlayInPause && settings.SoundsOn && source.Clip is not null)
        {
            var scale = Time.TimeScale;
            Time.TimeScale = 1f;
            var at = Camera.Main.IsAlive() ? Camera.Main.Transform.Position : Vector3.Zero;
            AudioSource.PlayClipAtPoint(source.Clip, at, 1f, source.Bus);
            Time.TimeScale = scale;
        }
        // Both ways, so a pooled source muted while effects were off plays again once they are back on.
        source.Mute = !settings.SoundsOn;
    }

    public void PlaySource(AudioSource source) => PlaySource(source, false);

    public static AudioSource? FreeAudioSource(AudioSource[] sources) => VoicePool.FirstIdle(sources);

    public static AudioSource? FreeAudioSourceInt(AudioSource[]? sources) => sources is null ? null : FreeAudioSource(sources);

    public static FxSoundSource? FreeAudioSource(FxSoundSource[] sources) => FxSoundSource.FirstIdle(sources);

    /// <summary>Game sounds play at half volume while the music is turned down.</summary>
    public void CheckForMusicDownVolume(AudioSource source) => source.Volume = isMusicDownActive ? 0.5f : 1f;

    private void PlayMusicSource(AudioSource source)
    {
        if (oldMusic.IsAlive())
        {
            oldMusic.Stop();
        }
        source.Stop();
        source.Play();
        oldMusic = source;
        musicClip = source.Clip;
        lastMusicTime = 0f;
        if (IsMasterPaused && pauseMusic)
        {
            source.Pause();
        }
        source.Mute = !settings.MusicOn;
    }

    private void UpdateMusicOnOff()
    {
        if (musicClip is null)
        {
            return;
        }
        FindSources();
        for (var i = 0; i < found.Count; i++)
        {
            if (IsMusic(found[i]))
            {
                found[i].Volume = musicVol;
                found[i].Mute = !settings.MusicOn;
            }
        }
    }

    private void StopMusicSource()
    {
        lastMusicTime = oldMusic.IsAlive() ? oldMusic.Time : 0f;
        if (musicClip is null)
        {
            return;
        }
        FindSources();
        for (var i = 0; i < found.Count; i++)
        {
            if (IsMusic(found[i]))
            {
                found[i].Stop();
            }
        }
        musicClip = null;
    }

    /// <summary>
    /// The sources the music and effects switches reach: everything under the level root when there is one (and
    /// the search is meant to use it), else every source in the scene; always this manager's own.
    /// </summary>
    private void FindSources()
    {
        found.Clear();
        var root = FindObjectOfType<LevelManager>(true);
        if (root.IsAlive() && useLevelRootToFindSources)
        {
            root.GameObject.GetComponentsInChildren(found, true);
            if (!Transform.IsChildOf(root.Transform))
            {
                GameObject.GetComponentsInChildren(found, true);
            }
        }
        else
        {
            found.AddRange(FindObjectsOfType<AudioSource>(true));
        }
    }

    /// <summary>Application paused: the music (when it pauses with the game) and every other source hold.</summary>
    private void PauseEverySource()
    {
        var all = FindObjectsOfType<AudioSource>(true);
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (IsMusic(s))
            {
                if (pauseMusic && s.IsPlaying)
                {
                    lastMusicTime = s.Time;
                    s.Pause();
                }
                continue;
            }
            s.Pause();
        }
    }

    private bool IsMusic(AudioSource s) => musicClip is not null && ReferenceEquals(s.Clip, musicClip);

    private static bool IsMasterPaused => TimeManager.Instance is { } manager && manager.MasterSource.IsPaused;

    // Without a running host there are no buses to set.
    private void ApplyBusGains()
    {
        if (GameHost.Current is { } host)
        {
            settings.ApplyBusGains(AudioSystem.For(host), musicLevel, engineLevel, effectsLevel, interfaceLevel);
        }
    }

    private AudioSource AddSource(bool loop, AudioBus bus) => VoicePool.NewSource(GameObject, loop, bus);
}
