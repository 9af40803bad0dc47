namespace TileBlast.Engine.Sounds;

/// <summary>
/// Sound samples in memory, interleaved, kept as 16-bit PCM (what the device plays and half the memory of floats);
/// made from floats in [-1, 1]. A clip that knows how to make its samples again may let them go (see
/// <see cref="ReleaseSamples"/>); they are made again when next read.
/// </summary>
public sealed class AudioClip
{
    private short[]? _pcm;
    private readonly Func<float[]>? _remake;
    private readonly int _count;

    /// <param name="remake">Makes the same samples again (a synthesised clip), so that they can be let go.</param>
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1, Func<float[]>? remake = null)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        _pcm = ToPcm(samples);
        _count = samples.Length;
        _remake = remake;
        SampleRate = sampleRate;
        Channels = channels;
    }

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = ToPcm(samples[i]);
        return pcm;
    }

    /// <summary>A float sample in [-1, 1] as 16-bit PCM (beyond the range it is clipped).</summary>
    public static short ToPcm(float sample) => (short)Math.Round(Math.Clamp(float.IsNaN(sample) ? 0 : sample, -1f, 1f) * 32767f);

    public string Name { get; }
    public string name => Name;
    /// <summary>The samples as the device takes them (made again first when they were let go).</summary>
    public ReadOnlySpan<short> Pcm => Held();

    private short[] Held()
    {
        lock (this) return _pcm ??= ToPcm(_remake!());
    }

    /// <summary>Bytes of samples in memory now (0 once they were let go).</summary>
    public long HeldBytes
    {
        get { lock (this) return (_pcm?.Length ?? 0) * 2L; }
    }

    /// <summary>
    /// Lets the samples go when the clip can make them again (a device that keeps its own copy, or plays none, calls
    /// it once the clip is loaded); false when it cannot.
    /// </summary>
    public bool ReleaseSamples()
    {
        if (_remake is null) return false;
        lock (this) _pcm = null;
        return true;
    }

    /// <summary>The samples as floats in [-1, 1]: a copy made on each call (tools and tests).</summary>
    public float[] Samples
    {
        get
        {
            var pcm = Held();
            var f = new float[pcm.Length];
            for (var i = 0; i < f.Length; i++) f[i] = pcm[i] / 32767f;
            return f;
        }
    }
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => _count / (float)(SampleRate * Channels);
    public float length => Length;
    /// <summary>Set by the audio backend once the clip is uploaded.</summary>
    internal object? BackendHandle { get; set; }
}
