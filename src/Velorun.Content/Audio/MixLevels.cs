using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// The balance of the game's sound, chosen by how loud things sound rather than by their peaks. Each bus has a gain;
/// each clip is levelled so that, through its bus, it is heard at the loudness listed here (ear-weighted, LUFS-like:
/// a one-shot over its loudest 0.4 s, a loop over its whole length). A crash sits above a milestone above a coin, a
/// coin a few decibels over the music, the engine under the music, the time-out warning clear but never the
/// loudest thing. The player's volume settings scale the buses.
/// </summary>
public static class MixLevels
{
    /// <summary>Bus gains.</summary>
    public static readonly float Music = Gain(-7f);
    public static readonly float Engine = Gain(-2.5f);
    public static readonly float Effects = Gain(0f);
    public static readonly float Interface = Gain(-4f);

    /// <summary>Largest sample of a one-shot: room for the music and engine under the loudest effect.</summary>
    public const float OneShotCeiling = 0.708f;

    /// <summary>Largest sample of a music track or loop, before its bus.</summary>
    public const float LoopCeiling = 0.891f;

    /// <summary>How loud the music is heard (the engine, cruising, is heard about 4 dB under it).</summary>
    public const float MusicHeard = -23f;

    private static readonly Dictionary<string, (float Heard, AudioBus Bus)> Clips = new(StringComparer.Ordinal)
    {
        [GameSounds.Bang] = (-13f, AudioBus.Effects),
        [GameSounds.MissionCompleted] = (-15.5f, AudioBus.Effects),
        [GameSounds.NitroStart] = (-15f, AudioBus.Effects),
        [GameSounds.NitroBurn] = (-22f, AudioBus.Effects),
        [GameSounds.BrakeSqueal] = (-22f, AudioBus.Effects),
        [GameSounds.SlowMotionIn] = (-18f, AudioBus.Effects),
        [GameSounds.SlowMotionOut] = (-19f, AudioBus.Effects),
        [GameSounds.RivalPass] = (-18f, AudioBus.Effects),
        [GameSounds.ReachedMileStone] = (-17f, AudioBus.Interface),
        [GameSounds.MetersGood] = (-18.5f, AudioBus.Effects),
        [GameSounds.TimeOut] = (-19f, AudioBus.Effects),
        [GameSounds.PickupCoin] = (-20f, AudioBus.Effects),
        [GameSounds.BackToNormal] = (-21f, AudioBus.Effects),
        [GameSounds.PickupBackwash] = (-16.5f, AudioBus.Effects),
        [GameSounds.Click] = (-22f, AudioBus.Interface),
        [GameSounds.WheelTick] = (-24f, AudioBus.Interface),
        [GameSounds.Ambience] = (-36f, AudioBus.Effects),
    };

    /// <summary>The gain of a bus.</summary>
    public static float BusGain(AudioBus bus) => bus switch
    {
        AudioBus.Music => Music,
        AudioBus.Engine => Engine,
        AudioBus.Interface => Interface,
        _ => Effects,
    };

    /// <summary>How loud a listed clip is heard, and its bus.</summary>
    public static (float Heard, AudioBus Bus) Of(string clip) => Clips[clip];

    /// <summary>The loudness a clip is levelled to before its bus, so that it is heard at <paramref name="heard"/>.</summary>
    public static float BeforeBus(float heard, AudioBus bus) => heard - AudioMeter.Db(BusGain(bus));

    private static float Gain(float db) => MathF.Pow(10f, db / 20f);
}
