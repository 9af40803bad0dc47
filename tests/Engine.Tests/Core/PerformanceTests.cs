using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using Xunit.Abstractions;

namespace TileBlast.Engine.Tests.Core;

public sealed class PerformanceTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    private sealed class Idle : Component
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    [Fact]
    public void Idle_frames_allocate_nothing()
    {
        for (var i = 0; i < 20; i++) new GameObject("o" + i).AddComponent<Idle>();
        _world.Step(10); // warm up
        // A frame that allocates does so in every stretch of frames; something made once, late (seen once on a
        // loaded machine, 2 KB), shows in one stretch only, so the next one is measured too.
        var stretches = new List<long>();
        for (var i = 0; i < 3 && (stretches.Count == 0 || stretches[^1] != 0); i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _world.Step(1000);
            stretches.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        output.WriteLine($"allocated over 1000 idle frames: {string.Join(", ", stretches)} bytes");
        Assert.Equal(0, stretches[^1]);
        // The frame rate is a figure of tools/Bench.
    }

    private sealed class Counted
    {
        public int Formatted;
        public override string ToString() { Formatted++; return "counted"; }
    }

    [Fact]
    public void An_interpolated_debug_line_is_formatted_only_while_debug_lines_are_written()
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        var enabled = Log.Enabled;
        Log.Sink = (_, t) => lines.Add(t);
        try
        {
            var value = new Counted();
            Log.Enabled = false;
            Log.Debug($"value {value}");
            Log.Info($"value {value} at {3.5}");
            Assert.Equal(0, value.Formatted);
            Assert.Empty(lines);
            Log.Enabled = true;
            Log.Debug($"value {value}");
            Assert.Equal(1, value.Formatted);
            Assert.Equal(["value counted"], lines);
        }
        finally
        {
            Log.Sink = sink;
            Log.Enabled = enabled;
        }
    }
}
