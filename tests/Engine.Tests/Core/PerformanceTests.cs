using System.Diagnostics;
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
    public void Idle_frames_allocate_nothing_and_run_fast()
    {
        for (var i = 0; i < 20; i++) new GameObject("o" + i).AddComponent<Idle>();
        _world.Step(10); // warm up
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"allocated over 1000 idle frames: {allocated} bytes");
        Assert.Equal(0, allocated);

        EngineState.Reset();
        using var empty = new HeadlessWorld();
        empty.Step(100);
        var sw = Stopwatch.StartNew();
        const int frames = 100_000;
        empty.Step(frames);
        var perSecond = frames / sw.Elapsed.TotalSeconds;
        output.WriteLine($"empty headless frames per second: {perSecond:F0}");
        Assert.True(perSecond > 50_000, $"{perSecond:F0} frames per second");
    }
}
