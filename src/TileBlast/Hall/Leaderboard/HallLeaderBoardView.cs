using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Effects;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Player.Avatars;
using TileBlast.Player.Events;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Hall.Leaderboard;

/// <summary>The leaderboard tabs; the page's tab toggles are indexed by this value.</summary>
public enum LeaderType { player = 0, team = 1, friend = 2 }

/// <summary>The board keys: of the cache, of the refresh stamps, of the list views and the action of the server's answers.</summary>
public static class ViewType
{
    public const string user_all = "user_all";
    public const string user_location = "user_location";
    public const string team_all = "team_all";
    public const string team_location = "team_location";
    public const string friend_all = "friend_all";

    public static readonly string[] All = [user_all, user_location, team_all, team_location, friend_all];
}

/// <summary>
/// Hall page 0, the leaderboards: the player and team tabs show the world or the local board, the friend tab the
/// player's avatar and level with the account-connect button. The last list of every board is kept in the player
/// record ("game" → "leaderboards"), so a board shows at once on the next visit; the server is asked for a board again
/// only when its last successful answer is more than <see cref="RefreshSeconds"/> of game clock old. Every list pins
/// the player's own row at its bottom edge while the row is out of view.
/// </summary>
public sealed class HallLeaderBoardView : ViewComponent
{
    public const string resourceFile = "prefabs/hall_prefabs/page_leaderboard";
    public const string ConnectButtonTemplate = "Skin2/prefabs/hall_prefabs/LoginBtnFK/btn_fk_connect";
    public const string CacheKey = "leaderboards";
    public const float RefreshSeconds = 300f;
    public const float NeverAnswered = -9999f;
    public const string ConnectTipKey = "Board_friend_stn_fb";

    public static readonly IReadOnlyDictionary<string, string> protocols = new Dictionary<string, string>
    {
        [ViewType.user_all] = "top_user_all",
        [ViewType.user_location] = "top_user_all",
        [ViewType.team_all] = "top_team_all",
        [ViewType.team_location] = "top_team_all",
        [ViewType.friend_all] = "friend_all",
    };

    /// <summary>The area pair (world, local) of the player and team tabs.</summary>
    public static readonly IReadOnlyDictionary<LeaderType, (string all, string local)> listType = new Dictionary<LeaderType, (string, string)>
    {
        [LeaderType.player] = (ViewType.user_all, ViewType.user_location),
        [LeaderType.team] = (ViewType.team_all, ViewType.team_location),
    };

    /// <summary>The notices the answers arrive under.</summary>
    public static readonly string[] AnswerKeys = ["top_user_all", "top_team_all", "top_user_location", "top_team_location", "friend_all"];

    public static readonly Vector3 scale1 = new(0.9f, 0.9f, 0.9f);
    public static readonly Vector3 scale2 = new(1.1f, 1.1f, 1.1f);

    [NotCloned] public Dictionary<string, float> lastUpdateTimes = ViewType.All.ToDictionary(k => k, _ => NeverAnswered);
    [NotCloned] public Dictionary<string, TableShowSelfView> scrollViewDic = new();
    [NotCloned] private readonly Dictionary<string, List<JObject>> _rows = new();
    [NotCloned] private readonly Dictionary<string, JObject?> _ownRows = new();
    public LeaderType leaderType = LeaderType.player;
    public bool isWorld = true;
    public int ranking;
    public string id = "";
    [NotCloned] public UserInfoModel? model;
    [NotCloned] public JObject? gameData;

    public TableShowSelfView? scrollPlayerWorld, scrollPlayerLocal, scrollTeamWorld, scrollTeamLocal, friendsScroll;
    public Toggle?[] toggles = [];
    public GameObject?[] pages = [];
    public Button? btnWorld, btnLocal;
    public Text? ownArea;
    public Text? personLevel;
    public GameObject? cupNode;
    public Text? selfCups;
    public GameObject? topObj;
    public Image? top_head, top_frame;
    public Text? top_level, top_name;
    public GameObject? top_team;
    public Text? top_team_name;
    public Image? top_team_image;
    public GameObject? friendFKScroll;
    public Image? friend_fb_head, friend_fb_frame;
    public GameObject? frendLogOutStatus;
    public Transform? btn_login;
    public Text? tip_label;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        foreach (var key in AnswerKeys) RegisterListener(TeamRecord.Notice(key), OnGetListMessage);
        RegisterListener(VmConst.Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE, _ => ShowLogoutPanel());
        RegisterListener(VmConst.Event.NOTICE_DRAG_TO_PAGE, OnDragToPage);
        RegisterListener(VmConst.Event.NOTICE_LOGIN_FK_FIRST, ShowFkReward);
        RegisterListener(VmConst.Event.NOTICE_USER_INFO_CHANGE, ChangeTopInfo);
        RegisterListener(VmConst.Event.NOTICE_TEAM_SWITCH_FINISH, ChangeTopInfo);
        if (tip_label is not null) tip_label.text = Word.GetWord(ConnectTipKey);
        if (btn_login is not null && ResourceManager.Load<GameObject>(ConnectButtonTemplate) is { } connect)
        {
            var made = GameObject.Instantiate(connect, btn_login);
            made.SetActive(true);
            made.Transform.LocalPosition = Vector3.Zero;
            made.Transform.LocalScale = Vector3.One;
        }
        StartInit();
    }

    private void StartInit()
    {
        for (var i = 0; i < toggles.Length; i++)
            if (toggles[i] is { } t && t.GetComponent<LeaderBoardTab>() is { } tab)
            {
                tab.view = this;
                tab.type = (LeaderType)i;
            }
        scrollViewDic = new Dictionary<string, TableShowSelfView>();
        void Add(string key, TableShowSelfView? list)
        {
            if (list is null) return;
            scrollViewDic[key] = list;
            _rows[key] = [];
            list.OnRefill = (cell, index) => Refill(key, list, cell, index);
        }
        Add(ViewType.user_all, scrollPlayerWorld);
        Add(ViewType.user_location, scrollPlayerLocal);
        Add(ViewType.team_all, scrollTeamWorld);
        Add(ViewType.team_location, scrollTeamLocal);
        Add(ViewType.friend_all, friendsScroll);
        model = UserInfoModel.Current;
        gameData = model?.GetValue("game") as JObject;
        if (personLevel is not null) personLevel.text = CurrentLevelText;
        var stage = MasterMatchModel.Instance.GetStage();
        if (cupNode.Alive()) cupNode!.SetActive(stage - 1 > 0);
        if (selfCups is not null) selfCups.text = (stage - 1).ToString(CultureInfo.InvariantCulture);
        if (ownArea is not null) ownArea.text = TeamRecord.Plain(JsonEx.GetString(gameData, "area"));
        leaderType = LeaderType.player;
        OnClickTogglesBtn(leaderType);
    }

    private string CurrentLevelText => JsonEx.GetInt(model?.GetValue("server"), "currentLevel").ToString(CultureInfo.InvariantCulture);

    /// <summary>A tab toggle changed: an open team popup closes; a toggle turned on selects its tab.</summary>
    public void OnToggleChanged(LeaderType type, bool isOn)
    {
        FrameLinks.CloseTeamWindows();
        if (isOn && type != leaderType) OnClickTogglesBtn(type);
    }

    public void OnClickTogglesBtn(LeaderType type)
    {
        leaderType = type;
        var index = (int)type;
        if (index < toggles.Length && toggles[index] is { } pressed)
        {
            pressed.IsOn = true;
            TeamUi.PressTab(toggles, pressed);
        }
        foreach (var page in pages)
            if (page.Alive()) page!.SetActive(false);
        if (type == LeaderType.friend)
        {
            if (pages.Length > 1 && pages[1].Alive()) pages[1]!.SetActive(true);
            HideAllLists();
            if (personLevel is not null) personLevel.text = CurrentLevelText;
            if (friendFKScroll.Alive()) friendFKScroll!.SetActive(true);
            if (PersonalInfoModel.Instance is { } info)
            {
                if (friend_fb_frame is not null) friend_fb_frame.Sprite = info.SetSprites(model?.GetInt("avatar_frame_index") ?? 0, true);
                if (friend_fb_head is not null) friend_fb_head.Sprite = info.SetSprites(model?.GetInt("avatar_index") ?? 0, false);
            }
            ShowLogoutPanel();
            return;
        }
        if (pages.Length > 0 && pages[0].Alive()) pages[0]!.SetActive(true);
        OnChangeArea(isWorld);
    }

    private void ShowLogoutPanel()
    {
        var logout = ShellLinks.RunningData()?.isLogout ?? false;
        if (frendLogOutStatus.Alive()) frendLogOutStatus!.SetActive(logout && ShellFacade.CheckCanShowWTBtn());
    }

    private void HideAllLists()
    {
        if (friendFKScroll.Alive() && friendFKScroll!.ActiveSelf) friendFKScroll.SetActive(false);
        foreach (var list in scrollViewDic.Values)
            if (list.GameObject.ActiveSelf) list.GameObject.SetActive(false);
    }

    /// <summary>Shows the world (true) or the local board of the player or team tab, from the cache; asks the server when the board is stale.</summary>
    public void OnChangeArea(bool isWorld)
    {
        if (!listType.TryGetValue(leaderType, out var pair)) return;
        this.isWorld = isWorld;
        HideAllLists();
        var key = isWorld ? pair.all : pair.local;
        if (scrollViewDic.TryGetValue(key, out var shown)) shown.GameObject.SetActive(true);
        MarkArea();
        ranking = 0;
        if (Cached(key) is { } cached)
        {
            Fill(key, cached, toTop: true);
        }
        else ShowLoading(false);
        if (Time.time - lastUpdateTimes[key] > RefreshSeconds) HallFacade.Instance.Request(protocols[key]);
    }

    public void OnClickWorld() => OnChangeArea(true);
    public void OnClickLocal() => OnChangeArea(false);

    private void MarkArea()
    {
        foreach (var (button, on) in new[] { (btnWorld, isWorld), (btnLocal, !isWorld) })
            if (button?.TargetGraphic is Image face) face.Sprite = UiBuild.Sprite(on ? "btn_orange" : "btn_blue");
    }

    /// <summary>The cached rows of a board, or none when the record holds no list for it.</summary>
    private JArray? Cached(string key) => gameData?[CacheKey]?[key] as JArray;

    /// <summary>
    /// The list answer of a board (named by its action). A success stamps the board, stores its rows in the record
    /// and fills its list, shown or not; any other answer changes no board. The wait overlay goes and the header is
    /// refreshed in every case.
    /// </summary>
    public void OnGetListMessage(object? payload)
    {
        HideLoading();
        var result = payload as JObject;
        var action = JsonEx.GetString(result, "action");
        if (JsonEx.GetString(result, "code") == "0")
        {
            if (!lastUpdateTimes.ContainsKey(action))
                Log.Warning($"leaderboard answer for an unknown board \"{TeamRecord.Plain(action)}\" ignored");
            else if (result!["list"] is not JArray list)
                Log.Warning($"leaderboard answer for {action} has no list; the board stays as it was");
            else
            {
                lastUpdateTimes[action] = Time.time;
                gameData = model?.GetValue("game") as JObject;
                if (gameData is not null)
                {
                    if (gameData[CacheKey] is not JObject cache) gameData[CacheKey] = cache = new JObject();
                    cache[action] = list.DeepClone();
                    model!.Save();
                }
                Fill(action, list, toTop: false);
            }
        }
        ChangeTopInfo(null);
    }

    /// <summary>Looks up the own row of a board's rows and fills its list with them, the own row pinned.</summary>
    private void Fill(string key, JArray list, bool toTop)
    {
        var rows = list.OfType<JObject>().ToList();
        id = OwnId(key);
        ranking = 0;
        JObject? own = null;
        if (id.Length > 0)
            foreach (var row in rows)
                if (JsonEx.GetString(row, IsTeamBoard(key) ? "id" : "user_id") == id)
                {
                    ranking = JsonEx.GetInt(row, "ranking");
                    own = row;
                }
        _rows[key] = rows;
        _ownRows[key] = own;
        if (!scrollViewDic.TryGetValue(key, out var view)) return;
        view.Setup(rows, ranking - 1);
        if (toTop) view.ScrollToIndex(0);
        // A list shown in this frame has its height only after the next layout pass.
        Timer.Register(0, view.ReSetSelf, autoDestroyOwner: view);
    }

    private static bool IsTeamBoard(string key) => key is ViewType.team_all or ViewType.team_location;

    private string OwnId(string key) => IsTeamBoard(key)
        ? JsonEx.GetString(gameData?["team"] as JObject, "id")
        : JsonEx.GetString(model?.GetValue("userId"));

    private void Refill(string key, TableShowSelfView list, GameObject cell, int index)
    {
        var rows = _rows.GetValueOrDefault(key) ?? [];
        var pinned = list._selfCell is { } self && self.GameObject == cell;
        var row = index >= 0 && index < rows.Count ? rows[index] : pinned ? _ownRows.GetValueOrDefault(key) : null;
        cell.GetComponent<LeaderBoardCell>()?.Reload(index, row, pinned);
    }

    /// <summary>The hall reached a page: page 0 returns to the player tab and shows its header only while connected.</summary>
    public void OnDragToPage(object? payload)
    {
        if (payload is not int page || page != (int)VmConst.PageType.leaderboard) return;
        OnClickTogglesBtn(LeaderType.player);
        if (topObj.Alive()) topObj!.SetActive(TCP.IsConnected());
    }

    public void OnClickHeadBtn() => Settings.HallSettingsWindow.Open();

    public void ShowFkReward(object? obj) { }

    /// <summary>The header from the player record: avatar, level, name and the team.</summary>
    public void ChangeTopInfo(object? obj)
    {
        model = UserInfoModel.Current;
        gameData = model?.GetValue("game") as JObject;
        if (PersonalInfoModel.Instance is { } info)
        {
            if (top_frame is not null) top_frame.Sprite = info.SetSprites(model?.GetInt("avatar_frame_index") ?? 0, true);
            if (top_head is not null) top_head.Sprite = info.SetSprites(model?.GetInt("avatar_index") ?? 0, false);
        }
        if (top_level is not null) top_level.text = CurrentLevelText;
        if (top_name is not null) top_name.text = TeamRecord.Plain(LanguageManager.ChangeName(JsonEx.GetString(model?.GetValue("name"))));
        var team = gameData?["team"] as JObject;
        if (top_team.Alive()) top_team!.SetActive(team is not null);
        if (team is null) return;
        if (top_team_name is not null) top_team_name.text = TeamRecord.Plain(JsonEx.GetString(team, "name"));
        if (top_team_image is not null) top_team_image.Sprite = TeamRecord.Badge(JsonEx.GetString(team, "badge"));
    }

    /// <summary>The rows a board's list shows (tests, diagnostics).</summary>
    public IReadOnlyList<JObject> RowsOf(string key) => _rows.GetValueOrDefault(key) ?? [];

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => LeaderBoardTemplate.Build();
}

/// <summary>A tab toggle of the leaderboard page.</summary>
public sealed class LeaderBoardTab : Component
{
    public HallLeaderBoardView? view;
    public LeaderType type;

    public void OnValueChanged(bool isOn) => view?.OnToggleChanged(type, isOn);
}
