namespace TileBlast.Engine.Sounds;

/// <summary>Sound samples in memory: interleaved floats in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public string name => Name;
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => Samples.Length / (float)(SampleRate * Channels);
    public float length => Length;
    /// <summary>Set by the audio backend once the clip is uploaded.</summary>
    internal object? BackendHandle { get; set; }
}
