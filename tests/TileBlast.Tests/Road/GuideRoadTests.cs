/*
 * Plays each tutorial script on an empty data folder through RoadProcess, then requires exit code
 * 0 and a valid frame for each screenshot named in its row.
 */
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Road;

/// <summary>The tutorials in the real desktop head: a booster's first use in its level and the hall's pointer.</summary>
public sealed class GuideRoadTests
{
    [SkippableTheory]
    [InlineData("guides.road", "10", new[] { "booster-guide.png", "booster-guide-aim.png" })]
    [InlineData("hall-guide.road", "7", new[] { "hall-guide.png" })]
    public void The_guide_roads_keep_screenshots_of_the_tutorials_in_the_window(string script, string level, string[] shots)
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var artefacts = Path.Combine(AppContext.BaseDirectory, "road-artifacts", "guides");
        Directory.CreateDirectory(artefacts);
        // Both rows share the "guides" folder, so each deletes only its own pictures and leaves
        // the other's. A picture from an earlier run could otherwise pass for a new one.
        // File.Delete accepts a missing file, but not a missing folder.
        foreach (var name in shots) File.Delete(Path.Combine(artefacts, name));
        var data = Directory.CreateTempSubdirectory("tb-road-guides").FullName;
        try
        {
            var (code, output) = RoadProcess.Play(RoadProcess.Script(script), data, artefacts, Display.Name, "--level", level);
            Assert.True(code == 0, output);
            foreach (var name in shots)
            {
                Screenshot.AssertFrame(artefacts, name, output);
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
