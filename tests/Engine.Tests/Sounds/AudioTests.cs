/*
 * Tests sound playback against a device that logs each call as text, so the asserts compare what
 * was sent and in which order. The constructor puts that device and a warning collector into
 * static engine state and registers a resolver that makes clips in memory; Dispose puts the static
 * state back.
 */
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Sounds;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Sounds;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly RecordingAudioDevice _device = new();
    /// <summary>
    /// Read by the initializer, before the constructor replaces the sink, so Dispose can restore
    /// it.
    /// </summary>
    private readonly Action<LogLevel, string> _oldSink = Log.Sink;
    private readonly List<string> _warnings = new();

    public AudioTests()
    {
        Engine.Sounds.Audio.Device = _device;
        Log.Sink = (level, text) => { if (level >= LogLevel.Warning) _warnings.Add(text); };
        // Each world starts with no resolvers, so every test registers its own.
        Resources.AddResolver(path => path switch
        {
            "sounds/ui_click" => Tone("ui_click", 0.1f),
            "music/map1" => Tone("map1", 0.5f),
            _ => null,
        });
    }

    public void Dispose()
    {
        Engine.Sounds.Audio.Device = NullAudioDevice.Instance;
        Log.Sink = _oldSink;
        _world.Dispose();
    }

    /// <summary>
    /// At 1000 samples a second, 0.5 seconds gives 500 samples. The clip's name has no folder,
    /// which is why the device log says "map1".
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Audio_centre_and_source_calls_reach_the_device_in_order()
    {
        var center = new AudioCenter(5);
        Assert.Equal(1, center.loadSound("ui_click"));
        Assert.Equal(1, center.loadSound("ui_click")); // already loaded: same id, no second load
        center.playSound("ui_click", 0.5f);
        Assert.Equal(-1, center.loadSound("no_such_sound"));
        // A sound that failed to load adds nothing to the device log; it shows only as a warning.
        center.playSound("no_such_sound", 1);
        center.stopSound("ui_click");
        center.unloadSound("ui_click");
        center.playSound("ui_click", 2); // loads again; the volume is capped at 1

        var music = new GameObject("background_music").AddComponent<AudioSource>();
        music.Clip = Resources.Load<AudioClip>("music/map1");
        music.Loop = true;
        music.Volume = 0.3f;
        music.Play();
        music.Pause();
        music.UnPause();
        // A change during playback is sent to the device, while the 0.3 set before Play appears
        // only within the play call.
        music.Volume = 0.7f;
        music.Stop();
        center.unloadAll();

        Assert.Equal(new[]
        {
            "load ui_click", "effect ui_click 0.5", "stop-effect ui_click", "unload ui_click",
            "load ui_click", "effect ui_click 1",
            "load map1", "music map1 loop 0.3", "pause-music map1", "resume-music map1", "music-volume map1 0.7", "stop-music map1",
            "unload ui_click",
        }, _device.Calls);
        Assert.Contains(_warnings, w => w.Contains("no_such_sound"));
        Assert.Empty(center.LoadedSounds);
    }

    [Fact]
    public void A_source_that_does_not_loop_stops_at_the_clip_end_and_fades_in_real_time()
    {
        var src = new GameObject("sfx").AddComponent<AudioSource>();
        src.Clip = Resources.Load<AudioClip>("music/map1");
        src.Play();
        Time.TimeScale = 0; // the game is paused: sound keeps real time
        // 15 steps of 1/60 make 0.25 seconds, half the clip. The 20 that follow bring it to about
        // 0.58, past its end at 0.5.
        _world.Step(15, 1 / 60f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.25f, src.Time, 3);
        _world.Step(20, 1 / 60f);
        Assert.False(src.IsPlaying);
        Assert.Equal("stop-music map1", _device.Calls[^1]);

        src.Loop = true;
        src.Play();
        src.FadeTo(0, 0.5f);
        _world.Step(60, 1 / 60f);
        // Fading to zero leaves a looping source playing in silence.
        Assert.True(src.IsPlaying);
        Assert.Equal(0, src.Volume);
        GameObject.Destroy(src.GameObject);
        // No step runs after Destroy, so the stop must come from that call itself; the second Play
        // has logged entries since the earlier stop.
        Assert.Equal("stop-music map1", _device.Calls[^1]);
    }
}
