using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Tasks;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Player;

/// <summary>
/// A fresh world for the player data: engine and bus reset, a wall clock that moves only when told, the built-in
/// configuration files, the game's socket open to a loopback server that reads the requests sent and pushes the
/// replies, and the analytics records and operating logs that reach the native SDK's calls recorded.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public GameWorld World { get; } = new GameWorld().CaptureLog();
    public ManualTimeProvider Clock { get; } = new(Start);
    /// <summary>The game's request road to the loopback server.</summary>
    public ServerRoad Road { get; }
    /// <summary>The requests the server received, in order (see <see cref="ServerRoad.Requests"/>).</summary>
    public List<(string Key, JObject? Params)> Requests => Road.Requests;
    public List<(string Notice, object? Payload)> Notices { get; } = new();
    /// <summary>The analytics records handed to the SDK: event id and record.</summary>
    public List<(int Id, JObject Record)> BiRecords => Sdk.Bi.Select(r => (r.Id, JObject.Parse(r.Text ?? "{}"))).ToList();
    /// <summary>The operating logs handed to the SDK, by id.</summary>
    public List<string> OperatingLogs => Sdk.Operating.Select(r => r.Id).ToList();
    /// <summary>What reached the desktop SDK through the game's own analytics road.</summary>
    public SdkRecords Sdk { get; private set; } = null!;

    /// <summary>The economy records (LIVE_COIN_DETAIL): economy type, window, count.</summary>
    public List<(string Type, string Window, int Count)> Economy => BiRecords
        .Where(r => r.Id == (int)BiEventHall.BI_LIVE_COIN_DETAIL)
        .Select(r => ((string)r.Record["economy_type"]!, (string)r.Record["window_name"]!, int.Parse((string)r.Record["count"]!, System.Globalization.CultureInfo.InvariantCulture)))
        .ToList();

    /// <summary>Opens the real daily tasks on their built-in list (every reported progress counts) and gives their counts.</summary>
    public Func<List<(string Task, int N)>> OpenDailyTasks()
    {
        var tasks = HallTaskModel.Instance;
        tasks.Init();
        tasks.SetServerData(new JObject { ["isOpen"] = true, ["collect_count"] = new JObject() });
        return () => tasks.CollectCount.Where(c => c.Value > 0).Select(c => (c.Key, c.Value)).ToList();
    }

    public PlayerWorld()
    {
        ResetShared();
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        DeviceClock.Provider = Clock;
        Sdk = new SdkRecords();
        Road = new ServerRoad(() => World.Engine.Step(1, 0f));
        // The frames that opened the socket may have run writes an earlier world left watched (the persistence
        // guard's watches outlive a world): the store starts empty, as the world did.
        PlayerPrefs.DeleteAll();
    }

    private static void ResetShared()
    {
        Singletons.ForgetAll();
        PlayerLinks.Reset();
        PropHelper.Reset();
        TileBlast.Framework.Downloads.Util_DownloadZip.ResetStatics();
        LayerConfigModel.ResetStatics();
        VmConst.ResetProcessFlags();
        TileBlast.Engine.Net.NetReachability.Reset();
        TileBlast.Board.Const.ResetTuning();
    }

    // ----- files served over HTTP to the game's download component -----

    private readonly string _files = "w" + Guid.NewGuid().ToString("N")[..8] + "-";
    private int _fetchesSeen;

    /// <summary>Makes the game's download component (as the first scene does), which fetches what the models ask for.</summary>
    public void Downloads() => TileBlast.Framework.Downloads.Util_DownloadZip.Create();

    /// <summary>The address of a file the loopback server serves for this world (a missing one answers 404).</summary>
    public string Url(string name) => ServerRoad.Server.FileUrl(_files + name);

    /// <summary>Serves the bytes (a text as UTF-8) at the address of the name, which it returns.</summary>
    public string Serve(string name, string text) => Serve(name, System.Text.Encoding.UTF8.GetBytes(text));

    public string Serve(string name, byte[] body)
    {
        ServerRoad.Server.Serve(_files + name, body);
        return Url(name);
    }

    /// <summary>The addresses of this world's files the game fetched since the last <see cref="ClearFetched"/>, in order.</summary>
    public List<string> Fetched => ServerRoad.Server.FileRequests.Where(f => f.StartsWith(_files, StringComparison.Ordinal))
        .Skip(_fetchesSeen).Select(f => ServerRoad.Server.FileUrl(f)).ToList();

    public void ClearFetched() => _fetchesSeen += Fetched.Count;

    /// <summary>Steps the game (no game time passes) until the condition holds; false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, TimeSpan? deadline = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > (deadline ?? NetWorld.Deadline)) return condition();
            var pending = TileBlast.Engine.Core.MainThread.Pending;
            World.Engine.Step(1, 0f);
            if (pending == 0) Thread.Yield();
        }
        return true;
    }

    /// <summary>
    /// Steps until the game fetched this many files in all and nothing it fetched is still on its way (the answers
    /// handed over for a short while).
    /// </summary>
    public void Settle(int fetches)
    {
        Assert.True(StepUntil(() => Fetched.Count >= fetches), $"the game fetched {Fetched.Count} files, not {fetches}");
        var quiet = System.Diagnostics.Stopwatch.StartNew();
        StepUntil(() =>
        {
            if (TileBlast.Engine.Core.MainThread.Pending > 0) quiet.Restart();
            return quiet.ElapsedMilliseconds > 150;
        });
    }

    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Makes the player record (from what is stored now) and registers it.</summary>
    public UserInfoModel Record()
    {
        var r = new UserInfoModel();
        ModelManager.Instance._RegisterModel(r);
        return r;
    }

    public LayerConfigModel Rules()
    {
        var m = new LayerConfigModel();
        ModelManager.Instance._RegisterModel(m);
        return m;
    }

    /// <summary>Records every delivery of the named notices.</summary>
    public void Listen(params string[] notices)
    {
        foreach (var n in notices) EventManager.Instance.RegisterListener(n, p => Notices.Add((n, p)), this);
    }

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>What a scene switch does to the timers.</summary>
    public static void SceneSwitch() => TileBlast.Framework.Timers.Timer.CancelAllRegisteredTimers();

    public IEnumerable<string> Logged => World.LogLines.Select(l => l.Text);

    public static JObject Stored(string key) => JObject.Parse(PlayerPrefs.GetString(key));

    public void Dispose()
    {
        Road.Dispose();
        ResetShared();
        World.Dispose();
    }
}
