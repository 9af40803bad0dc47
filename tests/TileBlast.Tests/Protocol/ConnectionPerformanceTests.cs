using Newtonsoft.Json.Linq;
using TileBlast.Framework.Notices;
using TileBlast.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol;

[Collection("World")]
public sealed class ConnectionPerformanceTests : IDisposable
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
    private int Run(int count)
    {
        var replies = 0;
        var owner = new object();
        EventManager.Instance.RegisterListener("Notice_team_detail", _ => replies++, owner);
        var parameters = new JObject { ["team_id"] = 5 };
        var sent = 0;
        Assert.True(_world.StepUntil(() =>
        {
            while (sent < count && sent - replies < Window)
            {
                HallFacade.Instance.Request("team_detail", parameters);
                sent++;
            }
            return replies == count;
        }, TimeSpan.FromSeconds(60)), $"only {replies} of {count} replies arrived");
        EventManager.Instance.RemoveListener(owner);
        return replies;
    }

    [Fact]
    public void Ten_thousand_pipelined_round_trips_over_loopback_are_each_dispatched_once()
    {
        _server.Record = false;
        _world.ConnectAndOpen(_server);
        Run(2_000); // warm-up: code paths, buffers, pools

        // The message rate and the memory kept over many runs are figures of tools/Bench.
        Assert.Equal(RoundTrips, Run(RoundTrips));
    }
}
