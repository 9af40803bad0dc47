using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.LevelScene;
using TileBlast.Road;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Localisation;

/// <summary>
/// What a new player sees on the first road, watched frame by frame in the booted game: the level banner, the
/// board's clip, the out-of-moves window's close button and coin button, the toast and the out-of-lives window.
/// </summary>
[Collection("World")]
public sealed class NewPlayerLookTests
{
    /// <summary>The window pixels of a UI object's corners (origin top-left): min and max.</summary>
    private static (Vector2 Min, Vector2 Max) PixelBox(GameObject o)
    {
        var rt = (RectTransform)o.Transform;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var cam = o.GetComponentInParent<Canvas>()?.EventCamera;
        var a = RectTransformUtility.WorldToScreenPoint(cam, c[0]);
        var b = RectTransformUtility.WorldToScreenPoint(cam, c[2]);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Fact]
    public void The_first_road_shows_no_empty_banner_no_button_off_screen_and_every_word_where_it_belongs()
    {
        using var game = new BootedGame();
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        var bannerShown = 0;
        var closeSeen = 0;
        var splashSeen = 0;
        var closeRested = false;
        var closeLast = float.NaN;
        game.World.Host.FrameEnded += _ =>
        {
            // The start banner: on screen only with its words set.
            if (GameStartAnimationWindow.Instance is { startObj: { } banner, title: { } title } && banner.ActiveInHierarchy)
            {
                var (min, max) = PixelBox(banner);
                if (max.X > 0 && min.X < Screen.Width)
                {
                    bannerShown++;
                    if (!title.text.StartsWith(string.Format(CultureInfo.InvariantCulture, Word.GetWord("H_start_level"), ""), StringComparison.Ordinal)
                        || title.text.Trim() == Word.GetWord("H_start_level").Replace("{0}", "", StringComparison.Ordinal).Trim())
                        problems.Add($"the banner shows \"{title.text}\"");
                }
            }
            // The first switch's splash is the game's name on the loading curtain, not a square piece of the curtain's picture.
            if (UiFinder.FindActive("loginImage") is { } splash)
            {
                splashSeen++;
                var curtain = UiBuild.Sprite("images/bg/hall_bg");
                if (splash.GetComponentsInChildren<Image>(false).Any(i => i.Sprite == curtain)) problems.Add("the splash shows a square of the loading background");
            }
            // The out-of-moves window's close button never leaves the screen while the window slides in.
            // (Leaving, when the player chose, it slides out past the edge.)
            if (UiFinder.FindActive("pupop_outofmove/moveContent/Background/btnClose") is { } close)
            {
                var (min, max) = PixelBox(close);
                if (!closeRested)
                {
                    closeSeen++;
                    if (max.X > Screen.Width) problems.Add($"the out-of-moves close button reaches pixel {max.X:F0} of {Screen.Width} while it comes in");
                    closeRested = MathF.Abs(max.X - closeLast) < 0.01f;
                }
                closeLast = max.X;
            }
            else closeRested = false;
        };
        game.Play(BootedGame.IntoFirstLevel);
        // The board's contents are clipped to its frame: every cell inside, the refill row above it outside.
        var scene = TileBlast.Startup.GameFacade.InstanceScene!;
        var clip = scene.ballRoot!.GameObject.GetComponent<WorldClip>();
        Assert.NotNull(clip);
        var rect = clip!.LocalRect;
        foreach (Transform cell in scene.ballRoot.Children.Where(c => c.GameObject.Name.StartsWith("Slot_", StringComparison.Ordinal)))
            Assert.True(rect.XMin <= cell.LocalPosition.X - 0.5f && cell.LocalPosition.X + 0.5f <= rect.XMax && rect.YMin <= cell.LocalPosition.Y - 0.5f && cell.LocalPosition.Y + 0.5f <= rect.YMax, cell.GameObject.Name + " is outside the clip");
        var top = scene.ballRoot.Children.Where(c => c.GameObject.Name.StartsWith("Slot_", StringComparison.Ordinal)).Max(c => c.LocalPosition.Y);
        Assert.True(rect.YMax <= top + 0.5f + 1e-4f, "a cube coming in above the top row would show on the frame's rim");
        var frameClip = scene.boardFrame!.GameObject.GetComponent<WorldClip>();
        // The frame's own clip, in the frame's units from its lower left corner, holds the whole frame.
        var whole = scene.boardFrame.LocalRect;
        Assert.True(frameClip is { LocalRect: { XMin: <= 0, YMin: <= 0 } own } && own.XMax >= whole.Width && own.YMax >= whole.Height,
            "the frame's own rim would be cut by the board's clip");

        game.Play("""
            robot win
            wait-for continueBtn 30
            click-on continueBtn
            wait-scene game_level_scene
            wait 3
            robot lose
            wait-for PlayOnBtn 20
            wait 2
            click-on PlayOnBtn
            wait 3
            robot lose
            wait-for PlayOnBtn 20
            wait 2
            """);
        // The second continue costs 200 and the player has 100 coins left: the coin button looks gray.
        var playOn = UiFinder.FindActive("PlayOnBtn")!;
        Assert.Equal("200", UiFinder.FindActive("PlayOnBtn/Cost")!.GetComponent<Text>()!.text);
        Assert.Same(ResourceManager.GetUIGrayMaterial(), playOn.GetComponent<Image>()!.Material);

        game.Play("""
            click-on btnClose
            wait-for pupop_fail 10
            click-on btnClose
            wait-scene hall_main_scene1 20
            wait-for play 20
            """);
        // Lives below the cap: the out-of-lives window labels its countdown.
        var server = (Newtonsoft.Json.Linq.JObject)TileBlast.Player.UserInfoModel.Current!.Tree!["server"]!;
        server["heart"] = 3;
        TileBlast.Startup.HallFacade.Instance.PopupWindow<HallOutOfLivesWindow>();
        game.Play("wait 1");
        var caption = UiFinder.FindActive("pupop_outoflives/nextLifeCaption") ?? UiFinder.All().FirstOrDefault(o => o.ActiveInHierarchy && o.Name == "nextLifeCaption");
        Assert.NotNull(caption);
        Assert.Equal(Word.GetWord("OutLives_next_life"), caption!.GetComponent<Text>()!.text);
        Assert.Matches(@"^\d\d:\d\d$", UiFinder.All().First(o => o.ActiveInHierarchy && o.Name == "nextLife").GetComponent<Text>()!.text);

        Assert.True(bannerShown > 0 && closeSeen > 0 && splashSeen > 0, $"banner frames {bannerShown}, close button frames {closeSeen}, splash frames {splashSeen}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
