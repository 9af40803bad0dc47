using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Sounds;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Finish;
using TileBlast.Minigames.Aquarium;
using TileBlast.Platform;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Sync;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.LevelScene.Finish;

/// <summary>
/// A level attempt with the desktop SDK behind the ad controller and a recording sound device: the notices of the
/// end of a level are kept with the game time they arrived at.
/// </summary>
internal sealed class FinishWorld : IDisposable
{
    /// <summary>Five columns without a group except the red pair at the bottom left (top row first).</summary>
    public static readonly string[] RedPair5 = ["YBPOY", "BPOYB", "POYBP", "OYBPO", "RRPBY"];

    public LevelWorld L { get; }
    public DesktopSdk Sdk { get; }
    public RecordingAudioDevice Sound { get; } = new();
    public List<(string Name, object? Payload, float At)> Heard { get; } = new();

    private static readonly string[] Kept =
    [
        GameLevelScene.GameWinNotice, Const.Event.NOTICE_ADD_SCORE, VmConst.Event.NOTICE_GAME_FINISH, GameLevelScene.ShowSuccessWindowUi,
        PearlBoard.NOTICE_ONE_STAR_ANI_FINISH, Const.Event.NOTICE_FALL_FINISH,
    ];

    public FinishWorld(DesktopSdkSettings? sdk = null, int seed = 7, bool sync = false)
    {
        // The SDK statics first: their reset also puts back the facade's window calls, which the level world then sets.
        NetWorld.ResetStatics();
        ResetFinish();
        L = new LevelWorld(seed);
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        Resources.Rescan();
        Word.Init();
        TileBlast.Player.FeatureModels.Provide(ModelManager.Instance);
        // With the record's synchronisation a won level is booked in the record as the game books it.
        if (sync) SyncModels.Provide(ModelManager.Instance);
        Sdk = DesktopSdk.Install(sdk ?? new DesktopSdkSettings { GuestUserId = 7, AdFrames = 20 });
        SDKInterface.init();
        AndroidAudioPlayer.Reset();
        Audio.Device = Sound;
        var owner = new object();
        foreach (var n in Kept) EventManager.Instance.RegisterListener(n, p => Heard.Add((n, p, Time.time)), owner);
        _ = TavloController.Instance;
    }

    private static void ResetFinish()
    {
        TavloController.ResetInstance();
        InsertAdConfigModel.ResetInstance();
        MarivelConfigModel.ResetInstance();
        VmConst.isInSideLevel = false;
        VmConst.MainSurprisedBoxSwitch = VmConst.SideSurprisedBoxSwitch = 0;
    }

    public GameLevelScene Scene => L.Scene;
    public UserInfoModel Record => UserInfoModel.Current!;
    public GameRunningData Running => ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey)!;

    /// <summary>Enters the level and wins it with one tap on the red pair, leaving <paramref name="movesLeft"/> moves.</summary>
    public FinishWorld WinWith(int movesLeft, int level = 10, string[]? rows = null, Action? atWin = null, Action? beforeTap = null, float[]? stars = null)
    {
        L.Enter(rows ?? RedPair5, number: level, moves: movesLeft + 1, goals: [("redcubegoal", 2)], stars: stars ?? [5, 10, 15]).Play();
        Heard.Clear();
        beforeTap?.Invoke();
        if (atWin is not null)
            EventManager.Instance.RegisterListener(GameLevelScene.GameWinNotice, _ => atWin(), this, true);
        Scene.OnTouchEnd(L.Cell(0, 0));
        Assert.True(L.World.Engine.StepUntil(() => Heard.Any(h => h.Name == GameLevelScene.GameWinNotice), 1200), "the level was never won");
        return this;
    }

    /// <summary>The display rules switch interstitials on (as an "ad_config" rule can), and the controller loads one.</summary>
    public static void InterstitialsOn()
    {
        ((Newtonsoft.Json.Linq.JObject)AdsConfigModel.Current!.GetValue("displayConfig", "switch")!)["MainInsertSwitch"] = "1";
        TavloController.Instance.LoadAd();
    }

    public float WinTime => Heard.First(h => h.Name == GameLevelScene.GameWinNotice).At;

    /// <summary>The points of the bonus: (seconds after the win, points), in order.</summary>
    public List<(float After, int Points)> Points() =>
        Heard.Where(h => h.Name == Const.Event.NOTICE_ADD_SCORE && h.At >= WinTime).Select(h => (h.At - WinTime, Convert.ToInt32(h.Payload))).ToList();

    /// <summary>Nine by nine cubes without a group: neighbours always differ in colour.</summary>
    public static string[] NoGroups9 => Enumerable.Range(0, 9).Select(r => new string(Enumerable.Range(0, 9).Select(c => "YRBGPO"[(c + 2 * r) % 6]).ToArray())).ToArray();

    public int Count(string notice) => Heard.Count(h => h.Name == notice);

    public bool StepUntil(Func<bool> done, int frames = 1200) => L.World.Engine.StepUntil(done, frames);

    public void Seconds(float s) => L.Seconds(s);

    /// <summary>Steps until the game time is <paramref name="after"/> seconds past the win.</summary>
    public void At(float after) => Assert.True(StepUntil(() => Time.time >= WinTime + after, 6000));

    public static T? Window<T>() where T : BaseWindow => ViewFactory.Instance.IsWindowOpen<T>() ? ViewFactory.Instance.GetWindow<T>() : null;

    /// <summary>The texts of the toasts on screen.</summary>
    public static List<string> Toasts() => SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<TileBlast.Hall.Frame.HallTipWindow>(true))
        .Select(t => t.tip?.text ?? "").ToList();

    /// <summary>The action of the newest command kept for the server (the game plays offline here).</summary>
    public static string KeptAction() => JsonEx.GetString(TCP.waitCmd, "params", "action");

    public IEnumerable<string> Effects => Sound.Calls.Where(c => c.StartsWith("effect ", StringComparison.Ordinal)).Select(c => c.Split(' ')[1]);

    public IEnumerable<(int Id, string Json)> Bi(int id) => Sdk.BiLogs.Where(b => b.Id == id).Select(b => (b.Id, b.Json ?? ""));

    public void Dispose()
    {
        UserInfoSync.Detach();
        ResetFinish();
        NetWorld.ResetStatics();
        AndroidAudioPlayer.Reset();
        Audio.Device = NullAudioDevice.Instance;
        L.Dispose();
    }
}
