/*
 * Exercises ResourceManager's sprite lookup, effects, atlas loading, level preload and release
 * against small hand-made assets. The world is built without the game's resources; two resolvers
 * answer from the _atlases and _loose dictionaries instead, which the Atlas and Loose helpers
 * fill. Registering an asset there only makes it available: ResourceManager holds it after a
 * preload or a load has asked for it. Its caches and pools are static, so ResetAssets runs before
 * and after every test.
 */
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Pooling;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Sounds;
using TileBlast.Framework;
using TileBlast.Framework.Pools;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using Timer = TileBlast.Framework.Timers.Timer;

namespace TileBlast.Tests.Assets;

[Collection("World")]
public sealed class AssetTests : IDisposable
{
    private readonly ServiceWorld _w = new(gameResources: false);
    /// <summary>
    /// Keys are normalized paths in lower case, such as "skin1/atlas/game", although the tests ask
    /// for "Skin1/Atlas/game". An entry stored in mixed case would not be found.
    /// </summary>
    private readonly Dictionary<string, SpriteAtlas> _atlases = new();
    private readonly Dictionary<string, Sprite> _loose = new();

    public AssetTests()
    {
        ResourceManager.ResetAssets();
        // The resolvers read the dictionaries at the time of the call, so a test can add assets
        // after construction. A missing path gives null, which ResourceManager has to cope with.
        Resources.AddResolver<SpriteAtlas>(p => _atlases.GetValueOrDefault(p));
        Resources.AddResolver<Sprite>(p => _loose.GetValueOrDefault(p));
    }

    public void Dispose()
    {
        ResourceManager.ResetAssets();
        _w.Dispose();
    }

    private static Sprite Pixel(string name) => new(name, new Texture2D(name, 1, 1), new Rect(0, 0, 1, 1));

    /// <summary>
    /// Makes an atlas of 1 by 1 sprites, four bytes being one pixel, and registers it under its
    /// tag. Using a tag again replaces the dictionary entry but not an atlas that ResourceManager
    /// already holds.
    /// </summary>
    private SpriteAtlas Atlas(string tag, params string[] sprites)
    {
        var atlas = new SpriteAtlas(tag, 64);
        foreach (var s in sprites) atlas.Add(s, 1, 1, new byte[4]);
        _atlases["skin1/atlas/" + tag] = atlas;
        return atlas;
    }

    /// <summary>
    /// Names the sprite after the last part of the path, so "Skin1/images/ui/game_ui/UI_Bomb"
    /// becomes "UI_Bomb". Without a slash, LastIndexOf gives -1 and the whole string is the name.
    /// </summary>
    private void Loose(string path) => _loose[ResourcePath.Normalize(path)] = Pixel(path[(path.LastIndexOf('/') + 1)..]);

    /// <summary>
    /// Skin2, Skin3 and Skin4 must bypass the atlases, and the lower case skin3 shows that the
    /// prefix is matched in any case. A bare name is served too, and a "(Clone)" suffix is ignored.
    /// No loose sprite is registered, so a bypassed name ends in null.
    /// </summary>
    [Theory]
    [InlineData("Skin0/images/UI_Rocket", true)]
    [InlineData("Skin1/images/UI_Rocket", true)]
    [InlineData("Skin5/images/UI_Rocket", true)]
    [InlineData("Skin6/images/UI_Rocket", true)]
    [InlineData("UI_Rocket", true)]
    [InlineData("UI_Rocket(Clone)", true)]
    [InlineData("Skin2/images/UI_Rocket", false)]
    [InlineData("skin3/images/UI_Rocket", false)]
    [InlineData("Skin4/images/UI_Rocket", false)]
    public void Atlases_serve_every_folder_but_skin2_to_skin4(string name, bool found)
    {
        Atlas("game_ui", "UI_Rocket");
        ResourceManager.PreloadAtlasResByType("game");
        Assert.Equal(found, ResourceManager.GetSprite(name) is not null);
    }

    [Fact]
    public void The_first_atlas_added_answers_and_the_answer_is_kept_under_the_name_asked()
    {
        var first = Atlas("game", "bomb");
        Atlas("game_ui", "bomb", "star");
        ResourceManager.PreloadAtlasResByType("game");
        Assert.Equal(new[] { "Skin1/Atlas/game", "Skin1/Atlas/game_ui" }, ResourceManager.atlasAsset.Keys);
        // Both atlases hold a bomb, and the one loaded first must win. The answer is kept under
        // the name asked for without "(Clone)" but with its folders, so the same sprite asked for
        // by another path has a key of its own.
        var sprite = ResourceManager.GetSprite("Skin1/images/game_show/bomb(Clone)");
        Assert.Same(first.GetSprite("bomb"), sprite);
        Assert.Same(sprite, ResourceManager.atlasSprites["Skin1/images/game_show/bomb"]);

        // A name no atlas holds is searched again next time.
        Assert.Null(ResourceManager.GetSprite("coin"));
        Assert.False(ResourceManager.atlasSprites.ContainsKey("coin"));
        // Had the earlier miss been remembered as null, this newly added atlas would not be
        // searched for the coin.
        ResourceManager.atlasAsset["Skin1/Atlas/extra"] = Atlas("extra", "coin");
        Assert.NotNull(ResourceManager.GetSprite("coin"));
    }

    [Fact]
    public void A_typed_sprite_load_tries_the_atlases_before_the_loose_sprite_and_only_the_untyped_load_logs_a_miss()
    {
        // UI_Rocket exists both loose and in the atlas, so it shows which source wins; UI_Bomb
        // exists only loose and shows that the search goes on after the atlases.
        Loose("Skin1/images/ui/game_ui/UI_Rocket");
        Loose("Skin1/images/ui/game_ui/UI_Bomb");
        var atlas = Atlas("game_ui", "UI_Rocket");
        ResourceManager.PreloadAtlasResByType("game");
        Assert.Same(atlas.GetSprite("UI_Rocket"), ResourceManager.Load<Sprite>("Skin1/images/ui/game_ui/UI_Rocket"));
        Assert.Equal("UI_Bomb", ResourceManager.Load<Sprite>("Skin1/images/ui/game_ui/UI_Bomb")!.Name);

        Assert.Null(ResourceManager.Load<Sprite>("Skin1/nothing"));
        Assert.Null(ResourceManager.Load("Skin1/nothing", typeof(GameObject)));
        // Must come before the untyped load below, which writes the very error that this line
        // rules out.
        Assert.DoesNotContain(_w.Logged(LogLevel.Error), l => l.Contains("nothing", StringComparison.Ordinal));
        Assert.Null(ResourceManager.Load("Skin1/nothing"));
        Assert.Contains("Resources Load Error::Skin1/nothing", _w.Logged(LogLevel.Error));
    }

    [Fact]
    public void A_component_type_loads_as_the_component_of_its_template()
    {
        // The template carries a SoundItem and no AudioSource, so asking for the latter must give
        // null even though the template itself exists.
        Templates.Register("Skin1/prefabs/sound_prefabs/SoundPrefab", () =>
        {
            var o = new GameObject("SoundPrefab");
            o.AddComponent<SoundItem>();
            return o;
        });
        Assert.NotNull(ResourceManager.Load<SoundItem>("Skin1/prefabs/sound_prefabs/SoundPrefab"));
        Assert.Null(ResourceManager.Load<AudioSource>("Skin1/prefabs/sound_prefabs/SoundPrefab"));
    }

    [Fact]
    public void Board_frames_use_the_atlases_only_for_skin1_then_the_preloaded_sprites()
    {
        var atlas = Atlas("game", "bomb");
        ResourceManager.PreloadAtlasResByType("game");
        var loose = Pixel("bomb");
        // The same name sits in the atlas and in the sprite pool, so the sprite returned tells
        // which source was used: the atlas for Skin1, the pool for Skin2. A name in neither gives
        // null.
        ResourceManager.spritePool["bomb"] = loose;
        Assert.Same(atlas.GetSprite("bomb"), ResourceManager.GetFrame("bomb", "Skin1/"));
        Assert.Same(loose, ResourceManager.GetFrame("bomb", "Skin2/"));
        Assert.Null(ResourceManager.GetFrame("rocket", "Skin1/"));
    }

    /// <summary>A pool of the game's pool registry for a plain template, with its copies made.</summary>
    private static PathPool.PathObjectPool Pool(string key, int preload)
    {
        // Needs ResourceManager.Pools to exist. Preload makes the copies at once, so CountFree
        // starts at the preload number and the tests can count from there.
        ResourceManager.Pools!.AddObjectPoolEx(key, new GameObject(key), preload, 0, false);
        var pool = PathPool.Instance.PoolOf(key)!;
        pool.Preload();
        return pool;
    }

    [Fact]
    public void An_effect_returns_to_its_pool_after_its_life_calling_the_action_first()
    {
        var pool = Pool("effect_bomb_dj01", 10);
        var calls = new List<string>();
        var free = pool.CountFree - 1;
        // The action compares the free count with the value expected while the effect is out, 9 of
        // 10, and so records whether it ran before or after the copy went back.
        var effect = ResourceManager.CreateEffect("effect_bomb_dj01", 2, () => calls.Add(pool.CountFree == free ? "before return" : "after return"));
        Assert.NotNull(effect);
        Assert.True(effect.ActiveSelf);
        Assert.Equal(free, pool.CountFree);
        // 59 steps of 1/30 s come to 1.97 s, just short of the life of 2 s. Three more reach 2.07
        // s, which leaves room for rounding in the summed time.
        _w.Step(59, 1f / 30);
        Assert.Empty(calls);
        _w.Step(3, 1f / 30);
        Assert.Equal(new[] { "before return" }, calls);
        Assert.Equal(free + 1, pool.CountFree);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void Effects_without_a_pool_a_life_of_minus_one_or_a_destroyed_effect_never_come_back()
    {
        var unknown = "effect_unknown_" + Guid.NewGuid().ToString("N");
        Assert.Null(ResourceManager.CreateEffect(unknown, 2, () => Assert.Fail("no action")));
        Assert.Null(ResourceManager.CreateEffect(unknown, 2));
        // Has to be checked before the effects below are created: an effect that could not be made
        // must not have started the timer system. The single warning after it covers both calls,
        // so a missing pool is reported once per name.
        Assert.Null(Timer.Manager);
        Assert.Single(_w.Logged(LogLevel.Warning), l => l.Contains(unknown, StringComparison.Ordinal));

        var pool = Pool("effect_star_reach", 20);
        var calls = 0;
        var kept = ResourceManager.CreateEffect("effect_star_reach", -1, () => calls++);
        var destroyed = ResourceManager.CreateEffect("effect_star_reach", 1.5f, () => calls++);
        GameObject.Destroy(destroyed);
        // Counted after the destroy, so a later change could come only from a timer putting a copy
        // back. Neither the endless effect nor the destroyed one may do that or run its action.
        var free = pool.CountFree;
        _w.Step(240);
        Assert.Equal(0, calls);
        Assert.Equal(free, pool.CountFree);
        Assert.True(kept!.ActiveSelf);
    }

    [Fact]
    public void An_effect_given_back_early_and_handed_out_again_lives_its_whole_new_life()
    {
        // A goal's hit gives its last effect back and takes one again at once: the pool hands out the same copy,
        // and the first hit's timer must not end the second hit's effect.
        var pool = Pool("effect_goal_collect", 10);
        var first = ResourceManager.CreateEffect("effect_goal_collect", 1)!;
        _w.Step(15, 1f / 30);
        Assert.True(ObjectPool.Return(first));
        var second = ResourceManager.CreateEffect("effect_goal_collect", 1)!;
        Assert.Same(first, second);
        // The first effect ran for 15 steps, so its timer would have ended after 35 steps in all,
        // at 1.17 s. The second has lived only 20 steps, 0.67 s, and must still be active.
        _w.Step(20, 1f / 30);
        Assert.True(second.ActiveSelf);
        _w.Step(12, 1f / 30);
        Assert.False(second.ActiveSelf);
        // Exactly ten free copies means that the reused one was put back once for each time it was
        // taken, with no second return from the first timer.
        Assert.Equal(10, pool.CountFree);
    }

    [Fact]
    public void Atlases_by_kind_load_once_and_the_action_always_runs()
    {
        Atlas("game");
        Atlas("goal");
        Atlas("medal_match");
        var done = 0;
        ResourceManager.PreloadAtlasResByType("game", () => done++);
        // Only the registered atlases appear, so an atlas of this kind that cannot be found is
        // skipped without leaving a key behind.
        Assert.Equal(new[] { "Skin1/Atlas/game", "Skin1/Atlas/goal" }, ResourceManager.atlasAsset.Keys);
        var loaded = ResourceManager.atlasAsset["Skin1/Atlas/game"];
        ResourceManager.PreloadAtlasResByType("game", () => done++);
        Assert.Same(loaded, ResourceManager.atlasAsset["Skin1/Atlas/game"]);
        // The kind "level" adds no atlas and yet runs its action, so a caller waiting for the
        // callback is not left hanging. The kind "hall" then adds the third one.
        ResourceManager.PreloadAtlasResByType("level", () => done++);
        Assert.Equal(2, ResourceManager.atlasAsset.Count);
        ResourceManager.PreloadAtlasResByType("hall", () => done++);
        Assert.Equal(4, done);
        Assert.Equal(3, ResourceManager.atlasAsset.Count);
        Assert.Contains("<color=yellow>PreloadAtlasResByType   level</color>", _w.Logged(LogLevel.Info));
    }

    [Fact]
    public void The_request_hook_delivers_a_kept_or_loaded_atlas_and_nothing_for_a_missing_one()
    {
        ResourceManager.PreloadAtlasRes();
        // Called twice on purpose: the hook must still deliver the goal atlas once, which the
        // Assert.Single below checks.
        ResourceManager.PreloadAtlasRes();
        var goal = Atlas("goal", "goal_icon");
        var delivered = new List<SpriteAtlas>();
        // A second handler that delivers nothing must not hide the atlas delivered by the first.
        SpriteAtlasManager.AtlasRequested += (_, _) => { };
        Assert.Same(goal, SpriteAtlasManager.Request("goal"));
        Assert.Same(goal, ResourceManager.atlasAsset["Skin1/Atlas/goal"]);
        Assert.Single(SpriteAtlasManager.Atlases, a => ReferenceEquals(a, goal));

        Assert.Null(SpriteAtlasManager.Request("missing"));
        // A failed request must not leave a key with a null atlas, which later sprite searches
        // would run into.
        Assert.False(ResourceManager.atlasAsset.ContainsKey("Skin1/Atlas/missing"));
    }

    [Fact]
    public void The_release_runs_its_steps_in_order_and_keeps_the_common_sounds()
    {
        var steps = new List<string>();
        var window = new GameObject("open window").AddComponent<TileBlast.Tests.Views.CountingWindow>();
        ViewHelper.Instance.AddDict("open window", window);
        CameraHelper.CurrentCamera = new GameObject("cam").AddComponent<Camera>();
        // Reads the current camera at each call, so the same function shows it still kept when the
        // atlas line is logged and forgotten when unused assets are unloaded.
        string CameraState() => CameraHelper.CurrentCamera is null ? "camera forgotten" : "camera kept";
        // The level sounds are unloaded between the windows and the sprites.
        Log.Sink = (level, text) =>
        {
            if (!text.Contains("Releas", StringComparison.Ordinal)) return;
            if (text.Contains("ReleaseSprite", StringComparison.Ordinal))
            {
                steps.Add(ViewHelper.Instance.m_windowDict.Count == 0 ? "windows" : "windows still registered");
                steps.Add("sounds " + string.Join(",", _w.Device.Calls));
            }
            steps.Add(text);
            if (text.Contains("ReleasAtlas", StringComparison.Ordinal)) steps.Add(CameraState());
        };
        AssetMemory.UnloadingUnused += () => steps.Add(CameraState() + ", unload unused");

        // The common sounds and one level sound are loaded side by side, so the release has
        // something to keep and something to unload.
        ResourceManager.PreloadCommonSounds(LevelPreloadTables._commonSound, true);
        ResourceManager.LevelAssets.LoadSound("booster_dice");
        ResourceManager.spritePool["bomb"] = Pixel("bomb");
        ResourceManager.borderSprites = [Pixel("border0")];
        ResourceManager.atlasAsset["Skin1/Atlas/game"] = Atlas("game", "bomb");
        Assert.NotNull(ResourceManager.GetSprite("bomb"));
        var gray = ResourceManager.GetUIGrayMaterial();
        // Cleared after the loading above, so the device calls compared later come from the
        // release alone.
        _w.Device.ClearCalls();
        var collects = AssetMemory.CollectCount;

        ResourceManager.Release();

        Assert.Equal(new[] { "windows", "sounds unload skin1/sounds/booster_dice", "<color=red>ReleaseSprite</color>", "<color=red>ReleasAtlas</color>", "camera kept", "camera forgotten, unload unused" }, steps);
        Assert.Equal(new[] { "unload skin1/sounds/booster_dice" }, _w.Device.Calls);
        Assert.Equal(collects + 1, AssetMemory.CollectCount);
        Assert.Empty(ResourceManager.loadedAudioName);
        Assert.Null(ResourceManager.borderSprites);
        Assert.Null(ResourceManager.GetFrame("bomb", "Skin2/"));
        // The test's own dictionary still has the atlas; it is the manager's atlases and kept
        // answers that must be empty. That is why loading the atlas again at the end brings the
        // sprite back.
        Assert.Null(ResourceManager.GetSprite("bomb"));
        // The gray material must survive the release as the same instance, since anything still
        // holding it would otherwise have a different one from later callers.
        Assert.Same(gray, ResourceManager.GetUIGrayMaterial());
        Assert.True(gray.IsGray);
        Assert.Contains("ui_click", AndroidAudioPlayer.soundObj!.LoadedSounds);

        // Atlas sprites come back once their atlas is loaded again.
        ResourceManager.PreloadAtlasResByType("game");
        Assert.NotNull(ResourceManager.GetSprite("bomb"));
    }

    [Fact]
    public void The_level_preload_keeps_the_first_sprite_of_a_name_one_pool_per_template_and_skips_what_is_missing()
    {
        Loose("Skin1/images/game_show/bomb");
        Loose("Skin3/images/game_show/bomb");
        Templates.Register("Skin1/prefabs/Items/Crate", () => new GameObject("Crate"));
        Templates.Register("Skin2/prefabs/Items/Crate", () => new GameObject("Crate2"));
        var loader = ResourceManager.LevelAssets;
        // Sprites and pools are keyed by the last part of the path, so the Skin3 bomb and the
        // Skin2 crate clash with the ones loaded before them, and the first must stay. The three
        // last items have no asset behind them and must be passed over without an error.
        loader.Load(PreloadItem.Of("Skin1/", "images/game_show/bomb"));
        loader.Load(PreloadItem.Of("Skin3/", "images/game_show/bomb"));
        loader.Load(PreloadItem.Of("Skin1/", "prefabs/Items/Crate"));
        loader.Load(PreloadItem.Of("Skin2/", "prefabs/Items/Crate"));
        loader.Load(PreloadItem.Of("Skin1/", "images/missing"));
        loader.Load(PreloadItem.Of("Skin1/", "prefabs/Items/Missing"));
        loader.Load(PreloadItem.Of("Skin1/", "prefabs/effects/Cube"));

        Assert.Same(_loose["skin1/images/game_show/bomb"], ResourceManager.spritePool["bomb"]);
        Assert.Single(ResourceManager.spritePool);
        Assert.Equal("Crate", PathPool.Instance.PoolOf("Crate")!.Template!.Name);
        Assert.Equal(new[] { "Crate" }, PathPool.Instance.Keys);
        Assert.Empty(_w.Logged(LogLevel.Error));

        Assert.False(loader.HasBorderSprites);
        var atlas = Atlas("game", "borders_3_1");
        ResourceManager.PreloadAtlasResByType("game");
        // borders_3_1 is the third of the four paths, so it must land at index 2. Missing sprites
        // leave null in their places instead of shortening the array, which keeps each index tied
        // to its path, and the set still counts as loaded.
        loader.LoadBorderSprites(LevelPreloadTables.BorderSprites.Take(4).Select(p => PreloadItem.Of("Skin1/", p)).ToList());
        Assert.True(loader.HasBorderSprites);
        Assert.Equal(4, ResourceManager.borderSprites!.Length);
        Assert.Same(atlas.GetSprite("borders_3_1"), ResourceManager.borderSprites[2]);
        Assert.Null(ResourceManager.borderSprites[0]);
    }
}
