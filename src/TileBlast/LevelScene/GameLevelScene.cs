using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Pooling;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Pools;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Tasks;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Hall;
using TileBlast.Items.Obstacles;
using TileBlast.LevelScene.Loss;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Player.Sync;
using TileBlast.Player.Tasks;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The controller of one level attempt, on the root of the level scene: it builds the board from the level file,
/// starts the attempt behind the touch shield, hands over to the player when the start banner ends, reads the taps,
/// counts moves, score and stars, and decides after every settled cascade whether the level is won, lost, waits
/// for flights or goes on.
/// </summary>
public sealed partial class GameLevelScene : ViewComponent, IRobotLevelScreen, IBackKeyLevel
{
    public const string resourceFile = "game_level_scene";

    public static bool DebugEnabled;

    // ----- board and turn -----
    public bool _canEndRayCast, _canStartRayCast;
    public bool _canShuffle = true;
    public int _deltaCount;
    public bool _enableForGroup, _enableForShuffle;
    public bool _hasQuilloSkillInLevel;
    public bool _isEnd;
    public int allMove;
    public Transform? ballRoot;
    public int currentLevel;
    public Slot? currentTouchSlot;
    public DiffManager? diffManager;
    public SwitchSceneData? enterData;
    public int gridHeight = 9, gridWidth = 9;
    public GameObject? guide;
    public bool isBusy, isFinish, isOpenSuccWin, isWin, isShow;
    public GameObject? lastFiveTip;
    public List<Slot> lastTouchGroup = new();
    public Level? level;
    public int moveCount;
    public Text? moveText;
    public Rect slotRect = Const.CELL_RECT;
    public List<Slot> slots = new();
    public bool[]? _needDuckArrow;
    public GameObject? swallowTouch;
    public Text? currentLabel;
    public Sequence? sequence;
    public int resurgentCount;
    public bool haveMoves;
    public Transform? _fallStartPosTrans;

    // ----- info panel -----
    public GameInfoView? infoView;
    public RectTransform? goalRoot;
    /// <summary>The level screen's root for the info panel.</summary>
    public Transform? guanqiaRoot;

    /// <summary>
    /// A level played outside the player's course (the board demo, the galleries): set before the scene opens. Its
    /// board, turns, cascades and goals are the level's own; it keeps and sends no record, uses no booster, and ends
    /// as the robot's games end, leaving the board to its host. Null for the player's levels.
    /// </summary>
    public DemoLevel? demo;

    /// <summary>The automatic shuffle of a board without moves (a gallery board is shown as it was built).</summary>
    public bool shuffleEnabled = true;

    /// <summary>The attempt plays a demo level.</summary>
    public bool IsDemo => demo is not null;

    /// <summary>The result shown when the attempt ends: true for a win, null while it runs.</summary>
    public bool? Result { get; private set; }

    public bool SwallowShown => swallowTouch.Alive() && swallowTouch!.ActiveSelf;
    public bool GetUpGroupFlag() => _enableForGroup;
    public bool GetIsBusy() => isBusy;
    public void DisableUpGroup() => _enableForGroup = false;
    public void EnableUpGroup(object? _) => _enableForGroup = true;

    public void UpdateGroups(object? _)
    {
        _enableForGroup = true;
        if (IsAlive) LevelManager.ShuffleCubes();
    }

    public void SetSwallow(object? payload)
    {
        if (swallowTouch.Alive()) swallowTouch!.SetActive(payload is true);
    }

    /// <summary>The booster tools (its first child is the tip panel of targeting mode) and the booster bar.</summary>
    public Boosters.GamePropView? propView;
    public Boosters.GameBottomView? bottomView;

    /// <summary>The level's tutorial, when its file has one.</summary>
    public NewHandGuidewindow? guidewindow;

    /// <summary>The first child of the tutorial node is shown.</summary>
    public bool GuideShown => guide.Alive() && FirstChildShown(guide!.Transform);

    /// <summary>The first child of the booster tools is shown (a booster is being aimed).</summary>
    public bool BoosterShown => propView.Alive() && FirstChildShown(propView!.Transform);

    private static bool FirstChildShown(Transform t) => t.ChildCount > 0 && t.GetChild(0).GameObject.ActiveSelf;

    /// <summary>The crown level of the attempt, as text.</summary>
    public string crownLevel => _crownLevel;

    /// <summary>The render layer the board's borders, cells and locks are on: raised above the level's panels while a booster is aimed.</summary>
    public string SceneLayer { get; private set; } = Const.GROUPS.DEFAULT;

    /// <summary>Puts the board's borders, cells and locks on a render layer ("render_top_group" or "Default").</summary>
    public void SetSceneLayer(string layer)
    {
        SceneLayer = layer;
        if (ballRoot is not null) ballRoot.GameObject.Layer = layer == Const.GROUPS.DEFAULT ? 0 : BoardTopLayer;
    }

    /// <summary>The object layer of a raised board.</summary>
    public const int BoardTopLayer = 8;

    private Timer? _propTopTimer;

    /// <summary>
    /// Booster targeting on or off: on only while gravity is idle (the board raised, the tools' tip panel shown,
    /// "NOTICE_PROPVIEW_TOP_ANI" sent, level state 1 and the targeting flag set); in every other case level state 0,
    /// and 0.2 s later the tip panel hides and the board goes back to its layer. The second flag changes nothing.
    /// </summary>
    public void SetPropState(bool state, bool levelState)
    {
        if (level is null) return;
        _propTopTimer?.Cancel();
        if (state && !FallManager.IsBusy())
        {
            SetSceneLayer(Const.GROUPS.RENDER_TOP_GROUP);
            if (propView.Alive() && propView!.top is { } top) top.GameObject.SetActive(true);
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PROPVIEW_TOP_ANI, null);
            level.SetLevelState(Const.LEVEL_STATE.PROP);
            level.SetPropState(true);
            return;
        }
        level.SetLevelState(0);
        level.SetPropState(false);
        _propTopTimer = Timer.RegisterOnComplete(0.2f, () =>
        {
            if (propView.Alive()) propView!.HideTop();
            SetSceneLayer(Const.GROUPS.DEFAULT);
        }, this);
    }

    /// <summary>True when the tutorial's step just answered waits for a goal piece at its counter.</summary>
    public bool TutorialWaitsForGoal() => guidewindow.Alive() && guidewindow!.WaitsForGoal;

    // ----- set-up -----

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        enterData = objects.Length > 0 ? objects[0] as SwitchSceneData : null;
        guide = GameObject.Find("Guide");
        DropGuideView();
        BoardTemplates.Register();
        BoardTemplates.MakePools(keep: true);
        var skin = ShellFacade.GetSkinLocation("ViewSkin");
        if (infoView is null && guanqiaRoot is not null && Resources.Load<GameObject>(skin + GameInfoView.TemplatePath) is { } info)
        {
            var o = GameObject.Instantiate(info, guanqiaRoot);
            infoView = o.GetComponent<GameInfoView>();
        }
        InitProperty();
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_GAMESCENE_INIT_FINISH, null);
    }

    /// <summary>Takes the info panel's parts (goal bar, moves, ring, stars) from the level screen.</summary>
    public void InitProperty()
    {
        infoView ??= GameObject.GetComponentInChildren<GameInfoView>(true);
        if (infoView is null) return;
        infoView.Init();
        goalRoot = infoView.goalRoot;
        ProgressCircle = infoView.ProgressCircle;
        moveText = infoView.moveText;
        currentLabel = infoView.levelLabel;
        lastFiveTip = infoView.lastFiveTip;
        _fallStartPosTrans = infoView.Transform;
        scoreStarBg = infoView.scoreStarBg;
        scoreStarAni = infoView.scoreStarAni;
        var registry = GameObject.GetComponent<CollectionManager>();
        if (registry is not null) registry.goalRoot = goalRoot;
        quillo = infoView.quillo;
        quilloSkillCollect = QuilloSkillCollect.Create(infoView);
        InitQuilloSkill();
    }

    // ----- mascot -----
    public GameQuilloView? quillo;
    public QuilloSkillCollect? quilloSkillCollect;

    /// <summary>
    /// The mascot skill of this attempt: a side level's own "QuilloSkill" object; in a main level the ads
    /// configuration's offer, drawn at its rate and only when the rewarded ad may show.
    /// </summary>
    public void InitQuilloSkill()
    {
        if (quilloSkillCollect is null || IsDemo) return;
        var lv = demo?.Level ?? ResourceManager.level;
        if (MonthActivityHelper.IsInSideLevel)
        {
            quilloSkillCollect.Init(lv?.data?["QuilloSkill"] as Newtonsoft.Json.Linq.JObject);
            return;
        }
        var cfg = Player.Ads.AdsConfigModel.Current?.GetValue("displayConfig", "QuilloSkillConfig", "MainQuilloSkill") as Newtonsoft.Json.Linq.JObject;
        var rate = cfg is null ? 0 : JsonEx.GetFloat(cfg["rate"]);
        var drawn = rate >= 1 || (rate > 0 && GameRandom.Value <= rate);
        _hasQuilloSkillInLevel = cfg is not null && drawn
                                 && TileBlast.Platform.Ads.TavloController.Instance.CheckCanShowAD(QuilloSkillCollect.AdPlacement, TileBlast.Platform.Ads.AdType.Incentive);
        quilloSkillCollect.Init(_hasQuilloSkillInLevel
            ? new Newtonsoft.Json.Linq.JObject
            {
                ["ReadyCount"] = cfg!["ReadyCount"], ["ReleaseCount"] = cfg["ReleaseCount"], ["LevelCount"] = cfg["levelcount"],
                ["BombType"] = Const.QuilloSkillType.DIAMOND_3, ["GoalName"] = "coloredcubegoal",
            }
            : null);
    }

    protected override void Awake()
    {
        base.Awake();
        gridHeight = gridWidth = 9;
        isBusy = isFinish = false;
        currentScore = 0;
        starCount = 0;
        resurgentCount = 0;
        slotRect = Const.CELL_RECT;
        lastTouchGroup = new List<Slot>();
        currentLevel = UserInfoModel.Current?.currentLevel ?? 1;
    }

    protected override void Start()
    {
        var bus = GameFacade.Instance;
        bus.RegisterListener(Const.Event.NOTICE_GOAL_COMPLETE, OnGoalComplete, this);
        bus.RegisterListener(Const.Event.NOTICE_FALL_FINISH, OnFallFinish, this);
        bus.RegisterListener(Const.Event.NOTICE_GUIDE_START, _ => { }, this);
        bus.RegisterListener(Const.Event.NOTICE_GUIDE_FINISH, UpdateGroups, this);
        bus.RegisterListener(Const.Event.NOTICE_COLLECTION_ANI_FINISH, OnGoalAniFinish, this);
        bus.RegisterListener(Const.Event.NOTICE_QUILLO_SKILL_COLLECT_FINISH, OnQuilloCollectFinish, this);
        bus.RegisterListener(Const.Event.NOTICE_QUILLO_BOMB_BLAST, OnQuilloBombBlast, this);
        bus.RegisterListener(Const.Event.NOTICE_CHANGE_SWALLOW, SetSwallow, this);
        bus.RegisterListener(Const.Event.NOTICE_ADD_SCORE, OnScore, this);
        bus.RegisterListener(Const.Event.NOTICE_OPEN_UPDATEGROUPS, EnableUpGroup, this);
        bus.RegisterListener(Const.Event.NOTICE_ADD_MOVES_COMPLETE_ANI, ChangeMovesAni, this);
        bus.RegisterListener(Const.Event.NOTICE_HINDER_CREATE_ITEM, AddRemoveShape, this);
        ShowDebugButton();
        slots = new List<Slot>();
        GameStart(null);
    }

    protected override void OnDisable()
    {
        RemoveAllLister();
        HallFacade.Instance.RemoveListener(this);
        CollectItemManager.Instance.Reset();
        UnwireBoard();
    }

    protected override void OnDestroy()
    {
        quilloSkillCollect?.Destroy();
        RemoveAllLister();
        UnwireBoard();
        GiveBackCubes();
        GiveBackCells();
        base.OnDestroy();
    }

    /// <summary>
    /// The board's cells go back to their kept pool too, cleared of what the game left on them: what hangs on a cell
    /// (an exit arrow, a splash) goes with the scene as before, and the cell forgets its pieces and neighbours.
    /// </summary>
    private void GiveBackCells()
    {
        foreach (var cell in slots)
        {
            if (!cell.IsAlive || !ObjectPool.IsPooled(cell.GameObject)) continue;
            var t = cell.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--) GameObject.Destroy(t.GetChild(i).GameObject);
            cell.ResetForReuse();
            PathPool.Instance.Despawn(cell.GameObject);
        }
        slots.Clear();
    }

    /// <summary>
    /// The board's cubes go back to their kept pool, and every cube that pool holds from this game is reset to a
    /// fresh copy of its template, for the next board to take as new.
    /// </summary>
    private void GiveBackCubes()
    {
        if (PathPool.Instance.PoolOf(BoardTemplates.CubePool) is not { KeepsUsedCopies: true, Template: { IsAlive: true } template } pool) return;
        foreach (var cell in slots)
            if (cell.IsAlive && cell.shape is Cube { IsAlive: true } cube && ObjectPool.OwnerOf(cube.GameObject) == pool)
            {
                cell.shape = null;
                pool.Despawn(cube.GameObject);
            }
        foreach (var o in pool.UsedFreeCopies)
            o.GetComponent<Cube>()?.ResetForReuse(template);
    }

    private void UnwireBoard() => LevelManager.LeaveSession(this);

    /// <summary>Starts (or restarts) the attempt; a null argument keeps the switch data of the entry.</summary>
    public void GameStart(SwitchSceneData? data)
    {
        isShow = true;
        if (data is not null) enterData = data;
        currentLevel = demo?.Number ?? UserInfoModel.Current?.currentLevel ?? currentLevel;
        // A master match stage is named by the player's level too, as the start banner names it.
        if (currentLabel is not null) currentLabel.text = LevelCaption(currentLevel);
        Const.ITEM_NEED_NUM.ROCKET = currentLevel <= 1 ? Const.ITEM_MAX_NUM : Const.ITEM_ACT_NUM.ROCKET;
        Const.ITEM_NEED_NUM.BOMB = currentLevel <= 2 ? Const.ITEM_MAX_NUM : Const.ITEM_ACT_NUM.BOMB;
        Const.ITEM_NEED_NUM.DISCO = currentLevel <= 3 ? Const.ITEM_MAX_NUM : Const.ITEM_ACT_NUM.DISCO;
        BoardLook.Install();
        RobotHelper.InitRobot();
        CollectItemManager.Instance.Init();
        _canShuffle = false;
        LevelManager.UpdateGroups(true);
        LevelManager.isFinish = false;
        _enableForGroup = false;
        LevelManager.isGuide = true;
        CollectAnimation.isNewhand = true;
        CollectionManager.HasCollect = false;
        NoMovesGoalCounters.Reset();
        ClimbingItems.LevelStarted();
        isBusy = isFinish = _enableForShuffle = false;
        isOpenSuccWin = _isEnd = isWin = false;
        Result = null;
        SetSwallow(true);
        FallDiffBoosterScoreManager.Instance?.Init();
        FallManager.StopFall();
        removedShapes = null;
        resurgentCount = 0;
        if (!IsDemo) StartLossState();
        adPlaneData = Player.Ads.AdsConfigModel.Current?.GetValue("displayConfig", "LittlePlaneConfig") as Newtonsoft.Json.Linq.JObject;
        surpriseBoxData = Player.Ads.AdsConfigModel.Current?.GetValue("displayConfig", "SurpriseBoxConfig") as Newtonsoft.Json.Linq.JObject;
        // A box earned in an earlier attempt that was not won is never handed out by this one, whatever way it began.
        if (!IsDemo) VmConst.MainSurprisedBoxSwitch = VmConst.SideSurprisedBoxSwitch = 0;
        slots.Clear();
        level = demo?.Level ?? ResourceManager.level;
        level.Reload();
        if (diffManager is not null)
        {
            diffManager.level = level;
            diffManager.Init(this);
        }
        InitLevelSlots();
        Items.Obstacles.Board.FindGroups(slots);
        InitToyHorseArrow();
        noMeanStep = 0;
        levelScore = 0;
        offsetLevelScore = 0;
        levelScoreStr = "";
        if (!RobotHelper.IsInRobotState) quillo?.QuilloAni();
        moveCount = allMove = level.GetMoveCount();
        level.SetCurrentMoves(moveCount);
        UpdateUI();
        GameFacade.Instance.RegisterListener(Const.Event.NOTICE_STAET_ANI_FINISH, OnStartAniFinish, this);
        Timer.RegisterOnComplete(0.2f, AfterStart, this);
        if (IsDemo) return;
        CountAttempt();
        SendBiLog();
    }

    /// <summary>
    /// A started attempt counts for the daily task "EnterGame" and, in a main level, as an attempt at the level of
    /// the medal league (a win at the first attempt earns a gold medal); while the league runs a tip says which.
    /// </summary>
    private static void CountAttempt()
    {
        HallTaskModel.Instance.AddTaskCount(VmConst.HallTaskType.EnterGame, 1);
        if (MonthActivityHelper.IsInSideLevel || UserInfoSync.Current is not { } sync) return;
        var playTimes = sync.AddPlayTimesPerLevel(true);
        if (MedalMatchConfigModel02.Instance.CheckIsInMatch())
            TopTipWindowTaskHelper.AddTask(() => HallFacade.Instance.PopupWindow<TopTipWindow>(VmConst.TopTipWindowType.MedalMatchEnterGame, playTimes));
    }

    private static string LevelCaption(int n)
    {
        return string.Format(CultureInfo.InvariantCulture, Word.GetWord("GS_left_title"), n);
    }

    /// <summary>0.2 s into the attempt: the level's analytics names, the entry record, and the start banner.</summary>
    private void AfterStart()
    {
        var crown = GameRunningDataModel()?.lastGameData.crownLevel ?? 0;
        _crownLevel = crown.ToString(CultureInfo.InvariantCulture);
        lvName = JsonEx.GetString(level?.data?["Name"]);
        var version = JsonEx.GetString(level?.data?["Version"]);
        lvVersion = string.IsNullOrEmpty(version) ? "null" : version;
        var r = BIClientLog.NewRecord();
        r["crownLevel"] = _crownLevel;
        r["crownReward"] = GlobalFunc.BiClientCrownLevel();
        r["from_name"] = lvName;
        r["level_version"] = lvVersion;
        r["levelCount"] = CollectionManager.Instance?.GetGoalSum() ?? "0";
        if (!IsDemo) BIClientLog._SendBiLogWithUserInfo(204360009, r);
        // A demo level opens without the start banner.
        if (!IsDemo && GameStartAnimationWindow.Instance is { } banner) banner.Init();
        else EventManager.Instance.DispatchNotice(Const.Event.NOTICE_STAET_ANI_FINISH, null);
    }

    private static GameRunningData? GameRunningDataModel() => ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey);

    /// <summary>How far the board's clip reaches past its cells at the sides and the bottom (board units).</summary>
    public const float BoardClipMargin = 0.3f;

    /// <summary>Lays out the level's cells around the board root, with their items, locks and column links.</summary>
    public void InitLevelSlots()
    {
        var lv = level!;
        if (ballRoot is null)
        {
            var root = new GameObject("Root");
            root.Transform.SetParent(Transform, false);
            ballRoot = root.Transform;
        }
        ballRoot.Position = Vector3.Zero;
        ballRoot.LocalScale = Vector3.One;
        gridWidth = lv.GetWidth();
        gridHeight = lv.GetHeight();
        // The board's contents are drawn inside its frame only: refilled cubes come in under the frame's top rim,
        // cut at the top row's edge, and no trail or piece shows past it. The frame keeps a clip of its own, and
        // flights to the goal bar leave the board's root and are not clipped.
        var clip = ballRoot.GameObject.GetComponent<WorldClip>() ?? ballRoot.GameObject.AddComponent<WorldClip>();
        clip.LocalRect = new Rect(-gridWidth / 2f - BoardClipMargin, -gridHeight / 2f - 1 - BoardClipMargin,
            gridWidth + 2 * BoardClipMargin, gridHeight + BoardClipMargin);
        _needDuckArrow ??= new bool[gridWidth];
        var cellTemplate = Resources.Load<GameObject>("Skin1/prefabs/Items/Slot");
        var bits = new int[gridWidth * gridHeight];
        for (var x = 0; x < gridWidth; x++)
            for (var y = 0; y < gridHeight; y++)
            {
                var local = new Vector3(x - (gridWidth - 1) / 2f, y - (gridHeight - 1) / 2f - 1, 0);
                var o = PathPool.Instance.Spawn("Slot") ?? (cellTemplate is null ? new GameObject("Slot") : GameObject.Instantiate(cellTemplate));
                o.Transform.SetParent(ballRoot, false);
                o.SetActive(true);
                o.Transform.LocalPosition = local;
                var index = x * gridHeight + y;
                o.Name = CellName(index);
                var cell = o.GetComponent<Slot>() ?? o.AddComponent<Slot>();
                cell.Init(index, x, y);
                slots.Add(cell);
            }
        LayFrame(lv);
        LevelManager.slots = slots;
        LevelManager.Init(lv, slots, this);
        for (var x = 0; x < gridWidth; x++)
        {
            Slot? lowest = null, topmost = null;
            for (var y = 0; y < gridHeight; y++)
            {
                var cell = slots[x * gridHeight + y];
                var (bit, props) = lv.GetCellBit(x, y);
                bits[x * gridHeight + y] = bit;
                var shape = ResourceManager.GetShape(bit, props);
                if (shape is not null)
                {
                    shape.Reset();
                    cell.SetShape(shape, true);
                    shape.StartInit();
                    if (shape is GiantDuck && !_needDuckArrow[x])
                    {
                        _needDuckArrow[x] = true;
                        if (x + 1 < _needDuckArrow.Length) _needDuckArrow[x + 1] = true;
                    }
                    else if (shape is Duck) _needDuckArrow[x] = true;
                }
                else if (bit != 0 && (bit & 0xf0) == 0) Log.Error("GetShape::No Shape::" + bit.ToString(CultureInfo.InvariantCulture));
                var lockShape = ResourceManager.GetLockShape(bit, props);
                if (lockShape is not null)
                {
                    cell.SetLockShape(lockShape, bit);
                    shape?.SetByLockShape(lockShape);
                }
                if (y > 0)
                {
                    cell.below = slots[x * gridHeight + y - 1];
                    cell.below.above = cell;
                }
                for (var b = y - 1; b >= 0; b--)
                    if (bits[x * gridHeight + b] >= 0) { cell.firstBottomExist = slots[x * gridHeight + b]; break; }
                if (bit >= 0)
                {
                    lowest ??= cell;
                    topmost = cell;
                }
            }
            if (lowest is not null) lowest.isFloor = true;
            if (topmost is not null) topmost.isFilling = true;
        }
        // New items enter at the lower edge of the top panel.
        var spawnY = slots.Count > 0 ? slots[gridHeight - 1].Transform.Position.Y + 1 : 0;
        if (infoView is not null && CameraHelper.CurrentCamera is not null && infoView.Transform is RectTransform rt)
            spawnY = MathF.Max(spawnY, rt.Position.Y - rt.SizeDelta.Y * rt.LossyScaleY() / 2);
        FallManager.Init(lv, slots, spawnY + 0.6f);
        _enableForGroup = true;
        LevelManager.UpdateGroups(true);
        LevelManager.ShuffleCubes();
    }

    // The cells' names ("Slot_" and the index), made once: every board names its cells anew.
    private static string[] _cellNames = [];

    private static string CellName(int index)
    {
        if (index >= _cellNames.Length) Array.Resize(ref _cellNames, Math.Max(index + 1, 2 * _cellNames.Length));
        return _cellNames[index] ??= "Slot_" + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The board's frame: one painted piece for the board's shape, which the dark panel behind follows.</summary>
    public BoardFrame? boardFrame;

    private void LayFrame(Level lv)
    {
        var cells = new bool[gridWidth * gridHeight];
        for (var i = 0; i < cells.Length && i < lv.borderFlags.Count; i++)
            cells[i] = lv.borderFlags[i].borders[Const.BorderFlag.Center] == 4;
        if (!boardFrame.Alive()) boardFrame = new GameObject("BoardFrame").AddComponent<BoardFrame>();
        boardFrame!.Build(ballRoot!, cells, gridWidth, gridHeight);
        BoardPanel.Current = boardFrame;
        // The frame is the one piece the board's outline is drawn with: the board lays out no border per cell.
    }

    /// <summary>Exit arrows under the lowest item of every column that lets ducks out.</summary>
    public void InitToyHorseArrow()
    {
        if (_needDuckArrow is null) return;
        for (var x = 0; x < _needDuckArrow.Length && x < gridWidth; x++)
        {
            if (!_needDuckArrow[x]) continue;
            for (var y = 0; y < gridHeight; y++)
            {
                var cell = slots[x * gridHeight + y];
                if (cell.shape is null || cell.shape is Wall) continue;
                var arrow = ResourceManager.CreateEffect("effect_toyhorse_arrow", -1);
                if (arrow is not null)
                {
                    arrow.Transform.SetParent(cell.Transform, false);
                    arrow.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
                }
                break;
            }
        }
    }

    /// <summary>The start banner has ended: the board opens to taps.</summary>
    public void OnStartAniFinish(object? payload)
    {
        if (payload is IDictionary<int, int> prizes)
        {
            var hall = HallFacade.Instance;
            hall.beforeData ??= new Dictionary<int, int>();
            foreach (var (id, n) in prizes) hall.beforeData[id] = hall.beforeData.GetValueOrDefault(id) + n;
        }
        GameFacade.Instance.RemoveListener(Const.Event.NOTICE_STAET_ANI_FINISH, null, this);
        _canShuffle = true;
        GameEventManager.Instance?.Init();
        if (!StartGuide())
        {
            SetSwallow(false);
            LevelManager.isGuide = false;
        }
        _enableForGroup = _enableForShuffle = true;
        LevelManager.ShuffleCubes();
        if (!IsDemo) UseAdProp();
        ShowDebugNode();
        if (RobotHelper.IsInRobotState) RobotHelper.StartRobot();
        GameSetting.replaceClip("music/gameplay1");
    }

    /// <summary>Seconds between two start-banner prizes taking off, and from the last one to the pre-level boosters.</summary>
    public const float PrizeSpacing = 1f, BoostersAfterPrizes = 2f;

    /// <summary>Where a start-banner prize pops up: above the board, spread over three lanes.</summary>
    public static Vector3 PrizeStart(int k, int prizes) =>
        new(prizes == 1 ? 0.5f : (k % 3) switch { 0 => 0f, 1 => 0.5f, _ => -0.5f }, 1 + 0.5f * k, 0);

    /// <summary>
    /// The extras handed to this level start (the start banner's prizes, the level-start ad offer): moves come
    /// through the added-moves flight (counted up at once in a guided level), every rocket, bomb or disco ball flies
    /// onto a plain cube one second after the other (swapped in at once in a guided level). They are spent; then
    /// the pre-level boosters follow.
    /// </summary>
    public void UseAdProp()
    {
        var hall = HallFacade.Instance;
        var extras = hall.beforeData;
        hall.beforeData = null;
        haveMoves = false;
        if (extras is null || RobotHelper.IsInRobotState)
        {
            UseBooster();
            return;
        }
        var guided = IsGuidedLevel;
        var prizes = new List<int>();
        foreach (var (id, count) in extras)
        {
            if (count <= 0) continue;
            if (id == VmConst.PROP_ID.MOVES)
            {
                haveMoves = true;
                if (guided)
                {
                    CountUpMoves(count);
                    UpdateMoves(count, true);
                    UseBooster();
                }
                else
                {
                    GameFacade.Instance.PopupWindow<GameAddMovesAniWindow>(count, false);
                    Timer.RegisterOnComplete(1f, UseBooster, this);
                }
                continue;
            }
            if (id is not (VmConst.PROP_ID.ROCKET or VmConst.PROP_ID.BOMB or VmConst.PROP_ID.DISCO))
            {
                Log.Warning("level start: prop " + id.ToString(CultureInfo.InvariantCulture) + " is no board booster; not placed");
                continue;
            }
            for (var k = 0; k < count; k++) prizes.Add(id);
        }
        if (prizes.Count == 0)
        {
            _enableForShuffle = true;
            SetSwallow(false);
            _enableForGroup = true;
            // Nothing flies: the pre-level boosters follow at once (the moves' flight has scheduled them itself).
            if (!haveMoves) UseBooster();
            return;
        }
        SetSwallow(true);
        _enableForGroup = false;
        var swapped = 0;
        for (var k = 0; k < prizes.Count; k++)
        {
            var cell = LevelManager.GetRandomNormalCubeInMap(true);
            if (cell is null)
            {
                Timer.RegisterOnComplete(FreeAfterNoCube, FreeBoard, this);
                continue;
            }
            if (guided)
            {
                ChangeShape(cell, prizes[k], false);
                swapped++;
                continue;
            }
            var bit = prizes[k];
            var at = PrizeStart(k, prizes.Count);
            Timer.RegisterOnComplete(k * PrizeSpacing, () =>
            {
                if (!IsAlive) return;
                Boosters.BoosterFx.Ensure(Boosters.BoosterFx.Prize);
                var prize = ResourceManager.CreateEffect(Boosters.BoosterFx.Prize, -1)?.GetComponent<Boosters.AdPropCtrl>();
                if (prize is null)
                {
                    ChangeShape(cell, bit, true);
                    return;
                }
                prize.Transform.SetParent(null, false);
                prize.Transform.Position = at;
                prize.Init(bit, cell);
            }, this);
        }
        // The pre-level boosters follow the last prize's flight even when its cube was missing.
        if (!guided && !haveMoves) Timer.RegisterOnComplete((prizes.Count - 1) * PrizeSpacing + BoostersAfterPrizes, UseBooster, this);
        if (guided && swapped > 0 && !haveMoves) UseBooster();
    }

    /// <summary>The moves counter counts up by the added moves over 0.3 s, in whole numbers.</summary>
    private void CountUpMoves(int count)
    {
        if (moveText is not { } label) return;
        var from = (float)moveCount;
        var value = from;
        Tween.To(() => value, v =>
        {
            value = v;
            if (label.IsAlive) label.text = ((int)v).ToString(CultureInfo.InvariantCulture);
        }, from + count, 0.3f).Ease(Ease.Linear).SetTarget(label);
    }
}

internal static class RectExtensions
{
    public static float LossyScaleY(this RectTransform rt)
    {
        var s = 1f;
        for (Transform? t = rt; t is not null; t = t.Parent) s *= t.LocalScale.Y;
        return s;
    }
}
