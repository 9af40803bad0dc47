namespace TileBlast.Art.Audio;

public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// A small synthesiser over mono float buffers at 44.1 kHz: tones with envelopes, pitch sweeps and FM, filtered
/// noise, a soft reverb, and the final clean-up (DC removal, edge fades, normalising below full scale).
/// Deterministic: noise comes from a seeded generator.
/// </summary>
public sealed class Synth
{
    public const int Rate = 44100;
    private uint _rng;

    public Synth(float seconds, int seed = 1)
    {
        Buffer = new float[Math.Max(1, (int)(seconds * Rate))];
        _rng = (uint)seed * 2654435761u | 1;
    }

    public float[] Buffer { get; }
    public float Seconds => Buffer.Length / (float)Rate;

    public float NextNoise()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 8388608f - 1f;
    }

    public static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>An envelope: linear attack, then exponential decay with the given time constant.</summary>
    public static float Perc(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A tone from <paramref name="start"/> for <paramref name="dur"/> seconds, pitch sliding from f0 to f1 (exponentially).</summary>
    public void Tone(float start, float dur, float f0, float f1, Wave wave, float amp, float attack = 0.005f, float decay = 0.1f, float vibrato = 0, float release = 0.02f)
    {
        var s0 = (int)(start * Rate); var n = (int)(dur * Rate);
        if (n <= 0) return;
        double phase = 0;
        var f = f0;
        var slide = MathF.Pow(f1 / f0, 1f / n);
        var env = new Envelope(attack, decay);
        // Every note ends on a short fade, longer for long notes, so nothing stops with a cut.
        var fadeOut = MathF.Max(release, dur * 0.15f);
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            var t = i / (float)Rate;
            var fi = vibrato == 0 ? f : f * (1 + vibrato * MathF.Sin(2 * MathF.PI * 5.5f * t));
            f *= slide;
            phase += fi / Rate;
            var e = env.Next();
            if (e < 1e-4f && t > attack) break;
            if (s0 + i < 0) continue;
            var p = (float)(phase - Math.Floor(phase));
            var v = wave switch
            {
                Wave.Sine => MathF.Sin(2 * MathF.PI * p),
                Wave.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                Wave.Square => MathF.Tanh(MathF.Sin(2 * MathF.PI * p) * 4) * 0.8f,
                Wave.Saw => SoftSaw(p, fi),
                _ => NextNoise(),
            };
            var tail = dur - t;
            if (tail < fadeOut) e *= tail / fadeOut;
            Buffer[s0 + i] += v * e * amp;
        }
    }

    /// <summary>The envelope of <see cref="Perc"/>, stepped one sample at a time.</summary>
    private struct Envelope
    {
        private readonly int _attackSamples;
        private readonly float _factor;
        private float _level;
        private int _i;

        public Envelope(float attack, float decay)
        {
            _attackSamples = Math.Max(1, (int)(attack * Rate));
            _factor = MathF.Exp(-1f / (decay * Rate));
            _level = 1;
            _i = 0;
        }

        public float Next()
        {
            if (_i < _attackSamples) return ++_i / (float)_attackSamples;
            var v = _level;
            _level *= _factor;
            return v;
        }
    }

    private static float SoftSaw(float p, float f)
    {
        // A saw with a polynomial smoothing of its step, so high notes do not alias harshly.
        var dt = f / Rate;
        var v = 2 * p - 1;
        if (p < dt) { var x = p / dt; v -= x + x - x * x - 1; }
        else if (p > 1 - dt) { var x = (p - 1) / dt; v -= x * x + x + x + 1; }
        return v;
    }

    /// <summary>A bell-like FM tone (carrier f, modulator ratio, index decaying with the note).</summary>
    public void Bell(float start, float dur, float f, float amp, float ratio = 3.5f, float index = 2.5f, float decay = 0.35f)
    {
        var s0 = (int)(start * Rate); var n = (int)(dur * Rate);
        var envelope = new Envelope(0.002f, decay);
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            var t = i / (float)Rate;
            var env = envelope.Next();
            if (env < 1e-4f && t > 0.002f) break;
            if (s0 + i < 0) continue;
            var mod = MathF.Sin(2 * MathF.PI * f * ratio * t) * index * env;
            var tail = dur - t;
            var r = tail < 0.02f ? tail / 0.02f : 1;
            Buffer[s0 + i] += MathF.Sin(2 * MathF.PI * f * t + mod) * env * amp * r;
        }
    }

    /// <summary>
    /// Noise through a resonant band-pass whose centre slides from c0 to c1 Hz; q sets the width. Lowpass-like
    /// sounds use a low centre and a low q.
    /// </summary>
    public void Noise(float start, float dur, float c0, float c1, float q, float amp, float attack = 0.005f, float decay = 0.1f, float release = 0.02f)
    {
        var s0 = (int)(start * Rate); var n = (int)(dur * Rate);
        if (n <= 0) return;
        float low = 0, band = 0;
        var fc = c0; var slide = MathF.Pow(c1 / c0, 1f / n);
        var fcoef = 0f;
        var envelope = new Envelope(attack, decay);
        var fadeOut = MathF.Max(release, dur * 0.15f);
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            var t = i / (float)Rate;
            if ((i & 15) == 0) fcoef = 2 * MathF.Sin(MathF.PI * Math.Min(fc, Rate / 6f) / Rate);
            fc *= slide;
            var e = envelope.Next();
            if (e < 1e-4f && t > attack) break;
            var x = NextNoise();
            low += fcoef * band;
            var high = x - low - band / q;
            band += fcoef * high;
            if (s0 + i < 0) continue;
            var tail = dur - t;
            if (tail < fadeOut) e *= tail / fadeOut;
            Buffer[s0 + i] += band * e * amp;
        }
    }

    /// <summary>Low-passed noise rumble (for booms).</summary>
    public void Rumble(float start, float dur, float cutoff, float amp, float decay)
    {
        var s0 = (int)(start * Rate); var n = (int)(dur * Rate);
        var a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / Rate);
        float y1 = 0, y2 = 0;
        var envelope = new Envelope(0.004f, decay);
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            var t = i / (float)Rate;
            y1 += a * (NextNoise() - y1);
            y2 += a * (y1 - y2);
            var e = envelope.Next();
            if (e < 1e-4f && t > 0.004f) break;
            if (s0 + i < 0) continue;
            Buffer[s0 + i] += y2 * 3f * e * amp * Math.Min(1, (dur - t) / 0.03f);
        }
    }

    /// <summary>A soft room: four combs and two all-passes, mixed in at <paramref name="wet"/>.</summary>
    public void Reverb(float wet = 0.18f, float size = 1f)
    {
        int[] combs = { (int)(1116 * size), (int)(1188 * size), (int)(1277 * size), (int)(1356 * size) };
        int[] alls = { 556, 441 };
        var outp = new float[Buffer.Length];
        foreach (var len in combs)
        {
            var line = new float[len]; var idx = 0; float lp = 0;
            for (var i = 0; i < Buffer.Length; i++)
            {
                var y = line[idx];
                lp = y * 0.7f + lp * 0.3f;
                line[idx] = Buffer[i] + lp * 0.78f;
                if (++idx == len) idx = 0;
                outp[i] += y * 0.25f;
            }
        }
        foreach (var len in alls)
        {
            var line = new float[len]; var idx = 0;
            for (var i = 0; i < outp.Length; i++)
            {
                var bufout = line[idx];
                var x = outp[i];
                line[idx] = x + bufout * 0.5f;
                outp[i] = bufout - x * 0.5f;
                if (++idx == len) idx = 0;
            }
        }
        for (var i = 0; i < Buffer.Length; i++) Buffer[i] = Buffer[i] * (1 - wet * 0.5f) + outp[i] * wet;
    }

    /// <summary>Removes any DC, fades the edges and scales the peak to <paramref name="peak"/> (soft-limiting first).</summary>
    public float[] Finish(float peak = 0.85f, bool fadeIn = true)
    {
        Clean(Buffer, peak, fadeIn, fadeOut: true);
        return Buffer;
    }

    public static void Clean(float[] b, float peak, bool fadeIn, bool fadeOut)
    {
        // DC-blocking high-pass, then subtract what mean remains.
        float x1 = 0, y1 = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var y = b[i] - x1 + 0.995f * y1;
            x1 = b[i]; y1 = y; b[i] = y;
        }
        RemoveMean(b);
        var fade = Math.Min(b.Length / 4, Rate / 200);
        for (var i = 0; i < fade; i++)
        {
            var g = i / (float)fade;
            if (fadeIn) b[i] *= g;
            if (fadeOut) b[b.Length - 1 - i] *= g;
        }
        Normalise(b, peak);
    }

    public static void RemoveMean(float[] b)
    {
        double sum = 0;
        foreach (var v in b) sum += v;
        var mean = (float)(sum / b.Length);
        for (var i = 0; i < b.Length; i++) b[i] -= mean;
    }

    public static void Normalise(float[] b, float peak)
    {
        var max = 0f;
        foreach (var v in b) max = Math.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return;
        var g = peak / max;
        for (var i = 0; i < b.Length; i++) b[i] *= g;
    }
}
