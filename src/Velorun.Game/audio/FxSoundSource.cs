using Velorun.Engine;

namespace Velorun.Audio;

/// <summary>A spare 3D effect source: the scene object made for it and the audio source on it.</summary>
public sealed class FxSoundSource
{
    public readonly GameObject go;
    public readonly AudioSource s;

    public FxSoundSource(GameObject go, AudioSource s)
    {
        this.go = go;
        this.s = s;
    }

    /// <summary>A new "FxSoundSource_" object under <paramref name="parent"/>, heard at full volume from 25 to 150 m.</summary>
    public static FxSoundSource Create(Transform parent, int index)
    {
        var go = new GameObject("FxSoundSource_" + index);
        go.Transform.SetParent(parent, false);
        var s = go.AddComponent<AudioSource>();
        s.Loop = false;
        s.PlayOnAwake = false;
        s.Volume = 10f;
        s.SpatialBlend = 1f;
        s.MinDistance = 25f;
        s.MaxDistance = 150f;
        s.Bus = AudioBus.Effects;
        s.PrepareVoice();
        return new FxSoundSource(go, s);
    }

    public static FxSoundSource? FirstIdle(FxSoundSource[] sources)
    {
        for (var i = 0; i < sources.Length; i++)
        {
            if (!sources[i].s.IsPlaying)
            {
                return sources[i];
            }
        }
        return null;
    }
}
