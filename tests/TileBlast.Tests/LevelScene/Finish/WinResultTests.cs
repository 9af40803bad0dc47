/*
 * Checks what a won level leaves behind: the score after a skipped bonus show, the result with its
 * life and chest stars, and the interstitial played before the success window. The tests prepare
 * the record, rules and SDK outcomes before the winning tap, then wait for NOTICE_GAME_FINISH,
 * which marks the moment of recording. That notice must come once per level, whether the show runs
 * out, is skipped or GameFinish is called again.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Items.Specials;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Finish;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.Ads;

namespace TileBlast.Tests.LevelScene.Finish;

/// <summary>The skip of the bonus, its score estimate, the recorded result and the interstitial after a won level.</summary>
[Collection("World")]
public sealed class WinResultTests
{
    /// <summary>
    /// Twelve moves would place bombs until 0.5 + 11 × 0.2 = 2.7 s, so at 1.4 s the show is still
    /// under way and there is something to skip. Level 50 shows that tip and skip are separate
    /// rules: it has no tip but can be skipped.
    /// </summary>
    [Theory]
    [InlineData(2, false, false)]
    [InlineData(3, true, true)]
    [InlineData(49, true, true)]
    [InlineData(50, false, true)]
    public void The_tip_shows_on_levels_three_to_forty_nine_and_the_skip_is_refused_on_levels_one_and_two(int level, bool tip, bool skips)
    {
        using var w = new FinishWorld();
        w.WinWith(12, level);
        w.At(1.4f);
        Assert.True(w.Scene.isWin);
        Assert.Equal(tip, w.Scene.tip?.GameObject.ActiveSelf ?? false);
        w.Scene.OnClickSwallowTouchBtn();
        // No step lies between the press and this count, so a skip records the level within the
        // click itself.
        Assert.Equal(skips ? 1 : 0, w.Count(VmConst.Event.NOTICE_GAME_FINISH));
        if (!skips) return;
        // The skip cancels every pending step of the show: no bonus points come after it.
        var before = w.Points().Count(p => p.Points == GameLevelScene.moveScore);
        w.Seconds(2);
        Assert.Equal(before, w.Points().Count(p => p.Points == GameLevelScene.moveScore));
        Assert.True(FinishWorld.Window<GameSuccessDanceWindow>()?.content?.ActiveSelf);
        Assert.Equal(1, w.Count(VmConst.Event.NOTICE_GAME_FINISH));
    }

    [Fact]
    public void The_skip_estimate_counts_the_moves_left_as_rockets_and_every_special_by_its_reach()
    {
        using var w = new FinishWorld();
        w.L.Enter(FinishWorld.NoGroups9, number: 10).Play();
        var cell = w.L.Cell(4, 4);
        // The mask carries the old shape's bits over to the rocket, and the fixed direction gives
        // it a definite reach.
        var rocket = (Rocket)cell.ReplaceShape(Const.ITEM_ROCKET | (cell.shape!.bit & 0xf00))!;
        rocket.direction = ComboItem.Direction.Horizontal;
        var scene = w.Scene;
        scene.finalMove = 4;
        var before = scene.currentScore;
        scene.CalScoreWhenForceEndAni();
        // The four moves left bring 2000 each, plus 250 and a reach of 8 cells at 10 points for
        // each rocket: 8000 + 1000 + 320 = 9320. The rocket on the board adds its own score and
        // another 80.
        Assert.Equal(4 * 2000 + 4 * 250 + 4 * 10 * 8 + (rocket.GetScore() + 10 * 8), scene.currentScore - before);
        Assert.True(LevelManager.isFinish);
    }

    /// <summary>
    /// A life comes back when the level is below 20 or the rule is 0, so 19 gets one under rule 1
    /// and 20 does not. The chest takes all 3 stars unless the level is 1 or the chest already
    /// holds 20.
    /// </summary>
    public static TheoryData<int, int, int, bool, int> Results => new()
    {
        // level, rule "heart", chest stars, a life back, stars to the chest
        { 19, 1, 0, true, 3 },
        { 20, 1, 0, false, 3 },
        { 20, 0, 0, true, 3 },
        { 1, 1, 0, true, 0 },
        { 30, 1, 20, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_result_gives_a_life_back_below_level_twenty_or_by_rule_and_no_chest_stars_at_level_one_or_a_full_chest(
        int level, int heartRule, int chestStars, bool lifeBack, int gain)
    {
        using var w = new FinishWorld();
        w.WinWith(0, level, beforeTap: () =>
        {
            ModelManager.Instance.GetModel<LayerConfigModel>(LayerConfigModel.ModelKey)!.Tree!["heart"] = heartRule;
            var server = (JObject)w.Record.Tree!["server"]!;
            server["heart"] = 3;
            server["hallBoxData"] = new JObject { ["starCount"] = chestStars };
            // The previous result holds a crown level of 2, which the new result must carry over.
            // It is set before the tap because recording replaces this object.
            w.Running.lastGameData = new LastGameData { crownLevel = 2 };
        });
        Assert.True(w.StepUntil(() => w.Count(VmConst.Event.NOTICE_GAME_FINISH) == 1, 600));
        var result = (LastGameData)w.Heard.Single(h => h.Name == VmConst.Event.NOTICE_GAME_FINISH).Payload!;
        // Listeners and the running state share one object, so a later change to the result is
        // seen by both.
        Assert.Same(result, w.Running.lastGameData);
        Assert.Equal((level, true, 3, gain, 2), (result.level, result.winFlag, result.star, result.gainStar, result.crownLevel));
        Assert.Equal(w.Scene.currentScore, result.score);
        // The heart count starts at 3, so a life back reads as 4.
        Assert.Equal(lifeBack ? 4 : 3, w.Record.GetInt("server", "heart"));
        // Recording once: the content start calls it again and nothing more is booked.
        w.Scene.GameFinish();
        Assert.Equal(1, w.Count(VmConst.Event.NOTICE_GAME_FINISH));
    }

    [Theory]
    [InlineData(SdkOutcome.Success, true)]
    [InlineData(SdkOutcome.Failure, false)]
    public void A_main_level_from_ten_on_plays_an_interstitial_and_the_success_window_opens_whatever_it_does(SdkOutcome load, bool played)
    {
        using var w = new FinishWorld(new DesktopSdkSettings { GuestUserId = 7, AdFrames = 20, InterstitialLoad = load });
        w.WinWith(0, 12, beforeTap: FinishWorld.InterstitialsOn);
        Assert.True(w.StepUntil(() => w.Count(VmConst.Event.NOTICE_GAME_FINISH) == 1, 600));
        Assert.Equal(played, w.Sdk.Calls.Any(c => c.Method == "PlayInterstitialVideo"));
        Assert.Single(w.Bi(204360056), b => b.Json.Contains("GameFinishAutoPlay", StringComparison.Ordinal));
        // A refused interstitial is logged under the success window's name.
        Assert.Equal(played ? 0 : 1, w.Bi(204360020).Count(b => b.Json.Contains(GameSuccessWindow.WindowName, StringComparison.Ordinal)));
        Assert.DoesNotContain(w.Sdk.BiLogs, b => (b.Json ?? "").Contains("mainFailGameWindow", StringComparison.Ordinal));
        // The rule that allowed the interstitial recorded it.
        var counters = InsertAdConfigModel.Instance.Tree["successMaxTimes"];
        // Either of two limits, by level or by time, may have allowed the ad, so the counters are
        // added. A refused ad must use up neither.
        Assert.Equal(played ? 1 : 0, JsonEx.GetInt(counters, "levelTimes") + JsonEx.GetInt(counters, "secondTimes"));
        w.Seconds(0.3f);
        Assert.True(FinishWorld.Window<GameSuccessDanceWindow>()?.content?.ActiveSelf);
        if (played) Assert.True(w.StepUntil(() => w.Bi(204360048).Any(), 600), "the interstitial's close was not logged");
    }

    [Fact]
    public void An_interstitial_that_never_answers_does_not_hold_the_level()
    {
        // The ad loads but its play never reports back, so the window has to open without waiting
        // for the close.
        using var w = new FinishWorld(new DesktopSdkSettings { GuestUserId = 7, InterstitialPlay = SdkOutcome.Never });
        w.WinWith(0, 12, beforeTap: FinishWorld.InterstitialsOn);
        Assert.True(w.StepUntil(() => FinishWorld.Window<GameSuccessDanceWindow>()?.content?.ActiveSelf == true, 600));
        Assert.Contains(w.Sdk.Calls, c => c.Method == "PlayInterstitialVideo");
        // A swallow layer left on would keep taking the player's touches behind the open window.
        Assert.False(w.Scene.SwallowShown);
    }

    [Fact]
    public void Below_level_ten_no_interstitial_is_asked_for()
    {
        using var w = new FinishWorld();
        w.WinWith(0, 9);
        Assert.True(w.StepUntil(() => w.Count(VmConst.Event.NOTICE_GAME_FINISH) == 1, 600));
        // The window opens shortly after the recording, so both checks wait a moment: an ad asked
        // for late would be caught as well.
        w.Seconds(0.3f);
        Assert.DoesNotContain(w.Sdk.Calls, c => c.Method == "PlayInterstitialVideo");
        Assert.NotNull(FinishWorld.Window<GameSuccessDanceWindow>());
    }
}
