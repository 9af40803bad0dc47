using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Sounds;
using static TileBlast.Art.Audio.Synth;

namespace TileBlast.Art.Audio;

/// <summary>
/// The game's sound effects and loops, synthesised by name on first request and kept. A name is matched exactly
/// first (the effects the game plays), then by its words (pop, coin, star, explode, fly ...); a name it does not know gets a soft pop and one warning.
/// </summary>
public static class SoundBank
{
    private static readonly object Gate = new();
    // One synthesis per name, whoever asks first (a start-up warm-up on a worker thread or the game itself).
    private static readonly Dictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);

    /// <summary>Every effect name the game plays (besides the loops and the music).</summary>
    public static readonly IReadOnlyList<string> EffectNames = new[]
    {
        "ui_click", "ui_life_fill", "chest_card_fly", "chest_card_turn", "chest_fly", "crown_particle", "crown_fill",
        "daily_bonus_card_fly", "daily_bonus_card_land", "daily_bonus_card_turn", "star_chest_collect_1", "star_chest_collect_2",
        "star_chest_collect_3", "UI_booster_appear", "UI_booster_collect", "ui_coin_collect", "ui_level_unlock", "stg_photo_unlocked",
        "UI_coin_gather", "UI_pupop_appear_small", "ui_reach_money", "remaining_place", "remaining_throw", "stg_celebration",
        "stg_pop_saga_end_game_offer_accepted", "stg_pop_saga_end_game_offer_intro", "stg_pop_saga_level_failed", "stg_pop_saga_logo",
        "ui_gameplay_star1", "ui_gameplay_star2", "ui_gameplay_star3", "ui_goal_complete", "ui_invalid_click", "UI_last_5_moves",
        "ui_popup_star1", "ui_popup_star2", "ui_popup_star3", "booster_anvil", "booster_chidou1", "booster_chidou2", "booster_dice",
        "booster_hammer_enter", "booster_hammer_exit", "booster_hammer_use", "combo_bomb_bomb", "combo_disco_disco", "combo_merge",
        "combo_rocket_bomb_explode", "combo_rocket_bomb_spin", "combo_rocket_bomb_explode_alone", "combo_rocket_bomb_spin_alone",
        "combo_rocket_rocket", "specialItem_place", "item_special_rocket", "item_special_bomb", "item_special_disco_ray",
        "item_special_disco_explode", "item_cube", "quillobomb_blast", "quillobomb_fly", "quillobomb_show", "luckyspin_high_speed",
        "luckyspin_low_speed1", "luckyspin_low_speed2", "luckyspin_fast_speed", "luckyspin_normal_speed", "item_special_create",
        "Surprisebox_show", "UI_pupop_appear", "UI_pupop_appear_01", "UI_pupop_appear_02", "ui_life_collect", "stg_mc_upgrade",
        "stg_mc_downgrade", "item_bubble", "item_frame", "item_wall_collect", "item_wall_explode", "item_magichat", "item_duck",
        "item_lightbulb1", "item_lightbulb2", "item_pinata", "item_ivy1", "item_ivy2", "item_oyster_collect", "item_oyster_open",
        "item_crate1", "item_crate23", "item_balloon", "item_easter_egg_transform", "item_easter_egg_explode", "item_watermelon_1",
        "item_metal_crate", "item_fish", "item_bubble_place", "item_honey_1", "item_honey_2", "item_diamond_1", "item_diamond_2",
        "item_giant_duck", "item_ducktarget1", "item_ducktarget2", "item_popcorn1", "item_popcorn2", "item_cantoss_clear", "item_soda1",
        "item_billboard1", "item_billboard2", "item_donutmaker", "item_donutmaker_close", "item_spacerocket_collect",
        "item_spacerocket_launch", "item_soap", "item_mole_blast", "item_mole_open", "item_penguin_blast", "item_penguin123",
        "item_breadmaker_throw", "item_breadmaker_explode", "item_bulb_transform", "item_bulb_explode", "item_giftbox_transform",
        "item_giftbox_explode", "item_stone_transform1", "item_stone_transform2", "item_stone_explode", "item_helicopter_swap",
        "item_helicopter_land", "item_helicopter_fly", "Item_paperPlane_box", "Item_paperPlane_fly", "Item_paperPlane_hit",
        "item_bookshelf_explode", "item_bookshelf_transform", "item_ringbox_explode", "item_ringbox_transform",
        "item_crystalball_transform", "item_crystalball_explode", "popsicle_bing",
    };

    /// <summary>Loops and music tracks by name.</summary>
    public static readonly IReadOnlyList<string> LoopNames = new[] { "adplane_Fly", "stg_dance", "music/map1", "music/gameplay1" };

    /// <summary>
    /// Resolves a resource path to a clip: "SkinN/sounds/NAME", "SkinN/loopSounds/NAME", "SkinN/music/NAME",
    /// "sounds/NAME", "music/NAME" or a bare effect name. Other paths are not sounds (null).
    /// </summary>
    public static AudioClip? Resolve(string key)
    {
        var rel = ArtKit.StripSkin(ResourcePath.Normalize(key), out _);
        string name;
        var folder = true;
        if (rel.StartsWith("music/", StringComparison.Ordinal)) name = rel;
        else if (rel.StartsWith("sounds/", StringComparison.Ordinal)) name = rel[7..];
        else if (rel.StartsWith("loopsounds/", StringComparison.Ordinal)) name = rel[11..];
        else if (!rel.Contains('/')) { name = rel; folder = false; }
        else return null;
        if (!folder && !IsKnown(name)) return null;
        return Get(name);
    }

    /// <summary>True when the name is an effect or loop of the bank, or its words pick a recipe.</summary>
    public static bool IsKnown(string name)
    {
        var n = name.ToLowerInvariant();
        return EffectNames.Any(e => e.Equals(n, StringComparison.OrdinalIgnoreCase)) || LoopNames.Any(e => e.Equals(n, StringComparison.OrdinalIgnoreCase)) || Keyword(n) is not null;
    }

    /// <summary>
    /// Runs <paramref name="then"/> once the music track of a resource path ("SkinN/music/NAME") is made: at once
    /// when it is (or the path names no music), else on the main thread at the start of a frame after a worker has
    /// made it, so that the caller's frame does not wait for its synthesis. Only where clips are delivered later
    /// (<see cref="DeliverLater"/>); otherwise at once (a load then makes the track).
    /// </summary>
    public static void WhenMusicMade(string path, Action then)
    {
        var rel = ArtKit.StripSkin(ResourcePath.Normalize(path), out _);
        bool waiting;
        lock (Gate) waiting = DeliverLater && rel.StartsWith("music/", StringComparison.Ordinal) && !(Cache.TryGetValue(rel, out var c) && c.IsValueCreated);
        if (!waiting)
        {
            then();
            return;
        }
        Task.Run(() =>
        {
            MakeAll([rel]);
            MainThread.Post(then);
        });
    }

    /// <summary>The clip of an effect, loop or music name (any case), made once.</summary>
    public static AudioClip Get(string name)
    {
        var n = ResourcePath.Normalize(name);
        Lazy<AudioClip>? making;
        lock (Gate)
        {
            if (!Cache.TryGetValue(n, out making))
                Cache[n] = making = new Lazy<AudioClip>(() => new AudioClip(name, Make(n), Rate, 1, () => Make(n)), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return making.Value;
    }

    private static readonly TaskCompletionSource FirstScreen = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The start goes through the loading screen and makes what its first screen does not play after it (see <see cref="Prewarm"/>).</summary>
    private static bool _startBehindLoadingScreen;

    /// <summary>The loading screen has uncovered the first screen: a warm-up that waits for it goes on.</summary>
    public static void FirstScreenUncovered() => FirstScreen.TrySetResult();

    /// <summary>
    /// Starts synthesising on one worker thread, in the order the game first needs them: the first screen's music
    /// (the hall's, or the level's for a start into a level), the other music, then the effects the hall and the
    /// level load on every entry — so that no first blast or first level waits for its sound, and the start-up's own
    /// frames keep the other cores. The other effects and loops (an obstacle's, a window's) are made when first asked
    /// for: a sound no screen plays holds no memory.
    /// </summary>
    /// <param name="level">The start opens a level: its music comes first.</param>
    /// <param name="afterFirstScreen">
    /// Only the first music is made before the first screen is uncovered (see <see cref="FirstScreenUncovered"/>):
    /// the rest is heard at the earliest a second or so later, and made meanwhile it took a core from the start's
    /// own frames (a third of the machine on three cores) while the player waited.
    /// </param>
    public static Task Prewarm(bool level = false, bool afterFirstScreen = false)
    {
        _startBehindLoadingScreen = afterFirstScreen;
        string[] music = level ? [Framework.VmConst.GAMEPLAY_MUSIC, Framework.VmConst.BACKGROUND_MUSIC] : [Framework.VmConst.BACKGROUND_MUSIC, Framework.VmConst.GAMEPLAY_MUSIC];
        var rest = music.Skip(1).Concat(LevelPreloadTables._commonSound).Concat(LevelPreloadTables._hallCommonSound).Concat(LevelPreloadTables._gameCommonSound);
        // Behind the loading screen the first music too waits for the first screen: its synthesis (a few hundred
        // milliseconds of a core) took a core from the window's opening and the first frames, and the music that
        // asks for it meanwhile starts once it is made (see WhenMade).
        var first = afterFirstScreen
            ? FirstScreen.Task.ContinueWith(_ => MakeAll(music.Take(1)), TaskScheduler.Default)
            : Task.Run(() => MakeAll(music.Take(1)));
        var ready = afterFirstScreen ? Task.WhenAll(first, FirstScreen.Task) : first;
        return ready.ContinueWith(_ => MakeAll(rest), TaskScheduler.Default);
    }

    private static void MakeAll(IEnumerable<string> names)
    {
        try
        {
            foreach (var n in names) Get(n);
        }
        catch (Exception e) { Log.Error("sound: synthesis failed: " + e.Message); }
    }

    /// <summary>
    /// In the window a preload does not wait for synthesis: its clips are made on workers and the preload finishes on
    /// the main thread once they are made (a clip played before then is made when played). Headless, a preload makes
    /// its clips at once.
    /// </summary>
    public static bool DeliverLater { get; set; }

    /// <summary>
    /// Makes the named clips on worker threads, then runs <paramref name="made"/> on the main thread at the start of a
    /// later frame. Nothing here touches game state: the workers only fill the bank.
    /// </summary>
    public static void MakeThenHandBack(IReadOnlyList<string> names, Action made) => Task.Run(() =>
    {
        try
        {
            // Before the start's first screen has uncovered, its frames need the other cores (the hall and a level
            // preload while they build): the clips are made one after another on this worker, not side by side.
            if (_startBehindLoadingScreen && !FirstScreen.Task.IsCompleted) MakeAll(names);
            else Preload(names);
        }
        catch (Exception e) { Log.Error("sound: synthesis failed: " + e.Message); }
        MainThread.Post(made);
    });

    /// <summary>Synthesises the named clips that are not made yet, side by side (a level or hall preloading its sounds).</summary>
    public static void Preload(IEnumerable<string> names)
    {
        var missing = names.Select(ResourcePath.Normalize).Distinct().Where(n => { lock (Gate) return !Cache.ContainsKey(n); }).ToArray();
        Parallel.ForEach(missing, n => Get(n));
    }

    public static void ClearCache() { lock (Gate) Cache.Clear(); }

    /// <summary>Bytes of samples the bank holds (the bench's memory breakdown).</summary>
    public static long HeldBytes
    {
        get
        {
            lock (Gate) return Cache.Values.Where(c => c.IsValueCreated).Sum(c => c.Value.HeldBytes);
        }
    }

    private static float[] Make(string n)
    {
        switch (n)
        {
            case "music/map1": return Music.Hall();
            case "music/gameplay1": return Music.Level();
            case "stg_dance": return Music.Dance();
            case "adplane_fly": return Music.Propeller();
        }
        var seed = Raster.Noise.Of(n);
        var num = TrailingNumber(n);
        var recipe = Exact(n) ?? Keyword(n);
        if (recipe is null && !IsKnown(n)) WarnUnknown(n);
        return (recipe ?? SoftPop)(seed, num);
    }

    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>A name the bank has no sound for: one warning names it (a soft pop plays in its place).</summary>
    private static void WarnUnknown(string name)
    {
        lock (Warned)
            if (!Warned.Add(name)) return;
        Log.Warning("no sound named \"" + name + "\" in the sound bank; a soft pop plays instead");
    }

    private static int TrailingNumber(string n)
    {
        var i = n.Length;
        while (i > 0 && char.IsDigit(n[i - 1])) i--;
        return i < n.Length && n.Length - i <= 3 ? int.Parse(n[i..], System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    private delegate float[] Recipe(int seed, int number);

    private static Recipe? Exact(string n) => n switch
    {
        "ui_click" => Click,
        "ui_invalid_click" => Invalid,
        "item_cube" => CubePop,
        "item_special_rocket" or "quillobomb_fly" or "item_spacerocket_launch" => RocketLaunch,
        "item_special_bomb" or "quillobomb_blast" => Boom,
        "combo_bomb_bomb" or "combo_rocket_bomb_explode" or "combo_rocket_bomb_explode_alone" => BigBoom,
        "combo_rocket_rocket" => DoubleWhoosh,
        "combo_rocket_bomb_spin" or "combo_rocket_bomb_spin_alone" => Spin,
        "item_special_disco_ray" => DiscoRay,
        "item_special_disco_explode" or "combo_disco_disco" => DiscoBurst,
        "combo_merge" or "specialitem_place" or "item_special_create" or "quillobomb_show" => Merge,
        "stg_celebration" or "stg_pop_saga_logo" => Fanfare,
        "stg_pop_saga_level_failed" or "stg_mc_downgrade" => Lose,
        "stg_mc_upgrade" or "ui_goal_complete" => GoalDone,
        "ui_level_unlock" or "stg_photo_unlocked" => Unlock,
        "ui_life_fill" or "ui_life_collect" => LifeFill,
        "ui_last_5_moves" => Alert,
        "booster_hammer_use" => Hammer,
        "booster_anvil" => Anvil,
        "booster_dice" => Dice,
        "booster_chidou1" or "booster_chidou2" => Gulp,
        "item_balloon" => BalloonPop,
        "item_bubble" or "item_bubble_place" or "item_soap" or "item_fish" => Bubble,
        "item_duck" or "item_giant_duck" or "item_penguin123" => Squeak,
        "item_crate1" or "item_crate23" or "item_billboard1" or "item_billboard2" or "item_bookshelf_explode" => WoodKnock,
        "item_metal_crate" or "item_frame" or "item_helicopter_land" => Clank,
        "item_cantoss_clear" or "item_soda1" => Fizz,
        "item_helicopter_fly" or "item_helicopter_swap" => Chopper,
        "luckyspin_high_speed" or "luckyspin_fast_speed" => (sd, _) => TickRun(sd, 0.05f, 1.6f),
        "luckyspin_low_speed1" or "luckyspin_low_speed2" or "luckyspin_normal_speed" => (sd, _) => TickRun(sd, 0.14f, 1.4f),
        _ => null,
    };

    private static Recipe? Keyword(string n)
    {
        bool Has(params string[] w) => w.Any(x => n.Contains(x, StringComparison.Ordinal));
        if (Has("click", "tap", "button")) return Click;
        if (Has("coin", "money", "gold")) return Coin;
        if (Has("star", "crown", "chest_collect")) return Chime;
        if (Has("unlock")) return Unlock;
        if (Has("fail", "lose", "lost")) return Lose;
        if (Has("win", "celebration", "success", "fanfare")) return Fanfare;
        if (Has("explode", "blast", "boom", "bomb")) return Crunch;
        if (Has("transform", "change", "magic", "diamond", "crystal", "bulb", "light")) return Shimmer;
        if (Has("rocket", "launch")) return RocketLaunch;
        if (Has("fly", "throw", "whoosh", "swish", "turn", "card")) return Whoosh;
        if (Has("appear", "show", "popup", "pupop", "intro")) return Appear;
        if (Has("collect", "gather", "reach", "accepted", "land", "place")) return Chime;
        if (Has("crate", "wood", "box", "shelf")) return WoodKnock;
        if (Has("metal", "iron", "cage")) return Clank;
        if (Has("pop", "balloon", "popcorn", "pinata")) return BalloonPop;
        if (Has("bubble", "water", "fish")) return Bubble;
        if (Has("duck", "squeak", "penguin", "mole")) return Squeak;
        if (Has("egg", "crack", "stone", "ivy", "melon", "honey", "oyster", "spin", "open", "close")) return Crunch;
        return null;
    }

    // ---- recipes ----

    private static float[] SoftPop(int seed, int num)
    {
        var s = new Synth(0.25f, seed);
        var f = 520 * (1 + (seed % 5) * 0.06f);
        s.Tone(0, 0.2f, f, f * 0.55f, Wave.Sine, 0.8f, 0.002f, 0.05f);
        s.Tone(0, 0.12f, f * 2, f * 1.2f, Wave.Sine, 0.2f, 0.002f, 0.03f);
        s.Noise(0, 0.03f, 3000, 2000, 1.5f, 0.3f, 0.001f, 0.01f);
        return s.Finish(0.8f);
    }

    private static float[] Click(int seed, int num)
    {
        var s = new Synth(0.09f, seed);
        s.Tone(0, 0.08f, 1400, 900, Wave.Sine, 0.8f, 0.001f, 0.018f);
        s.Tone(0, 0.05f, 2800, 2200, Wave.Triangle, 0.25f, 0.001f, 0.01f);
        s.Noise(0, 0.015f, 5000, 4000, 2f, 0.3f, 0.0005f, 0.004f);
        return s.Finish(0.75f);
    }

    private static float[] Invalid(int seed, int num)
    {
        var s = new Synth(0.3f, seed);
        s.Tone(0, 0.11f, 220, 190, Wave.Square, 0.5f, 0.003f, 0.05f);
        s.Tone(0.12f, 0.14f, 185, 150, Wave.Square, 0.5f, 0.003f, 0.06f);
        return s.Finish(0.7f);
    }

    private static float[] CubePop(int seed, int num)
    {
        var s = new Synth(0.3f, seed);
        s.Tone(0, 0.16f, 900, 320, Wave.Sine, 0.9f, 0.001f, 0.045f);
        s.Tone(0.005f, 0.1f, 1800, 700, Wave.Triangle, 0.25f, 0.001f, 0.025f);
        s.Noise(0, 0.06f, 2500, 900, 1.2f, 0.6f, 0.001f, 0.015f);
        s.Noise(0.02f, 0.15f, 6000, 9000, 4f, 0.12f, 0.01f, 0.05f);
        s.Reverb(0.12f, 0.6f);
        return s.Finish(0.85f);
    }

    private static float[] RocketLaunch(int seed, int num)
    {
        var s = new Synth(0.9f, seed);
        s.Noise(0, 0.7f, 400, 4500, 2.2f, 1.2f, 0.04f, 0.3f);
        s.Noise(0, 0.5f, 150, 300, 0.8f, 0.6f, 0.01f, 0.2f);
        s.Tone(0, 0.5f, 180, 900, Wave.Saw, 0.12f, 0.02f, 0.2f);
        s.Reverb(0.18f);
        return s.Finish(0.85f);
    }

    private static float[] Boom(int seed, int num)
    {
        var s = new Synth(1.1f, seed);
        s.Tone(0, 0.8f, 140, 38, Wave.Sine, 1f, 0.002f, 0.22f);
        s.Rumble(0, 0.9f, 600, 1f, 0.25f);
        s.Noise(0, 0.12f, 3000, 800, 0.9f, 0.7f, 0.001f, 0.04f);
        s.Reverb(0.2f, 1.1f);
        return s.Finish(0.88f);
    }

    private static float[] BigBoom(int seed, int num)
    {
        var s = new Synth(1.6f, seed);
        s.Tone(0, 1.2f, 120, 30, Wave.Sine, 1f, 0.002f, 0.35f);
        s.Rumble(0, 1.4f, 500, 1.2f, 0.4f);
        s.Noise(0, 0.2f, 3500, 600, 0.8f, 0.8f, 0.001f, 0.06f);
        s.Noise(0.08f, 0.6f, 1200, 200, 0.7f, 0.4f, 0.01f, 0.2f);
        s.Reverb(0.25f, 1.3f);
        return s.Finish(0.9f);
    }

    private static float[] DoubleWhoosh(int seed, int num)
    {
        var s = new Synth(1.1f, seed);
        s.Noise(0, 0.6f, 300, 5000, 2.5f, 1f, 0.03f, 0.25f);
        s.Noise(0.18f, 0.6f, 350, 5500, 2.5f, 1f, 0.03f, 0.25f);
        s.Tone(0, 0.25f, 300, 120, Wave.Sine, 0.6f, 0.002f, 0.08f);
        s.Reverb(0.2f);
        return s.Finish(0.85f);
    }

    private static float[] Spin(int seed, int num)
    {
        var s = new Synth(1.2f, seed);
        for (var i = 0; i < 6; i++) s.Noise(i * 0.15f, 0.25f, 600 + i * 300, 2500 + i * 400, 3f, 0.8f, 0.03f, 0.08f);
        s.Tone(0, 1f, 200, 600, Wave.Triangle, 0.25f, 0.05f, 0.5f, vibrato: 0.05f);
        s.Reverb(0.2f);
        return s.Finish(0.85f);
    }

    private static float[] DiscoRay(int seed, int num)
    {
        var s = new Synth(0.9f, seed);
        float[] notes = { 84, 88, 91, 96, 91, 88 };
        for (var i = 0; i < notes.Length; i++) s.Bell(i * 0.07f, 0.45f, Midi(notes[i]), 0.35f, 2f, 1.5f, 0.12f);
        s.Noise(0, 0.6f, 6000, 10000, 5f, 0.2f, 0.05f, 0.3f);
        s.Reverb(0.3f);
        return s.Finish(0.8f);
    }

    private static float[] DiscoBurst(int seed, int num)
    {
        var s = new Synth(1.5f, seed);
        s.Tone(0, 0.8f, 110, 40, Wave.Sine, 0.8f, 0.003f, 0.2f);
        s.Rumble(0, 0.6f, 700, 0.6f, 0.15f);
        for (var i = 0; i < 14; i++) s.Bell(0.05f + i * 0.05f, 0.5f, Midi(79 + (i * 7) % 24), 0.22f, 2f, 1.2f, 0.15f);
        s.Noise(0.05f, 1f, 5000, 11000, 4f, 0.25f, 0.1f, 0.4f);
        s.Reverb(0.3f, 1.2f);
        return s.Finish(0.88f);
    }

    private static float[] Merge(int seed, int num)
    {
        var s = new Synth(0.8f, seed);
        s.Noise(0, 0.35f, 800, 300, 1.5f, 0.7f, 0.2f, 0.1f);
        s.Tone(0, 0.3f, 200, 700, Wave.Sine, 0.5f, 0.25f, 0.1f);
        s.Bell(0.28f, 0.5f, Midi(84), 0.45f, 3f, 1.5f, 0.15f);
        s.Bell(0.32f, 0.45f, Midi(91), 0.3f, 3f, 1.2f, 0.12f);
        s.Reverb(0.22f);
        return s.Finish(0.85f);
    }

    private static float[] Fanfare(int seed, int num)
    {
        var s = new Synth(2.4f, seed);
        float[] melody = { 72, 76, 79, 84 };
        for (var i = 0; i < melody.Length; i++)
        {
            s.Tone(i * 0.13f, 0.3f, Midi(melody[i]), Midi(melody[i]), Wave.Saw, 0.18f, 0.01f, 0.15f);
            s.Bell(i * 0.13f, 0.4f, Midi(melody[i] + 12), 0.18f, 2f, 1f, 0.15f);
        }
        foreach (var nn in new float[] { 72, 76, 79, 84, 88 })
            s.Tone(0.55f, 1.5f, Midi(nn), Midi(nn), Wave.Saw, 0.1f, 0.02f, 0.6f, vibrato: 0.004f);
        s.Tone(0.55f, 1.4f, Midi(48), Midi(48), Wave.Triangle, 0.4f, 0.01f, 0.5f);
        for (var i = 0; i < 10; i++) s.Bell(0.6f + i * 0.09f, 0.4f, Midi(96 + (i * 5) % 12), 0.1f, 2f, 1.5f, 0.1f);
        s.Noise(0.55f, 0.2f, 3000, 6000, 1f, 0.3f, 0.001f, 0.06f);
        s.Reverb(0.28f, 1.2f);
        return s.Finish(0.88f);
    }

    private static float[] Lose(int seed, int num)
    {
        var s = new Synth(1.8f, seed);
        float[] notes = { 67, 66, 65, 62 };
        for (var i = 0; i < notes.Length; i++)
        {
            var len = i == notes.Length - 1 ? 0.9f : 0.3f;
            s.Tone(i * 0.28f, len, Midi(notes[i]), Midi(notes[i]) * (i == 3 ? 0.97f : 1f), Wave.Triangle, 0.5f, 0.01f, i == 3 ? 0.5f : 0.2f, vibrato: 0.01f);
            s.Tone(i * 0.28f, len, Midi(notes[i] - 12), Midi(notes[i] - 12), Wave.Sine, 0.3f, 0.01f, 0.3f);
        }
        s.Reverb(0.3f, 1.2f);
        return s.Finish(0.8f);
    }

    private static float[] GoalDone(int seed, int num)
    {
        var s = new Synth(1.1f, seed);
        float[] notes = { 76, 79, 84, 88 };
        for (var i = 0; i < notes.Length; i++) s.Bell(i * 0.08f, 0.7f, Midi(notes[i]), 0.4f, 2f, 1.2f, 0.25f);
        s.Reverb(0.25f);
        return s.Finish(0.85f);
    }

    private static float[] Unlock(int seed, int num)
    {
        var s = new Synth(1.2f, seed);
        s.Noise(0, 0.04f, 3000, 2000, 3f, 0.8f, 0.001f, 0.01f);
        s.Tone(0, 0.06f, 1200, 800, Wave.Square, 0.3f, 0.001f, 0.015f);
        s.Noise(0.08f, 0.03f, 4000, 3000, 3f, 0.7f, 0.001f, 0.008f);
        for (var i = 0; i < 6; i++) s.Bell(0.15f + i * 0.06f, 0.6f, Midi(84 + new[] { 0, 4, 7, 12, 16, 19 }[i]), 0.25f, 2f, 1f, 0.2f);
        s.Reverb(0.28f);
        return s.Finish(0.85f);
    }

    private static float[] LifeFill(int seed, int num)
    {
        var s = new Synth(0.9f, seed);
        float[] notes = { 69, 73, 76, 81 };
        for (var i = 0; i < notes.Length; i++) s.Tone(i * 0.07f, 0.4f, Midi(notes[i]), Midi(notes[i]), Wave.Triangle, 0.35f, 0.005f, 0.15f);
        s.Bell(0.28f, 0.5f, Midi(93), 0.25f, 2f, 1f, 0.2f);
        s.Reverb(0.22f);
        return s.Finish(0.8f);
    }

    private static float[] Alert(int seed, int num)
    {
        var s = new Synth(0.7f, seed);
        s.Tone(0, 0.18f, Midi(81), Midi(81), Wave.Square, 0.4f, 0.005f, 0.1f);
        s.Tone(0.2f, 0.3f, Midi(76), Midi(76), Wave.Square, 0.4f, 0.005f, 0.12f);
        s.Reverb(0.15f);
        return s.Finish(0.75f);
    }

    private static float[] Hammer(int seed, int num)
    {
        var s = new Synth(0.7f, seed);
        s.Tone(0, 0.4f, 160, 60, Wave.Sine, 1f, 0.001f, 0.08f);
        s.Noise(0, 0.08f, 1800, 500, 1.2f, 1f, 0.001f, 0.025f);
        s.Noise(0.01f, 0.2f, 5000, 2500, 2f, 0.3f, 0.002f, 0.05f);
        s.Reverb(0.15f);
        return s.Finish(0.88f);
    }

    private static float[] Anvil(int seed, int num)
    {
        var s = new Synth(1.4f, seed);
        s.Tone(0, 0.5f, 110, 45, Wave.Sine, 1f, 0.001f, 0.12f);
        foreach (var (f, a) in new[] { (523f, 0.3f), (1410f, 0.22f), (2290f, 0.15f), (3350f, 0.1f) }) s.Tone(0, 1.2f, f, f * 0.995f, Wave.Sine, a, 0.001f, 0.35f);
        s.Noise(0, 0.05f, 3000, 1000, 1f, 0.8f, 0.001f, 0.015f);
        s.Reverb(0.2f);
        return s.Finish(0.88f);
    }

    private static float[] Dice(int seed, int num)
    {
        var s = new Synth(0.8f, seed);
        for (var i = 0; i < 7; i++)
        {
            var t = i * 0.08f + (seed >> i & 3) * 0.01f;
            s.Noise(t, 0.04f, 2500 + i * 150, 1800, 4f, 0.6f * (1 - i * 0.1f), 0.001f, 0.01f);
            s.Tone(t, 0.04f, 900 + i * 40, 700, Wave.Sine, 0.2f, 0.001f, 0.01f);
        }
        return s.Finish(0.8f);
    }

    private static float[] Gulp(int seed, int num)
    {
        var s = new Synth(0.45f, seed);
        var up = num == 2 ? 1.25f : 1f;
        s.Tone(0, 0.15f, 300 * up, 700 * up, Wave.Sine, 0.7f, 0.005f, 0.06f);
        s.Tone(0.15f, 0.2f, 500 * up, 250 * up, Wave.Sine, 0.6f, 0.005f, 0.07f);
        return s.Finish(0.8f);
    }

    private static float[] BalloonPop(int seed, int num)
    {
        var s = new Synth(0.35f, seed);
        s.Noise(0, 0.08f, 2500, 1200, 0.7f, 1f, 0.0005f, 0.02f);
        s.Tone(0, 0.06f, 1800, 600, Wave.Sine, 0.4f, 0.0005f, 0.012f);
        s.Noise(0.01f, 0.2f, 7000, 4000, 3f, 0.15f, 0.01f, 0.06f);
        s.Reverb(0.12f, 0.7f);
        return s.Finish(0.85f);
    }

    private static float[] Bubble(int seed, int num)
    {
        var s = new Synth(0.35f, seed);
        var f = 500 + seed % 200;
        s.Tone(0, 0.12f, f, f * 2.6f, Wave.Sine, 0.8f, 0.002f, 0.04f);
        s.Tone(0.08f, 0.12f, f * 1.4f, f * 3f, Wave.Sine, 0.4f, 0.002f, 0.03f);
        s.Reverb(0.15f, 0.7f);
        return s.Finish(0.8f);
    }

    private static float[] Squeak(int seed, int num)
    {
        var s = new Synth(0.45f, seed);
        var big = seed % 3 == 0 ? 0.7f : 1f;
        s.Tone(0, 0.18f, 900 * big, 1500 * big, Wave.Triangle, 0.6f, 0.01f, 0.1f, vibrato: 0.03f);
        s.Tone(0.16f, 0.2f, 1500 * big, 1000 * big, Wave.Triangle, 0.5f, 0.005f, 0.08f, vibrato: 0.03f);
        s.Reverb(0.12f, 0.7f);
        return s.Finish(0.8f);
    }

    private static float[] WoodKnock(int seed, int num)
    {
        var s = new Synth(0.45f, seed);
        var pitch = num >= 2 ? 0.85f : 1f;
        s.Noise(0, 0.12f, 700 * pitch, 400 * pitch, 5f, 1.4f, 0.001f, 0.03f);
        s.Noise(0, 0.1f, 1800 * pitch, 900, 3f, 0.6f, 0.001f, 0.02f);
        s.Tone(0, 0.1f, 240 * pitch, 180 * pitch, Wave.Sine, 0.5f, 0.001f, 0.03f);
        if (num >= 2) s.Noise(0.05f, 0.25f, 3000, 1500, 1.5f, 0.4f, 0.005f, 0.06f);
        s.Reverb(0.12f, 0.7f);
        return s.Finish(0.85f);
    }

    private static float[] Clank(int seed, int num)
    {
        var s = new Synth(0.8f, seed);
        foreach (var (f, a) in new[] { (780f, 0.35f), (1233f, 0.28f), (2011f, 0.2f), (3120f, 0.12f) }) s.Tone(0, 0.7f, f, f, Wave.Sine, a, 0.001f, 0.12f);
        s.Noise(0, 0.04f, 4000, 2000, 2f, 0.6f, 0.001f, 0.01f);
        s.Reverb(0.18f);
        return s.Finish(0.85f);
    }

    private static float[] Fizz(int seed, int num)
    {
        var s = new Synth(0.9f, seed);
        s.Noise(0, 0.8f, 6000, 9000, 1.5f, 0.5f, 0.01f, 0.3f);
        for (var i = 0; i < 10; i++) s.Tone(i * 0.06f + (seed >> i & 1) * 0.02f, 0.05f, 1200 + i * 90, 2200 + i * 90, Wave.Sine, 0.25f, 0.002f, 0.015f);
        return s.Finish(0.8f);
    }

    private static float[] Chopper(int seed, int num)
    {
        var s = new Synth(1f, seed);
        for (var i = 0; i < 12; i++) s.Noise(i * 0.075f, 0.06f, 300, 200, 1f, 1f, 0.004f, 0.02f);
        s.Tone(0, 1f, 90, 95, Wave.Saw, 0.1f, 0.05f, 1f);
        return s.Finish(0.8f);
    }

    private static float[] TickRun(int seed, float gap, float len)
    {
        var s = new Synth(len, seed);
        for (var t = 0f; t < len - 0.05f; t += gap) s.Tone(t, 0.04f, 2000, 1500, Wave.Sine, 0.5f, 0.0008f, 0.008f);
        return s.Finish(0.7f);
    }

    private static float[] Coin(int seed, int num)
    {
        var s = new Synth(0.7f, seed);
        var many = seed % 2 == 0 ? 1 : 3;
        for (var i = 0; i < many; i++)
        {
            s.Tone(i * 0.07f, 0.08f, Midi(95), Midi(95), Wave.Square, 0.2f, 0.001f, 0.05f);
            s.Tone(i * 0.07f + 0.07f, 0.45f, Midi(100), Midi(100), Wave.Square, 0.2f, 0.001f, 0.15f);
            s.Bell(i * 0.07f + 0.07f, 0.45f, Midi(100), 0.25f, 2f, 0.8f, 0.12f);
        }
        s.Reverb(0.15f);
        return s.Finish(0.8f);
    }

    private static float[] Chime(int seed, int num)
    {
        var s = new Synth(0.9f, seed);
        var step = Math.Clamp(num, 0, 5) * 2;
        s.Bell(0, 0.7f, Midi(84 + step), 0.5f, 2f, 1.4f, 0.2f);
        s.Bell(0.05f, 0.6f, Midi(91 + step), 0.3f, 2f, 1f, 0.16f);
        s.Noise(0, 0.4f, 7000, 10000, 5f, 0.12f, 0.02f, 0.12f);
        s.Reverb(0.25f);
        return s.Finish(0.8f);
    }

    private static float[] Shimmer(int seed, int num)
    {
        var s = new Synth(0.9f, seed);
        for (var i = 0; i < 8; i++) s.Bell(i * 0.05f, 0.5f, Midi(76 + (i * 5 + seed % 3) % 19), 0.22f, 2.5f, 1.3f, 0.12f);
        s.Noise(0, 0.5f, 2000, 8000, 3f, 0.25f, 0.05f, 0.2f);
        s.Reverb(0.28f);
        return s.Finish(0.8f);
    }

    private static float[] Crunch(int seed, int num)
    {
        var s = new Synth(0.7f, seed);
        s.Noise(0, 0.25f, 1500, 500, 0.8f, 1f, 0.001f, 0.06f);
        s.Tone(0, 0.25f, 200, 70, Wave.Sine, 0.7f, 0.001f, 0.06f);
        for (var i = 0; i < 5; i++) s.Noise(0.03f + i * 0.03f, 0.05f, 3000 + i * 300, 2000, 4f, 0.4f, 0.001f, 0.01f);
        s.Reverb(0.15f);
        return s.Finish(0.85f);
    }

    private static float[] Whoosh(int seed, int num)
    {
        var s = new Synth(0.6f, seed);
        s.Noise(0, 0.45f, 500, 3500, 2f, 1f, 0.12f, 0.12f);
        s.Reverb(0.15f);
        return s.Finish(0.75f);
    }

    private static float[] Appear(int seed, int num)
    {
        var s = new Synth(0.7f, seed);
        s.Noise(0, 0.25f, 400, 2500, 1.8f, 0.6f, 0.08f, 0.08f);
        s.Tone(0.02f, 0.2f, 400, 900, Wave.Sine, 0.5f, 0.01f, 0.08f);
        s.Bell(0.18f, 0.45f, Midi(88 + num % 3 * 2), 0.35f, 2f, 1f, 0.15f);
        s.Reverb(0.2f);
        return s.Finish(0.8f);
    }
}
