/*
 * Checks the aquarium's pearl board in its bottom, top and fail templates. Make puts a hidden
 * board on the UI canvas; each test then enters level 10, sets up the shared MarivelConfigModel,
 * calls Show and steps the world's time until the animation is over. The config has to be filled
 * before Show, because the count is already read right after that call.
 */
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.LevelScene.Finish;
using TileBlast.Minigames.Aquarium;

namespace TileBlast.Tests.LevelScene.Finish;

/// <summary>The pearl board: the level's pearls, its show animations and the star pearls of the success window.</summary>
[Collection("World")]
public sealed class PearlBoardTests
{
    private static PearlBoard Make(string template)
    {
        var board = GameObject.Instantiate(Resources.Load<GameObject>(template)!, ViewHelper.Instance.UICanvas).GetComponent<PearlBoard>()!;
        board.GameObject.SetActive(false);
        return board;
    }

    /// <summary>
    /// The bonus is the table entry for the star count, not a sum of entries: with [5, 10, 20] and
    /// 7 level pearls, two stars give 7 + 10 = 17 and three give 7 + 20 = 27. A table of two
    /// entries adds nothing, even for two stars.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 10, 20 }, 2, "17")]
    [InlineData(new[] { 5, 10, 20 }, 3, "27")]
    [InlineData(new[] { 5, 10 }, 2, "7")]
    [InlineData(new[] { 5, 10, 20 }, 0, "7")]
    public void The_bottom_board_adds_the_pearls_of_the_stars_when_the_last_star_lands(int[] table, int stars, string shown)
    {
        using var w = new FinishWorld();
        w.L.Enter(FinishWorld.RedPair5, number: 10).Play();
        var aquarium = MarivelConfigModel.Instance;
        aquarium.config.isOpen = true;
        // The level entered as number 10 finds its pearls under key 9.
        aquarium.config.LevelRewardDic[9] = 7;
        aquarium.config.starReward = table;
        w.Scene.starCount = stars;
        var board = Make(PearlBoard.BottomTemplate);
        board.Show(true, true);
        Assert.Equal("7", board.pearlCount!.text);
        for (var i = 0; i < stars; i++)
        {
            // The board learns of a landing through this notice, so no success window is needed
            // here. With 0 stars none is sent and the count stays at 7.
            EventManager.Instance.DispatchNotice(PearlBoard.NOTICE_ONE_STAR_ANI_FINISH, new Vector3(i * 0.5f, 2, 0));
            w.Seconds(0.25f);
        }
        w.Seconds(1.2f);
        Assert.Equal(shown, board.pearlCount.text);
        Assert.All(board.effects, e => Assert.False(e.ActiveSelf));
        Assert.InRange(board.Alpha, 0.99f, 1f);
    }

    [Theory]
    [InlineData(PearlBoard.TopTemplate, true, -15)]
    [InlineData(PearlBoard.FailTemplate, true, -15)]
    [InlineData(PearlBoard.FailTemplate, false, 15)]
    public void The_top_and_fail_boards_fade_in_and_tilt_and_show_zero_for_a_level_without_pearls(string template, bool isRight, float angle)
    {
        using var w = new FinishWorld();
        w.L.Enter(FinishWorld.RedPair5, number: 10).Play();
        MarivelConfigModel.Instance.config.isOpen = true;
        MarivelConfigModel.Instance.config.LevelRewardDic.Clear();
        var board = Make(template);
        board.Show(false, isRight);
        Assert.True(board.GameObject.ActiveSelf);
        Assert.Equal("0", board.pearlCount!.text);
        Assert.Equal(0, board.Alpha);
        w.Seconds(0.6f);
        Assert.InRange(board.Transform.LocalEulerZ, angle - 0.01f, angle + 0.01f);
        Assert.InRange(board.Alpha, 0.99f, 1f);
    }
}
