/*
 * Tests run against a real level attempt in a LossWorld, most of them entered through Start with
 * ten moves on a five by five board. A test opens the added-moves window, sends a grant notice or
 * hands extras to the level start, then lets seconds pass and reads the move count, the continue
 * count and the boosters on the board. Watch records the notices in the order they arrive, and
 * Boosters reads which kinds have landed. The last tests check the curve mathematics and the ad
 * plane's draw directly.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Items.Specials;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Boosters;
using TileBlast.LevelScene.Loss;
using TileBlast.Player.LuckySpin;
using TileBlast.Startup;
using TileBlast.Tests.LevelScene.Loss;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.LevelScene.Boosters;

/// <summary>
/// Moves and boosters that reach a running level: the added-moves flight and the three roads it lands on (a paid
/// continue, the sale offer, an ad or the lucky spin), the start banner's prizes flying onto their cubes, the
/// fireworks' arc and the ad plane's draw.
/// </summary>
[Collection("World")]
public sealed class AddedMovesTests
{
    /// <summary>
    /// Top row first. No two neighbouring cubes share a colour.
    /// </summary>
    private static readonly string[] Board = ["YBPGO", "BPYOG", "GOBYP", "PYGBO", "OGPYB"];

    /// <summary>
    /// The move totals in the tests build on these ten moves, so 13 means that three were added.
    /// The caller disposes the world.
    /// </summary>
    private static LossWorld Start()
    {
        var w = new LossWorld();
        w.Level.Enter(Board, number: 12, moves: 10);
        w.Level.Play();
        w.Level.Settle();
        return w;
    }

    /// <summary>
    /// Returns a live list: notices sent after this call are appended as they arrive, with name and
    /// payload. Each call registers under an owner of its own.
    /// </summary>
    private static List<(string Name, object? Payload)> Watch(params string[] names)
    {
        var seen = new List<(string, object?)>();
        var owner = new object();
        foreach (var n in names) EventManager.Instance.RegisterListener(n, p => seen.Add((n, p)), owner);
        return seen;
    }

    /// <summary>
    /// Masking with 0xF000 leaves the kind and drops the colour bits, so a disco ball of 0x3200
    /// reads as 0x3000. The result is sorted by kind and says nothing about position.
    /// </summary>
    private static int[] Boosters() => LevelManager.slots.Select(s => s.shape).OfType<ComboItem>()
        .Where(c => c.isBooster && c.IsAlive && c.GameObject.ActiveSelf).Select(b => b.bit & 0xF000).Order().ToArray();

    [Fact]
    public void A_flight_grows_flies_and_lands_its_moves_with_the_notice_its_opening_asked_for()
    {
        using var w = Start();
        var seen = Watch(Const.Event.NOTICE_ADD_CHANGE_ONLY, Const.Event.NOTICE_TRY_AGAIN, Const.Event.NOTICE_ADD_MOVES_COMPLETE_ANI);
        var window = GameFacade.Instance.PopupWindow<GameAddMovesAniWindow>(3, false)!;
        Assert.Equal("+3", window.countText!.text);
        Assert.True(w.Scene.SwallowShown);
        // The flight is still on its way at 2.3 s, so no notice may have been sent; the next step
        // ends at 2.7 s, after the landing.
        w.Seconds(2.3f);
        Assert.Empty(seen);
        w.Seconds(0.4f);
        // Landed at 2.5 s: the level has the moves, the taps are free again, the counter still counts up.
        Assert.Equal(13, w.Scene.moveCount);
        Assert.False(w.Scene.SwallowShown);
        var only = (JObject)seen[0].Payload!;
        Assert.Equal((3, false, false), ((int)only["count"]!, (bool)only["addFailNum"]!, (bool)only["addSpinBooster"]!));
        Assert.Equal(Const.Event.NOTICE_TRY_AGAIN, seen[1].Name);
        w.Seconds(0.6f);
        Assert.Equal(Const.Event.NOTICE_ADD_MOVES_COMPLETE_ANI, seen[^1].Name);
        Assert.Equal("13", w.Scene.moveText!.text);
        // Moves given without the fail flag do not count as a continue.
        Assert.Equal(0, w.Scene.resurgentCount);
        w.Seconds(1);
        Assert.Null(w.Window<GameAddMovesAniWindow>());
    }

    [Fact]
    public void The_lucky_spin_grant_counts_a_continue_and_places_the_spin_prizes()
    {
        using var w = Start();
        var spin = ModelManager.Instance.GetModel<LuckySpinMovesModel>(LuckySpinMovesModel.ModelKey);
        // The model may not be registered yet, and the landing needs one that holds the prizes.
        if (spin is null) ModelManager.Instance._RegisterModel(spin = new LuckySpinMovesModel());
        spin.defaultRewardDic[VmConst.PROP_ID.BOMB] = 1;
        spin.defaultRewardDic[LuckySpinMovesModel.MovesPropId] = 3;
        var window = GameFacade.Instance.PopupWindow<GameAddMovesAniWindow>(3, false)!;
        // Set right after the opening, the flags survive until the landing.
        window.SetAddBoosterState(true, true);
        w.Seconds(4);
        // The total is 10 + 3 and not 16: the moves entry among the spin prizes is not added on
        // top of the flight's own three.
        Assert.Equal((13, 1, 1), (w.Scene.moveCount, w.Scene.resurgentCount, w.Scene.AdCount));
        Assert.Equal([VmConst.PROP_ID.BOMB], Boosters());
        // Emptied on use, so a later continue cannot place the same prizes again.
        Assert.Empty(spin.defaultRewardDic);
    }

    [Fact]
    public void The_sale_continue_gives_five_moves_a_rocket_and_a_bomb_whatever_the_continue_count()
    {
        using var w = Start();
        w.Scene.resurgentCount = 3;
        // The ordinary continue notice is watched as well, to show that the sale road does not
        // send it.
        var seen = Watch(Const.Event.NOTICE_ADD_CHANGE_BY_SALE, Const.Event.NOTICE_ADD_CHANGE);
        GameFacade.Instance.PopupWindow<GameAddMovesAniWindow>(5, true, true);
        w.Seconds(4);
        Assert.Equal([(Const.Event.NOTICE_ADD_CHANGE_BY_SALE, (object?)null)], seen);
        Assert.Equal((15, 4, 0), (w.Scene.moveCount, w.Scene.resurgentCount, w.Scene.CoinCount));
        // The continue count has become 4, for which an ordinary continue would add a disco ball
        // too; the sale keeps to its fixed pair.
        Assert.Equal([VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB], Boosters());
    }

    [Fact]
    public void A_grant_that_is_no_object_is_refused_with_a_log_line()
    {
        using var w = Start();
        // The grant's payload has to be a JSON object; a plain string leaves the ten moves as they
        // were.
        GameFacade.Instance.SendNotification(Const.Event.NOTICE_ADD_CHANGE_ONLY, "5");
        Assert.Equal(10, w.Scene.moveCount);
        Assert.True(w.Level.Logged("no object"));
    }

    [Fact]
    public void Start_banner_prizes_pop_and_curve_onto_cubes_and_the_moves_come_through_the_flight()
    {
        using var w = new LossWorld();
        // Has to come before Enter, because the level start is what takes these extras.
        HallFacade.Instance.SetBeforeData(new Dictionary<int, int> { [VmConst.PROP_ID.MOVES] = 4, [VmConst.PROP_ID.ROCKET] = 2 });
        w.Level.Enter(Board, number: 12, moves: 10);
        Assert.True(w.Level.World.Engine.StepUntil(() => w.Level.Count(Const.Event.NOTICE_STAET_ANI_FINISH) > 0, 900));
        w.Level.Step(2);
        Assert.NotNull(w.Window<GameAddMovesAniWindow>());
        var prize = GameObject.FindObjectOfType<AdPropCtrl>();
        Assert.NotNull(prize);
        // The first prize lands about 1.2 s after its start, the second one a second later.
        w.Seconds(1.4f);
        Assert.Equal([VmConst.PROP_ID.ROCKET], Boosters());
        w.Seconds(1.4f);
        Assert.Equal([VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.ROCKET], Boosters());
        // Ten moves from the level and four from the extras.
        Assert.Equal(14, w.Scene.moveCount);
        Assert.DoesNotContain(LevelManager.slots, s => s.isChoose);
    }

    [Fact]
    public void A_prize_backs_off_away_from_its_target_before_it_curves_onto_it()
    {
        // The target lies left and below: the prize first moves 0.3 right and 0.3 up.
        Assert.Equal(new Vector3(1.3f, 2.3f, 0), AdPropCtrl.BackOff(new Vector3(1, 2, 0), new Vector3(-2, -3, 0)));
        // With the target to the right and above, both signs turn: 1 - 0.3 = 0.7 and 2 - 0.3 =
        // 1.7.
        Assert.Equal(new Vector3(0.7f, 1.7f, 0), AdPropCtrl.BackOff(new Vector3(1, 2, 0), new Vector3(3, 4, 0)));
    }

    [Fact]
    public void The_firework_arc_rises_or_dips_by_its_draw_and_flies_its_pieces_at_an_even_pace()
    {
        // Straight below with a = 0: the control points rise 2 above the higher end, with no sideways shift.
        var (a, b) = FlyPlaneAni.ControlPoints(new Vector3(0, 4, 0), new Vector3(0.5f, -3, 0), FlyPlaneAni.AniType.Fireworks, 0);
        Assert.Equal((new Vector3(0, 6, 0), new Vector3(0.5f, 6, 0)), (a, b));
        // a = -6 toward a distant target: 3 below the higher end, so the arc dips.
        (a, b) = FlyPlaneAni.ControlPoints(new Vector3(3, 4, 0), new Vector3(-2, 0, 0), FlyPlaneAni.AniType.Fireworks, -6);
        // Sideways the two points shift by 6 in opposite directions: 3 - 6 = -3 for the first and
        // -2 + 6 = 4 for the second.
        Assert.Equal((new Vector3(-3, 1, 0), new Vector3(4, 1, 0)), (a, b));

        using var world = new GameWorld();
        var o = new GameObject("fw");
        Vector3 p0 = new(0, 0, 0), p1 = new(0, 8, 0), p2 = new(6, 8, 0), p3 = new(6, 0, 0);
        var built = FlySequence.GetSequence(o.Transform, p0, p1, p2, p3, 60, 10, Ease.Linear);
        var length = 0f;
        // Measures the curve as the sum of 60 short chords, the same number of pieces the sequence
        // was built with.
        for (var i = 0; i < 60; i++) length += Vector3.Distance(FlySequence.GetPos(p0, p1, p2, p3, i / 60f), FlySequence.GetPos(p0, p1, p2, p3, (i + 1) / 60f));
        // The duration is length divided by the speed of 10, compared to three decimals.
        Assert.Equal(length / 10, built.t, 3);
        built.seq.Kill();
    }

    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 1000, 1000)]
    [InlineData(0.3f, 240, 360)]
    public void The_ad_plane_starts_by_its_rate(float rate, int least, int most)
    {
        // A fixed seed makes the thousand draws the same on each run; at a rate of 0.3 about 300
        // hits are expected, with 60 to spare either way.
        GameRandom.InitState(11);
        Assert.InRange(Enumerable.Range(0, 1000).Count(_ => GameLevelScene.DrawAdPlane(rate)), least, most);
    }

    [Fact]
    public void No_ad_plane_is_offered_once_the_surprise_box_was_offered_in_the_level()
    {
        using var w = Start();
        w.Ads();
        // A rate of 1 rules out an unlucky draw, so the refusal can be put down to the surprise
        // box switch.
        w.Scene.adPlaneData = new JObject { ["MainLittlePlane"] = new JObject { ["rate"] = 1, ["levelcount"] = 3 } };
        VmConst.MainSurprisedBoxSwitch = 1;
        Assert.False(w.Scene.InitAdPlane());
    }
}
