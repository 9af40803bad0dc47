using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Tasks;
using TileBlast.Player;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Sync;
using TileBlast.Tests.Player;

namespace TileBlast.Tests.FeatureModels;

/// <summary>
/// The player world plus what the feature models reach outside: the windows they open (a recording window factory),
/// the analytics records they send (the SDK's analytics call), and a word table that shows its keys. The player
/// record is made and put under synchronisation on request.
/// </summary>
public sealed class FeatureWorld : IDisposable
{
    private static readonly string[] Words = ["H_start_level", "H_Cham_start_stage", "SQ30day_ads_tit", "Tips_wrongcnt"];

    public PlayerWorld P { get; } = new();
    /// <summary>The windows opened through the factory, and the master-match windows that are not built (logged).</summary>
    public List<(string Window, object?[] Args)> Windows => _windows.Windows
        .Concat(Logged.Where(l => l.StartsWith(NotAvailable, StringComparison.Ordinal)).Select(l => (l[NotAvailable.Length..], Array.Empty<object?>())))
        .ToList();
    public List<object?[]> TopTips => _windows.Windows.Where(w => w.Window == nameof(TileBlast.Hall.TopTipWindow)).Select(w => w.Args).ToList();
    /// <summary>The common analytics records (BI_COMMON): event id and their values in order.</summary>
    public List<(int Id, string[] Values)> Records => BiRecords
        .Where(r => r.Record.ContainsKey("param_0"))
        .Select(r => (r.Id, r.Record.Properties().Where(p => p.Name.StartsWith("param_", StringComparison.Ordinal)).Select(p => (string)p.Value!).ToArray()))
        .ToList();
    /// <summary>The analytics records as sent to the SDK: event id and record text.</summary>
    public List<(int Id, JObject Record)> BiRecords => P.BiRecords;
    public List<string> AdLayerChanges => BiRecords.Where(r => r.Id == (int)BiEventGame.BI_GAME_AD_LAYER_CHANGE).Select(r => (string)r.Record["ad_sn"]!).ToList();
    public int Logins => BiRecords.Count(r => r.Id == 204360012);

    private const string NotAvailable = "window not available: ";
    private readonly RecordingWindows _windows = new();

    private sealed class RecordingWindows : IFacadeWindows
    {
        public List<(string Window, object?[] Args)> Windows { get; } = new();
        public Component? PopupWindow(Type winClass, object?[] param) { Windows.Add((winClass.Name, param)); return null; }
        public Component? PreLoadWindow(Type winClass) => null;
        public void RunToEmptyScene(Action? loadFinish) { }
        public void RunScene(Type sceneClass, object? param, Action<Component?>? loadFinish) { }
    }

    public FeatureWorld()
    {
        ResetLinks();
        AppFacade.Windows = _windows;
        Word.data = new JObject(Words.Select(k => new JProperty(k, k + " {0}")));
    }

    private static void ResetLinks()
    {
        UserInfoSync.Detach();
        Const.ResetTuning();
        AppFacade.ResetWindows();
        Word.data = null;
        TopTipWindowTaskHelper.ClearAllTask();
    }

    public List<(string Key, JObject? Params)> Requests => P.Requests;
    public ManualTimeProvider Clock => P.Clock;
    public IEnumerable<string> Logged => P.Logged;
    public void Step(int frames = 1) => P.Step(frames);

    /// <summary>The player record, under synchronisation; optionally changed before the models read it.</summary>
    public UserInfoModel Record(Action<JObject>? edit = null)
    {
        var r = P.Record();
        UserInfoSync.Attach(new UserInfoRecord(r));
        if (edit is not null) edit((JObject)r.data!);
        return r;
    }

    public static JObject Server(UserInfoModel r) => (JObject)r.data!["server"]!;

    public static void SetLevel(UserInfoModel r, int level) => Server(r)["currentLevel"] = level;

    public static void Send(string notice, object? payload = null) => EventManager.Instance.DispatchNotice(notice, payload);

    /// <summary>Writes of the stored player record so far.</summary>
    public static int RecordWrites(UserInfoModel r) => r.WriteCount;

    public void Dispose()
    {
        ResetLinks();
        P.Dispose();
    }
}
