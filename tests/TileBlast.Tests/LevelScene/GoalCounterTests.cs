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
    // lower still before it rises into the goal. Nothing else is yellow and only the blues of the far corner touch:
    // a board with no group at all would be shuffled when the level opens and scatter the yellows.
    private static readonly string[] Board =
    [
        "YBPBPBPBP", "RPBPBPBPB", "YBPBPBPBP", "RPBPBPBPB", "YBPBPdPBP", "RPBPBPBPB", "YBPBPBPBP", "RPBPBPBPB", "YBPBPBPBB",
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
        // The count draws in the level bar's canvas, never on a sorting canvas of its own that would lift it over a window.
        Assert.Null(label.GameObject.GetComponent<Canvas>());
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
            }
            w.Step();
        }
        Assert.Equal(5, w.Count(Const.Event.NOTICE_COLLECTION_ANI_FINISH));
        Assert.Equal("15", label.text);
        // The pieces dropped below their row before they swung up (the path the frame check watched).
        Assert.True(lowest < w.Cell(0, 0).Transform.Position.Y - 0.5f, "the pieces never dropped below their row");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Four_and_five_digit_counts_read_whole_in_the_goal_bar_and_on_the_start_banner(int goalCount)
    {
        (string, int)[] all = [("yellowcubegoal", 2526), ("redcubegoal", 10000), ("bluecubegoal", 7), ("purplecubegoal", 1200)];
        var doc = LevelWorld.Doc(Board, 20, all[..goalCount], null, null);
        // The level arrives as a downloaded level file; the booted game lays its labels out with its own fonts.
        using var game = new TileBlast.Tests.Boot.BootedGame(new GameOptions { Level = 12, Offline = true }, dataFolder: data =>
        {
            var folder = Directory.CreateDirectory(Path.Combine(data, TileBlast.Framework.Downloads.Util_DownloadZip.LevelDataFolder));
            File.WriteAllText(Path.Combine(folder.FullName, "0012.txt"), TileBlast.Framework.AES.AESEncrypt(doc.ToString(Newtonsoft.Json.Formatting.None)) + "\n");
        });
        var engine = game.World;
        Assert.True(engine.StepUntil(() => GameStartAnimationWindow.Instance is { isStartAniWindow: true } b && b.goals[0].numLabel!.text.Length > 0, 1800), "the start banner never came");
        Check(GameStartAnimationWindow.Instance!.goals.Where(g => g.GameObject.ActiveSelf).Select(g => g.numLabel!));
        Assert.True(engine.StepUntil(() => GameStartAnimationWindow.Instance is null, 900), "the start banner never ended");
        Check(CollectionManager.Instance!._goalItems.Values.Select(g => g.numLabel!));

        void Check(IEnumerable<Text> labels)
        {
            var counts = labels.ToArray();
            Assert.Equal(goalCount, counts.Length);
            foreach (var label in counts)
            {
                Assert.Contains(label.text, all.Select(g => g.Item2.ToString(CultureInfo.InvariantCulture)));
                Assert.True(label.Layout.Glyphs.Count > 0, label.text + " was not laid out");
                Assert.Null(TileBlast.Tests.Localisation.LabelFit.Fault(label));
            }
        }
    }
}
