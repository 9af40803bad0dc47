using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Tests.Player;

namespace TileBlast.Tests.FeatureModels;

/// <summary>
/// The player world plus the feature models' links captured: windows opened, hall steps, logins, top tips, analytics
/// records, and a word table that shows its keys. The player record is made and put under synchronisation on request.
/// </summary>
public sealed class FeatureWorld : IDisposable
{
    public PlayerWorld P { get; } = new();
    public List<(string Window, object?[] Args)> Windows { get; } = new();
    public List<object?[]> TopTips { get; } = new();
    public List<(int Id, string[] Values)> Records { get; } = new();
    public List<string> AdLayerChanges { get; } = new();
    public List<DifficultyEntryRecord> DiffEntries { get; } = new();
    public int NextTasks { get; private set; }
    public int Logins { get; private set; }
    public bool Connected { get; set; } = true;

    public FeatureWorld()
    {
        ResetLinks();
        FeatureLinks.OpenWindow = (w, a) => Windows.Add((w, a));
        FeatureLinks.DoNextTask = _ => NextTasks++;
        FeatureLinks.Login = _ => Logins++;
        FeatureLinks.IsConnected = () => Connected;
        FeatureLinks.Word = key => key + " {0}";
        FeatureLinks.QueueTopTip = a => TopTips.Add(a);
        FeatureLinks.LogAdLayerChange = AdLayerChanges.Add;
        FeatureLinks.LogEnterLevelDiff = DiffEntries.Add;
        PlayerLinks.LogCommon = (id, v) => Records.Add((id, v));
        SyncLinks.Request = (key, p, _) => P.Requests.Add((key, p));
        TileBlast.Player.FeatureModels.Connect();
    }

    private static void ResetLinks()
    {
        FeatureLinks.Reset();
        UserInfoSync.Detach();
        SyncLinks.Reset();
        AnalyticsLinks.Reset();
        Const.ResetTuning();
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
