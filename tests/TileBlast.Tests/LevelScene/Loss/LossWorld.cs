using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Loss;
using TileBlast.Player;
using TileBlast.Player.Sync;

namespace TileBlast.Tests.LevelScene.Loss;

/// <summary>
/// A level attempt that can be lost: a player record with coins and a crown, the rules, the analytics records kept,
/// and the game offline until a test connects it (<see cref="Connected"/>) to a loopback server through the game's
/// own socket. <see cref="Lose"/> spends the only move without reaching the goal and waits for the continue decision.
/// </summary>
internal sealed class LossWorld : IDisposable
{
    public const string Record = """
        {"game": {"crownData": {"level": 0}},
         "server": {"currentLevel": 12, "heart": 4, "items": {"1": 300}, "monthActivity": {"sn": "s7"}, "medalMatch": {"playTimes": 0}},
         "todayTime": 99999999}
        """;

    // Top row first: a red pair at the bottom, nothing else that groups.
    public static readonly string[] RedPair = ["YBP", "BPY", "RRO"];

    public LevelWorld Level { get; } = new();
    private TileBlast.Tests.Support.ServerRoad? _road;

    /// <summary>
    /// What the game sent: online, every request that reached the server; offline, the one command the socket keeps
    /// for its reconnection.
    /// </summary>
    public List<(string Key, JObject? Params)> Sent =>
        _road?.Requests ?? (TileBlast.Protocol.TCP.waitCmd is { } kept ? [TileBlast.Tests.Support.ServerRoad.Read(kept)] : []);

    /// <summary>The server answers the key; the game has dispatched the answer when this returns.</summary>
    public void Reply(string key, JObject result)
    {
        Assert.NotNull(_road);
        _road!.Reply(key, result);
    }
    public List<(int Id, JObject Values)> Records => _sdk.Bi.Select(r => (r.Id, JsonEx.TryParseObject(r.Text) ?? new JObject())).ToList();
    private TileBlast.Tests.Support.SdkRecords _sdk = null!;
    /// <summary>Opens the game's socket to the loopback server (set before <see cref="Enter"/>).</summary>
    public bool Connected
    {
        get => TileBlast.Protocol.TCP.IsConnected();
        set
        {
            if (value) _road ??= new TileBlast.Tests.Support.ServerRoad(() => Level.World.Engine.Step(1, 0f));
            else
            {
                _road?.Dispose();
                _road = null;
            }
        }
    }
    /// <summary>The game asked to end.</summary>
    public bool Quit => Application.IsQuitRequested;
    public UserInfoModel User { get; }
    public LayerConfigModel Rules { get; }
    public GameRunningData Running { get; }

    public LossWorld(string? record = null, string? rules = null)
    {
        ResetStatics();
        // The game's own resources: the protocol table its requests are made from, the rule files.
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        Resources.Rescan();
        _sdk = new TileBlast.Tests.Support.SdkRecords();
        // The shell's one-time start is past (the level is entered from a started game): entering the level must
        // not make the registry's models again over the records put in below.
        TileBlast.Startup.ShellFacade.Instance.isInit = true;
        User = new UserInfoModel { data = JObject.Parse(record ?? Record) };
        ModelManager.Instance._RegisterModel(User);
        Rules = new LayerConfigModel { data = JObject.Parse(rules ?? """{"is_open_shop": false, "OutOfMoveTimer": {"hasTimer": false}}""") };
        ModelManager.Instance._RegisterModel(Rules);
        Running = new GameRunningData();
        ModelManager.Instance._RegisterModel(Running);
        UserInfoSync.Attach(new UserInfoRecord(User));
    }

    private static void ResetStatics()
    {
        TileBlast.Platform.Ads.TavloController.ResetInstance();
        // The interstitial rules keep their counters and last showing in their one instance.
        TileBlast.Player.Ads.InsertAdConfigModel.ResetInstance();
        TileBlast.Engine.Net.NetReachability.IsReachable = true;
        VmConst.ResetProcessFlags();
        DailyCollectManager.Reset();
        GameSetting.Reset();
        UserInfoSync.Detach();
        TileBlast.Protocol.TCP.ResetStatics();
        TileBlast.Protocol.Native.NativeBridge.Uninstall();
        TileBlast.Protocol.Native.androidSDKInterface.ResetStatics();
        TileBlast.Protocol.Sdk.SdkNotificationCenter.defaultCenter.Clear();
    }

    /// <summary>The desktop SDK as the native side, ads ending after a few frames with the given outcome.</summary>
    public TileBlast.Platform.DesktopSdk Ads(TileBlast.Platform.SdkOutcome play = TileBlast.Platform.SdkOutcome.Success)
    {
        var sdk = TileBlast.Platform.DesktopSdk.Install(new TileBlast.Platform.DesktopSdkSettings { AdFrames = 3, RewardPlay = play });
        TileBlast.Protocol.Native.SDKInterface.init();
        TileBlast.Platform.Ads.TavloController.ResetInstance();
        Assert.True(Level.World.Engine.StepUntil(() => TileBlast.Platform.Ads.TavloController.Instance.IsRewardAdLoadSuccess, 30), "no ad loaded");
        return sdk;
    }

    public GameLevelScene Scene => Level.Scene;

    public int Coins => PropHelper.GetPropCount(1);

    /// <summary>Enters the level with one move and a goal it cannot reach.</summary>
    public LossWorld Enter(int moves = 1, (string Name, int Count)[]? goals = null)
    {
        Level.Enter(RedPair, number: 12, moves: moves, goals: goals ?? [("redcubegoal", 10)]).Play();
        return this;
    }

    /// <summary>Spends the last move, lets the board settle, and waits past the one-second decision.</summary>
    public LossWorld Lose()
    {
        Scene.OnTouchEnd(Level.Cell(0, 0));
        Assert.True(Level.Settle());
        Assert.True(Level.World.Engine.StepUntil(() => Scene.isFinish, 300), "the continue decision never came");
        Level.Step(2);
        return this;
    }

    public T? Window<T>() where T : BaseWindow => ViewFactory.Instance.IsWindowOpen<T>() ? ViewFactory.Instance.GetWindow<T>() : null;

    public void Seconds(float s) => Level.Seconds(s);

    public IEnumerable<string> Keys => Sent.Select(s => s.Key);

    public JObject? LastRecord(int id) => Records.LastOrDefault(r => r.Id == id).Values;

    public void Dispose()
    {
        _road?.Dispose();
        ResetStatics();
        Level.Dispose();
    }
}
