/*
 * Follows a paper plane launcher from the hit that sets it off to its removal, on small boards
 * drawn as text. A hit marks the launcher as used; its two planes then pick their targets at
 * FirstShot and SecondShot, and the launcher leaves at SecondEnding whether or not a plane found
 * anything. SpecialClock steps the world and measures these moments, so it is created before the
 * hit.
 */
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Items.Obstacles;
using static TileBlast.Tests.Items.SpecialClock;

namespace TileBlast.Tests.Items.Obstacles;

[Collection("World")]
public sealed class PaperPlaneTests
{
    [Fact]
    public void A_blast_touching_the_launcher_twice_fires_both_planes_at_the_one_goal_cell_and_the_launcher_goes_at_two_and_a_half_seconds()
    {
        // The green group touches the launcher from (0, 0) and from (1, 1), yet it scores 50 once:
        // the second touch adds no launch. The balloon, tile 63, is the one goal piece.
        using var w = BoardPicture.New("G 100 R\nG G R\nR R 63", goals: [("balloongoal", 1)]);
        var clock = new SpecialClock(w);
        var launcher = (PaperPlane)w.At(1, 0).shape!;
        var balloonCell = w.At(2, 2);
        ObstacleSteps.Blast(w.At(0, 0), w.At(0, 1), w.At(1, 1));
        Assert.Equal([50], ObstacleSteps.Scores(w));
        Assert.True(launcher.isUse);

        // Both entries of target are read just after the second shot, since each plane chooses its
        // cell when it is fired.
        clock.RunUntil(PaperPlane.SecondShot + 0.05f);
        Assert.Equal([balloonCell, balloonCell], launcher.target);
        Assert.All(launcher.flys, f => Assert.NotNull(f!.GetComponent<PaperPlaneFlyAnim>()));
        var popped = clock.When(() => balloonCell.shape is not Balloon);
        Near(PaperPlane.FirstEnding, popped);
        Assert.Equal(0, ObstacleSteps.Left(w, "Balloon"));
        var gone = clock.When(() => !launcher.IsAlive);
        Near(PaperPlane.SecondEnding, gone);
        Assert.Equal(["Item_paperPlane_box", "Item_paperPlane_fly", "Item_paperPlane_hit"], w.Sounds.Where(s => s.StartsWith("Item_paperPlane", StringComparison.Ordinal)).Distinct().ToArray());
    }

    [Fact]
    public void A_launcher_hit_while_no_moves_are_left_is_not_launched()
    {
        using var w = BoardPicture.New("100 G\nG G");
        // With the counter at zero the hit is ignored altogether: no use, no score.
        w.PictureLevel().currentMoves = 0;
        var launcher = (PaperPlane)w.At(0, 0).shape!;
        ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM);
        Assert.False(launcher.isUse);
        Assert.Empty(ObstacleSteps.Scores(w));
    }

    [Fact]
    public void Goals_complete_when_a_plane_is_fired_are_skipped_though_they_stay_in_its_list()
    {
        using var w = BoardPicture.New("100 63 G\nG G 65\nG G G", goals: [("balloongoal", 1), ("crategoal", 1)]);
        var clock = new SpecialClock(w);
        var launcher = (PaperPlane)w.At(0, 0).shape!;
        Assert.True(ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.PROP));
        clock.RunUntil(PaperPlane.FirstShot + 0.05f);
        Assert.Equal(2, launcher.goalList.Count);
        // The balloon goal is done before the second shot.
        Assert.True(ObstacleSteps.Hit(w.At(1, 0), Const.USE_TYPE.ITEM));
        // The list still holds both goals, but the second plane passes over the finished balloon
        // goal and takes the crate at (2, 1).
        clock.RunUntil(PaperPlane.SecondShot + 0.05f);
        Assert.Equal(2, launcher.goalList.Count);
        Assert.Same(w.At(2, 1), launcher.target[1]);
    }

    [Fact]
    public void A_plane_without_any_target_hits_nothing_and_the_launcher_still_goes_on_time()
    {
        using var w = BoardPicture.New("100 65\n65 65");
        var clock = new SpecialClock(w);
        var launcher = (PaperPlane)w.At(0, 0).shape!;
        // The crates are kept as objects so that the end of the test can tell an untouched crate
        // from a new one in the same cell.
        var crates = new[] { w.At(1, 0), w.At(0, 1), w.At(1, 1) }.Select(c => c.shape).ToList();
        Assert.True(ObstacleSteps.Hit(w.At(0, 0), Const.USE_TYPE.ITEM));
        clock.RunUntil(PaperPlane.SecondShot + 0.05f);
        // The level has no goals, so the crates are no targets and both entries stay null.
        Assert.Equal([null, null], launcher.target);
        Near(PaperPlane.SecondEnding, clock.When(() => !launcher.IsAlive));
        Assert.Equal(crates, new[] { w.At(1, 0), w.At(0, 1), w.At(1, 1) }.Select(c => c.shape));
        Assert.All(crates, c => Assert.True(c!.IsAlive));
        Assert.DoesNotContain(w.Log, l => l.Level == LogLevel.Error);
    }
}
