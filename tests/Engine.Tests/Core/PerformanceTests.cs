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
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"allocated over 1000 idle frames: {allocated} bytes");
        Assert.Equal(0, allocated);
        // The frame rate is a figure of tools/Bench.
    }
}
