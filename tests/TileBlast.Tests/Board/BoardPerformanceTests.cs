using System.Diagnostics;
using TileBlast.Board;
using TileBlast.Engine;

namespace TileBlast.Tests.Board;

[Collection("World")]
public sealed class BoardPerformanceTests
{
    [Theory]
    [InlineData("columns", new[] { "RGBYPORGB" })]
    [InlineData("mixed", new[] { "RRGGBBYYP", "RGGBBYYPP", "OORRGGBBY", "ORRGGBBYY", "PPOORRGGB", "POORRGGBB", "YYPPOORRG", "YPPOORRGG", "BBYYPPOOR" })]
    public void Finding_all_groups_of_a_full_9x9_board_takes_under_20_microseconds_without_allocation(string name, string[] pattern)
    {
        using var w = new BoardWorld();
        var rows = Enumerable.Range(0, 9).Select(i => pattern[i % pattern.Length]).ToArray();
        w.Build(rows);
        for (var i = 0; i < 2000; i++) LevelManager.UpdateGroups(true);
        const int n = 20000;
        var best = double.MaxValue;
        var allocated = long.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < n; i++) LevelManager.UpdateGroups(true);
            var t1 = Stopwatch.GetTimestamp();
            // The least of the rounds: a round may see the runtime's own one-off allocations (a method re-compiled).
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            best = Math.Min(best, (t1 - t0) * 1e6 / Stopwatch.Frequency / n);
        }
        var groups = Enumerable.Range(0, 7).Sum(k => LevelManager.groups[k].Count);
        Console.WriteLine($"UpdateGroups ({name}, {groups} groups): {best:F2} us per call, {allocated} bytes over {n} calls");
        Assert.Equal(0, allocated);
        // The 20 µs target is for optimised code (about 5 µs measured); an unoptimised test build gets twice the room.
#if DEBUG
        const double limit = 40;
#else
        const double limit = 20;
#endif
        Assert.True(best < limit, $"{best:F2} us per call");
    }
}
