using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;

namespace TileBlast.Engine.Sounds;

/// <summary>
/// Plays one clip as a stream of the sound device (background music, looping sounds of a component). The play time
/// is kept here in real seconds, so a clip that does not loop stops at its end the same way with or without a
/// device. Disabling or destroying the component stops it. <see cref="Volume"/> applies at once (a timer may step it);
/// <see cref="FadeTo"/> tweens it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1;
    [NotCloned] private int _stream;
    [NotCloned] private bool _playing, _paused;
    [NotCloned] private float _time;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) Stop();
            _clip = value;
        }
    }

    public AudioClip? clip { get => Clip; set => Clip = value; }
    public bool Loop { get; set; }
    public bool loop { get => Loop; set => Loop = value; }
    public bool PlayOnAwake { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (v == _volume) return;
            _volume = v;
            if (_stream != 0) Audio.Device.SetMusicVolume(_stream, v);
        }
    }

    public float volume { get => Volume; set => Volume = value; }
    public bool IsPlaying => _playing && !_paused;
    public bool isPlaying => IsPlaying;
    /// <summary>Seconds into the clip.</summary>
    public float Time => _time;
    public float time => _time;

    /// <summary>Plays the clip from its start (a clip that is playing starts over).</summary>
    public void Play()
    {
        if (_clip is null)
        {
            Log.Warning($"AudioSource on {Name}: no clip to play");
            return;
        }
        StopStream();
        var device = Audio.Device;
        var handle = device.Load(_clip);
        _stream = device.PlayMusic(handle, Loop, _volume);
        _playing = true;
        _paused = false;
        _time = 0;
    }

    public void Stop()
    {
        StopStream();
        _playing = false;
        _paused = false;
        _time = 0;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (_stream != 0) Audio.Device.PauseMusic(_stream);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        if (_stream != 0) Audio.Device.ResumeMusic(_stream);
    }

    /// <summary>Plays a clip once as an effect, over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1)
    {
        var device = Audio.Device;
        device.PlayEffect(device.Load(clip), Math.Clamp(volumeScale, 0, 1) * _volume);
    }

    /// <summary>Tweens the volume (real time, so a paused game still fades); the tween stops with this component.</summary>
    public Tweener FadeTo(float target, float duration) =>
        Tween.To(() => _volume, v => Volume = v, Math.Clamp(target, 0, 1), duration).Ease(Ease.Linear).Unscaled().SetTarget(this);

    private void StopStream()
    {
        if (_stream != 0) Audio.Device.StopMusic(_stream);
        _stream = 0;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && !_playing && _clip is not null) Play();
    }

    protected override void OnDisable() { if (_playing) Stop(); }
    protected override void OnDestroy() { if (_playing) Stop(); }

    protected override void Update()
    {
        if (!_playing || _paused || _clip is null) return;
        _time += TileBlast.Engine.Core.Time.UnscaledDeltaTime;
        var len = _clip.Length;
        if (_time < len) return;
        if (Loop && len > 0) _time %= len;
        else Stop();
    }
}
