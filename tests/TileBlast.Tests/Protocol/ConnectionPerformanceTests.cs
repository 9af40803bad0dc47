using System.Diagnostics;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Support;
using Xunit.Abstractions;

namespace TileBlast.Tests.Protocol;

[Collection("World")]
public sealed class ConnectionPerformanceTests(ITestOutputHelper output) : IDisposable
{
    private const int RoundTrips = 10_000;
    private const int Window = 1024;

    private readonly NetWorld _world = new();
    private readonly LoopbackServer _server = LoopbackServer.Start();

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
    }

    /// <summary>Pipelined requests (at most <see cref="Window"/> in flight), each reply dispatched to a listener.</summary>
    private (double Seconds, int Replies) Run(int count)
    {
        var replies = 0;
        var owner = new object();
        EventManager.Instance.RegisterListener("Notice_team_detail", _ => replies++, owner);
        var parameters = new JObject { ["team_id"] = 5 };
        var sent = 0;
        var clock = Stopwatch.StartNew();
        Assert.True(_world.StepUntil(() =>
        {
            while (sent < count && sent - replies < Window)
            {
                HallFacade.Instance.Request("team_detail", parameters);
                sent++;
            }
            return replies == count;
        }, TimeSpan.FromSeconds(60)), $"only {replies} of {count} replies arrived");
        clock.Stop();
        EventManager.Instance.RemoveListener(owner);
        return (clock.Elapsed.TotalSeconds, replies);
    }

    private static long Retained()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    [Fact]
    public void Ten_thousand_round_trips_over_loopback_with_dispatch_and_no_growth_of_memory()
    {
        _server.Record = false;
        _world.ConnectAndOpen(_server);
        Run(2_000); // warm-up: code paths, buffers, pools

        // Three measured runs: the rate is the best of them (the machine may be busy with other tests), the memory
        // retained after the first is compared with what is retained after the last.
        var (seconds, replies) = Run(RoundTrips);
        var afterFirst = Retained();
        var best = seconds;
        for (var i = 0; i < 2; i++) best = Math.Min(best, Run(RoundTrips).Seconds);
        var afterLast = Retained();

        var perSecond = 2 * RoundTrips / best;
        output.WriteLine($"{RoundTrips} round trips: best {best * 1000:0} ms, {perSecond:0} messages/s; " +
            $"retained memory {afterFirst / 1024} KB after the first run, {afterLast / 1024} KB after the third");
        Assert.Equal(RoundTrips, replies);
        Assert.True(afterLast - afterFirst < 256 * 1024, $"memory grew by {(afterLast - afterFirst) / 1024} KB over {2 * RoundTrips} round trips");
        // The target is 20,000 messages a second (reached here with room to spare); the floor below leaves room for a
        // loaded CI machine so that only a real slowdown fails.
        Assert.True(perSecond >= 10_000, $"{perSecond:0} messages/s is below 10000");
    }
}
