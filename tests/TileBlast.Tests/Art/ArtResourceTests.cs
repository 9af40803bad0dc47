using TileBlast.Art;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Tests.Assets;

namespace TileBlast.Tests.Art;

/// <summary>The painted atlases, fonts and the gray material as the resources and the atlas hooks hand them out.</summary>
[Collection("World")]
public sealed class ArtResourceTests : IDisposable
{
    private readonly ServiceWorld _w = new();

    public ArtResourceTests()
    {
        ArtKit.Install();
        ResourceManager.ResetAssets();
    }

    public void Dispose()
    {
        ResourceManager.ResetAssets();
        _w.Dispose();
    }

    [Fact]
    public void The_request_hook_hands_over_a_painted_atlas_once_and_nothing_for_an_unknown_tag()
    {
        ResourceManager.PreloadAtlasRes();
        var registered = new List<string>();
        SpriteAtlasManager.AtlasRegistered += a => registered.Add(a.Tag);

        var atlas = SpriteAtlasManager.Request("game_ui");

        Assert.NotNull(atlas);
        Assert.Same(ArtKit.GetAtlas("game_ui"), atlas);
        Assert.Same(atlas, ResourceManager.atlasAsset["Skin1/Atlas/game_ui"]);
        Assert.Equal(["game_ui"], registered);
        Assert.Same(atlas, SpriteAtlasManager.Request("GAME_UI"));
        Assert.Single(registered);
        var sprite = atlas.GetSprites().First();
        Assert.Same(sprite, ResourceManager.GetSprite("Skin1/images/ui/game_ui/" + sprite.Name));

        Assert.Null(SpriteAtlasManager.Request("no_such_family"));
        Assert.False(ResourceManager.atlasAsset.ContainsKey("Skin1/Atlas/no_such_family"));
    }

    [Fact]
    public async Task A_family_asked_for_while_it_is_being_painted_is_painted_once_and_shared()
    {
        ArtKit.ClearCaches();
        await ArtKit.Prewarm();
        // Asked from several threads while the other families may still be painting: one atlas per family.
        var seen = new SpriteAtlas?[8];
        Parallel.For(0, seen.Length, i => seen[i] = ArtKit.GetAtlas(i % 2 == 0 ? "game" : "COMMON"));
        Assert.All(seen.Where((_, i) => i % 2 == 0), a => Assert.Same(seen[0], a));
        Assert.All(seen.Where((_, i) => i % 2 == 1), a => Assert.Same(seen[1], a));
        Assert.Same(seen[1], ArtKit.GetAtlas("common"));
        Assert.True(seen[0]!.SpriteCount > 0 && seen[1]!.SpriteCount > 0);
    }

    [Fact]
    public void A_level_holds_only_the_top_of_the_board_pages_it_needs_the_first_interface_page_and_its_own_backgrounds()
    {
        // The device keeps a board or background page from its top down to the lowest sprite a scene draws of it.
        var board = ArtKit.GetAtlas(ArtCatalogue.Game)!;
        var sprites = board.GetSprites().ToList();
        int PageOf(Sprite s) => board.Pages.ToList().IndexOf(s.Texture);
        (int Page, float Y) Top(string n) => (PageOf(board.GetSprite(n)!), board.GetSprite(n)!.Rect.Y);
        // The cubes, their hints, the specials and the beam their effects draw lie at the top of the first page, with
        // at most the last row they leave shared by the first obstacles; the obstacles most levels show lie above
        // the rarer ones, the stone's pieces (taller than a cell) among them; every other one-cell piece lies above
        // a giant piece, a billboard or a tutorial's mask.
        string[] everyBoard = ["solidColor1", "solidColorHint_Rocket_6", "solidColorHint_Disco_6", "discoball6", "rocket_half", "bomb", "fx_beam", "CubeGlow"];
        string[] byUse = ["crate3", "Bubble", "balloon", "Duck5", "honey2", "Pinata", "StoneItem-stone_t_l", "StoneItem-Stone_State_4", "jelly2", "crate_yellow_3"];
        Assert.All(everyBoard, n => Assert.True(Top(n).Page == 0 && Top(n).Y < byUse.Min(o => Top(o).Y) + 2 * ArtCatalogue.Cell, n));
        for (var i = 1; i < byUse.Length; i++) Assert.True(Top(byUse[i - 1]).CompareTo(Top(byUse[i])) <= 0, byUse[i - 1] + " lies below " + byUse[i]);
        var rareLarge = sprites.Where(s => s.Rect.Height > ArtCatalogue.Cell && !s.Name.StartsWith("StoneItem-", StringComparison.Ordinal)).Select(s => (PageOf(s), s.Rect.Y)).Min();
        var oneCell = sprites.Where(s => s.Rect.Width <= ArtCatalogue.Cell && s.Rect.Height <= ArtCatalogue.Cell).ToList();
        Assert.All(oneCell, s => Assert.True((PageOf(s), s.Rect.Y).CompareTo(rareLarge) < 0, s.Name));

        // The interface sprites a level and its windows draw share the interface family's first page: a level
        // brings back that page alone, the hall's other pages stay off the device.
        var ui = ArtKit.GetAtlas(ArtCatalogue.Common)!;
        string[] inALevel = ["icon_hammer", "icon_shuffle", "icon_lock", "icon_gear", "icon_star_empty", "btn_round_purple", "card_purple", "title_banner", "white", "icon_moves", "btn_green", "propQuilloBomb"];
        Assert.All(inALevel, n => Assert.Same(ui.Pages[0], ui.GetSprite(n)!.Texture));
        Assert.True(ui.Pages.Count > 1 && ui.GetSprites().Count(s => s.Texture == ui.Pages[0]) < ui.SpriteCount / 2);

        var backgrounds = ArtKit.GetAtlas(ArtCatalogue.Backgrounds)!.GetSprites().Where(s => s.Rect.Height >= 640).ToList();
        Assert.True(backgrounds.Count >= 5);
        Assert.Equal(backgrounds.Count, backgrounds.Select(s => s.Texture).Distinct().Count());
    }

    [Fact]
    public void Atlases_by_kind_are_the_painted_families()
    {
        ResourceManager.PreloadAtlasResByType("hall");
        Assert.Equal(ResourceManager.HallAtlas, ResourceManager.atlasAsset.Keys);
        Assert.Same(ArtKit.GetAtlas("team_leader"), ResourceManager.atlasAsset["Skin1/Atlas/team_leader"]);
        Assert.All(ResourceManager.atlasAsset.Values, a => Assert.True(a.SpriteCount > 0, a.Tag));
    }

    [Theory]
    [InlineData("Fonts/Comfortaa-Regular", "Comfortaa-Regular")]
    [InlineData("fonts/comfortaa-bold", "Comfortaa-Bold")]
    [InlineData("Fonts/Japanese/Japanese", "DroidSansFallbackFull")]
    [InlineData("Fonts/German/German", "Comfortaa-Regular")]
    public void Fonts_load_by_path_and_the_language_fallbacks_by_their_names(string path, string file)
    {
        var font = Resources.Load<Font>(path);
        Assert.NotNull(font);
        Assert.Equal(file, font.Name);
        Assert.Same(font, Resources.Load<Font>(path));
    }

    [Fact]
    public void The_language_fallback_fonts_cover_their_letters()
    {
        Assert.True(Resources.Load<Font>("Fonts/Japanese/Japanese")!.Info.HasGlyph('あ'));
        Assert.True(Resources.Load<Font>("Fonts/German/German")!.Info.HasGlyph('ß'));
    }

    [Theory]
    [InlineData("Fonts/English/Word")]
    [InlineData("Fonts/NoSuchFont")]
    [InlineData("Configs/Protocols")]
    public void Paths_that_are_not_font_files_give_no_font_and_no_warning(string path)
    {
        Assert.Null(Resources.Load<Font>(path));
        Assert.DoesNotContain(_w.Logged(LogLevel.Warning), l => l.Contains("font", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_gray_material_path_answers_the_renderers_gray_material()
    {
        Assert.Same(Material.Gray, Resources.Load<Material>("common/material/UI_Gray"));
        Assert.Null(Resources.Load<Material>("common/material/UI_Other"));
        ResourceManager.Init();
        Assert.Same(Material.Gray, ResourceManager.uiGrayMaterial);
    }
}
