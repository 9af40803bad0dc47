/*
 * Loads painted sprites by path and checks their size, alpha, atlas page, border and naming rules.
 * For every test case the constructor installs ArtKit over a new headless world, so that
 * Resources.Load has painted images to answer with, and Dispose takes that world down. Catalogue
 * tests compare the loaded sprites with their ArtCatalogue entries, reading pixels back through
 * Alpha and MiddleAlpha. Names outside the catalogue are checked through ArtKit.ConventionPaths,
 * which holds the rule chosen for a normalized path. Log.Sink and the ArtKit caches are static, so
 * they outlive a single test.
 */
using System.Security.Cryptography;
using TileBlast.Art;
using TileBlast.Engine.Content;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;

namespace TileBlast.Tests.Art;

/// <summary>
/// Classes of one xunit collection run one after another, so the other World tests cannot swap the
/// static log sink or clear the art caches while a test here is using them.
/// </summary>
[Collection("World")]
public sealed class SpriteTests : IDisposable
{
    /// <summary>
    /// Built by the field initializer, which runs before the constructor body, so the world already
    /// exists when ArtKit.Install is called.
    /// </summary>
    private readonly HeadlessWorld _world = new();

    public SpriteTests() => ArtKit.Install();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Takes x and y relative to the sprite and returns alpha as 0 to 1. The page is stored row by
    /// row with four bytes a pixel, alpha last: for a rect at (10, 2) on a page 100 wide, pixel (1,
    /// 0) is byte (2 * 100 + 10 + 1) * 4 + 3 = 847. The position is not checked against the rect,
    /// so a larger x would read whatever lies next to the sprite.
    /// </summary>
    private static float Alpha(Sprite s, int x, int y)
    {
        var t = s.Texture;
        return t.Pixels[(((int)s.Rect.Y + y) * t.Width + (int)s.Rect.X + x) * 4 + 3] / 255f;
    }

    /// <summary>The most opaque pixel of the middle 40 % of a sprite.</summary>
    private static float MiddleAlpha(Sprite s)
    {
        var m = 0f;
        int w = (int)s.Rect.Width, h = (int)s.Rect.Height;
        // A sprite 100 pixels wide is scanned from 30 to 69. The start is rounded down, so a 16
        // pixel sprite is scanned from 4 to 11 and the window is not empty at the smallest
        // catalogued size. Because the maximum is kept, one opaque pixel is enough.
        for (var y = (int)(h * 0.3f); y < h * 0.7f; y++)
            for (var x = (int)(w * 0.3f); x < w * 0.7f; x++)
                m = Math.Max(m, Alpha(s, x, y));
        return m;
    }

    /// <summary>Pieces drawn to the cell edge on purpose (board frame and wall bricks).</summary>
    private static bool FullBleed(ArtEntry e)
    {
        // Lower case lets the ordinal comparisons below match names in any case. The jigsaw test
        // at the end looks up the name as it is spelled in the catalogue. An entry that passes
        // here is excused from the clear corner check and from nothing else.
        var n = e.Name.ToLowerInvariant();
        return e.Border != default || e.Family == ArtCatalogue.Backgrounds || n.Contains("borders") || n.StartsWith("dynamite-wall", StringComparison.Ordinal) || n == "itemwall"
            || n.StartsWith("stoneitem-stone_", StringComparison.Ordinal) || n.StartsWith("billboard_", StringComparison.Ordinal)
            || (e.Family == ArtCatalogue.Jigsaw && TileBlast.Art.Catalogue.JigsawArt.Pictures.Contains(e.Name));
    }

    [Fact]
    public void An_image_no_rule_knows_is_painted_as_a_plain_badge_with_one_warning_naming_it()
    {
        var lines = new List<(TileBlast.Engine.Core.LogLevel Level, string Text)>();
        // The sink collects every line, whatever its level, and the test filters afterwards. The
        // lock keeps the list intact if lines arrive from more than one thread.
        TileBlast.Engine.Core.Log.Sink = (l, t) => { lock (lines) lines.Add((l, t)); };
        // Eight random hex digits make a name that no earlier test has loaded, so its one warning
        // cannot have been used up already.
        var unknown = "Skin1/images/ui/qzx" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            Assert.Equal(ArtKit.UnknownRule, ArtKit.HowPainted(unknown));
            Assert.NotNull(Resources.Load<Sprite>(unknown));
            // The second load of the same path must not warn again, and the known button after it
            // must not warn at all; both would break the Assert.Single below.
            Assert.NotNull(Resources.Load<Sprite>(unknown));
            Assert.NotNull(Resources.Load<Sprite>("Skin1/images/ui/common/btn_green"));
        }
        finally { TileBlast.Engine.Core.Log.Sink = TileBlast.Engine.Core.Log.DefaultSink; }
        var warned = lines.Where(l => l.Level == TileBlast.Engine.Core.LogLevel.Warning && l.Text.Contains("no sprite named", StringComparison.Ordinal)).ToList();
        Assert.Single(warned);
        // The warning names the path in lower case, so the mixed case path is lowered before it is
        // searched for.
        Assert.Contains(unknown.ToLowerInvariant(), warned[0].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_catalogued_path_resolves_to_a_packed_sprite_with_content_in_the_middle_and_clear_corners()
    {
        // Faults are gathered rather than asserted one by one, so a single run names every bad
        // entry. A missing sprite skips its remaining checks, since they need its rect and pixels.
        var faults = new List<string>();
        foreach (var e in ArtCatalogue.Entries)
        {
            var s = Resources.Load<Sprite>("Skin1/" + e.Path);
            if (s is null) { faults.Add(e.Path + ": no sprite"); continue; }
            if (s.Rect.Width != e.Width || s.Rect.Height != e.Height || e.Width is < 16 or > 1024 || e.Height is < 16 or > 1024)
                faults.Add($"{e.Path}: size {s.Rect.Width}x{s.Rect.Height}");
            if (s.AtlasTag != e.Family) faults.Add($"{e.Path}: atlas {s.AtlasTag}");
            int w = e.Width, h = e.Height;
            // Entries with a border are excused, so a stretchable frame may have an empty middle.
            // An alpha byte of 51 is exactly 0.2 and passes, while 50 is a fault.
            if (e.Border == default && MiddleAlpha(s) < 0.2f) faults.Add($"{e.Path}: empty middle");
            if (!FullBleed(e))
            {
                // The last column and row are w - 1 and h - 1; reading at w or h would leave the
                // rect. The limit of 0.02 lets an alpha byte of 5 through (0.0196) and rejects 6
                // (0.0235).
                var corners = Math.Max(Math.Max(Alpha(s, 0, 0), Alpha(s, w - 1, 0)), Math.Max(Alpha(s, 0, h - 1), Alpha(s, w - 1, h - 1)));
                if (corners > 0.02f) faults.Add($"{e.Path}: corner alpha {corners:0.00}");
            }
        }
        Assert.Empty(faults);
    }

    /// <summary>The sprite paths the level preload and the goal table name.</summary>
    public static IEnumerable<object[]> NamedPaths()
    {
        // Works with strings alone, because xunit calls this static member without an instance of
        // the class, and so without relying on the world or on ArtKit.Install.
        var gs = "images/game_show/";
        var paths = new List<string> { gs + "CubeGlow", gs + "rocket_verticle", gs + "rocket_horizontal", gs + "tutorials_rocket_mask", gs + "tutorials_rocket_mask2", gs + "bomb",
            "images/ui/game_ui/UI_Rocket", "images/ui/game_ui/UI_Bomb", "images/ui/game_ui/ad_quillo_cube", gs + "bubble", gs + "balloon", gs + "donut", gs + "crate", gs + "crate2", gs + "crate3" };
        foreach (var k in new[] { "rocket", "bomb", "disco", "rocketbomb", "bombbomb", "discodisco" }) paths.Add("images/ui/game_ui/DC_level" + k);
        // Each of the six colours gives nine paths here and four more from the inner loop, 78 in
        // all. The colour digit is appended to the names ending in 1 and 2, so colour 6 asks for
        // solidColorHint_Rocket_16 and solidColorHint_Rocket_26 besides solidColorHint_Rocket_6.
        for (var c = 1; c <= 6; c++)
        {
            paths.AddRange(new[] { gs + "solidColor" + c, gs + "solidColorHint_Rocket_" + c, gs + "solidColorHint_Bomb_" + c, gs + "solidColorHint_Disco_" + c, gs + "discoball" + c,
                gs + "solidColorHint_Rocket_1" + c, gs + "solidColorHint_Rocket_2" + c, "images/ui/goal/Goal_solidColor" + c, $"images/hinder_chandelier/Light{c}_guang" });
            for (var n = 1; n <= 4; n++) paths.Add($"images/hinder_chandelier/Light{c}_deng{n}");
        }
        foreach (var colour in new[] { "blue", "yellow", "red", "green", "orange", "purple" })
            paths.AddRange(new[] { gs + "crate_" + colour + "_1", gs + "biscuit_" + colour + "_1", "images/hinders/wall/wall-dial_" + colour });
        foreach (var part in new[] { "Top_Left", "Top_Mid", "Mid_Left", "Mid_Mid", "Under_Left", "Under_Mid" }) paths.Add("images/hinders/wall/dynamite-Wall_" + part);
        for (var i = 0; i <= 6; i++) paths.Add(gs + "EasterEgg" + i);
        for (var i = 1; i <= 5; i++) paths.AddRange(new[] { gs + "Duck" + i, gs + "GummyBear" + i });
        foreach (var b in new[] { "borders_1", "borders_2_1", "borders_3_1", "borders_4_1", "borders_5_1", "borders_6_1", "borders_7_1", "borders_8_1", "borders_9_1",
            "borders_10_1", "cross_borders_1", "cross_borders_2", "interior_borders_1", "interior_borders_3", "interior_borders_7", "interior_borders_9" }) paths.Add(gs + b);
        foreach (var t in new[] { "popup_titlebackground2", "popup_titlebackground_hard", "popup_titlebackground_superhard" }) paths.Add("Skin2/images/ui/common/" + t);
        foreach (var g in new[] { "colored_balloon", "bomb", "rocket", "disco", "duck", "balloon", "pinata", "bulb", "crate", "colored_crate", "bubble", "giant_duck", "easteregg",
            "magic_hat", "carrot", "jelly", "can", "frame", "giant_pinata", "oyster", "soda", "watermelon", "metalcrate", "honey", "diamond", "board", "soap", "mole", "penguin",
            "bread", "potion", "barrel", "stone", "helicopter", "biscuit", "biscuit_colored", "metalbiscuit", "donut", "colored_donut", "gummybear", "giant_gummybear" })
            paths.Add("images/ui/goal/Goal_" + g);
        paths.AddRange(new[] { "images/ui/goal/Goal/Goal_bookshelf", "images/ui/goal/Goal/Goal_ring", "images/map/hallImage", "images/master/masterGameBg", "images/master/masterHallBg",
            "images/ui/PersonalInfo/frame/personalinfo_frame_default", "images/ui/PersonalInfo/head/personalinfo_head_default", "images/ui/team_leader/number1",
            "images/ui/team_leader/OptimizedDialogs-UI_Panel", "images/ui/team_leader/noteam_bgbg", "Skin2/images/ui/jigsaw/jigsaw_pic", "images/ui/medal_match/mc_league_gold" });
        foreach (var shape in new[] { "Bubble", "Frame", "ItemWall", "Oven", "Duck", "Orange", "Pinata", "jelly", "HermitCrab", "metalCrate", "Crate", "EasterEgg0", "WaterMelon",
            "MetalCrate", "effect_yu1", "honey1", "effect_zuanshi", "Board", "DonutMaker", "Champagne", "Soap", "effect_yazi_da", "effect_guantoudian", "GiantPinata",
            "effect_sudashui_kuang", "Mole", "Penguin", "BirdHouse", "Potion", "Barrel", "Stone", "Helicopter", "BookShelf", "RingBox", "PaperPlane", "MetalFrame", "GummyBear",
            "Biscuit", "Donut", "MetalBiscuit", "BalloonMaker", "GiantGummyBear" })
            paths.Add(gs + shape);
        // Paths that already name a skin keep it and the others get Skin1. Distinct drops exact
        // repeats such as EasterEgg0, which both the loop and the shape list add, but it is case
        // sensitive, so crate and Crate stay as two cases.
        return paths.Select(p => p.StartsWith("Skin", StringComparison.Ordinal) ? p : "Skin1/" + p).Distinct(StringComparer.Ordinal).Select(p => new object[] { p });
    }

    [Theory]
    [MemberData(nameof(NamedPaths))]
    public void The_sprites_the_game_names_are_catalogued(string path)
    {
        var s = Resources.Load<Sprite>(path);
        Assert.NotNull(s);
        // A sprite painted by its words carries the tag "dynamic" and has an entry in
        // ConventionPaths. Checking both shows that a named path was answered by the catalogue and
        // not by that fallback, which would also return a sprite.
        Assert.NotEqual("dynamic", s.AtlasTag);
        Assert.False(ArtKit.ConventionPaths.ContainsKey(ResourcePath.Normalize(path)));
    }

    /// <summary>
    /// The pairs vary letter case, the skin number, the file extension and the direction of the
    /// slashes. Assert.Same asks for one shared instance, so an alias that painted its own equal
    /// copy would fail.
    /// </summary>
    [Theory]
    [InlineData("Skin1/images/game_show/solidColor3", "SKIN1/Images/Game_Show/SOLIDCOLOR3")]
    [InlineData("Skin1/images/game_show/solidColor3", "Skin4/images/game_show/solidColor3.png")]
    [InlineData("Skin2/images/ui/common/popup_titlebackground_hard", "skin2\\images\\ui\\common\\popup_titlebackground_hard")]
    [InlineData("Skin1/images/ui/goal/Goal_duck", "skin6/images/ui/goal/goal_duck")]
    public void Paths_match_without_regard_to_case_skin_folder_or_extension(string a, string b)
    {
        var sa = Resources.Load<Sprite>(a);
        Assert.NotNull(sa);
        Assert.Same(sa, Resources.Load<Sprite>(b));
    }

    /// <summary>
    /// The second case has an images folder in its path and is still refused because of the prefabs
    /// folder, so looking for "images" alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData("Skin1/prefabs/Items/Cube")]
    [InlineData("Skin1/images/prefabs/Items/Bubble")]
    [InlineData("Skin1/sounds/ui_click")]
    [InlineData("Skin1/music/map1")]
    [InlineData("Skin1/LevelJiaMi/0001")]
    [InlineData("Configs/Protocols")]
    [InlineData("Fonts/English/Word")]
    public void Paths_that_are_not_images_get_no_sprite(string path) => Assert.Null(Resources.Load<Sprite>(path));

    /// <summary>
    /// Several names hold more than one telling word, and the expected rule fixes which one wins:
    /// setting_btn is a gear rather than a button, and popup_bg_panel is a panel rather than a
    /// background. A goal with an unknown subject gets "goal generic", apart from the plain
    /// "generic".
    /// </summary>
    [Theory]
    [InlineData("Skin1/images/ui/common/close_btn", "close")]
    [InlineData("Skin1/images/ui/setting/setting_btn", "gear")]
    [InlineData("Skin1/images/ui/hall/btn_play_green", "button")]
    [InlineData("Skin1/images/ui/common/popup_bg_panel", "panel")]
    [InlineData("Skin1/images/ui/hall/icon_life", "heart")]
    [InlineData("Skin1/images/ui/hall/lucky_ticket", "ticket")]
    [InlineData("Skin1/images/game_show/crate_blue_2x", "crate")]
    [InlineData("Skin1/images/game_show/balloon_pink_big", "balloon")]
    [InlineData("Skin3/images/bg/hall_background_2", "background")]
    [InlineData("Skin1/images/ui/goal/Goal_squirrel", "goal generic")]
    [InlineData("Skin1/images/ui/hall/whatever_unknown", "generic")]
    public void Names_outside_the_catalogue_are_painted_by_their_words(string path, string rule)
    {
        var s = Resources.Load<Sprite>(path);
        Assert.NotNull(s);
        Assert.Equal("dynamic", s.AtlasTag);
        Assert.Equal(rule, ArtKit.ConventionPaths[ResourcePath.Normalize(path)]);
        Assert.True(MiddleAlpha(s) > 0.2f);
    }

    /// <summary>
    /// "hat" inside "whatever" and "tick" inside "ticket" must not count, whereas "balloon" is
    /// found inside "coloredballoon1". An underscore or a digit ends a word, so "life" and "star"
    /// count in "icon_life" and "star2".
    /// </summary>
    [Theory]
    [InlineData("whatever", "hat", false)]
    [InlineData("lucky_ticket", "tick", false)]
    [InlineData("icon_life", "life", true)]
    [InlineData("star2", "star", true)]
    [InlineData("coloredballoon1", "balloon", true)]
    public void Short_words_count_only_as_whole_words(string name, string word, bool expected) =>
        Assert.Equal(expected, ArtConvention.Mentions(name, word));

    [Fact]
    public void Painting_is_deterministic()
    {
        // Every seventh entry, starting with the first, is rendered twice and compared byte for
        // byte, which samples the catalogue without painting all of it twice.
        foreach (var e in ArtCatalogue.Entries.Where((_, i) => i % 7 == 0))
            Assert.Equal(e.Render().ToBytes(), e.Render().ToBytes());
        var first = PageHash(ArtCatalogue.Goal);
        // Without clearing the caches, the second GetAtlas could return the atlas already built
        // and the hashes would match without any repainting. The hash joins the pages in order, so
        // a sprite packed in another place changes it as well as a different pixel.
        ArtKit.ClearCaches();
        Assert.Equal(first, PageHash(ArtCatalogue.Goal));

        static string PageHash(string family) =>
            Convert.ToHexString(SHA256.HashData(ArtKit.GetAtlas(family)!.Pages.SelectMany(p => p.Pixels).ToArray()));
    }

    [Fact]
    public void A_board_draws_from_one_page_of_the_game_atlas()
    {
        var atlas = Resources.Load<SpriteAtlas>("Skin1/Atlas/game");
        Assert.NotNull(atlas);
        // The atlas path and the bare family name in capitals must lead to the same instance, or
        // sprites from the two lookups would sit on different textures.
        Assert.Same(atlas, ArtKit.GetAtlas("GAME"));
        Assert.True(atlas.SpriteCount > 200, $"{atlas.SpriteCount} sprites");
        Assert.True(atlas.Pages[0].Height == 2048 && atlas.Pages.Count <= 2);
        var board = new[] { "solidColor1", "solidColor2", "solidColor3", "solidColor4", "solidColor5", "solidColor6", "solidColorHint_Rocket_1", "solidColorHint_Rocket_26",
            "solidColorHint_Bomb_2", "solidColorHint_Disco_3", "rocket_verticle", "rocket_horizontal", "bomb", "discoball4", "CubeGlow", "Bubble", "Frame", "borders_1", "interior_borders_9" };
        // All the listed board pieces must share the first page's texture. The atlas may spill
        // onto a second page, so a change in packing order could move one of them there and fail
        // here.
        Assert.All(board, n => Assert.Same(atlas.Pages[0], atlas.GetSprite(n)!.Texture));
        Assert.True(atlas.Pages[0].Height >= 2048 && atlas.GetSprites().Count(s => s.Texture == atlas.Pages[0]) > 100);
        // Names are file names in any case; the game's lookups hand over the last component of a path.
        Assert.Same(atlas.GetSprite("solidColorHint_Rocket_1"), atlas.GetSprite("SOLIDCOLORHINT_ROCKET_1"));
        Assert.Same(atlas.GetSprite("bomb"), ArtKit.GetSprite("Skin1/images/game_show/Bomb"));
        Assert.Null(atlas.GetSprite("no_such_sprite"));
    }

    [Fact]
    public void Packed_sprites_never_overlap_and_stretchable_ones_keep_their_border()
    {
        foreach (var family in ArtCatalogue.Families)
        {
            var atlas = ArtKit.GetAtlas(family)!;
            foreach (var page in atlas.Pages)
            {
                // Rects are compared within one page, since sprites on different pages may have
                // the same coordinates.
                var rects = atlas.GetSprites().Where(s => s.Texture == page).Select(s => s.Rect).ToList();
                foreach (var r in rects) Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= page.Width && r.Y + r.Height <= page.Height);
                for (var i = 0; i < rects.Count; i++)
                    for (var j = i + 1; j < rects.Count; j++)
                    {
                        var a = rects[i]; var b = rects[j];
                        // Strict comparisons let neighbours touch: with one rect at 0 and 10 wide
                        // and the next at 10, the test 10 < 10 is false and there is no overlap.
                        // Starting j at i + 1 visits each pair once.
                        Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{family}: overlap");
                    }
            }
        }
        var panel = Resources.Load<Sprite>("Skin1/images/ui/common/panel")!;
        Assert.Equal(new System.Numerics.Vector4(48, 48, 48, 48), panel.Border);
        Assert.NotEqual(default, Resources.Load<Sprite>("Skin1/images/ui/common/btn_green")!.Border);
        // The plain cube must be exactly one world unit wide, whatever its size in pixels.
        Assert.Equal(1f, Resources.Load<Sprite>("Skin1/images/game_show/solidColor1")!.WorldSize.X);
    }
}
