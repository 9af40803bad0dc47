using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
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
/// configuration files, the requests sent recorded, and the analytics records and operating logs that reach the
/// native SDK's calls recorded.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public GameWorld World { get; } = new GameWorld().CaptureLog();
    public ManualTimeProvider Clock { get; } = new(Start);
    public List<(string Key, JObject? Params)> Requests { get; } = new();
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
        PlayerLinks.Request = (key, p, _) => Requests.Add((key, p));
        Sdk = new SdkRecords();
    }

    private static void ResetShared()
    {
        Singletons.ForgetAll();
        PlayerLinks.Reset();
        PropHelper.Reset();
        LayerConfigModel.ResetStatics();
        VmConst.ResetProcessFlags();
        TileBlast.Engine.Net.NetReachability.Reset();
        TileBlast.Board.Const.ResetTuning();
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
        ResetShared();
        World.Dispose();
    }
}
