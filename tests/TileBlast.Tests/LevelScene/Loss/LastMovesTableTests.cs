/*
 * Stores a last-moves table in the player preferences, enters level 12, then sets the moves and
 * goal score by hand and runs the offer check directly. The scene's noMovesConfigDic maps each
 * listed moves count to true while its offer is open and to false once used, and the tests read
 * the result from it.
 */
using TileBlast.Engine.Content;
using TileBlast.Player;

namespace TileBlast.Tests.LevelScene.Loss;

/// <summary>The last-moves table: its offer points, each used once, and entries whose count overstates their lists.</summary>
[Collection("World")]
public sealed class LastMovesTableTests
{
    private static LossWorld World(string entry)
    {
        // Level 12 was tried before: this attempt reads the table's "no_first" entry.
        var w = new LossWorld(rules: """{"noMovesAd": {"isFirst": false, "currentLevel": 12, "adConfig": {"switch": 1, "maxAdsTimes": 9, "start_level": 0}}, "OutOfMoveTimer": {"hasTimer": false}}""");
        // The table is stored before Enter, because the scene has its offer points ready as soon
        // as the level is entered.
        PlayerPrefs.SetString(LayerConfigModel.NoMovesAdConfigKey, "{\"12\": {\"first\": {}, \"no_first\": " + entry + "}}");
        w.Enter(moves: 20);
        return w;
    }

    /// <summary>
    /// The lists pair up by position: 5 moves go with score 10 and 3 moves with 4. The score must
    /// be above its limit, so 11 opens and 10 does not. 4 moves are not listed, so even 99 opens
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 11f, true)]
    [InlineData(5, 10f, false)]
    [InlineData(3, 5f, true)]
    [InlineData(3, 4f, false)]
    [InlineData(4, 99f, false)]
    public void The_offer_opens_at_a_listed_moves_count_when_the_goals_left_weigh_enough(int movesLeft, float goalScore, bool opens)
    {
        using var w = World("""{"count": 2, "moves": "5,3", "level_score": "10,4", "reward_move": "5,3", "stay_time": "4,6"}""");
        var s = w.Scene;
        Assert.Equal(2, s.nowCount);
        s.moveCount = movesLeft;
        s.levelScore = goalScore;
        s.OnCheckLastFiveMovesShow();
        w.Level.Step();
        // An unlisted count falls back to true, which reads as not opened.
        Assert.Equal(opens, !s.noMovesConfigDic.GetValueOrDefault(movesLeft, true));
        // Each point at most once per attempt.
        s.noMovesConfigDic.TryGetValue(movesLeft, out var stillOpen);
        s.OnCheckLastFiveMovesShow();
        Assert.Equal(stillOpen, s.noMovesConfigDic.GetValueOrDefault(movesLeft));
    }

    [Fact]
    public void A_count_above_the_listed_values_uses_only_the_listed_points_and_says_so()
    {
        using var w = World("""{"count": 5, "moves": "5,3", "level_score": "10", "reward_move": "5,3", "stay_time": "4,6"}""");
        var s = w.Scene;
        // The shortest list sets the number of points: level_score has one value, so only the 5
        // remains.
        Assert.Equal(1, s.nowCount);
        Assert.Equal([5], s.noMovesConfigDic.Keys);
        Assert.True(w.Level.Logged("count 5 but only 1 values listed"));
        s.moveCount = 3;
        s.levelScore = 99;
        // The dropped point at 3 moves is checked first and must not disturb the one at 5.
        s.OnCheckLastFiveMovesShow();
        s.moveCount = 5;
        s.OnCheckLastFiveMovesShow();
        Assert.False(s.noMovesConfigDic[5]);
    }
}
