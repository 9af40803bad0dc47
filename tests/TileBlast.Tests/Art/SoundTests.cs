/*
 * Checks the synthesised sounds, both straight from SoundBank and through Resources.Load, which
 * the constructor sets up with a headless world and ArtKit.Install. Some tests measure the
 * samples, some try names and paths, and one reads the game's source for the names it plays. The
 * rest cover clips made on several threads or let go by the audio device. The bank's cache is
 * static, so tests that need a clip made anew call ClearCache first, and switches such as
 * DeliverLater and the log sink are put back in a finally.
 */
using TileBlast.Art;
using TileBlast.Art.Audio;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Sounds;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Sound;

namespace TileBlast.Tests.Art;

/// <summary>
/// Classes of one xUnit collection do not run beside each other, which keeps them from changing the
/// same static caches and switches at once.
/// </summary>
[Collection("World")]
public sealed class SoundTests : IDisposable
{
    private readonly HeadlessWorld _world = new();

    public SoundTests() => ArtKit.Install();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The peak is the largest magnitude, so -0.8 counts as 0.8. The mean is summed in double, as a
    /// float sum loses precision over many samples; a mean away from zero is a DC offset. A clip
    /// without samples makes both calls throw.
    /// </summary>
    private static (float Peak, double Mean) Stats(AudioClip c)
    {
        var peak = c.Samples.Max(MathF.Abs);
        var mean = c.Samples.Average(v => (double)v);
        return (peak, mean);
    }

    [Fact]
    public void Every_effect_is_a_short_clean_clip_below_full_scale()
    {
        // Faults are gathered instead of asserted one at a time, so a single run names all the bad
        // effects.
        var faults = new List<string>();
        foreach (var name in SoundBank.EffectNames)
        {
            var c = Resources.Load<AudioClip>("Skin1/sounds/" + name);
            if (c is null) { faults.Add(name + ": none"); continue; }
            var (peak, mean) = Stats(c);
            if (c.SampleRate != 44100 || c.Channels != 1) faults.Add($"{name}: format");
            // At 44100 samples a second the limits are 2205 and 132300 samples.
            if (c.Length is < 0.05f or > 3f) faults.Add($"{name}: {c.Length:0.00} s");
            // A peak of exactly 1 is already a fault, while exactly 0.3 passes.
            if (peak is >= 1f or < 0.3f) faults.Add($"{name}: peak {peak:0.000}");
            if (Math.Abs(mean) > 1e-3) faults.Add($"{name}: DC {mean:0.0000}");
            // A clip that starts or ends away from zero jumps from or to silence, which is heard
            // as a click.
            if (Math.Abs(c.Samples[0]) > 0.01f || Math.Abs(c.Samples[^1]) > 0.01f) faults.Add($"{name}: clicks at an edge");
        }
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("Skin1/music/map1", 8, 30)]
    [InlineData("Skin1/music/gameplay1", 8, 30)]
    [InlineData("Skin1/loopSounds/stg_dance", 4, 30)]
    [InlineData("Skin1/loopSounds/adplane_Fly", 1, 30)]
    public void Loops_have_their_length_and_play_on_across_the_seam(string path, float min, float max)
    {
        var c = Resources.Load<AudioClip>(path);
        Assert.NotNull(c);
        Assert.InRange(c.Length, min, max);
        var (peak, mean) = Stats(c);
        Assert.True(peak < 1f && peak > 0.3f, $"peak {peak}");
        Assert.True(Math.Abs(mean) < 1e-3, $"DC {mean}");
        var s = c.Samples;
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The step that 99.9 % of neighbouring samples do not exceed. For 10 s at 44100 Hz there
        // are 440999 sorted steps and index 440558 is taken, leaving the 440 largest out, so a few
        // sharp attacks do not loosen the limit.
        var usual = steps[(int)(steps.Length * 0.999)];
        // When the loop repeats, the last sample is followed by the first, so that step must be no
        // larger than the usual ones inside the clip.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= usual, $"seam step {MathF.Abs(s[0] - s[^1])} against {usual}");
    }

    /// <summary>
    /// Assert.Same asks for the very same object: skin, folder, extension and case must all lead to
    /// one cached clip, not to equal copies.
    /// </summary>
    [Theory]
    [InlineData("ui_click")]
    [InlineData("UI_CLICK")]
    [InlineData("sounds/ui_click")]
    [InlineData("Skin3/sounds/ui_click.wav")]
    public void An_effect_is_found_by_name_or_path_in_any_case(string path) =>
        Assert.Same(SoundBank.Get("ui_click"), Resources.Load<AudioClip>(path));

    [Fact]
    public void Unknown_names_fall_back_by_keyword_then_to_a_soft_pop_with_one_warning_naming_them()
    {
        var lines = new List<(LogLevel Level, string Text)>();
        Log.Sink = (l, t) => { lock (lines) lines.Add((l, t)); };
        try
        {
            // A bare name with no keyword gives null, as does an image path; the soft pop is only
            // for names under a sounds folder.
            Assert.Null(Resources.Load<AudioClip>("qwerty"));
            Assert.Null(Resources.Load<AudioClip>("Skin1/images/game_show/solidColor1"));
            Assert.NotNull(Resources.Load<AudioClip>("mystery_coin_shower"));
            // The random part makes the name new to the process, so its one warning cannot have
            // been used up by an earlier run.
            var unknown = "Skin1/sounds/qwerty_" + Guid.NewGuid().ToString("N");
            var pop = Resources.Load<AudioClip>(unknown);
            Assert.NotNull(pop);
            Assert.InRange(pop.Length, 0.05f, 1f);
            // Synthesised again, it is not warned about twice.
            SoundBank.ClearCache();
            Assert.NotNull(Resources.Load<AudioClip>(unknown));
        }
        finally { Log.Sink = Log.DefaultSink; }
        var warned = lines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains("no sound named", StringComparison.Ordinal)).ToList();
        Assert.Single(warned);
        Assert.Contains("qwerty_", warned[0].Text, StringComparison.Ordinal);
        // A name matched by keyword leaves no line at any level, not only no warning.
        Assert.DoesNotContain(lines, l => l.Text.Contains("mystery_coin_shower", StringComparison.Ordinal));
    }

    /// <summary>The sound names the game's code plays, read from the calls that play a sound by name.</summary>
    public static TheoryData<string, string> PlayedNames()
    {
        // Only a literal directly after the bracket is matched, so names passed in variables are
        // not seen. The group "more" succeeds when a plus follows the closing quote, which marks
        // the literal as a stem.
        var play = new System.Text.RegularExpressions.Regex(
            @"\b(?:GameSetting\.PlayEffect|ShapeMusicManager\.PlayEffect|ObstacleKit\.Sound|GameSetting\.replaceClip)\(\s*""(?<name>[^""]+)""\s*(?<more>\+)?",
            System.Text.RegularExpressions.RegexOptions.CultureInvariant);
        var src = Path.Combine(TileBlast.Tests.Levels.ShippedLevelTests.RepoRoot, "src", "TileBlast");
        var data = new TheoryData<string, string>();
        // Each name becomes one test case, credited to the first file that plays it; the ordinal
        // file order keeps that choice stable.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            foreach (System.Text.RegularExpressions.Match m in play.Matches(File.ReadAllText(file)))
            {
                // A name made of a stem and a number ("ui_gameplay_star" + n) is asked for with the numbers 1 to 3.
                IEnumerable<string> names = m.Groups["more"].Success ? new[] { "1", "2", "3" }.Select(n => m.Groups["name"].Value + n) : [m.Groups["name"].Value];
                foreach (var name in names)
                    if (seen.Add(name)) data.Add(name, Path.GetFileName(file));
            }
        // The preload tables come last, so they add only names that no matched call has given
        // already.
        foreach (var name in LevelPreloadTables._gameCommonSound.Concat(LevelPreloadTables._commonSound))
            if (seen.Add(name)) data.Add(name, "LevelPreloadTables");
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayedNames))]
    public void Every_sound_the_game_plays_by_name_is_one_the_bank_knows(string name, string where)
    {
        // The file is a parameter only so that it shows in the name of a failing case.
        _ = where;
        // The folder is dropped: "sounds/ui_click" becomes "ui_click". Without a slash LastIndexOf
        // gives -1, so the slice starts at 0 and keeps the whole name. Names under "music/" stay
        // whole and pass below without a lookup.
        var bare = name.StartsWith("music/", StringComparison.Ordinal) ? name : name[(name.LastIndexOf('/') + 1)..];
        Assert.True(bare.StartsWith("music/", StringComparison.Ordinal) || SoundBank.IsKnown(bare), $"no sound named {bare} in the sound bank");
    }

    [Fact]
    public void Synthesis_is_deterministic_one_by_one_or_side_by_side()
    {
        // Takes the effects at indices 0, 9, 18 and so on, a spread sample that keeps the test
        // short.
        var names = SoundBank.EffectNames.Where((_, i) => i % 9 == 0).ToList();
        // These arrays are taken before the cache is cleared, so the later comparison is between
        // two separate syntheses.
        var first = names.ToDictionary(n => n, n => SoundBank.Get(n).Samples);
        var m = SoundBank.Get("music/gameplay1").Samples;
        SoundBank.ClearCache();
        SoundBank.Preload(names);
        foreach (var n in names) Assert.Equal(first[n], SoundBank.Get(n).Samples);
        Assert.Equal(m, SoundBank.Get("music/gameplay1").Samples);
    }

    [Fact]
    public void A_silent_device_lets_a_bank_clip_s_samples_go_and_a_reader_gets_the_same_samples_again()
    {
        var clip = SoundBank.Get("item_cube");
        var samples = clip.Samples;
        var length = clip.Length;
        new NullAudioDevice().Load(clip);
        // HeldBytes has to be checked before Samples is read, because reading makes the samples
        // again and holds them.
        Assert.Equal(0, clip.HeldBytes);
        Assert.Equal(length, clip.Length);
        Assert.Equal(samples, clip.Samples);
        // Samples are held as 16-bit values, two bytes each, so 44100 of them take 88200 bytes.
        Assert.Equal(samples.Length * 2L, clip.HeldBytes);

        // A clip that cannot make its samples again keeps them.
        var made = new AudioClip("made", [0.5f, -0.5f]);
        new NullAudioDevice().Load(made);
        // Two samples of two bytes each are still held: this clip was built from an array and has
        // no way to make them again.
        Assert.Equal(4, made.HeldBytes);
        Assert.Equal([AudioClip.ToPcm(0.5f), AudioClip.ToPcm(-0.5f)], made.Pcm.ToArray());
    }

    [Fact]
    public async Task A_clip_asked_for_while_the_warm_up_makes_it_is_made_once_and_shared()
    {
        SoundBank.ClearCache();
        // Not awaited yet, so that the requests below can arrive while the clip is still being
        // made.
        var warming = SoundBank.Prewarm();
        // The hall's music is the warm-up's first clip: whoever asks meanwhile gets that very clip.
        var asked = new AudioClip?[6];
        // Six requests in parallel, alternating between two spellings, must meet in one clip
        // despite both the race and the case.
        Parallel.For(0, asked.Length, i => asked[i] = SoundBank.Get(i % 2 == 0 ? "music/map1" : "Music/Map1"));
        await warming;
        Assert.All(asked, c => Assert.Same(asked[0], c));
        Assert.Same(asked[0], SoundBank.Get("music/map1"));
        Assert.All(SoundBank.EffectNames, n => Assert.True(SoundBank.Get(n).Samples.Length > 0, n));
    }

    [Fact]
    public void A_preload_in_the_window_returns_at_once_and_the_clips_are_loaded_on_a_later_frame_once_made()
    {
        // With the bank and the audio centre both emptied, nothing left by an earlier test can
        // pass for a clip loaded here.
        SoundBank.ClearCache();
        AndroidAudioPlayer.Reset();
        SoundBank.DeliverLater = true;
        try
        {
            string[] names = ["ui_click", "item_cube", "UI_coin_gather"];
            ResourceManager.PreloadCommonSounds(names);
            // Nothing was made on the main thread: the audio centre has nothing yet.
            Assert.Empty(AndroidAudioPlayer.soundObj?.LoadedSounds ?? []);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Clips are handed over during frames, so the world is stepped while the short sleep
            // leaves the workers time. After 30 s the loop gives up and the comparison below
            // fails.
            while ((AndroidAudioPlayer.soundObj?.LoadedSounds.Count ?? 0) < names.Length && watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                _world.Step();
                Thread.Sleep(2);
            }
            // Both sides are sorted because the clips may be finished in any order.
            Assert.Equal(names.Order(), AndroidAudioPlayer.soundObj!.LoadedSounds.Order());
        }
        finally
        {
            SoundBank.DeliverLater = false;
            AndroidAudioPlayer.Reset();
        }
    }
}
