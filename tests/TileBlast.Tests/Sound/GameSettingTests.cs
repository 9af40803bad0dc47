/*
 * Checks GameSetting, the static holder of the music, effect and chat switches, through a test
 * device that records each audio call as a line of text. A test stores a settings record in
 * PlayerPrefs if it needs one, calls GameSetting.init, then drives the switches, clip changes or
 * fades. Results are read from the static switches, from the music AudioSource and from the
 * ordered device calls. The record has to be stored before init, because a second init does not
 * read it again.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Art.Audio;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Sounds;
using TileBlast.Framework;
using TileBlast.Framework.Sound;
using TileBlast.Tests.Assets;
using TileBlast.Tests.Framework;
using Timer = TileBlast.Framework.Timers.Timer;

namespace TileBlast.Tests.Sound;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because GameSetting,
/// PlayerPrefs and SoundBank are static and shared by the whole process.
/// </summary>
[Collection("World")]
public sealed class GameSettingTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so every case starts with its own world and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly ServiceWorld _w = new(gameResources: false);
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Usable only after GameSetting.init; the null-forgiving operator silences the compiler but
    /// does not help at run time.
    /// </summary>
    private static AudioSource Music => GameSetting.BgAudioSource!;
    /// <summary>
    /// The prefix "music" also matches "music-volume" lines, while "load" and effect lines fall
    /// out. The query is lazy, so each use reads the device calls made up to that moment.
    /// </summary>
    private IEnumerable<string> MusicCalls => _w.Device.Calls.Where(c => c.StartsWith("music", StringComparison.Ordinal) || c.StartsWith("stop-music", StringComparison.Ordinal));

    /// <summary>
    /// Each row is the stored text and then the expected music, effect and chat switches. No record
    /// turns all three on, but a member missing from a record reads as off, as isChat does in the
    /// second row. The text "1" counts as 1, whereas true and 2 do not.
    /// </summary>
    public static TheoryData<string?, bool, bool, bool> StoredRecords => new()
    {
        { null, true, true, true },
        { "{\"timeDiff\":0,\"isMusic\":0,\"isEffect\":1}", false, true, false },
        { "{\"isMusic\":\"1\",\"isEffect\":true,\"isChat\":2}", true, false, false },
        { "{'isMusic':1,'isEffect':0,'isChat':'1'}", true, false, true },
    };

    [Theory]
    [MemberData(nameof(StoredRecords))]
    public void A_switch_is_on_exactly_when_its_member_reads_as_the_integer_1(string? stored, bool music, bool effect, bool chat)
    {
        if (stored is not null) PlayerPrefs.SetString(VmConst.KEY_GAME_SETTING, stored);
        GameSetting.init();
        Assert.Equal((music, effect, chat), (GameSetting.isMusic, GameSetting.isEffect, GameSetting.isChat));
        var holder = GameObject.Find(GameSetting.MusicObjectName);
        Assert.NotNull(holder);
        Assert.Same(holder.GetComponent<AudioSource>(), GameSetting.BgAudioSource);
        // Later calls change nothing.
        GameSetting.isMusic = !music;
        // If init read the record again it would put back the old value, so the flipped switch
        // shows that the call was ignored.
        GameSetting.init();
        Assert.Equal(!music, GameSetting.isMusic);
    }

    [Fact]
    public void An_unreadable_record_is_kept_aside_and_the_defaults_apply()
    {
        // The missing closing brace is what breaks this text; Json.NET accepts a member name
        // without quotes.
        PlayerPrefs.SetString(VmConst.KEY_GAME_SETTING, "{isMusic:0");
        GameSetting.init();
        Assert.True(GameSetting.isMusic && GameSetting.isEffect && GameSetting.isChat);
        Assert.Equal("{isMusic:0", PlayerPrefs.GetString(GameSetting.BackupKey));
        Assert.Single(_w.Logged(LogLevel.Error), l => l.Contains(GameSetting.BackupKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Save_writes_the_switches_into_the_record_and_flushes_a_user_only_file()
    {
        var dir = Directory.CreateTempSubdirectory("tb-settings-").FullName;
        try
        {
            // With a folder open the preferences have a real file to flush to. The finally block
            // opens null before deleting, so the store no longer points at the folder when it
            // goes.
            PlayerPrefs.Open(dir);
            // timeDiff is not one of the switches. Its 7 has to survive the save, which shows that
            // the record is updated and not rebuilt from the switches alone.
            PlayerPrefs.SetString(VmConst.KEY_GAME_SETTING, "{'timeDiff':7,'isMusic':1,'isEffect':1,'isChat':1}");
            GameSetting.init();
            GameSetting.isEffect = false;
            GameSetting.isChat = false;
            GameSetting.onDestroy();
            Assert.False(PlayerPrefs.IsDirty);
            var record = JObject.Parse(PlayerPrefs.GetString(VmConst.KEY_GAME_SETTING));
            // The comparison is by JSON structure, so spacing and member order in the saved text
            // do not matter.
            Assert.Equal(JObject.Parse("{\"timeDiff\":7,\"isMusic\":1,\"isEffect\":0,\"isChat\":0}"), record, JToken.EqualityComparer);
            var file = Path.Combine(dir, PlayerPrefs.FileName);
            Assert.Contains("isEffect", File.ReadAllText(file), StringComparison.Ordinal);
            // File.GetUnixFileMode is not supported on Windows, hence the guard. Elsewhere the
            // mode must be exactly read and write for the owner.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        finally
        {
            PlayerPrefs.Open(null);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Effects_go_to_the_audio_centre_only_while_effects_are_on()
    {
        GameSetting.init();
        GameSetting.isEffect = false;
        // PlayEffect returns null with effects on as well, so the proof lies in the untouched
        // player and the empty call list.
        Assert.Null(GameSetting.PlayEffect("ui_click"));
        GameSetting.StopSound("ui_click");
        Assert.False(AndroidAudioPlayer.isInit);
        Assert.Empty(_w.Device.Calls);

        GameSetting.isEffect = true;
        Assert.Null(GameSetting.PlayEffect("ui_click"));
        GameSetting.StopSound("ui_click");
        // The clip is loaded before it is played, and the bare name "ui_click" has become a path
        // under skin1/sounds.
        Assert.Equal(new[] { "load skin1/sounds/ui_click", "effect skin1/sounds/ui_click 1", "stop-effect skin1/sounds/ui_click" }, _w.Device.Calls);
    }

    [Fact]
    public void Level_music_chosen_while_music_is_off_stays_stopped_then_plays_at_its_own_volume()
    {
        PlayerPrefs.SetString(VmConst.KEY_GAME_SETTING, "{'isMusic':0,'isEffect':1,'isChat':1}");
        GameSetting.init();
        // With music off the clip and its loop flag are still set, but nothing reaches the device.
        // That is why switching music on later needs no second replaceClip.
        GameSetting.replaceClip(VmConst.GAMEPLAY_MUSIC);
        Assert.False(GameSetting.isHallBg);
        Assert.False(Music.IsPlaying);
        Assert.True(Music.Loop);
        Assert.Empty(MusicCalls);

        GameSetting.SetMusicState(true);
        Assert.True(Music.IsPlaying);
        Assert.Equal(new[] { "music skin1/music/gameplay1 loop 0.7" }, MusicCalls);
    }

    [Fact]
    public void Hall_music_comes_from_the_folder_the_strategy_names_for_it()
    {
        Stubs.Strategy("{\"HallBackgroundMusic\":\"Skin3/\",\"LevelBackgroundMusic\":\"Skin1/\"}");
        GameSetting.init();
        GameSetting.replaceClip(VmConst.GAMEPLAY_MUSIC);
        GameSetting.replaceClip(VmConst.BACKGROUND_MUSIC);
        Assert.True(GameSetting.isHallBg);
        // The old track is silenced and stopped before the new one starts. The folder "Skin3/"
        // reaches the device in lower case, and hall music plays at 0.3 where level music plays at
        // 0.7.
        Assert.Equal(new[] { "music skin1/music/gameplay1 loop 0.7", "music-volume skin1/music/gameplay1 0", "stop-music skin1/music/gameplay1", "music skin3/music/map1 loop 0.3" }, MusicCalls);
    }

    /// <summary>
    /// The two numbers bound the stop in seconds after the fade begins. Hall music starts from 0.3
    /// and level music from 0.7, so the hall's falls silent sooner.
    /// </summary>
    [Theory]
    [InlineData(VmConst.GAMEPLAY_MUSIC, 0.1, 0.14)]
    [InlineData(VmConst.BACKGROUND_MUSIC, 0.0, 0.06)]
    public void The_fade_lowers_the_volume_and_stops_the_music_early_keeping_its_clip(string clip, double notBefore, double by)
    {
        GameSetting.init();
        GameSetting.replaceClip(clip);
        // Taken before the fade, so that the last assertion can show the full volume coming back.
        var max = Music.Volume;
        var volumes = new List<float>();
        GameSetting.fadeOutClip();
        var start = Time.TimeSinceStartup;
        double? stoppedAt = null;
        for (var i = 0; i < 12; i++)
        {
            _w.Step(1, 0.02f);
            volumes.Add(Music.Volume);
            // Only the first stop is noted; the loop runs on so that the final volume is seen too.
            if (stoppedAt is null && !Music.IsPlaying) stoppedAt = Time.TimeSinceStartup - start;
        }
        Assert.NotNull(stoppedAt);
        Assert.InRange(stoppedAt.Value, notBefore, by);
        Assert.Equal(0, volumes[^1]);
        // Each volume is paired with the one after it. Equal neighbours pass, since the volume
        // stays at 0 once the fade is over.
        Assert.True(volumes.Zip(volumes.Skip(1)).All(p => p.Second <= p.First), "the volume only goes down");
        Assert.NotNull(Music.Clip);

        GameSetting.SetMusicState(true);
        Assert.True(Music.IsPlaying);
        Assert.Equal(max, Music.Volume);
    }

    [Fact]
    public void A_second_fade_replaces_the_first_timer()
    {
        GameSetting.init();
        GameSetting.replaceClip(VmConst.BACKGROUND_MUSIC);
        GameSetting.fadeOutClip();
        var first = GameSetting.time;
        GameSetting.fadeOutClip();
        // Were the first timer left running, two fades would work on the same volume.
        Assert.True(first!.isCancelled);
        _w.Step();
        // A timer may still be waiting to join the running ones, so both lists are searched before
        // counting.
        var live = Timer.Manager!.RunningTimers.Concat(Timer.Manager.PendingTimers).Where(t => !t.isDone).ToList();
        Assert.Single(live);
        Assert.Same(GameSetting.time, live[0]);
    }

    [Fact]
    public void Music_off_while_nothing_plays_only_changes_the_flag()
    {
        GameSetting.init();
        GameSetting.SetMusicState(false);
        Assert.False(GameSetting.isMusic);
        // No timer means that no fade was begun, since there was nothing to fade.
        Assert.Null(GameSetting.time);
        Assert.Empty(_w.Device.Calls);
    }

    [Fact]
    public void In_the_window_music_still_being_made_starts_once_made_unless_a_later_change_or_fade_came_first()
    {
        // A clip left in the cache could be delivered at once, and the wait this test needs would
        // not arise.
        SoundBank.ClearCache();
        SoundBank.DeliverLater = true;
        try
        {
            GameSetting.init();
            // Steps frames until the condition holds or 60 seconds of real time pass. A timeout is
            // not reported here, so the assertions after each call have to catch it.
            void StepUntil(Func<bool> done)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                while (!done() && watch.Elapsed < TimeSpan.FromSeconds(60))
                {
                    _w.Step();
                    Thread.Sleep(2);
                }
            }
            // The level's music is asked for and then the hall's, neither made yet: the frame goes on without them,
            // and only the later one is put on once made.
            GameSetting.replaceClip(VmConst.GAMEPLAY_MUSIC);
            GameSetting.replaceClip(VmConst.BACKGROUND_MUSIC);
            Assert.Empty(MusicCalls);
            StepUntil(() => Music.IsPlaying);
            // Waits for the abandoned level clip too, with its main-thread work done; before that,
            // the absence of its music call would prove nothing.
            StepUntil(() => SoundBank.Get("music/gameplay1") is not null && MainThread.Pending == 0);
            _w.Step();
            Assert.Equal(new[] { "music skin1/music/map1 loop 0.3" }, MusicCalls);
            Assert.True(Music.Loop);

            // A track faded out before it was made is not put on afterwards.
            SoundBank.ClearCache();
            GameSetting.replaceClip(VmConst.GAMEPLAY_MUSIC);
            GameSetting.fadeOutClip();
            StepUntil(() => SoundBank.Get("music/gameplay1") is not null && MainThread.Pending == 0);
            // Five more frames give a late start the chance to show itself.
            _w.Step(5);
            Assert.DoesNotContain(MusicCalls, c => c.StartsWith("music skin1/music/gameplay1", StringComparison.Ordinal));
        }
        finally { SoundBank.DeliverLater = false; }
    }
}
