using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Server;

namespace TileBlast.Desktop;

/// <summary>
/// The built-in world: with no game server named, the game server runs inside the game's process, on a free port of
/// 127.0.0.1, its world (the simulated players and teams, the events, the orders, the results) in an SQLite database
/// in the data folder. The port is taken at once, so the game knows its gate before the window opens; the server
/// itself starts on a worker once <see cref="Open"/> is called (the desktop head calls it when the first screen has
/// settled, so that its start does not take the processor from the game's), and a client that knocks before it is
/// up waits in the port's queue. Nothing outside this machine can reach it.
/// </summary>
internal sealed class BuiltInWorld
{
    public const string DatabaseName = "world.db";

    /// <summary>How often one of the world's simulated players acts.</summary>
    public static readonly TimeSpan SimulatedActs = TimeSpan.FromSeconds(20);

    // The listening socket stays referenced while the process runs: the server listens on its handle.
    private static Socket? _listening;
    private static Func<Task<(LoopbackServer Server, DevWorld World)?>>? _start;
    private static Task<(LoopbackServer Server, DevWorld World)?>? _running;
    private static TaskCompletionSource? _up;

    private BuiltInWorld(string gate, string database, Task starting) => (Gate, Database, Starting) = (gate, database, starting);

    public string Gate { get; }
    public string Database { get; }
    /// <summary>Finishes once the server has started (or failed to), or the world was stopped unopened.</summary>
    public Task Starting { get; }

    /// <summary>The gate the game's configuration names, when it names one.</summary>
    public static string? ConfiguredGate()
    {
        try
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Resources", Protocol.SDKBaseInfo.SettingsResource + ".json");
            var gate = (string?)JObject.Parse(File.ReadAllText(path))["services"]?["gate"];
            return Protocol.SDKBaseInfo.GateHost(gate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException) { return null; }
    }

    public static BuiltInWorld Start(string database, string? eventsFile, DevWorld.AccountKind account)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Listen(64);
        _listening = socket;
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var up = _up = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _start = async () =>
        {
            try
            {
                DevWorld? world = null;
                var server = await LoopbackServer.StartAsync(socket, s =>
                {
                    var options = new DevWorld.Options { StatePath = database, EventsFile = eventsFile, Account = account };
                    world = DevWorld.Create(s, DevWorld.Seed(), options, say: line => Log.Info("world: " + line));
                    s.Trouble += t => Log.Info("world trouble: " + t);
                    world.Simulate(SimulatedActs);
                }).ConfigureAwait(false);
                return ((LoopbackServer, DevWorld)?)(server, world!);
            }
            catch (Exception e)
            {
                Log.Warning("the built-in world did not start (" + e.GetType().Name + ": " + e.Message + "); the game plays offline");
                return null;
            }
            finally { up.TrySetResult(); }
        };
        return new BuiltInWorld("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), database, up.Task);
    }

    /// <summary>Starts the server of the reserved port on a worker, once (nothing without a world).</summary>
    public static void Open()
    {
        if (Interlocked.Exchange(ref _start, null) is { } start) _running = Task.Run(start);
    }

    /// <summary>How long after the game's first login to the world its first replies are taken before the heap is compacted.</summary>
    private static readonly TimeSpan SettleAfterLogin = TimeSpan.FromSeconds(0.5);

    /// <summary>How long after <see cref="Open"/> the game waits for that login at most.</summary>
    private static readonly TimeSpan LoginAtLatest = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Once the server is up and the game has logged in to it and taken its first replies, one full collection at a
    /// frame's end compacts the managed heap and hands back what the server's start and the login left committed
    /// (about 10 MB of the hall's working set, for one pause of 15-70 ms on a loaded machine). A scene switch does the
    /// same behind its loading screen, but the hall may be the only screen for a long while. Nothing without a world
    /// or without a login.
    /// </summary>
    public static void GiveBackOnceLoggedIn(GameHost host)
    {
        if (_running is null) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan? loggedIn = null;
        void Check(GameHost _)
        {
            if (_running is not { } running || clock.Elapsed > LoginAtLatest || (running.IsCompleted && (!running.IsCompletedSuccessfully || running.Result is null)))
            {
                host.FrameEnded -= Check;
                return;
            }
            if (!running.IsCompleted) return;
            if (loggedIn is null)
            {
                if (Protocol.TCP.IsConnected() && Startup.ShellFacade.Instance.isLogined) loggedIn = clock.Elapsed;
                return;
            }
            if (clock.Elapsed - loggedIn < SettleAfterLogin) return;
            host.FrameEnded -= Check;
            AssetMemory.GiveBackAtNextCollect();
            AssetMemory.Collect();
            Log.Debug("the built-in world's first login settled: the heap compacted");
        }
        host.FrameEnded += Check;
    }

    /// <summary>Stops the server and closes its database, when it runs; a world never opened lets its port go.</summary>
    public static void Stop()
    {
        if (Interlocked.Exchange(ref _start, null) is not null)
        {
            _listening?.Dispose();
            _listening = null;
        }
        Interlocked.Exchange(ref _up, null)?.TrySetResult();
        if (_running is null) return;
        try
        {
            if (_running.Wait(TimeSpan.FromSeconds(5)) && _running.Result is { } running)
            {
                running.Server.Dispose();
                running.World.Dispose();
            }
        }
        catch (AggregateException) { }
        _running = null;
    }
}
