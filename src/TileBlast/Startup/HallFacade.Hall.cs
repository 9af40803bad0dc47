using System.Collections;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Pools;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Tasks;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Hall;
using TileBlast.Player;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;

namespace TileBlast.Startup;

/// <summary>
/// The hall's part of the facade: the system-wide set-up of settings and models, the first scene switch, the loading
/// of the hall scene with its bars and pages, the hall task queue and the way from the hall into a level.
/// </summary>
public partial class HallFacade
{
    public const int BiFacadeMade = 99990051;
    public const float FinishDelaySeconds = 0.2f;
    public const string FirstSetLevelTimeKey = "isFirstSetLevelTime";

    /// <summary>The windows preloaded on each hall entry, in order (by class name; those not built yet are skipped).</summary>
    public static readonly IReadOnlyList<string> PreloadedWindows =
    [
        "HallGameTipWindow", nameof(Hall.Chests.HallLevelChestWindow), nameof(Hall.Chests.HallStarChestWindow), "HallCrownActivityWindow", nameof(Hall.Chests.OpenChestWindow),
        "HallTeamMatchRankWindow", "HallTipWindow", "HallDailyCollectWindow", "MonthActivityWindow",
    ];

    /// <summary>The bars, pages and the aquarium of the hall, in load order.</summary>
    public static readonly IReadOnlyList<HallPart> HallParts =
    [
        new(HallSlot.Top, "hall_top", "prefabs/hall_prefabs/hall_top"),
        new(HallSlot.Bottom, "hall_bottom", "prefabs/hall_prefabs/hall_bottom"),
        new(HallSlot.LeaderBoard, "page_leaderboard", "prefabs/hall_prefabs/page_leaderboard"),
        new(HallSlot.Team, "page_team", "prefabs/hall_prefabs/team/page_team"),
        new(HallSlot.Home, "hall_home", "prefabs/hall_prefabs/hall_home"),
        new(HallSlot.Shop, null, "prefabs/hall_prefabs/page_shop", "Skin2/"),
        new(HallSlot.Task, "page_lives", "prefabs/hall_prefabs/page_task"),
        new(HallSlot.Aquarium, null, "prefabs/marivel/mariVelbg/mariVelAll", "Skin1/"),
    ];

    /// <summary>Props the next level grants at its start (prop id → count), or none.</summary>
    public Dictionary<int, int>? beforeData;
    /// <summary>The switch data of a level start kept while the start ad plays.</summary>
    public SwitchSceneData? enterData;
    private HallMainScene? _instanceScene;
    public readonly TaskQueue taskQueue = new();
    private bool _isInit;

    /// <summary>The loaded hall scene's view; absent outside the hall.</summary>
    public HallMainScene? instanceScene
    {
        get => _instanceScene.Alive() ? _instanceScene : null;
        set => _instanceScene = value;
    }

    /// <summary>The templates loaded by the last hall entry, in order (diagnostics, tests).</summary>
    public List<string> LoadedTemplates { get; } = new();

    partial void OnCreated() => SDKInterface.sendBiLog(BiFacadeMade, null);

    /// <summary>Settings and music, the common sounds, the global models and the event-list listener; once.</summary>
    public void Init()
    {
        if (_isInit) return;
        _isInit = true;
        GameSetting.init();
        ResourceManager.PreloadCommonSounds(Board.LevelPreloadTables._commonSound);
        ModelManager.Instance.Init();
        var notice = JsonEx.GetString(Protocols["profile_events"] as JObject, "notice");
        if (notice.Length > 0) RegisterListener(notice, UpdateEvents, this);
    }

    /// <summary>The event-list reply: ignored unless its code is 0; "quiz" is kept when present.</summary>
    public void UpdateEvents(object? data)
    {
        if (data is not JObject result || JsonEx.GetInt(result, "code") != 0) return;
        ServerClock.Observe(result["now_time"]);
        // The switch is stored first: the buttons refresh on the event model's change notice.
        if (result.ContainsKey("quiz"))
        {
            PlayerPrefs.SetString("quiz", JsonEx.GetString(result["quiz"]));
            PlayerPrefs.Save();
        }
        if (result.TryGetValue("event_list", out var list)) ActivityInfoModel.Current?.UpdateData(list);
    }

    /// <summary>The first scene switch: into level 1 for a new player, else into the hall, behind the loading screen.</summary>
    public void StartFromLogin()
    {
        if (!TCP.IsConnected() && ABStrategyModel.Current is { data: JObject tree } strategy)
        {
            tree["isNew"] = false;
            strategy.Save(false);
        }
        var data = new SwitchSceneData { type = LoadingType.login };
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        var loading = LevelScene.GameLoadingScene.Ensure();
        if (level != 1)
        {
            data.isEnterGame = false;
            loading.Show(loading.GoToHall, data);
            return;
        }
        if (string.IsNullOrEmpty(PlayerPrefs.GetString(FirstSetLevelTimeKey)))
        {
            PlayerPrefs.SetString(FirstSetLevelTimeKey, "false");
            PlayerPrefs.Save();
            ShellLinks.RedPaper()?.SetLevelTimes(1);
        }
        data.isEnterGame = true;
        loading.Show(loading.GoToGame, data);
    }

    /// <summary>Loads the hall: empty scene, atlases, the hall scene, its level and sounds, then the bars and pages; then <paramref name="finish"/>.</summary>
    public void Start(Action? finish)
    {
        BIClientLog.GAME_START_LOAD_HALL();
        RunToEmptyScene(() => ResourceManager.PreloadAtlasResByType("hall", () => RunScene(typeof(HallMainScene), null, view =>
        {
            // The pools the level scenes kept for the next level go once a level is left for the hall.
            PathPool.Instance.DropKept();
            if (view is not HallMainScene scene)
            {
                SafeLog.Error("the hall scene has no HallMainScene view");
                return;
            }
            try { ResourceManager.LoadNextLevel(); }
            catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or Newtonsoft.Json.JsonException or IOException)
            {
                SafeLog.Exception(e, "the current level could not be read");
            }
            ResourceManager.PreLoadAllNormalRes(Board.LevelPreloadTables.PreLoadLevelDiffTip, Board.LevelPreloadTables.LevelDiffTipFolder);
            ResourceManager.PreloadCommonSounds(Board.LevelPreloadTables._hallCommonSound);
            ViewFactory.Instance.UICanvas = GameObject.Find("Canvas")?.Transform;
            // Under the start's splash the hall is hidden in full: its first draw (with the uploads of its pages and
            // glyphs) waits for the finishing wait below, which has nothing else to do, instead of lengthening the
            // frame that builds it.
            var splash = LevelScene.GameLoadingScene.Instance;
            splash?.CoverWhileSplashed(ViewFactory.Instance.UICanvas?.GameObject.GetComponent<Engine.UI.Canvas>());
            CameraHelper.CurrentCamera = Camera.Main;
            instanceScene = scene;
            scene.Init();
            scene.StartCoroutine(LoadHallNeedPrefab(scene, () =>
            {
                PreLoadHallUI();
                StartMarks.Mark("hall windows made");
                splash?.Uncover();
                ShellFacade.Instance.ShowPendingLimit();
                // The pages out of view are built during the finishing wait, one a frame; whatever is left is built
                // before the finish, so that what follows it finds every page as before.
                scene.StartCoroutine(BuildLaterPages(scene));
                Framework.Timers.Timer.Register(FinishDelaySeconds, () =>
                {
                    while (BuildNextLaterPage(scene)) { }
                    finish?.Invoke();
                });
                // The loading screen now waits with nothing to do: the start's garbage is collected meanwhile.
                AssetMemory.EndBurst();
            }));
        })));
    }

    /// <summary>
    /// Loads the hall's templates in their order: the bars, the home page and the aquarium at once, each page out of
    /// view as a place kept for it in the swiper (see <see cref="BuildLaterPages"/>); then the swiper and the aquarium.
    /// <see cref="LoadedTemplates"/> lists all of them, in this order, once the last page is built.
    /// </summary>
    public IEnumerator LoadHallNeedPrefab(HallMainScene scene, Action? cal)
    {
        LoadedTemplates.Clear();
        _laterPages.Clear();
        _templatePaths.Clear();
        foreach (var part in HallParts)
        {
            var folder = part.FixedFolder ?? ABStrategyModel.Current?.GetSkinStr(part.SkinKey!) ?? ShellFacade.DefaultSkinFolder;
            var path = folder + part.Path;
            _templatePaths.Add(path);
            if (HallMainScene.IsPageOutOfView(part.Slot))
            {
                scene.KeepPlace(part.Slot);
                _laterPages.Enqueue((part.Slot, path));
                continue;
            }
            BuildPart(scene, part.Slot, path);
        }
        if (_laterPages.Count == 0) LoadedTemplates.AddRange(_templatePaths);
        StartMarks.Mark("hall parts placed");
        yield return null;
        scene.PagetView?.Init();
        scene.MariVelRoot?.Init();
        yield return null;
        cal?.Invoke();
    }

    // The pages out of view still to build in this hall, in load order, and every template's path in load order.
    private readonly Queue<(HallSlot Slot, string Path)> _laterPages = new();
    private readonly List<string> _templatePaths = new();

    /// <summary>Builds a hall template by code and places it in the scene (a missing one is logged and skipped).</summary>
    private static void BuildPart(HallMainScene scene, HallSlot slot, string path)
    {
        if (Resources.Load<GameObject>(path) is not { } template)
        {
            SafeLog.Error("hall template missing: " + path);
            return;
        }
        scene.Place(slot, GameObject.Instantiate(template));
    }

    /// <summary>Builds the pages out of view one a frame, in their load order.</summary>
    private IEnumerator BuildLaterPages(HallMainScene scene)
    {
        while (BuildNextLaterPage(scene)) yield return null;
    }

    /// <summary>Builds the next page out of view in its kept place; false when none is left (or the hall has gone).</summary>
    private bool BuildNextLaterPage(HallMainScene scene)
    {
        if (!scene.Alive() || !_laterPages.TryDequeue(out var page)) return false;
        BuildPart(scene, page.Slot, page.Path);
        scene.ForgetPlace(page.Slot);
        if (_laterPages.Count == 0) LoadedTemplates.AddRange(_templatePaths);
        return true;
    }

    /// <summary>Preloads the hall's windows that exist (inactive and registered).</summary>
    public void PreLoadHallUI()
    {
        var types = typeof(HallFacade).Assembly.GetTypes();
        foreach (var name in PreloadedWindows)
        {
            var type = types.FirstOrDefault(t => t.Name == name && typeof(Component).IsAssignableFrom(t));
            if (type is not null) PreLoadWindw(type);
        }
    }

    /// <summary>Leaves the hall for a level behind the loading screen.</summary>
    public void EnterGame(SwitchSceneData enterData)
    {
        instanceScene = null;
        GameSetting.fadeOutClip();
        ClearTodoTask();
        var loading = LevelScene.GameLoadingScene.Ensure();
        loading.Show(loading.GoToGame, enterData);
    }

    // ----- the hall task queue -----

    public void AddTask(Action? task) => taskQueue.AddTask(task);
    public void AddTask(IEnumerable<Action?> tasks) => taskQueue.AddTask(tasks);
    public void AddTodoTask(Action? task) => taskQueue.AddTodoTask(task);
    public void AddTodoTask(IEnumerable<Action?> tasks) => taskQueue.AddTodoTask(tasks);
    public void DoNextTask(bool isForce) => taskQueue.DoNext(isForce);
    public void ClearTodoTask() => taskQueue.ClearTodoTask();

    public void SetBeforeData(Dictionary<int, int>? data) => beforeData = data;
    public void SaveEnterData(SwitchSceneData? data) => enterData = data;
}

/// <summary>Where a hall template goes in the hall scene.</summary>
public enum HallSlot { Top, Bottom, LeaderBoard, Team, Home, Shop, Task, Aquarium }

/// <summary>One hall template: its slot, the A/B key of its folder (or a fixed folder) and its path.</summary>
public sealed record HallPart(HallSlot Slot, string? SkinKey, string Path, string? FixedFolder = null);


