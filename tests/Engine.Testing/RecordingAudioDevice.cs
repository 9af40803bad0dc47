/*
 * Keeps a text log of audio calls on a device that plays no sound, so a test can compare what was
 * asked for. The overrides format their line through Note; loading, unloading and starting music
 * also go on to the base class, which returns the ids and holds the clips NameOf looks up. Effects
 * and the other music calls are only noted.
 */
using System.Globalization;
using TileBlast.Engine.Sounds;

namespace TileBlast.Engine.Testing;

/// <summary>Plays nothing and records every call in order, as text ("effect ui_click 1").</summary>
public sealed class RecordingAudioDevice : NullAudioDevice
{
    private readonly List<string> _calls = new();
    private readonly Dictionary<int, string> _streams = new();

    public IReadOnlyList<string> Calls => _calls;
    public void ClearCalls() => _calls.Clear();

    /// <summary>
    /// The volume is formatted only here, so 0.5 reads the same under a culture with a decimal
    /// comma.
    /// </summary>
    private void Note(FormattableString call) => _calls.Add(call.ToString(CultureInfo.InvariantCulture));
    private string NameOf(int sound) => ClipOf(sound)?.Name ?? "#" + sound.ToString(CultureInfo.InvariantCulture);

    public override int Load(AudioClip clip, int instances = 4)
    {
        Note($"load {clip.Name}");
        return base.Load(clip, instances);
    }

    public override void Unload(int sound)
    {
        // Noted first, while the sound's clip can still be looked up for its name.
        Note($"unload {NameOf(sound)}");
        base.Unload(sound);
    }

    public override void UnloadAll()
    {
        Note($"unload-all");
        base.UnloadAll();
    }

    public override void PlayEffect(int sound, float volume) => Note($"effect {NameOf(sound)} {volume}");
    public override void StopEffect(int sound) => Note($"stop-effect {NameOf(sound)}");

    public override int PlayMusic(int sound, bool loop, float volume)
    {
        var id = base.PlayMusic(sound, loop, volume);
        // Later calls carry only the stream id. The entry stays after StopMusic, and an id handed
        // out again takes the new name.
        _streams[id] = NameOf(sound);
        Note($"music {NameOf(sound)} {(loop ? "loop" : "once")} {volume}");
        return id;
    }

    private string StreamName(int stream) => _streams.GetValueOrDefault(stream, "#" + stream.ToString(CultureInfo.InvariantCulture));
    public override void StopMusic(int stream) => Note($"stop-music {StreamName(stream)}");
    public override void PauseMusic(int stream) => Note($"pause-music {StreamName(stream)}");
    public override void ResumeMusic(int stream) => Note($"resume-music {StreamName(stream)}");
    public override void SetMusicVolume(int stream, float volume) => Note($"music-volume {StreamName(stream)} {volume}");
}
