using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.LevelScene;

namespace TileBlast.Tests.LevelScene;

/// <summary>The goal count while the pieces of a tap fly into it, watched frame by frame on the level scene.</summary>
[Collection("World")]
public sealed class GoalCounterTests
{
    // Top row first. A yellow disco ball sweeps the five yellows of the left column, which all go in one frame:
    // each drops by its height above the lowest one, the top one from the top row to below the board, and swings
    // lower still before it rises into the goal. Nothing else is yellow and no two cubes of a colour touch.
    private static readonly string[] Board =
    [
        "YBPBPBPBP", "RPBPBPBPB", "YBPBPBPBP", "RPBPBPBPB", "YBPBPdPBP", "RPBPBPBPB", "YBPBPBPBP", "RPBPBPBPB", "YBPBPBPBP",
    ];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1350)]
    public void The_count_shows_over_every_frame_of_a_flight_and_drops_as_each_piece_lands_inside_the_frame(int width, int height)
    {
        using var w = new LevelWorld();
        w.World.Engine.Backend.Resize(width, height);
        w.Enter(Board, goals: [("yellowcubegoal", 20)]).Play();
        w.Step(3);
        var yellow = Const.GOAL_TYPE["SolidColor1"];
        var cell = w.Goals._goalItems[yellow];
        var label = cell.numLabel!;
        var cam = Camera.Main!;
        var over = label.GameObject.GetComponent<Canvas>();
        Assert.NotNull(over);
        Assert.True(over.OverrideSorting);
        w.Scene.OnTouchEnd(w.Cell(5, 4));
        Assert.True(w.World.Engine.StepUntil(() => w.Goals.GetActiveCollectAnimationsCount(yellow) > 0, 600), "no piece took off");
        Assert.Equal(5, w.Goals.GetActiveCollectAnimationsCount(yellow));
        var frames = 0;
        var lowest = float.MaxValue;
        while (!w.Goals.CheckAniIsFinish())
        {
            Assert.True(++frames < 1200, "the flights never landed");
            var landed = w.Count(Const.Event.NOTICE_COLLECTION_ANI_FINISH);
            Assert.True(label.GameObject.ActiveInHierarchy, $"frame {frames}: the count is hidden");
            Assert.Equal((20 - landed).ToString(CultureInfo.InvariantCulture), label.text);
            foreach (var flight in w.Goals._collectAnimationPool[nameof(SolidColorCollectStrategy)])
            {
                if (flight.IsFree || flight.renderNode is not { IsAlive: true } node) continue;
                // The piece (about a cell across) lies wholly inside the camera's view.
                var p = node.Transform.Position;
                lowest = MathF.Min(lowest, p.Y);
                foreach (var corner in new[] { new Vector3(-0.45f, -0.45f, 0), new Vector3(0.45f, 0.45f, 0) })
                {
                    var v = cam.WorldToViewportPoint(p + corner);
                    Assert.InRange(v.X, 0f, 1f);
                    Assert.InRange(v.Y, 0f, 1f);
                }
                // Every look of the piece draws under the count.
                foreach (var r in node.GetComponentsInChildren<Renderer>(true))
                {
                    var layer = SortingLayers.IndexOf(r.SortingLayerName);
                    var countLayer = SortingLayers.IndexOf(over.SortingLayerName);
                    Assert.True(layer < countLayer || (layer == countLayer && r.SortingOrder < over.SortingOrder),
                        $"a flying piece draws over the count ({r.SortingLayerName} {r.SortingOrder})");
                }
            }
            w.Step();
        }
        Assert.Equal(5, w.Count(Const.Event.NOTICE_COLLECTION_ANI_FINISH));
        Assert.Equal("15", label.text);
        // The pieces dropped below their row before they swung up (the path the frame check watched).
        Assert.True(lowest < w.Cell(0, 0).Transform.Position.Y - 0.5f, "the pieces never dropped below their row");
    }
}
