using System.Globalization;

namespace TileBlast.Engine.Sounds;

/// <summary>
/// What the engine needs of a sound device: clips loaded to handles, one-shot effects that may overlap, and music
/// streams (looping or not) with their own volume. <see cref="EffectsVolume"/> and <see cref="MusicVolume"/> scale
/// everything of their kind. Handles and stream ids are positive; 0 means none.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for the stand-ins that make no sound.</summary>
    bool IsReal { get; }
    float EffectsVolume { get; set; }
    float MusicVolume { get; set; }

    /// <summary>Loads a clip (the same clip again gives the same handle); <paramref name="instances"/> effects of it may overlap.</summary>
    int Load(AudioClip clip, int instances = 4);
    void Unload(int sound);
    void UnloadAll();
    void PlayEffect(int sound, float volume);
    /// <summary>Stops every playing instance of an effect.</summary>
    void StopEffect(int sound);
    /// <summary>Starts a music stream of a loaded clip; returns its id.</summary>
    int PlayMusic(int sound, bool loop, float volume);
    void StopMusic(int stream);
    void PauseMusic(int stream);
    void ResumeMusic(int stream);
    void SetMusicVolume(int stream, float volume);
    /// <summary>Called once per frame (feeds the streams).</summary>
    void Update();
}

/// <summary>The sound device in use. The desktop head installs the window's device; otherwise nothing sounds.</summary>
public static class Audio
{
    private static IAudioDevice _device = NullAudioDevice.Instance;

    public static IAudioDevice Device
    {
        get => _device;
        set => _device = value ?? NullAudioDevice.Instance;
    }
}

/// <summary>Accepts every call and plays nothing.</summary>
public class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();

    private readonly Dictionary<AudioClip, int> _handles = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, AudioClip> _clips = new();
    private int _nextHandle, _nextStream;

    public virtual bool IsReal => false;
    public float EffectsVolume { get; set; } = 1;
    public float MusicVolume { get; set; } = 1;

    protected AudioClip? ClipOf(int sound) => _clips.GetValueOrDefault(sound);

    public virtual int Load(AudioClip clip, int instances = 4)
    {
        if (_handles.TryGetValue(clip, out var h)) return h;
        h = ++_nextHandle;
        _handles[clip] = h;
        _clips[h] = clip;
        // Nothing is played from here: the samples may go (a clip that can make them again makes them when read).
        clip.ReleaseSamples();
        return h;
    }

    public virtual void Unload(int sound)
    {
        if (_clips.Remove(sound, out var clip)) _handles.Remove(clip);
    }

    public virtual void UnloadAll()
    {
        _clips.Clear();
        _handles.Clear();
    }

    public virtual void PlayEffect(int sound, float volume) { }
    public virtual void StopEffect(int sound) { }
    public virtual int PlayMusic(int sound, bool loop, float volume) => _clips.ContainsKey(sound) ? ++_nextStream : 0;
    public virtual void StopMusic(int stream) { }
    public virtual void PauseMusic(int stream) { }
    public virtual void ResumeMusic(int stream) { }
    public virtual void SetMusicVolume(int stream, float volume) { }
    public virtual void Update() { }
    public virtual void Dispose() { }
}
