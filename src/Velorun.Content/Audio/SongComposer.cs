using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// Writes and renders a looping track from a <see cref="SongStyle"/> in stereo: two passes of whole four-bar groups
/// that are not the same. Each pass has its own pair of melody motifs over the chords, and every group plays its
/// motif another way (as written, a third higher, thinned to an answer), so a phrase is not heard twice running;
/// the second pass lifts the melody an octave in its second half, moves the breakdown (no kick or bass, a pad under
/// the melody, a snare build back) earlier, drops the arpeggio out of its second half and brings a pad in, and
/// fills with a longer roll. Each part has its place: kick, snare, bass and lead in the middle, the hats to the
/// right, the arpeggio's notes either side, the pad wide from two voicings, the echo bouncing between the sides;
/// nothing is out of phase, so it sums to mono cleanly.
/// </summary>
internal static class SongComposer
{
    public const int Rate = 32000;

    /// <summary>
    /// The track as a deferred clip: its length is known at once, its samples are rendered on a worker thread when
    /// it is first played (or <see cref="AudioClip.LoadAudioData"/> asks), kept as 16-bit samples (a minute and a
    /// half of stereo is some 12 MB so) and may be let go while it is not playing.
    /// </summary>
    public static AudioClip Compose(SongStyle style) =>
        AudioClip.CreateDeferred(style.Name, 2, Rate, FrameCount(style), () => Render(style));

    /// <summary>Passes of the arrangement in one loop.</summary>
    public const int Passes = 2;

    private static int Bars(SongStyle style) => 4 * (int)Math.Ceiling(style.MinimumSeconds / (240.0 / style.Bpm) / 4.0);

    private static int FrameCount(SongStyle style) => (int)Math.Round(Passes * Bars(style) * (240.0 / style.Bpm) * Rate);

    /// <summary>
    /// Where the parts are rendered: the middle (kick, bass) and the melody (which has its echo) apart, everything
    /// placed to one side straight into that side, a part that spreads rendered once a side. Few full-length buffers,
    /// since a track runs to a minute and a half.
    /// </summary>
    private sealed class Stems(int length)
    {
        public readonly float[] Centre = new float[length];
        public readonly float[] Melody = new float[length];
        public readonly float[] Left = new float[length];
        public readonly float[] Right = new float[length];
    }

    private static short[] Render(SongStyle style)
    {
        var barSeconds = 240.0 / style.Bpm;
        var bars = Bars(style);
        var step = barSeconds / 16.0;
        var length = FrameCount(style);
        var stems = new Stems(length);
        var noise = new NoiseSource(style.Seed * 7919u + 17u);
        var motifs = new[] { MakeMotif(style, ref noise), MakeMotif(style, ref noise), MakeMotif(style, ref noise), MakeMotif(style, ref noise) };

        for (var bar = 0; bar < Passes * bars; bar++)
        {
            var pass = bar / bars;
            var local = bar % bars;
            var group = local / 4;
            var chord = style.Chords[local % style.Chords.Length];
            var barStart = bar * barSeconds;
            var broken = group == (pass == 0 ? bars / 4 - 2 : Math.Min(2, bars / 4 - 2));
            var lastOfGroup = local % 4 == 3;
            var section = local * 2 / bars;
            if (broken)
            {
                BreakdownDrums(stems, style, barStart, step, lastOfGroup, ref noise);
            }
            else
            {
                var fill = pass == 0 ? lastOfGroup : lastOfGroup && group % 2 == 1;
                Drums(stems, style, barStart, step, fill, pass == 0 ? 12 : 8, local == 0, pass == 1 && section == 1, ref noise);
                BassBar(stems.Centre, style, barStart, step, chord, pass == 1, ref noise);
            }
            var pad = broken ? Instrument.Pad : pass == 1 && section == 1 ? style.Pad ?? Instrument.Pad : pass == 0 ? style.Pad : null;
            if (pad is { } voice)
            {
                // Two voicings, one a side: the chord as written on the left, its upper notes an octave up on the right.
                var notes = ChordNotes(style, chord, 12);
                for (var n = 0; n < notes.Length; n++)
                {
                    var gain = broken ? 0.13f : 0.1f;
                    var upper = notes[n] + (n == 0 ? 0 : 12);
                    NoteRenderer.Note(stems.Left, Rate, barStart, (float)barSeconds * 0.92f, notes[n], gain, voice, ref noise);
                    NoteRenderer.Note(stems.Right, Rate, barStart, (float)barSeconds * 0.92f, notes[n], gain * 0.15f, voice, ref noise);
                    NoteRenderer.Note(stems.Right, Rate, barStart + step * 0.25, (float)barSeconds * 0.9f, upper, gain * 0.85f, voice, ref noise);
                    NoteRenderer.Note(stems.Left, Rate, barStart + step * 0.25, (float)barSeconds * 0.9f, upper, gain * 0.12f, voice, ref noise);
                }
            }
            var arpOn = pass == 0 ? section == 1 || bar % 2 == 1 : section == 0;
            if (!broken && arpOn && style.Arp is { } arp)
            {
                ArpBar(stems, style, barStart, step, chord, arp, ref noise);
            }
            // The melody rests in the first bar of each half so the loop breathes.
            if (local % (bars / 2) != 0)
            {
                var motif = motifs[2 * pass + (broken ? 0 : section)];
                var variant = (group + pass) % 3;
                var octave = pass == 1 && section == 1 ? 36 : 24;
                MelodyBar(stems, style, barStart, step, chord, motif, local % 2, variant, octave, bar == Passes * bars - 1, ref noise);
            }
        }
        return Mixdown(stems, style, step);
    }

    // The stems to their places, the echo bouncing from side to side, levelled as a pair. The middle's buffer, once
    // placed, takes the echo: a track's working buffers are tens of megabytes, and the memory they peak at stays the
    // game's after.
    private static short[] Mixdown(Stems stems, SongStyle style, double step)
    {
        var length = stems.Centre.Length;
        var delay = (int)Math.Round(style.EchoSteps * step * Rate);
        var left = stems.Left;
        var right = stems.Right;
        void Place(float[] stem, float pan, float gain = 1f)
        {
            var (l, r) = SoftwareMixer.PanGains(pan);
            for (var i = 0; i < length; i++)
            {
                left[i] += stem[i] * l * gain;
                right[i] += stem[i] * r * gain;
            }
        }
        Place(stems.Centre, 0f);
        Place(stems.Melody, -0.05f);
        if (Echo(stems.Melody, stems.Centre, delay, style.EchoFeedback) is { } wet)
        {
            // The echo's repeats alternate sides: the right one trails by half a repeat.
            var half = delay / 2;
            for (var i = 0; i < length; i++)
            {
                left[i] += wet[i] * style.EchoMix * 0.8f;
                var back = i - half;
                right[i] += wet[back < 0 ? back + length : back] * style.EchoMix * 0.8f;
            }
        }
        Synth.RemoveDc(left);
        Synth.RemoveDc(right);
        LevelPair(left, right, MixLevels.BeforeBus(MixLevels.MusicHeard, AudioBus.Music));
        for (var i = 0; i < length; i++)
        {
            left[i] = Synth.SoftCeiling(left[i], MixLevels.LoopCeiling);
            right[i] = Synth.SoftCeiling(right[i], MixLevels.LoopCeiling);
        }
        var stereo = new short[length * 2];
        for (var i = 0; i < length; i++)
        {
            stereo[2 * i] = WavFile.ToPcm16(left[i]);
            stereo[2 * i + 1] = WavFile.ToPcm16(right[i]);
        }
        return stereo;
    }

    // Heard as loud as a mono track at that loudness played in the middle: the two sides' mean power is levelled,
    // the rare peak over the loop ceiling rounded under it.
    private static void LevelPair(float[] left, float[] right, float loudness)
    {
        for (var pass = 0; pass < 4; pass++)
        {
            var powers = (Power(AudioMeter.Loudness(left, Rate)) + Power(AudioMeter.Loudness(right, Rate))) / 2;
            var now = 10f * MathF.Log10(Math.Max(powers, 1e-12f));
            if (now <= -119f || MathF.Abs(now - loudness) < 0.05f)
            {
                return;
            }
            var gain = MathF.Pow(10f, (loudness - now) / 20f);
            for (var i = 0; i < left.Length; i++)
            {
                left[i] = Synth.SoftCeiling(left[i] * gain, MixLevels.LoopCeiling);
                right[i] = Synth.SoftCeiling(right[i] * gain, MixLevels.LoopCeiling);
            }
        }
    }

    private static float Power(float loudness) => MathF.Pow(10f, loudness / 10f);

    /// <summary>
    /// The repeats of a feedback echo over a loop, written over <paramref name="wet"/> (null when the style has
    /// none): two passes round it, so the echoes of its last notes sound at its start and the join stays seamless.
    /// </summary>
    private static float[]? Echo(float[] dry, float[] wet, int delay, float feedback)
    {
        if (delay <= 0 || delay >= dry.Length)
        {
            return null;
        }
        Array.Clear(wet);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < dry.Length; i++)
            {
                var back = i - delay;
                if (back < 0)
                {
                    back += dry.Length;
                }
                wet[i] = (dry[back] + wet[back]) * feedback;
            }
        }
        return wet;
    }

    /// <summary>A two-bar rhythm with a pitch contour in scale steps from the chord root.</summary>
    private static List<(int Step, int Length, int Degree)> MakeMotif(SongStyle style, ref NoiseSource noise)
    {
        var motif = new List<(int, int, int)>();
        var degree = 2 * noise.Range(0, 3);
        for (var s = 0; s < 32;)
        {
            var strong = s % 4 == 0;
            if (noise.NextUnit() < (strong ? style.MelodyDensity + 0.3f : style.MelodyDensity))
            {
                var length = noise.NextUnit() < 0.6f ? 2 : noise.NextUnit() < 0.5f ? 1 : 4;
                length = Math.Min(length, 32 - s);
                // Strong steps land on chord tones, the rest move by step.
                degree = strong ? 2 * noise.Range(0, 4) : degree + noise.Range(-2, 3);
                degree = Math.Clamp(degree, -2, 9);
                motif.Add((s, length, degree));
                s += length;
            }
            else
            {
                s++;
            }
        }
        return motif;
    }

    // The lead's share in the middle and in each side's double; eight cents between them.
    private const float LeadCentre = 0.8f;
    private const float LeadDouble = 0.55f;
    private static readonly float DoubleTune = MathF.Pow(2f, 8f / 1200f);

    // Variant 0 plays the motif as written, 1 a third higher, 2 thinned to an answer: every other short note left
    // out and the phrase's last note held on.
    private static void MelodyBar(Stems stems, SongStyle style, double barStart, double step, int chord,
        List<(int Step, int Length, int Degree)> motif, int phraseBar, int variant, int octave, bool lastBar, ref NoiseSource noise)
    {
        var kept = 0;
        for (var i = 0; i < motif.Count; i++)
        {
            var (s, length, degree) = motif[i];
            if (s / 16 != phraseBar)
            {
                continue;
            }
            var last = i == motif.Count - 1;
            if (variant == 2 && length <= 2 && kept++ % 2 == 1 && !last)
            {
                continue;
            }
            var local = s % 16;
            var isLast = lastBar && last;
            var lift = variant == 1 ? 2 : 0;
            var hold = variant == 2 && last ? Math.Max(length, 16 - local) : length;
            var note = ScaleNote(style, isLast ? 0 : chord + degree + lift) + octave;
            var t = barStart + StepTime(style, local, step);
            var sounding = (float)(hold * step * 0.9);
            NoteRenderer.Note(stems.Melody, Rate, t, sounding, note, style.LeadGain * LeadCentre, style.Lead, ref noise);
            // Doubled a few cents sharp on the left and flat on the right, each played on its own: the lead fills
            // the width, and in mono the doubles only thicken it.
            NoteRenderer.Note(stems.Left, Rate, t, sounding, note, style.LeadGain * LeadDouble, style.Lead, ref noise, DoubleTune);
            NoteRenderer.Note(stems.Right, Rate, t, sounding, note, style.LeadGain * LeadDouble, style.Lead, ref noise, 1f / DoubleTune);
        }
    }

    // The second pass's bass walks: the fifth leads into the next bar and the off-beats pop up an octave.
    private static void BassBar(float[] buffer, SongStyle style, double barStart, double step, int chord, bool walking, ref NoiseSource noise)
    {
        var root = ScaleNote(style, chord);
        for (var s = 0; s < 16; s++)
        {
            var c = style.BassLine[s];
            if (c is '.' or '-')
            {
                continue;
            }
            var note = c switch { 'o' => root + 12, '5' => root + 7, _ => root };
            if (walking)
            {
                note = s >= 12 ? root + 7 : s % 4 == 2 ? root + 12 : note;
            }
            var hold = 1;
            while (s + hold < 16 && style.BassLine[s + hold] == '-')
            {
                hold++;
            }
            NoteRenderer.Note(buffer, Rate, barStart + StepTime(style, s, step), (float)(step * hold * 0.85), note, style.BassGain, style.Bass, ref noise);
        }
    }

    // The notes alternate sides.
    private static void ArpBar(Stems stems, SongStyle style, double barStart, double step, int chord, Instrument arp, ref NoiseSource noise)
    {
        var notes = ChordNotes(style, chord, 24);
        var k = 0;
        for (var s = 0; s < 16; s++)
        {
            if (style.ArpLine[s] != 'x')
            {
                continue;
            }
            var note = notes[k % notes.Length] + (k / notes.Length % 2) * 12;
            var t = barStart + StepTime(style, s, step);
            var near = k % 2 == 0 ? stems.Left : stems.Right;
            var far = k % 2 == 0 ? stems.Right : stems.Left;
            NoteRenderer.Note(near, Rate, t, (float)(step * 0.8), note, 0.12f, arp, ref noise);
            NoteRenderer.Note(far, Rate, t, (float)(step * 0.8), note, 0.12f * 0.2f, arp, ref noise);
            k++;
        }
    }

    /// <summary>Off-beat hats only, then in the group's last bar a snare build of quickening, rising hits.</summary>
    private static void BreakdownDrums(Stems stems, SongStyle style, double barStart, double step, bool build, ref NoiseSource noise)
    {
        for (var s = 0; s < 16; s++)
        {
            var t = barStart + StepTime(style, s, step);
            if (build && (s >= 8 || s % 2 == 0))
            {
                Wide(stems, t, Drum.Snare, 0.08f + 0.02f * s, ref noise);
            }
            else if (s % 4 == 2)
            {
                Wide(stems, t, Drum.ClosedHat, 0.12f, ref noise);
            }
        }
    }

    // A fill takes the bar from <paramref name="fillFrom"/> on; the lifted section adds open hats on the off-beats.
    private static void Drums(Stems stems, SongStyle style, double barStart, double step, bool fill, int fillFrom, bool firstBar, bool lifted, ref NoiseSource noise)
    {
        for (var s = 0; s < 16; s++)
        {
            var t = barStart + StepTime(style, s, step);
            var inFill = fill && s >= fillFrom;
            if (style.Kick[s] == 'x')
            {
                NoteRenderer.Hit(stems.Centre, Rate, t, Drum.Kick, 0.7f, ref noise);
            }
            if (inFill)
            {
                Wide(stems, t, s % 2 == 0 ? Drum.Snare : Drum.Tom, 0.3f + 0.35f * (s - fillFrom) / (16 - fillFrom), ref noise);
                continue;
            }
            if (style.Snare[s] == 'x')
            {
                Wide(stems, t, Drum.Snare, 0.55f, ref noise);
            }
            if (style.Clap[s] == 'x')
            {
                Wide(stems, t, Drum.Clap, 0.45f, ref noise);
            }
            if (style.Hat[s] == 'x')
            {
                Wide(stems, t, Drum.ClosedHat, s % 4 == 2 ? 0.22f : 0.14f, ref noise);
            }
            if (style.OpenHat[s] == 'x' || lifted && s % 4 == 2)
            {
                Wide(stems, t, Drum.OpenHat, 0.16f, ref noise);
            }
            if (style.Shaker[s] == 'x')
            {
                Wide(stems, t, Drum.Shaker, s % 2 == 0 ? 0.2f : 0.12f, ref noise);
            }
        }
        if (firstBar)
        {
            Wide(stems, barStart, Drum.OpenHat, 0.3f, ref noise);
        }
    }

    // A hit struck once a side, each with its own noise: the same body, a rattle that spreads between the speakers
    // and still adds up in mono. The hats lean right; the snare and claps sit wide in the middle.
    private static void Wide(Stems stems, double t, Drum drum, float gain, ref NoiseSource noise)
    {
        var hat = drum is Drum.ClosedHat or Drum.OpenHat or Drum.Shaker;
        NoteRenderer.Hit(stems.Left, Rate, t, drum, gain * (hat ? 0.36f : 0.8f), ref noise);
        NoteRenderer.Hit(stems.Right, Rate, t, drum, gain * (hat ? 0.5f : 0.8f), ref noise);
    }

    private static double StepTime(SongStyle style, int s, double step) => (s + (s % 2 == 1 ? style.Swing : 0f)) * step;

    private static int[] ChordNotes(SongStyle style, int degree, int octave) =>
        new[] { ScaleNote(style, degree) + octave, ScaleNote(style, degree + 2) + octave, ScaleNote(style, degree + 4) + octave };

    /// <summary>MIDI note of a scale degree (any integer; degrees past the scale move by octaves).</summary>
    private static int ScaleNote(SongStyle style, int degree)
    {
        var n = style.Scale.Length;
        var octave = (int)Math.Floor((double)degree / n);
        var index = degree - octave * n;
        return style.Root + octave * 12 + style.Scale[index];
    }
}
