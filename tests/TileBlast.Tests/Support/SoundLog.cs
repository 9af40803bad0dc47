using System.Collections;
using TileBlast.Engine.Sounds;
using TileBlast.Framework.Sound;

namespace TileBlast.Tests.Support;

/// <summary>
/// The sound effects the game plays, heard at a recording sound device through the game's own sound path (the
/// sound settings and the audio centre); every name has a short silent clip, so no effect needs its art.
/// </summary>
internal sealed class SoundLog : IEnumerable<string>, IDisposable
{
    private static readonly float[] Silence = new float[16];
    private readonly RecordingAudioDevice _device = new();

    public SoundLog()
    {
        AndroidAudioPlayer.Reset();
        Audio.Device = _device;
        GameSetting.isEffect = true;
        AndroidAudioPlayer.Init();
        AndroidAudioPlayer.soundObj!.ClipSource = name => new AudioClip(name, Silence);
    }

    /// <summary>Forgets the effects heard so far.</summary>
    public void Clear() => _device.ClearCalls();

    public IEnumerator<string> GetEnumerator() =>
        _device.Calls.Where(c => c.StartsWith("effect ", StringComparison.Ordinal)).Select(c => c.Split(' ')[1]).ToList().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        Audio.Device = NullAudioDevice.Instance;
        AndroidAudioPlayer.Reset();
    }
}
