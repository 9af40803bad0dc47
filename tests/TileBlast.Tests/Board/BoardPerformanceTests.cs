using TileBlast.Board;

namespace TileBlast.Tests.Board;

[Collection("World")]
public sealed class BoardPerformanceTests
{
    [Theory]
    [InlineData("columns", new[] { "RGBYPORGB" })]
    [InlineData("mixed", new[] { "RRGGBBYYP", "RGGBBYYPP", "OORRGGBBY", "ORRGGBBYY", "PPOORRGGB", "POORRGGBB", "YYPPOORRG", "YPPOORRGG", "BBYYPPOOR" })]
    public void Finding_all_groups_of_a_full_9x9_board_allocates_nothing(string name, string[] pattern)
    {
        using var w = new BoardWorld();
        var rows = Enumerable.Range(0, 9).Select(i => pattern[i % pattern.Length]).ToArray();
        w.Build(rows);
        for (var i = 0; i < 2000; i++) LevelManager.UpdateGroups(true);
        const int n = 20000;
        var allocated = long.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < n; i++) LevelManager.UpdateGroups(true);
            // The least of the rounds: a round may see the runtime's own one-off allocations (a method re-compiled).
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var groups = Enumerable.Range(0, 7).Sum(k => LevelManager.groups[k].Count);
        Console.WriteLine($"UpdateGroups ({name}, {groups} groups): {allocated} bytes over {n} calls");
        // The time a call takes is a figure of tools/Bench.
        Assert.Equal(0, allocated);
    }
}
