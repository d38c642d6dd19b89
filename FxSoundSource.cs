using Velorun.Engine;

namespace Velorun.Audio;

/// <summary>A spare 3D effect source: the scene object made for it and the audio source on it.</summary>
public sealed class FxSoundSource
{
    public FxSoundSource(GameObject go, AudioSource s)
    {
        this.go = go;
        this.s = s;
    }

    public readonly GameObject go;
    public readonly AudioSource s;
}
