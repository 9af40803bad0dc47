namespace TileBlast.Engine.Sounds;

/// <summary>
/// Sound samples in memory, interleaved, kept as 16-bit PCM (what the device plays and half the memory of floats);
/// made from floats in [-1, 1].
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _pcm;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        _pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) _pcm[i] = ToPcm(samples[i]);
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>A float sample in [-1, 1] as 16-bit PCM (beyond the range it is clipped).</summary>
    public static short ToPcm(float sample) => (short)Math.Round(Math.Clamp(float.IsNaN(sample) ? 0 : sample, -1f, 1f) * 32767f);

    public string Name { get; }
    public string name => Name;
    /// <summary>The samples as the device takes them.</summary>
    public ReadOnlySpan<short> Pcm => _pcm;
    /// <summary>The samples as floats in [-1, 1]: a copy made on each call (tools and tests).</summary>
    public float[] Samples
    {
        get
        {
            var f = new float[_pcm.Length];
            for (var i = 0; i < f.Length; i++) f[i] = _pcm[i] / 32767f;
            return f;
        }
    }
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => _pcm.Length / (float)(SampleRate * Channels);
    public float length => Length;
    /// <summary>Set by the audio backend once the clip is uploaded.</summary>
    internal object? BackendHandle { get; set; }
}
