using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Sounds;

/// <summary>
/// Sound effects by name over the sound device. A name's clip comes from <see cref="ClipSource"/>, by default
/// <c>Resources.Load&lt;AudioClip&gt;</c> of <see cref="SoundFolder"/> + name, then of the bare name. Playing a name
/// that is not loaded loads it first. The number given at construction is how many instances of one effect may sound
/// at once. The method names are the ones the game's sound settings call.
/// </summary>
public sealed class AudioCenter
{
    private readonly Dictionary<string, (int Id, int Handle)> _loaded = new();
    private readonly IAudioDevice? _device;
    private int _nextId;

    public AudioCenter(int maxStreams = 5, IAudioDevice? device = null)
    {
        MaxStreams = maxStreams < 1 ? 5 : maxStreams;
        _device = device;
        ClipSource = DefaultClip;
    }

    public int MaxStreams { get; }
    /// <summary>Folder searched first for a name's clip.</summary>
    public string SoundFolder { get; set; } = "sounds/";
    /// <summary>Finds the clip of a name; null when there is none.</summary>
    public Func<string, AudioClip?> ClipSource { get; set; }
    /// <summary>The names <see cref="loadAllSounds"/> loads.</summary>
    public List<string> KnownSounds { get; } = new();
    public IReadOnlyCollection<string> LoadedSounds => _loaded.Keys;

    private IAudioDevice Device => _device ?? Audio.Device;

    private AudioClip? DefaultClip(string name) =>
        Resources.Load<AudioClip>(SoundFolder + name) ?? Resources.Load<AudioClip>(name);

    /// <summary>Loads a sound; returns its id (positive), or -1 when no clip has that name.</summary>
    public int loadSound(string soundName)
    {
        if (string.IsNullOrEmpty(soundName)) return -1;
        if (_loaded.TryGetValue(soundName, out var known)) return known.Id;
        AudioClip? clip;
        try { clip = ClipSource(soundName); }
        catch (Exception e)
        {
            Log.Exception(e, "loading sound " + soundName);
            clip = null;
        }
        if (clip is null)
        {
            Log.Warning("AudioCenter: no sound named " + soundName);
            return -1;
        }
        var handle = Device.Load(clip, MaxStreams);
        var id = ++_nextId;
        _loaded[soundName] = (id, handle);
        return id;
    }

    public void playSound(string soundFile, float volume)
    {
        if (loadSound(soundFile) < 0) return;
        Device.PlayEffect(_loaded[soundFile].Handle, float.IsNaN(volume) ? 0 : Math.Clamp(volume, 0, 1));
    }

    public void stopSound(string soundFile)
    {
        if (_loaded.TryGetValue(soundFile, out var s)) Device.StopEffect(s.Handle);
    }

    public void unloadSound(string soundFile)
    {
        if (!_loaded.Remove(soundFile, out var s)) return;
        Device.Unload(s.Handle);
    }

    public void loadAllSounds()
    {
        foreach (var name in KnownSounds) loadSound(name);
    }

    public void unloadAll()
    {
        foreach (var (_, s) in _loaded) Device.Unload(s.Handle);
        _loaded.Clear();
    }
}
