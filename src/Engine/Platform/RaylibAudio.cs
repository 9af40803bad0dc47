using System.Runtime.InteropServices;
using Raylib_cs;
using TileBlast.Engine.Core;
using TileBlast.Engine.Sounds;

namespace TileBlast.Engine.Platform;

/// <summary>
/// Sound through raylib's audio device. Effects are sounds made from the clip's samples, with aliases so that several
/// instances of one effect overlap; music streams play the clip as an in-memory WAV stream (looping or not), fed by
/// <see cref="Update"/> once per frame. <see cref="Create"/> falls back to the silent device, with one log line,
/// when the machine has no audio output.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private sealed class SoundSlot
    {
        public required AudioClip Clip;
        public required Sound[] Instances; // [0] owns the samples, the rest are aliases
        public int Next;
    }

    private sealed class MusicSlot
    {
        public Music Music;
        public IntPtr Memory;
        public float Volume;
    }

    private readonly Dictionary<int, SoundSlot> _sounds = new();
    private readonly Dictionary<AudioClip, int> _handles = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, MusicSlot> _music = new();
    private int _nextHandle, _nextStream;
    private float _effectsVolume = 1, _musicVolume = 1;
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the audio output; the silent device when there is none.</summary>
    public static IAudioDevice Create()
    {
        try
        {
            // Without a sound card the system's sound library and raylib print some thirty lines of their own while
            // they look for one; the one line below says what it means.
            using (QuietNativeOutput.Begin()) Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
            Log.Warning("no audio output on this machine: the game runs without sound");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("audio library unavailable, the game runs without sound: " + e.Message);
        }
        return NullAudioDevice.Instance;
    }

    public bool IsReal => true;

    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            foreach (var m in _music.Values) Raylib.SetMusicVolume(m.Music, m.Volume * _musicVolume);
        }
    }

    public int Load(AudioClip clip, int instances = 4)
    {
        if (_handles.TryGetValue(clip, out var h)) return h;
        var frames = clip.Pcm.Length / clip.Channels;
        Sound main;
        fixed (short* data = clip.Pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)frames, // raylib counts frames here (samples per channel)
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            main = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        var all = new Sound[Math.Clamp(instances, 1, 16)];
        all[0] = main;
        for (var i = 1; i < all.Length; i++) all[i] = Raylib.LoadSoundAlias(main);
        h = ++_nextHandle;
        _sounds[h] = new SoundSlot { Clip = clip, Instances = all };
        _handles[clip] = h;
        return h;
    }

    public void Unload(int sound)
    {
        if (!_sounds.Remove(sound, out var slot)) return;
        _handles.Remove(slot.Clip);
        for (var i = slot.Instances.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(slot.Instances[i]);
        Raylib.UnloadSound(slot.Instances[0]);
    }

    public void UnloadAll()
    {
        foreach (var id in _music.Keys.ToArray()) StopMusic(id);
        foreach (var h in _sounds.Keys.ToArray()) Unload(h);
    }

    public void PlayEffect(int sound, float volume)
    {
        if (!_sounds.TryGetValue(sound, out var slot)) return;
        // A free instance if there is one, else the one started longest ago.
        var pick = -1;
        for (var i = 0; i < slot.Instances.Length; i++)
        {
            var k = (slot.Next + i) % slot.Instances.Length;
            if (!Raylib.IsSoundPlaying(slot.Instances[k])) { pick = k; break; }
        }
        if (pick < 0) pick = slot.Next;
        slot.Next = (pick + 1) % slot.Instances.Length;
        var s = slot.Instances[pick];
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0, 1) * _effectsVolume);
        Raylib.PlaySound(s);
    }

    public void StopEffect(int sound)
    {
        if (!_sounds.TryGetValue(sound, out var slot)) return;
        foreach (var s in slot.Instances) Raylib.StopSound(s);
    }

    public int PlayMusic(int sound, bool loop, float volume)
    {
        if (!_sounds.TryGetValue(sound, out var slot)) return 0;
        var wav = Wav.Encode(slot.Clip);
        var mem = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, mem, wav.Length);
        var type = ".wav\0"u8;
        Music music;
        fixed (byte* t = type) music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)mem, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Marshal.FreeHGlobal(mem);
            Log.Warning("could not stream " + slot.Clip.Name);
            return 0;
        }
        // The stream reads the WAV from this memory while it plays: it is freed with the stream.
        music.Looping = loop;
        var id = ++_nextStream;
        _music[id] = new MusicSlot { Music = music, Memory = mem, Volume = Math.Clamp(volume, 0, 1) };
        Raylib.SetMusicVolume(music, _music[id].Volume * _musicVolume);
        Raylib.PlayMusicStream(music);
        return id;
    }

    public void StopMusic(int stream)
    {
        if (!_music.Remove(stream, out var m)) return;
        Raylib.StopMusicStream(m.Music);
        Raylib.UnloadMusicStream(m.Music);
        Marshal.FreeHGlobal(m.Memory);
    }

    public void PauseMusic(int stream)
    {
        if (_music.TryGetValue(stream, out var m)) Raylib.PauseMusicStream(m.Music);
    }

    public void ResumeMusic(int stream)
    {
        if (_music.TryGetValue(stream, out var m)) Raylib.ResumeMusicStream(m.Music);
    }

    public void SetMusicVolume(int stream, float volume)
    {
        if (!_music.TryGetValue(stream, out var m)) return;
        m.Volume = Math.Clamp(volume, 0, 1);
        Raylib.SetMusicVolume(m.Music, m.Volume * _musicVolume);
    }

    public void Update()
    {
        foreach (var m in _music.Values) Raylib.UpdateMusicStream(m.Music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        UnloadAll();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Writes a clip as a 16-bit PCM WAV file in memory.</summary>
internal static class Wav
{
    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Pcm;
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        using var ms = new MemoryStream(bytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
        return bytes;
    }
}
