namespace TileBlast.Art.Audio;

/// <summary>
/// The music loops. Each is rendered with a tail past its loop point (note releases, reverb), and the tail is folded
/// back onto the start, so that the loop plays on without a seam.
/// </summary>
public static class Music
{
    private const int Rate = Synth.Rate;

    /// <summary>The hall: a calm, bright loop (96 bpm, 8 bars, C - Am - F - G twice), about 20 s.</summary>
    public static float[] Hall()
    {
        const float beat = 60f / 96f;
        var bars = 8; var len = bars * 4 * beat;
        var s = new Synth(len + 3f, 11);
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        int[] roots = { 48, 45, 41, 43 };
        for (var bar = 0; bar < bars; bar++)
        {
            var t0 = bar * 4 * beat;
            var ch = chords[bar % 4];
            foreach (var n in ch) s.Tone(t0, 4 * beat, Synth.Midi(n), Synth.Midi(n), Wave.Triangle, 0.07f, 0.35f, 3f, vibrato: 0.003f, release: 0.4f);
            s.Tone(t0, 1.8f * beat, Synth.Midi(roots[bar % 4]), Synth.Midi(roots[bar % 4]), Wave.Sine, 0.32f, 0.01f, 0.9f, release: 0.1f);
            s.Tone(t0 + 2 * beat, 1.8f * beat, Synth.Midi(roots[bar % 4] + 7), Synth.Midi(roots[bar % 4] + 7), Wave.Sine, 0.25f, 0.01f, 0.9f, release: 0.1f);
            // A plucked arpeggio in eighths.
            for (var i = 0; i < 8; i++)
            {
                var n = ch[i % 3] + 12 + (i >= 4 ? 12 * (i % 2) : 0);
                s.Bell(t0 + i * beat / 2, beat * 0.9f, Synth.Midi(n), 0.06f, 2f, 0.8f, 0.18f);
            }
            // Soft shaker and a light kick.
            for (var i = 0; i < 8; i++) s.Noise(t0 + i * beat / 2, 0.06f, 7000, 8000, 2f, i % 2 == 0 ? 0.05f : 0.08f, 0.004f, 0.02f);
            foreach (var k in new[] { 0, 2 }) s.Tone(t0 + k * beat, 0.25f, 110, 45, Wave.Sine, 0.35f, 0.002f, 0.06f);
        }
        // A simple tune over the second half.
        int[] tune = { 76, 74, 72, 74, 76, 79, 76, 74, 72, 69, 72, 74, 72, 71, 67, 0 };
        for (var i = 0; i < tune.Length; i++)
            if (tune[i] > 0) s.Tone(4 * 4 * beat + i * 2 * beat * 0.5f * 2, beat * 1.7f, Synth.Midi(tune[i]), Synth.Midi(tune[i]), Wave.Triangle, 0.12f, 0.02f, 0.5f, vibrato: 0.004f, release: 0.1f);
        s.Reverb(0.25f, 1.2f);
        return Loop(s.Buffer, len, 0.6f);
    }

    /// <summary>The level: an upbeat loop (120 bpm, 8 bars, F - G - Em - Am), 16 s.</summary>
    public static float[] Level()
    {
        const float beat = 0.5f;
        var bars = 8; var len = bars * 4 * beat;
        var s = new Synth(len + 3f, 23);
        int[][] chords = { new[] { 65, 69, 72 }, new[] { 67, 71, 74 }, new[] { 64, 67, 71 }, new[] { 69, 72, 76 } };
        int[] roots = { 41, 43, 40, 45 };
        for (var bar = 0; bar < bars; bar++)
        {
            var t0 = bar * 4 * beat;
            var ch = chords[bar % 4];
            var root = roots[bar % 4];
            for (var i = 0; i < 8; i++)
            {
                var n = i % 4 == 3 ? root + 12 : root;
                s.Tone(t0 + i * beat / 2, beat * 0.45f, Synth.Midi(n), Synth.Midi(n), Wave.Saw, 0.09f, 0.004f, 0.12f, release: 0.03f);
                s.Tone(t0 + i * beat / 2, beat * 0.45f, Synth.Midi(n), Synth.Midi(n), Wave.Sine, 0.2f, 0.004f, 0.15f, release: 0.03f);
            }
            for (var i = 0; i < 16; i++)
            {
                var n = ch[(i * 2 + i / 4) % 3] + 12;
                s.Bell(t0 + i * beat / 4, beat * 0.5f, Synth.Midi(n), 0.045f, 2f, 1f, 0.08f);
            }
            foreach (var n in ch) s.Tone(t0, 4 * beat, Synth.Midi(n), Synth.Midi(n), Wave.Triangle, 0.04f, 0.1f, 2f, release: 0.2f);
            for (var k = 0; k < 4; k++) s.Tone(t0 + k * beat, 0.2f, 130, 42, Wave.Sine, 0.45f, 0.003f, 0.05f);
            foreach (var k in new[] { 1, 3 }) s.Noise(t0 + k * beat, 0.18f, 1800, 1200, 0.8f, 0.25f, 0.001f, 0.05f);
            for (var i = 0; i < 8; i++) s.Noise(t0 + i * beat / 2 + beat / 4, 0.04f, 8000, 9000, 2f, 0.07f, 0.002f, 0.012f);
        }
        int[] tune = { 72, 74, 76, 79, 77, 76, 74, 72, 74, 76, 74, 71, 72, 0, 69, 0 };
        for (var rep = 0; rep < 2; rep++)
            for (var i = 0; i < tune.Length; i++)
                if (tune[i] > 0) s.Tone(rep * 16 * beat + i * beat, beat * 0.8f, Synth.Midi(tune[i] + 12), Synth.Midi(tune[i] + 12), Wave.Square, 0.045f, 0.01f, 0.25f, vibrato: 0.004f, release: 0.05f);
        s.Reverb(0.2f, 1f);
        return Loop(s.Buffer, len, 0.6f);
    }

    /// <summary>A dance beat (128 bpm, 4 bars), about 7.5 s.</summary>
    public static float[] Dance()
    {
        const float beat = 60f / 128f;
        var len = 16 * beat;
        var s = new Synth(len + 2f, 31);
        int[] roots = { 45, 45, 41, 43 };
        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * 4 * beat;
            for (var k = 0; k < 4; k++)
            {
                s.Tone(t0 + k * beat, 0.22f, 150, 45, Wave.Sine, 0.6f, 0.003f, 0.06f);
                s.Tone(t0 + k * beat + beat / 2, beat * 0.4f, Synth.Midi(roots[bar]), Synth.Midi(roots[bar]), Wave.Saw, 0.12f, 0.003f, 0.1f);
                s.Noise(t0 + k * beat + beat / 2, 0.05f, 9000, 9000, 2f, 0.1f, 0.001f, 0.015f);
            }
            foreach (var k in new[] { 1, 3 }) s.Noise(t0 + k * beat, 0.15f, 1500, 1100, 0.9f, 0.35f, 0.001f, 0.04f);
            for (var i = 0; i < 4; i++) s.Bell(t0 + i * beat + beat * 0.75f, beat, Synth.Midi(roots[bar] + 24 + (i % 2) * 7), 0.07f, 2f, 1f, 0.1f);
        }
        s.Reverb(0.15f, 0.9f);
        return Loop(s.Buffer, len, 0.6f);
    }

    /// <summary>The little plane's propeller: a steady buzz that loops every 2 s.</summary>
    public static float[] Propeller()
    {
        const float len = 2f;
        var n = (int)(len * Rate);
        var r = new float[n * 2];
        var rng = new Synth(0.01f, 5);
        float low = 0, band = 0;
        var fc = 2 * MathF.Sin(MathF.PI * 700 / Rate);
        for (var i = 0; i < r.Length; i++)
        {
            // The chop and the hum repeat a whole number of times per loop; only the noise needs the seam hidden.
            var t = (i % n) / (float)Rate;
            low += fc * band; var high = rng.NextNoise() - low - band / 1.2f; band += fc * high;
            var chop = 0.55f + 0.45f * MathF.Sin(2 * MathF.PI * 22 * t);
            var hum = MathF.Sin(2 * MathF.PI * 88 * t) * 0.35f + MathF.Sin(2 * MathF.PI * 176 * t) * 0.12f;
            r[i] = (band * 0.8f + hum) * chop;
        }
        // Keep the second lap (the filter has settled) and cross-fade its end into what came just before its start.
        var b = new float[n];
        Array.Copy(r, n, b, 0, n);
        var f = Rate / 20;
        for (var i = 0; i < f; i++)
        {
            var g = (i + 1) / (float)f;
            b[n - f + i] = b[n - f + i] * (1 - g) + r[n - f + i] * g;
        }
        Synth.RemoveMean(b);
        Synth.Normalise(b, 0.6f);
        return b;
    }

    /// <summary>Folds what sounds past the loop end back onto the start, then centres and scales the loop.</summary>
    public static float[] Loop(float[] rendered, float seconds, float peak)
    {
        var n = (int)MathF.Round(seconds * Rate);
        var loop = new float[n];
        Array.Copy(rendered, loop, Math.Min(n, rendered.Length));
        for (var i = n; i < rendered.Length; i++) loop[i % n] += rendered[i];
        Synth.RemoveMean(loop);
        // Gentle limiting keeps the loud moments round before the peak is set.
        for (var i = 0; i < n; i++) loop[i] = MathF.Tanh(loop[i] * 1.2f);
        Synth.Normalise(loop, peak);
        return loop;
    }
}
