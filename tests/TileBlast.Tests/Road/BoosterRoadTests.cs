using TileBlast.Tests.Support;

namespace TileBlast.Tests.Road;

/// <summary>The booster bar played in the real desktop head: each tool picked, aimed and played, one screenshot per use.</summary>
public sealed class BoosterRoadTests
{
    private static readonly string[] Shots = ["bar.png", "hammer-aim.png", "hammer.png", "glove.png", "anvil.png", "shuffle.png"];

    [SkippableFact]
    public void The_booster_road_uses_each_tool_of_the_bar_once_in_the_window()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var artefacts = Path.Combine(AppContext.BaseDirectory, "road-artifacts", "boosters");
        Directory.CreateDirectory(artefacts);
        foreach (var old in Directory.GetFiles(artefacts, "*.png")) File.Delete(old);
        var data = Directory.CreateTempSubdirectory("tb-road-boosters").FullName;
        try
        {
            var (code, output) = RoadProcess.Play(RoadProcess.Script("boosters.road"), data, artefacts, Display.Name, "--level", "25");
            Assert.True(code == 0, output);
            var pictures = new List<byte[]>();
            foreach (var name in Shots)
            {
                var px = Screenshot.AssertFrame(artefacts, name, output);
                pictures.Add(px);
            }
            // Each use shows something the one before it did not: the tools and what they did to the board.
            for (var i = 1; i < pictures.Count; i++) Assert.False(pictures[i].AsSpan().SequenceEqual(pictures[i - 1]), Shots[i] + " shows nothing new");
        }
        finally { Directory.Delete(data, true); }
    }
}
