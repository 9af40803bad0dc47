using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Player.Sync;
using TileBlast.Player.Tasks;

namespace TileBlast.Tests.Analytics;

/// <summary>A player record stand-in: a tree, counted saves, reload from the store and reset to a small built-in record.</summary>
internal sealed class FakeRecord : ISyncRecord
{
    public const string BuiltIn = """
        {"userId": 0, "game": {"crownData": {"level": 0}, "isFirstConnectF": true, "team": {"id": 3}},
         "server": {"currentLevel": 1, "heart": 5, "levels": {}, "hallBoxData": {"starCount": 0},
                    "medalMatch": {"sn": "m1", "playTimes": 0, "goldCount": 0, "giftStatus": [1, 1, 0], "hasClaim": true},
                    "update_reward_config": {"id": 7, "is_receive": 0}, "lives_list": [], "monthActivity": {"sn": 12}}}
        """;

    public FakeRecord(string? json = null) => Tree = (JObject)JsonEx.Parse(json ?? BuiltIn);

    public JObject? Tree { get; set; }
    public int Saves { get; private set; }
    public int Announced { get; private set; }
    public int Reloads { get; private set; }
    public int Resets { get; private set; }
    public int Repairs { get; private set; }

    public JObject Server => (JObject)Tree!["server"]!;

    public void Save() => Saves++;
    public void SaveAndAnnounce() => Announced++;

    public void Reload()
    {
        Reloads++;
        var key = string.IsNullOrEmpty(PlayerPrefs.GetString(VmConst.KEY_SNS_ID)) ? VmConst.KEY_GUEST_INFO : VmConst.KEY_USER_INFO;
        Tree = JsonEx.TryParseObject(PlayerPrefs.GetString(key)) ?? (JObject)JsonEx.Parse(BuiltIn);
    }

    public void ResetData()
    {
        Resets++;
        var fresh = (JObject)JsonEx.Parse(BuiltIn);
        Tree ??= new JObject();
        Tree["game"] = fresh["game"];
        Tree["server"] = fresh["server"];
    }

    public void FixDataForOldPlayer() => Repairs++;
}

/// <summary>One request the synchronisation sent, with its callback.</summary>
internal sealed record SentRequest(string Key, JObject? Params, Action<object?>? Callback);

/// <summary>The analytics world plus a fake record under synchronisation and the request road captured.</summary>
internal sealed class SyncWorld : IDisposable
{
    public AnalyticsWorld A { get; } = new();
    public FakeRecord Record { get; }
    public UserInfoSync Sync { get; }
    public List<SentRequest> Sent { get; } = new();
    public List<string> Notices { get; } = new();
    /// <summary>The daily-task progress the synchronisation reported, by task type (the real daily-task model, open).</summary>
    public List<(string Type, int Count)> Tasks => HallTaskModel.Instance.CollectCount.Where(c => c.Value > 0).Select(c => (c.Key, c.Value)).ToList();
    /// <summary>1 while the loading screen covers the view for a refresh back to the hall.</summary>
    public int HallReturns => TileBlast.LevelScene.GameLoadingScene.Instance is { IsAlive: true } s && s.GameObject.ActiveSelf && s.enterData.type == LoadingType.refresh ? 1 : 0;
    /// <summary>How often the models that live in the record's "server" subtree read it again since the world was made.</summary>
    public int SubtreeReloads => A.LogLines.Count(l => l.Text.StartsWith(NoRecord, StringComparison.Ordinal)) - _initialReads;
    private const string NoRecord = "hall_task: no player record";
    private readonly int _initialReads;
    private readonly object _owner = new();

    public SyncWorld(string? record = null)
    {
        SyncLinks.Reset();
        UserInfoSync.Detach();
        SyncLinks.Request = (k, p, cb) => Sent.Add(new SentRequest(k, p is null ? null : (JObject)p.DeepClone(), cb));
        // The daily tasks run on their built-in list, opened, so every reported progress counts.
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        HallTaskModel.Instance.Init();
        HallTaskModel.Instance.SetServerData(new JObject { ["isOpen"] = true, ["collect_count"] = new JObject() });
        _initialReads = A.LogLines.Count(l => l.Text.StartsWith(NoRecord, StringComparison.Ordinal));
        Record = new FakeRecord(record);
        Sync = UserInfoSync.Attach(Record);
        foreach (var n in new[] { VmConst.Event.NOTICE_NEWBINDUSER_DATA, VmConst.Event.NOTICE_CHANGE_USER, VmConst.Event.NOTICE_BACK_TO_HALL, VmConst.Event.NOTICE_GIFT_LIFE_CHANGE })
            EventManager.Instance.RegisterListener(n, _ => Notices.Add(n), _owner);
    }

    public SentRequest Last(string key) => Sent.Last(r => r.Key == key);

    public void Win(int star = 3, int gainStar = 3, double score = 1234, bool win = true) =>
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_GAME_FINISH, new LevelResult(win, star, gainStar, score));

    public static void Reply(string key, JObject? result) => EventManager.Instance.DispatchNotice("Notice_" + key, result);

    public static JObject Obj(string json) => (JObject)JsonEx.Parse(json);

    public void Dispose()
    {
        UserInfoSync.Detach();
        SyncLinks.Reset();
        A.Dispose();
    }
}
