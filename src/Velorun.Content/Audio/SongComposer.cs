using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// Writes and renders a looping track from a <see cref="SongStyle"/>: its length in whole four-bar groups, a
/// melody built from two motifs over the chords (on its own echo, when the style has one), bass, optional pad and
/// arpeggio, drums with fills, and one breakdown per loop (the second-to-last group: no kick or bass, a pad under
/// the melody, a snare build back into the last group).
/// </summary>
internal static class SongComposer
{
    public const int Rate = 32000;

    /// <summary>
    /// The track as a deferred clip: its length is known at once, its samples are rendered on a worker thread when
    /// it is first played (or <see cref="AudioClip.LoadAudioData"/> asks) and may be let go while it is not playing.
    /// </summary>
    public static AudioClip Compose(SongStyle style) =>
        AudioClip.CreateDeferred(style.Name, 1, Rate, FrameCount(style), () => Render(style));

    private static int Bars(SongStyle style) => 4 * (int)Math.Ceiling(style.MinimumSeconds / (240.0 / style.Bpm) / 4.0);

    private static int FrameCount(SongStyle style) => (int)Math.Round(Bars(style) * (240.0 / style.Bpm) * Rate);

    private static float[] Render(SongStyle style)
    {
        var barSeconds = 240.0 / style.Bpm;
        var bars = Bars(style);
        var breakdown = bars / 4 - 2;
        var step = barSeconds / 16.0;
        var buffer = new float[FrameCount(style)];
        var melody = new float[buffer.Length];
        var noise = new NoiseSource(style.Seed * 7919u + 17u);
        var motifs = new[] { MakeMotif(style, ref noise), MakeMotif(style, ref noise) };

        for (var bar = 0; bar < bars; bar++)
        {
            var chord = style.Chords[bar % style.Chords.Length];
            var barStart = bar * barSeconds;
            var broken = bar / 4 == breakdown;
            var lastOfGroup = bar % 4 == 3;
            var section = bar * 2 / bars;
            if (broken)
            {
                BreakdownDrums(buffer, style, barStart, step, lastOfGroup, ref noise);
            }
            else
            {
                Drums(buffer, style, barStart, step, lastOfGroup, bar == 0, ref noise);
                BassBar(buffer, style, barStart, step, chord, ref noise);
            }
            if ((broken ? Instrument.Pad : style.Pad) is { } pad)
            {
                foreach (var note in ChordNotes(style, chord, 12))
                {
                    NoteRenderer.Note(buffer, Rate, barStart, (float)barSeconds * 0.92f, note, broken ? 0.13f : 0.1f, pad, ref noise);
                }
            }
            if (!broken && style.Arp is { } arp && (section == 1 || bar % 2 == 1))
            {
                ArpBar(buffer, style, barStart, step, chord, arp, ref noise);
            }
            // The melody rests in the first bar of each half so the loop breathes.
            if (bar % (bars / 2) != 0)
            {
                var motif = motifs[broken ? 0 : section];
                var phraseBar = bar % 2;
                MelodyBar(melody, style, barStart, step, chord, motif, phraseBar, bar == bars - 1, ref noise);
            }
        }
        Echo(melody, (int)Math.Round(style.EchoSteps * step * Rate), style.EchoFeedback, style.EchoMix);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] += melody[i];
        }
        Synth.RemoveDc(buffer);
        Synth.Level(buffer, Rate, MixLevels.BeforeBus(MixLevels.MusicHeard, AudioBus.Music), MixLevels.LoopCeiling, true);
        return buffer;
    }

    /// <summary>
    /// A feedback echo over a loop: two passes round it, so the echoes of its last notes sound at its start and the
    /// join stays seamless.
    /// </summary>
    private static void Echo(float[] dry, int delay, float feedback, float mix)
    {
        if (delay <= 0 || mix <= 0f || delay >= dry.Length)
        {
            return;
        }
        var wet = new float[dry.Length];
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
        for (var i = 0; i < dry.Length; i++)
        {
            dry[i] += wet[i] * mix;
        }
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

    private static void MelodyBar(float[] buffer, SongStyle style, double barStart, double step, int chord,
        List<(int Step, int Length, int Degree)> motif, int phraseBar, bool lastBar, ref NoiseSource noise)
    {
        var octave = 24;
        for (var i = 0; i < motif.Count; i++)
        {
            var (s, length, degree) = motif[i];
            if (s / 16 != phraseBar)
            {
                continue;
            }
            var local = s % 16;
            var isLast = lastBar && i == motif.Count - 1;
            var note = ScaleNote(style, isLast ? 0 : chord + degree) + octave;
            NoteRenderer.Note(buffer, Rate, barStart + StepTime(style, local, step), (float)(length * step * 0.9), note, style.LeadGain, style.Lead, ref noise);
        }
    }

    private static void BassBar(float[] buffer, SongStyle style, double barStart, double step, int chord, ref NoiseSource noise)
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
            var hold = 1;
            while (s + hold < 16 && style.BassLine[s + hold] == '-')
            {
                hold++;
            }
            NoteRenderer.Note(buffer, Rate, barStart + StepTime(style, s, step), (float)(step * hold * 0.85), note, style.BassGain, style.Bass, ref noise);
        }
    }

    private static void ArpBar(float[] buffer, SongStyle style, double barStart, double step, int chord, Instrument arp, ref NoiseSource noise)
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
            NoteRenderer.Note(buffer, Rate, barStart + StepTime(style, s, step), (float)(step * 0.8), note, 0.12f, arp, ref noise);
            k++;
        }
    }

    /// <summary>Off-beat hats only, then in the group's last bar a snare build of quickening, rising hits.</summary>
    private static void BreakdownDrums(float[] buffer, SongStyle style, double barStart, double step, bool build, ref NoiseSource noise)
    {
        for (var s = 0; s < 16; s++)
        {
            var t = barStart + StepTime(style, s, step);
            if (build && (s >= 8 || s % 2 == 0))
            {
                NoteRenderer.Hit(buffer, Rate, t, Drum.Snare, 0.08f + 0.02f * s, ref noise);
            }
            else if (s % 4 == 2)
            {
                NoteRenderer.Hit(buffer, Rate, t, Drum.ClosedHat, 0.12f, ref noise);
            }
        }
    }

    private static void Drums(float[] buffer, SongStyle style, double barStart, double step, bool fill, bool firstBar, ref NoiseSource noise)
    {
        for (var s = 0; s < 16; s++)
        {
            var t = barStart + StepTime(style, s, step);
            var inFill = fill && s >= 12;
            if (style.Kick[s] == 'x')
            {
                NoteRenderer.Hit(buffer, Rate, t, Drum.Kick, 0.7f, ref noise);
            }
            if (inFill)
            {
                NoteRenderer.Hit(buffer, Rate, t, s % 2 == 0 ? Drum.Snare : Drum.Tom, 0.35f + 0.08f * (s - 12), ref noise);
                continue;
            }
            if (style.Snare[s] == 'x')
            {
                NoteRenderer.Hit(buffer, Rate, t, Drum.Snare, 0.55f, ref noise);
            }
            if (style.Clap[s] == 'x')
            {
                NoteRenderer.Hit(buffer, Rate, t, Drum.Clap, 0.45f, ref noise);
            }
            if (style.Hat[s] == 'x')
            {
                NoteRenderer.Hit(buffer, Rate, t, Drum.ClosedHat, s % 4 == 2 ? 0.22f : 0.14f, ref noise);
            }
            if (style.OpenHat[s] == 'x')
            {
                NoteRenderer.Hit(buffer, Rate, t, Drum.OpenHat, 0.16f, ref noise);
            }
            if (style.Shaker[s] == 'x')
            {
                NoteRenderer.Hit(buffer, Rate, t, Drum.Shaker, s % 2 == 0 ? 0.2f : 0.12f, ref noise);
            }
        }
        if (firstBar)
        {
            NoteRenderer.Hit(buffer, Rate, barStart, Drum.OpenHat, 0.3f, ref noise);
        }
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
