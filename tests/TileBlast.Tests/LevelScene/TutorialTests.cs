using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Loss;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Startup;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.LevelScene;

/// <summary>
/// The in-level tutorial as the shipped game plays it: level 1's guided first tap, a booster level's pick and use,
/// and, on the running level restarted with other steps, the edge cases of the steps' order and their bad input.
/// </summary>
[Collection("World")]
public sealed class TutorialTests
{
    private const int GuideShowEvent = 204361027, GuideCloseEvent = 204361028;

    private static GameLevelScene Scene => GameFacade.InstanceScene!;
    private static NewHandGuidewindow View => Scene.guidewindow!;
    private static Slot Cell(int slot) => Scene.slots[slot];

    private static Vector2 ScreenOf(Slot s) => RectTransformUtility.WorldToScreenPoint(CameraHelper.CurrentCamera ?? Camera.Main, s.Transform.Position);

    private static Vector2 ScreenOf(GameObject ui)
    {
        var rt = (RectTransform)ui.Transform;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return RectTransformUtility.WorldToScreenPoint(ui.GetComponentInParent<Canvas>()?.EventCamera, (c[0] + c[2]) / 2);
    }

    /// <summary>A player's tap at a screen point (origin bottom-left), through the game's input.</summary>
    private static void Tap(BootedGame game, Vector2 screen) =>
        game.Play(string.Create(CultureInfo.InvariantCulture, $"click {screen.X:F1} {Screen.Height - screen.Y:F1}\nwait 0.1\n"));

    private static int Bi(int id) => DesktopSdk.Current!.BiLogs.Count(b => b.Id == id);

    private static void WaitFor(BootedGame game, Func<bool> done, float seconds = 6)
    {
        for (var t = 0f; t < seconds && !done(); t += 0.1f) game.Play("wait 0.1\n");
        Assert.True(done(), "waited " + seconds + " s");
    }

    [Fact]
    public void Level_1_guides_the_first_tap_then_points_at_the_goal_and_hands_the_board_over()
    {
        using var game = new BootedGame();
        game.Play(BootedGame.IntoFirstLevel);
        WaitFor(game, () => Scene.guidewindow is { nowGuideIndex: 0 } g && g.GameObject.ActiveSelf);
        var finished = 0;
        EventManager.Instance.RegisterListener(TileBlast.Board.Const.Event.NOTICE_GUIDE_FINISH, _ => finished++, this);

        // Step 1, forced: the mask darkens all but the four red cubes, the hand on the top one.
        int[] group = [14, 21, 28, 22];
        Assert.All(group, s => Assert.True(View.Lit(ScreenOf(Cell(s))), "slot " + s + " is dark"));
        Assert.All(new[] { 0, 7, 13, 29, 48 }, s => Assert.False(View.Lit(ScreenOf(Cell(s))), "slot " + s + " is bright"));
        Assert.False(View.Lit(ScreenOf(Scene.infoView!.goalRoot!.GameObject)));
        Assert.Equal(Guide.GetWord("guide_tap_group"), View.lab!.text);
        Assert.True(View.nowHand!.GameObject.ActiveSelf);
        Assert.True(Scene.GuideShown && LevelManager.isGuide);

        // Every other tap is refused: a dark cell, the board's own tap path, and the back key opens nothing.
        Tap(game, ScreenOf(Cell(0)));
        Scene.OnTouchEnd(Cell(21));
        InputManager.Instance!.OnBack();
        Assert.False(ViewFactory.Instance.IsWindowOpen<GameQuitWindow>());
        Assert.Equal((18, 0, true), (Scene.moveCount, View.nowGuideIndex, View.GameObject.ActiveSelf));

        // The hand's cell plays the move; the step closes, and the next opens once the board has settled.
        game.Play("tap-on nowHand\n");
        Assert.Equal(17, Scene.moveCount);
        Assert.Equal(1, finished);
        Assert.False(LevelManager.isGuide);
        WaitFor(game, () => View is { nowGuideIndex: 1 } g && g.GameObject.ActiveSelf);

        // Step 2, a normal tip over the goal panel with an arrow at it: any tap closes it and leaves the board be.
        Assert.True(View.Lit(ScreenOf(Scene.infoView!.goalRoot!.GameObject)));
        Assert.False(View.Lit(ScreenOf(Cell(21))));
        Assert.Equal(Guide.GetWord("guide_goal"), View.tip_btn_lab!.text);
        game.Play("wait 0.2\n");
        Assert.True(Assert.Single(View.arrowBs).GameObject.ActiveSelf);
        Tap(game, ScreenOf(Cell(24)));
        Assert.Equal(17, Scene.moveCount);
        Assert.False(View.GameObject.ActiveSelf);
        Assert.Equal(2, finished);
        Assert.Equal((2, 2), (Bi(GuideShowEvent), Bi(GuideCloseEvent)));

        // The board is the player's: a group's tap is a move.
        game.Play("wait 2\n");
        var free = Scene.slots.First(s => LevelManager.GetGroupBySlot(s).Count >= 2);
        Tap(game, ScreenOf(free));
        Assert.Equal(16, Scene.moveCount);
        EventManager.Instance.RemoveListener(this);
    }

    [Fact]
    public void A_booster_level_frames_its_button_and_the_pick_leads_to_the_target_cell()
    {
        using var game = new BootedGame(new GameOptions { Level = 10 });
        game.Play("wait-scene game_level_scene 30\n");
        WaitFor(game, () => Scene.guidewindow is { nowGuideIndex: 0 } g && g.GameObject.ActiveSelf, 10);
        var bar = Scene.bottomView!;
        var hammers = PropHelper.GetPropCount(3);
        Assert.True(hammers > 0);

        // The hammer's button is framed and bright; the glove's stays dark and refuses the tap.
        Assert.True(View.boosterFrames[0].GameObject.ActiveSelf);
        Assert.True(View.Lit(ScreenOf(bar.props[0])));
        Assert.True(View.InCutOut(ScreenOf(bar.props[0])));
        Assert.False(View.Lit(ScreenOf(bar.props[1])));
        Tap(game, ScreenOf(bar.props[1]));
        Assert.Equal(0, View.nowGuideIndex);
        Assert.False(Scene.level!.GetPropState());

        // The pick opens the next step over the caged cell it aims at; the hand's cell takes the strike.
        game.Play("click-on prop0\n");
        Assert.Equal(1, View.nowGuideIndex);
        Assert.True(Scene.level!.GetPropState());
        Assert.True(View.Lit(ScreenOf(Cell(40))));
        Assert.False(View.Lit(ScreenOf(bar.props[0])));
        Assert.Equal(Guide.GetWord("guide_hammer_use"), View.lab!.text);
        game.Play("tap-on nowHand\nwait 2\n");
        Assert.Equal(hammers - 1, PropHelper.GetPropCount(3));
        Assert.False(View.GameObject.ActiveSelf);
        Assert.False(Scene.GuideBlocksTaps);
        Assert.False(Scene.SwallowShown);
    }

    [Fact]
    public void The_robot_answers_a_booster_levels_tutorial_again_on_a_level_opened_over_the_last()
    {
        using var game = new BootedGame(new GameOptions { Level = 10 });
        game.Play("wait-scene game_level_scene 30\n");
        var first = Scene;
        var hammers = PropHelper.GetPropCount(3);
        // The robot picks the framed hammer, strikes the cell under the hand, then plays its moves on the board.
        game.Play("play 2\n");
        Assert.Equal(hammers - 1, PropHelper.GetPropCount(3));
        // The level opened again straight over the running one: its own booster bar answers the pick.
        PropHelper.ChangePropCountNoNotice(3, 1);
        GameBoot.EnterLevel(10);
        WaitFor(game, () => Scene != first && Scene.guidewindow is { nowGuideIndex: 0 } g && g.GameObject.ActiveSelf, 10);
        game.Play("play 2\n");
        Assert.Equal(hammers - 1, PropHelper.GetPropCount(3));
        Assert.False(Scene.GuideBlocksTaps);
        Assert.Equal(2, Scene.allMove - Scene.moveCount);
    }

    // ----- the running level restarted with other steps -----

    private static JObject Step(int tipType = 0, string tip = "guide_goal", int next = 0, params int[] slots) => new()
    {
        ["highLightSlots"] = new JArray(slots), ["highLightHinder"] = 0, ["highLightGoal"] = false, ["highLightQuillo"] = false,
        ["guideType"] = 0, ["propType"] = 0, ["tipType"] = tipType, ["tipPosY"] = "0", ["tipText"] = tip,
        ["handActive"] = false, ["handSlotPos"] = 0, ["arrowActive"] = false, ["arrowCount"] = 0, ["nextGuideEvent"] = next,
    };

    /// <summary>Level 1 played again with the given steps (the saved level stays 1).</summary>
    private static void Replay(BootedGame game, JToken guide)
    {
        WaitFor(game, () => !Scene.GuideBlocksTaps || Scene.guidewindow is { GameObject.ActiveSelf: true });
        Scene.level!.data!["Guide"] = guide;
        GameFacade.Instance.Restart(Scene.enterData!);
        game.Play("wait 4\n");
    }

    private static BootedGame IntoLevel1()
    {
        var game = new BootedGame();
        game.Play(BootedGame.IntoFirstLevel + "wait 1\n");
        return game;
    }

    [Fact]
    public void The_steps_order_an_empty_guide_three_steps_at_level_1_and_a_forced_step_followed_by_nothing()
    {
        using var game = IntoLevel1();

        // No step: the tutorial ends at once and logs neither a show nor a close.
        var (shown, closed) = (Bi(GuideShowEvent), Bi(GuideCloseEvent));
        Replay(game, new JArray());
        Assert.False(View.GameObject.ActiveSelf || Scene.GuideBlocksTaps || LevelManager.isGuide);
        Assert.Equal((shown, closed), (Bi(GuideShowEvent), Bi(GuideCloseEvent)));

        // Three normal tips at saved level 1: the first two show, the third never does.
        Replay(game, new JArray(Step(), Step(), Step(tip: "guide_moves")));
        Tap(game, ScreenOf(Cell(0)));
        Assert.Equal(1, View.nowGuideIndex);
        Tap(game, ScreenOf(Cell(0)));
        Assert.Null(View.nowConfig);
        Assert.False(View.GameObject.ActiveSelf || Scene.GuideBlocksTaps);

        // A forced step that is not the last but waits for nothing: its move plays and the board is free again.
        Replay(game, new JArray(Step(1, "guide_tap_group", 0, 14, 21, 28, 22), Step()));
        var moves = Scene.moveCount;
        Tap(game, ScreenOf(Cell(21)));
        game.Play("wait 3\n");
        Assert.Equal(moves - 1, Scene.moveCount);
        Assert.False(View.GameObject.ActiveSelf);
        Assert.False(Scene.GuideBlocksTaps || Scene.SwallowShown);
    }

    [Fact]
    public void A_forced_tip_takes_only_its_cells_and_a_lone_cube_there_gets_the_invalid_tap()
    {
        using var game = IntoLevel1();
        Replay(game, new JArray(Step(1, "guide_tap_group", 2, 7, 21), Step()));
        // Level 1 draws its cube colours, so the board is set here: slot 7 (column 1, bottom) takes a colour none of
        // its neighbours has, and slot 21 (column 3, bottom) one that its upper neighbour shares.
        var taken = LevelManager.GetNeighborSlots(Cell(7)).Select(c => c.shapeBit).ToHashSet();
        Cell(7).ReplaceShape(new[] { 256, 512, 768, 1024, 1280 }.First(b => !taken.Contains(b)));
        Cell(22).ReplaceShape(Cell(21).shapeBit);
        game.Play("wait 1\n");
        var moves = Scene.moveCount;
        Tap(game, ScreenOf(Cell(7)));
        Assert.Equal((moves, 0, true), (Scene.moveCount, View.nowGuideIndex, View.GameObject.ActiveSelf));
        Assert.Empty(LevelManager.GetGroupBySlot(Cell(7)));
        Tap(game, ScreenOf(Cell(28)));
        Assert.Equal((moves, 0, true), (Scene.moveCount, View.nowGuideIndex, View.GameObject.ActiveSelf));
        Tap(game, ScreenOf(Cell(21)));
        Assert.Equal(moves - 1, Scene.moveCount);
        WaitFor(game, () => View is { nowGuideIndex: 1 } g && g.GameObject.ActiveSelf);
    }

    public static TheoryData<string, JObject, string> BadSteps => new()
    {
        { "a required key missing", Without(Step(), "tipText"), "the required key \"tipText\" is missing" },
        { "a wrong kind", With(Step(), "handActive", 1), "\"handActive\" is not true or false" },
        { "arrow lists shorter than the count", With(With(Step(), "arrowCount", 2), "arrowTypes", new JArray(1)), "\"arrowTypes\" holds 1 entries; 2 are needed" },
        { "a cell the board does not have", Step(1, "guide_goal", 0, 49), "slot 49 is not a cell of the board" },
    };

    private static JObject Without(JObject o, string key)
    {
        o.Remove(key);
        return o;
    }

    private static JObject With(JObject o, string key, JToken value)
    {
        o[key] = value;
        return o;
    }

    [Theory]
    [MemberData(nameof(BadSteps))]
    public void A_malformed_step_keeps_the_tutorial_from_running_with_a_clear_line(string name, JObject bad, string problem)
    {
        using var game = IntoLevel1();
        Replay(game, new JArray(Step(), bad));
        Assert.False(View.GameObject.ActiveSelf || Scene.GuideBlocksTaps || LevelManager.isGuide, name);
        Assert.Contains(game.LogLines, l => l.Text.Contains("its tutorial does not run: step 2: " + problem, StringComparison.Ordinal));
        var moves = Scene.moveCount;
        Tap(game, ScreenOf(Scene.slots.First(s => LevelManager.GetGroupBySlot(s).Count >= 2)));
        Assert.Equal(moves - 1, Scene.moveCount);
    }

    [Fact]
    public void A_step_shows_what_it_can_a_missing_text_a_hand_off_the_board_a_booster_frame_out_of_range_and_mixing_without_a_special()
    {
        using var game = IntoLevel1();
        var props = Step(tip: "no_such_tip");
        props["guideType"] = 3;
        props["propType"] = 9;
        props["handActive"] = true;
        props["handSlotPos"] = 999;
        var mix = Step(1, "guide_goal", 0, 21);
        mix["guideType"] = 2;
        mix["handActive"] = true;
        mix["handSlotPos"] = 21;
        Replay(game, new JArray(props, mix));

        Assert.Equal(NewHandGuidewindow.NoTipText, View.tip_btn_lab!.text);
        Assert.Contains(game.LogLines, l => l.Text.Contains(NewHandGuidewindow.BadHandSlot, StringComparison.Ordinal));
        Assert.False(View.nowHand!.GameObject.ActiveSelf);
        Assert.True(View.InCutOut(ScreenOf(Scene.bottomView!.props[0])));
        Assert.True(View.boosterFrames[0].GameObject.ActiveSelf);

        // Level 1 has no special at its start: the mixing step keeps the file's cell and hand.
        Tap(game, ScreenOf(Cell(0)));
        Assert.Equal(1, View.nowGuideIndex);
        Assert.Equal([21], View.nowConfig!.highLightSlots);
        Assert.Equal(21, View.nowConfig.handSlotPos);
        Assert.True(View.nowHand!.GameObject.ActiveSelf);
    }
}
