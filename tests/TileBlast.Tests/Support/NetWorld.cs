using System.Diagnostics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;

namespace TileBlast.Tests.Support;

/// <summary>
/// A game world for the connection and SDK tests: the engine, the notice bus and every static of the socket client,
/// the protocol layer, the SDK bridge and the SDK event bus reset, the game's resources on the path, the log captured,
/// and a recorder of the notices the tests care about. Socket and SDK callbacks arrive through the main-thread queue,
/// so tests step frames until a condition holds (<see cref="StepUntil"/>), bounded by real time.
/// </summary>
public sealed class NetWorld : IDisposable
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    private readonly GameWorld _world = new GameWorld().CaptureLog();
    private readonly object _owner = new();
    private readonly HashSet<string> _listened = new(StringComparer.Ordinal);

    public NetWorld()
    {
        ResetStatics();
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        Resources.Rescan();
    }

    public HeadlessWorld Engine => _world.Engine;
    public void ExpectHookFailures() => _world.ExpectHookFailures();
    public List<(LogLevel Level, string Text)> LogLines => _world.LogLines;

    /// <summary>The notices heard through <see cref="Listen"/>, as "name" or "name:payload".</summary>
    public List<string> Heard { get; } = new();
    public List<(string Name, object? Payload)> HeardPayloads { get; } = new();

    /// <summary>Records every delivery of the names from now on.</summary>
    public NetWorld Listen(params string[] names)
    {
        foreach (var name in names)
            if (_listened.Add(name))
                EventManager.Instance.RegisterListener(name, p =>
                {
                    Heard.Add(name);
                    HeardPayloads.Add((name, p));
                }, _owner);
        return this;
    }

    public int Count(string name) => Heard.Count(h => h == name);

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>
    /// Steps frames (with the given frame delta of the game clock, none by default, so waiting on the network does not
    /// move the game's clocks) until the condition holds or the real-time deadline
    /// passes; true when it held. Between frames it yields the processor so worker threads can deliver.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan? deadline = null, float delta = 0f)
    {
        var limit = deadline ?? Deadline;
        var clock = Stopwatch.StartNew();
        var spinner = new SpinWait();
        while (true)
        {
            if (condition()) return true;
            if (clock.Elapsed > limit) return condition();
            var pending = MainThread.Pending;
            Engine.Step(1, delta);
            if (pending == 0) spinner.SpinOnce(sleep1Threshold: 30);
            else spinner.Reset();
        }
    }

    /// <summary>Steps frames for a stretch of real time (to show that something does not happen).</summary>
    public void StepFor(TimeSpan time, float delta = 0f) => StepUntil(() => false, time, delta);

    /// <summary>Connects the socket client to the server and waits for "tcp_opened".</summary>
    public void ConnectAndOpen(LoopbackServer server)
    {
        Listen(TCPEventType.TCP_OPENED);
        var before = Count(TCPEventType.TCP_OPENED);
        TCP.Connect(server.SocketUrl);
        Assert.True(StepUntil(() => Count(TCPEventType.TCP_OPENED) > before), "the socket did not open");
        Assert.True(TCP.IsConnected());
    }

    public static void ResetStatics()
    {
        TCP.ResetStatics();
        if (NetworkManager.HasInstance) NetworkManager.Instance.Clear();
        NetworkManager.ClientVersion = VmConst.NowVersion;
        if (ProtocolConfig.HasInstance) ProtocolConfig.Instance.Clear();
        SDKBaseInfo.Reset();
        SafeLog.ResetSecrets();
        NetReachability.Reset();
        NativeBridge.Uninstall();
        androidSDKInterface.ResetStatics();
        PlatformHelper.Reset();
        AndroidSDKClass.Reset();
        SdkNotificationCenter.defaultCenter.Clear();
        TCP.ConnectTimeout = TimeSpan.FromSeconds(5);
        TCP.LoginTimeout = TimeSpan.FromSeconds(10);
        // A game booted earlier in this process installed its window factory: a connection test starts with none.
        AppFacade.ResetWindows();
    }

    public void Dispose()
    {
        ResetStatics();
        _world.Dispose();
    }
}
