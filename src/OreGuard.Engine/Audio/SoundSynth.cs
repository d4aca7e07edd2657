/*
 * Renders recipes into sample arrays: Tone adds a waveform to a buffer, ApplyEnvelope scales it,
 * and Clip limits the sum to -1 to 1. Build takes the effect path, which mixes the tone and its
 * layer under one envelope, or the music path, which parses all parts to size the buffer and then
 * shapes each note separately. Each build seeds one random generator from the recipe name and
 * passes it through its Tone calls, so their order affects any noise.
 */
namespace OreGuard.Engine;

/// <summary>Builds clips from recipes. The same recipe always gives the same samples.</summary>
public static class SoundSynth
{
    public static AudioClip Build(SoundRecipe r, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(r);
        if (sampleRate < 1000) throw new DataException($"Sound '{r.name}': sample rate {sampleRate} is too low.");
        return r.isMusic ? BuildMusic(r, sampleRate) : BuildEffect(r, sampleRate);
    }

    static AudioClip BuildEffect(SoundRecipe r, int sr)
    {
        // Written as a negated comparison so that NaN is rejected too.
        if (!(r.duration > 0f) || float.IsInfinity(r.duration)) throw new DataException($"Sound '{r.name}': duration must be above 0.");
        // Noise may have frequency 0: with no end frequency, Tone then draws a new value at every
        // sample.
        if (r.waveform != Waveform.Noise && !(r.frequency > 0f)) throw new DataException($"Sound '{r.name}': frequency must be above 0.");
        int n = Math.Max(1, (int)MathF.Round(r.duration * sr));
        var data = new float[n];
        var rng = new Random(StableHash(r.name));
        float vol = Mathf.Clamp01(r.volume);
        Tone(data, 0, n, sr, r.waveform, r.frequency, r.frequencyEnd, vol, r.vibratoRate, r.vibratoDepth, rng);
        // An unusable layer is skipped, not rejected. Volumes multiply, so 0.8 with a layer at 0.5
        // gives 0.4.
        if (r.layer is { } l && l.volume > 0f && (l.waveform == Waveform.Noise || l.frequency > 0f))
            Tone(data, 0, n, sr, l.waveform, l.frequency, l.frequencyEnd, vol * Mathf.Clamp01(l.volume), r.vibratoRate, r.vibratoDepth, rng);
        ApplyEnvelope(data, 0, n, sr, r);
        Clip(data);
        return new AudioClip(r.name, data, sr);
    }

    static AudioClip BuildMusic(SoundRecipe r, int sr)
    {
        if (!(r.tempo > 0f)) throw new DataException($"Sound '{r.name}': tempo must be above 0.");
        var parts = new List<(Waveform wave, float volume, List<string> notes)> { (r.waveform, Mathf.Clamp01(r.volume), r.notes!) };
        if (r.voices is not null)
            foreach (var v in r.voices)
                if (v?.notes is { Count: > 0 }) parts.Add((v.waveform, Mathf.Clamp01(r.volume) * Mathf.Clamp01(v.volume), v.notes));
        // Seconds per beat: tempo 120 gives 0.5.
        float beat = 60f / r.tempo;
        var parsed = new List<List<(float hz, float beats)>>();
        float longest = 0f;
        foreach (var p in parts)
        {
            var list = new List<(float, float)>();
            float beats = 0f;
            foreach (var s in p.notes)
            {
                var note = ParseNote(s, r.name);
                list.Add(note);
                beats += note.beats;
            }
            parsed.Add(list);
            longest = MathF.Max(longest, beats);
        }
        // The longest part sets the length, and shorter parts end in silence. Four beats at tempo
        // 120 and 22050 Hz make 44100 samples.
        int n = Math.Max(1, (int)MathF.Round(longest * beat * sr));
        var data = new float[n];
        var rng = new Random(StableHash(r.name));
        for (int pi = 0; pi < parts.Count; pi++)
        {
            float at = 0f;
            foreach (var (hz, beats) in parsed[pi])
            {
                // Both ends are rounded from the running beat total, so rounding errors do not add
                // up and notes meet without gaps. Two half beats at tempo 120 and 22050 Hz cover
                // samples 0 to 5512 and 5512 to 11025.
                int from = (int)MathF.Round(at * beat * sr);
                at += beats;
                int to = Math.Min(n, (int)MathF.Round(at * beat * sr));
                if (hz <= 0f || to <= from) continue;
                // The envelope multiplies what is in its buffer, so a note shaped directly in data
                // would also rescale the parts already mixed there.
                var tmp = new float[to - from];
                Tone(tmp, 0, tmp.Length, sr, parts[pi].wave, hz, 0f, parts[pi].volume, r.vibratoRate, r.vibratoDepth, rng);
                ApplyEnvelope(tmp, 0, tmp.Length, sr, r);
                for (int i = 0; i < tmp.Length; i++) data[from + i] += tmp[i];
            }
        }
        Clip(data);
        return new AudioClip(r.name, data, sr);
    }

    /// <summary>
    /// The index is the number of semitones above C, so the order matters.
    /// </summary>
    static readonly string[] NoteNames = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// <summary>"E4" (one beat), "G#3:0.5", "Bb2:2"; "-" or "R" is a rest ("-:2").</summary>
    public static (float hz, float beats) ParseNote(string text, string sound = "")
    {
        var s = (text ?? "").Trim();
        float beats = 1f;
        int colon = s.IndexOf(':');
        if (colon >= 0)
        {
            if (!float.TryParse(s[(colon + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out beats) || !(beats > 0f))
                throw new DataException($"Sound '{sound}': bad note length in '{text}'.");
            s = s[..colon];
        }
        // A frequency of 0 marks a rest; BuildMusic advances its time but writes nothing.
        if (s is "-" or "R" or "r") return (0f, beats);
        if (s.Length < 2) throw new DataException($"Sound '{sound}': bad note '{text}'.");
        int semis = Array.IndexOf(NoteNames, char.ToUpperInvariant(s[0]).ToString());
        if (semis < 0) throw new DataException($"Sound '{sound}': bad note '{text}'.");
        int i = 1;
        // An accidental may leave the range 0 to 11, and the octave sum absorbs it: Cb4 gives 60 -
        // 1 = 59, the same as B3.
        if (s[i] == '#') { semis++; i++; }
        else if (s[i] == 'b') { semis--; i++; }
        if (!int.TryParse(s[i..], out var octave)) throw new DataException($"Sound '{sound}': bad note '{text}'.");
        // A4 gives 5 * 12 + 9 = 69, hence exactly 440 Hz; each step of 12 doubles or halves that.
        int midi = (octave + 1) * 12 + semis;
        return (440f * MathF.Pow(2f, (midi - 69) / 12f), beats);
    }

    static void Tone(float[] data, int from, int count, int sr, Waveform wave, float f0, float f1, float volume, float vibRate, float vibDepth, Random rng)
    {
        if (f1 <= 0f) f1 = f0;
        // Phase is the position within a cycle, 0 to 1. Accumulating it keeps the wave continuous
        // while sweep and vibrato change the frequency.
        double phase = 0;
        float held = 0f;
        // Starting at 1 makes the first sample draw a noise value instead of holding 0.
        double noiseClock = 1;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sr;
            // Sweep progress, 0 at the first sample and 1 at the last; a single sample avoids
            // dividing by zero. Halfway from 440 to 880 Hz the sweep is at about 622 Hz.
            float k = count > 1 ? (float)i / (count - 1) : 0f;
            // Sweeps move evenly in pitch (exponentially in frequency).
            float f = f0 > 0f && f1 > 0f ? f0 * MathF.Pow(f1 / f0, k) : f0 + (f1 - f0) * k;
            if (vibRate > 0f && vibDepth != 0f) f *= 1f + vibDepth * MathF.Sin(2f * MathF.PI * vibRate * t);
            float v;
            switch (wave)
            {
                case Waveform.Sine: v = MathF.Sin((float)(2 * Math.PI * phase)); break;
                case Waveform.Square: v = phase < 0.5 ? 1f : -1f; break;
                case Waveform.Triangle: v = (float)(4 * Math.Abs(phase - 0.5) - 1); break;
                case Waveform.Saw: v = (float)(2 * phase - 1); break;
                default:
                    // Noise changes value `frequency` times a second (white when that is the sample rate or more).
                    noiseClock += f > 0f ? f / sr : 1;
                    if (noiseClock >= 1) { noiseClock -= Math.Floor(noiseClock); held = (float)(rng.NextDouble() * 2 - 1); }
                    v = held;
                    break;
            }
            data[from + i] += v * volume;
            phase += f / sr;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>Shapes samples by the envelope; attack, decay and release shrink together when they do not fit.</summary>
    static void ApplyEnvelope(float[] data, int from, int count, int sr, SoundRecipe r)
    {
        float dur = (float)count / sr;
        float a = MathF.Max(0f, r.attack), d = MathF.Max(0f, r.decay), rel = MathF.Max(0f, r.release);
        float sum = a + d + rel;
        // With attack 0.01, decay 0.05 and release 0.05, a note of 0.055 s halves all three.
        if (sum > dur && sum > 0f) { float k = dur / sum; a *= k; d *= k; rel *= k; }
        float s = Mathf.Clamp01(r.sustain);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sr;
            data[from + i] *= Envelope(t, dur, a, d, s, rel);
        }
    }

    /// <summary>
    /// The strict comparisons skip stages of zero length, so no division by zero occurs. Release
    /// scales the current level: with duration 0.2, sustain 0.7 and release 0.05, time 0.175 gives
    /// 0.7 * 0.5 = 0.35.
    /// </summary>
    internal static float Envelope(float t, float dur, float a, float d, float s, float r)
    {
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f - (1f - s) * ((t - a) / d);
        else level = s;
        float relStart = dur - r;
        if (r > 0f && t > relStart) level *= MathF.Max(0f, (dur - t) / r);
        return level;
    }

    static void Clip(float[] data)
    {
        for (int i = 0; i < data.Length; i++) data[i] = Mathf.Clamp(data[i], -1f, 1f);
    }

    /// <summary>FNV-1a of the name: the same noise on every run.</summary>
    static int StableHash(string s)
    {
        // The product must wrap and the cast may turn negative; unchecked stops either from
        // throwing when overflow checks are on. string.GetHashCode would not do, as it varies
        // between processes.
        unchecked
        {
            uint h = 2166136261;
            foreach (var c in s ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }
}
