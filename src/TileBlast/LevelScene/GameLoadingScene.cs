using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Player;
using TileBlast.Player.Sync;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

public enum loadingElement
{
    login = 0, itemRocket = 1, itemBomb = 2, itemDoubleBomb = 3, itemBombARocket = 4, randomRocket = 5, itemDisco = 6,
    character1 = 7, refresh = 8, Build = 9, Fish = 10,
}

public enum loadingSceneStatus { none = 0, enterring = 1, loading = 2, closing = 3, Build = 4, Fish = 5 }

/// <summary>
/// The one transition screen of the application: every switch between hall, level and mini-game covers the
/// screen with its curtain and an animated element, runs the switch work while covered, and uncovers when the new
/// scene reports that it is ready. It lives across every scene load.
/// </summary>
public sealed class GameLoadingScene : Component
{
    public const string TemplatePath = "game_loading";

    public static readonly IReadOnlyDictionary<loadingElement, string> loadingRes = new Dictionary<loadingElement, string>
    {
        [loadingElement.login] = "Skin1/AssetBundle/loginImage",
        [loadingElement.itemRocket] = "prefabs/load_prefabs/loadingRocket",
        [loadingElement.itemBomb] = "prefabs/load_prefabs/loadingBomb",
        [loadingElement.itemDoubleBomb] = "prefabs/load_prefabs/loadingDoubleBomb",
        [loadingElement.itemBombARocket] = "prefabs/load_prefabs/loadingBomb&Rocket",
        [loadingElement.randomRocket] = "prefabs/load_prefabs/loadingRocketRandom",
        [loadingElement.itemDisco] = "prefabs/load_prefabs/loadingDisco",
        [loadingElement.character1] = "prefabs/load_prefabs/loadingCharacter1",
        [loadingElement.refresh] = "prefabs/load_prefabs/loadingRefresh",
        [loadingElement.Build] = "prefabs/load_prefabs/loadingBuild",
        [loadingElement.Fish] = "prefabs/load_prefabs/loadingFish",
    };

    public static readonly loadingElement[] enterType =
    [
        loadingElement.itemRocket, loadingElement.itemBomb, loadingElement.itemDisco, loadingElement.itemDoubleBomb,
        loadingElement.itemBombARocket, loadingElement.randomRocket,
    ];

    public static GameLoadingScene? Instance { get; private set; }

    public LoadingCurtain? bg, bgNormal, bgBuild;
    public SwitchSceneData enterData = new();
    public GameObject? currnetShow, nextShow;
    public loadingSceneStatus _status;
    public Action? _waitForRefresh;
    public Action? showEndCal;
    public bool isLogin;
    public string endAniName = "";
    public int level;

    /// <summary>Where the element instances go (the screen itself unless the template gives a holder).</summary>
    public Transform? elementRoot;

    protected override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Makes the screen once, persistent and hidden, named "game_loading".</summary>
    public static GameLoadingScene Ensure()
    {
        if (Instance is { IsAlive: true } live) return live;
        var template = Resources.Load<GameObject>(LoginScene.LoadingTemplate);
        var o = template is null ? Build() : GameObject.Instantiate(template);
        o.Name = "game_loading";
        o.SetActive(false);
        return Instance ?? o.GetComponent<GameLoadingScene>()!;
    }

    private bool Visible
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    // ----- requests -----

    public void Show(Action? endCal, SwitchSceneData data)
    {
        bgBuild?.GameObject.SetActive(_status == loadingSceneStatus.Build);
        bgNormal?.GameObject.SetActive(_status != loadingSceneStatus.Build);
        bg = _status == loadingSceneStatus.Build ? bgBuild : bgNormal;
        switch (_status)
        {
            case loadingSceneStatus.Build:
                isLogin = false;
                Visible = true;
                goto case loadingSceneStatus.enterring;
            case loadingSceneStatus.enterring:
                enterData = data;
                _ShowLoading();
                showEndCal = endCal;
                return;
            case loadingSceneStatus.loading:
                if (data.isEnterGame == enterData.isEnterGame) return;
                _waitForRefresh = () => Refresh(endCal, data);
                return;
            case loadingSceneStatus.closing:
                _waitForRefresh = () => Show(endCal, data);
                return;
        }
        enterData = data;
        _status = loadingSceneStatus.enterring;
        Visible = true;
        _ShowLoading();
        showEndCal = endCal;
        switch (data.type)
        {
            case LoadingType.login:
                bg?.GameObject.SetActive(false);
                isLogin = true;
                DoLoading();
                break;
            case LoadingType.refresh:
                bg?.GameObject.SetActive(true);
                DoLoading();
                break;
            default:
                bg?.GameObject.SetActive(true);
                isLogin = false;
                bg?.Play(LoadingCurtain.CloseState);
                break;
        }
    }

    public void Refresh(Action? endCal, SwitchSceneData data)
    {
        _status = loadingSceneStatus.enterring;
        if (bg is not null) bg.Enabled = false;
        Visible = true;
        enterData = data;
        _ShowLoading();
        showEndCal = endCal;
        bg?.GameObject.SetActive(true);
        DoLoading();
    }

    /// <summary>The screen is covered: the next element is prepared and the switch work runs, once.</summary>
    public void DoLoading()
    {
        if (_status != loadingSceneStatus.enterring && _status != loadingSceneStatus.Build) return;
        _status = loadingSceneStatus.loading;
        _PreLoad();
        var work = showEndCal;
        showEndCal = null;
        work?.Invoke();
    }

    /// <summary>The new scene is ready: uncover (or start a request that waited).</summary>
    public void Close()
    {
        _status = loadingSceneStatus.closing;
        if (bg is not null) bg.Enabled = true;
        if (_waitForRefresh is { } waiting)
        {
            _waitForRefresh = null;
            waiting();
            return;
        }
        if (isLogin || (elementRoot ?? Transform).Children.Any(c => c.GameObject.Name == "loadingRefresh(Clone)" && c.GameObject == currnetShow))
        {
            CloseAniEvent();
            return;
        }
        bg?.Play(LoadingCurtain.OpenState);
        if (currnetShow.Alive())
        {
            var t = currnetShow!.Transform;
            Tween.Sequence().Append(t.ScaleTo(1.2f, 0.15f).Ease(Ease.OutQuad)).Append(t.ScaleTo(0f, 0.23f).Ease(Ease.InQuad)).Unscaled();
        }
        if (bg is null) CloseAniEvent();
    }

    private Canvas? _covered;

    /// <summary>
    /// While the first scene's splash is on screen (it is opaque and hides everything beneath it), <paramref name="canvas"/>
    /// is not drawn until <see cref="Uncover"/>, at the latest when the screen hides. Nothing happens without the splash.
    /// </summary>
    public void CoverWhileSplashed(Canvas? canvas)
    {
        if (!isLogin || canvas is null || !currnetShow.Alive() || !currnetShow!.ActiveInHierarchy) return;
        Uncover();
        _covered = canvas;
        canvas.Covered = true;
    }

    /// <summary>The canvas covered by <see cref="CoverWhileSplashed"/> is drawn again (still beneath the splash).</summary>
    public void Uncover()
    {
        if (_covered.Alive()) _covered!.Covered = false;
        _covered = null;
    }

    /// <summary>Uncovering has ended: the screen hides and says so.</summary>
    public void CloseAniEvent()
    {
        Uncover();
        _status = loadingSceneStatus.none;
        Visible = false;
        Log.Info(" Loading Scene ----> Close ");
        // A start that uncovers by another road than the hall's or a level's entry ends its burst here at the latest.
        AssetMemory.EndBurst();
        // The start's warm-up makes the sounds no first screen plays from now on.
        Art.Audio.SoundBank.FirstScreenUncovered();
        EventManager.Instance.DispatchNotice("NOTICE_LOADING_FINISH", null);
        if (_waitForRefresh is not null)
            Timer.RegisterOnComplete(0.8f, () => { var w = _waitForRefresh; _waitForRefresh = null; w?.Invoke(); }, this, false);
    }

    public void ForceHide()
    {
        Uncover();
        _status = loadingSceneStatus.none;
        Visible = false;
    }

    // ----- switch work -----

    /// <summary>Enters the level chosen by the switch data.</summary>
    public void GoToGame()
    {
        var running = ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey);
        if (running is not null)
        {
            running.isGaming = true;
            if (UserInfoModel.Current is { } record) running.OnEnterLevel(record);
        }
        GameFacade.Instance.Start(enterData, Close);
    }

    /// <summary>Returns to the hall: the record is uploaded and the event list asked for when connected.</summary>
    public void GoToHall()
    {
        if (Protocol.TCP.IsConnected())
        {
            UserInfoModel.Current?.SyncLocalDataToServer();
            ShellLinks.ReqNewEvent();
        }
        var running = ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey);
        if (running is not null) running.isGaming = false;
        GameFacade.EnterHall(Close);
    }

    /// <summary>Enters the fluid mini-game; the screen uncovers a second after its scene is up.</summary>
    public void GoToFishGame() => Minigames.Fluid.FluidFishScene.StartLoading(() => Timer.RegisterOnComplete(1f, Close, this, false));

    public void ReturnFromSmallGame()
    {
        nextShow = null;
        Show(GoToHall, new SwitchSceneData(false, LoadingType.defaultType));
    }

    // ----- elements -----

    /// <summary>The element of a switch: by the kind, and for level entries by the level being entered.</summary>
    public loadingElement GetLoadingType(bool isEnterGame, LoadingType type)
    {
        switch (type)
        {
            case LoadingType.refresh: return loadingElement.refresh;
            case LoadingType.login: return loadingElement.login;
            case LoadingType.Build: return loadingElement.Build;
            case LoadingType.Fish: return loadingElement.Fish;
        }
        if (!isEnterGame) return loadingElement.character1;
        level = UserInfoModel.Current?.currentLevel ?? 1;
        return level switch
        {
            <= 1 => loadingElement.character1,
            2 => loadingElement.itemRocket,
            3 => loadingElement.itemBomb,
            4 => loadingElement.itemDisco,
            5 => loadingElement.itemBombARocket,
            6 => loadingElement.itemDoubleBomb,
            _ => enterType[GameRandom.Range(0, enterType.Length)],
        };
    }

    private static bool NewItemIsNew() =>
        ModelManager.Instance.GetModel<LayerConfigModel>(LayerConfigModel.ModelKey)?.NewItemIsNew ?? false;

    public GameObject? _createLoadingElement(loadingElement type)
    {
        if ((int)type is >= 1 and <= 6 && NewItemIsNew()) type = loadingElement.character1;
        var path = type == loadingElement.login ? loadingRes[type] : "Skin2/" + loadingRes[type];
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error("Resources Load Error::" + path);
            return null;
        }
        var o = GameObject.Instantiate(template, elementRoot ?? Transform);
        o.GetComponent<SetAdaptation>()?.SetPosition();
        return o;
    }

    /// <summary>The element that shows now, by the kind of the switch.</summary>
    public void _ShowLoading()
    {
        switch (enterData.type)
        {
            case LoadingType.defaultType:
            {
                var next = nextShow.Alive() ? nextShow : _createLoadingElement(GetLoadingType(enterData.isEnterGame, enterData.type));
                if (currnetShow.Alive() && currnetShow != next) GameObject.Destroy(currnetShow!);
                currnetShow = next;
                nextShow = null;
                if (currnetShow.Alive())
                {
                    currnetShow!.SetActive(true);
                    PopIn(currnetShow);
                }
                break;
            }
            case LoadingType.refresh or LoadingType.login:
                if (currnetShow.Alive()) GameObject.Destroy(currnetShow!);
                if (nextShow.Alive()) GameObject.Destroy(nextShow!);
                nextShow = null;
                currnetShow = _createLoadingElement(GetLoadingType(enterData.isEnterGame, enterData.type));
                currnetShow?.SetActive(true);
                break;
            case LoadingType.Build or LoadingType.Fish:
                if (currnetShow.Alive()) GameObject.Destroy(currnetShow!);
                currnetShow = _createLoadingElement(GetLoadingType(enterData.isEnterGame, enterData.type));
                if (currnetShow.Alive()) { currnetShow!.SetActive(true); PopIn(currnetShow); }
                if (nextShow.Alive()) nextShow!.SetActive(false);
                break;
            case LoadingType.none:
                // The element on show stays; without an animator to replay there is nothing to run here: the new
                // request's own covering runs its switch work, once.
                if (!currnetShow.Alive()) currnetShow = _createLoadingElement(GetLoadingType(enterData.isEnterGame, enterData.type));
                currnetShow?.SetActive(true);
                if (nextShow.Alive()) nextShow!.SetActive(false);
                break;
        }
    }

    private static void PopIn(GameObject o)
    {
        o.Transform.LocalScale = Vector3.Zero;
        Tween.Sequence()
            .Append(o.Transform.ScaleTo(1.3f, 0.16f).Ease(Ease.OutCubic))
            .Append(o.Transform.ScaleTo(1.4f, 0.1f).Ease(Ease.OutCubic))
            .Append(o.Transform.ScaleTo(1f, 0.04f).Ease(Ease.InQuad))
            .Unscaled();
    }

    /// <summary>Prepares, hidden, the element of the next switch (from level 3 on).</summary>
    public void _PreLoad()
    {
        if ((UserInfoModel.Current?.currentLevel ?? 1) <= 2) return;
        switch (enterData.type)
        {
            case LoadingType.refresh or LoadingType.login or LoadingType.Build or LoadingType.Fish:
                if (nextShow.Alive()) GameObject.Destroy(nextShow!);
                nextShow = _createLoadingElement(GetLoadingType(true, LoadingType.defaultType));
                nextShow?.SetActive(false);
                return;
            case LoadingType.defaultType:
                if (nextShow.Alive()) { GameObject.Destroy(nextShow!); nextShow = null; return; }
                break;
            case LoadingType.none:
                if (nextShow.Alive()) { nextShow!.SetActive(false); return; }
                break;
        }
        nextShow = _createLoadingElement(GetLoadingType(!enterData.isEnterGame, enterData.type));
        nextShow?.SetActive(false);
    }

    // ----- template -----

    [Template(LoginScene.LoadingTemplate)]
    public static GameObject Build()
    {
        var root = GameObject.CreateUI("game_loading");
        root.RectTransform!.Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = DrawOrder.Loading;
        var screen = root.AddComponent<GameLoadingScene>();
        var curtain = UiBuild.Stretch(root.Transform, "bgNormal");
        var c = curtain.GameObject.AddComponent<LoadingCurtain>();
        var sky = curtain.GameObject.AddComponent<Image>();
        sky.Sprite = UiBuild.Sprite("images/bg/hall_bg");
        sky.RaycastTarget = true;
        c.art = sky;
        var ani = curtain.GameObject.AddComponent<GameLoadingAni>();
        ani.text = WordLabel.Bind(UiBuild.Title(curtain, "text", "", 44, UiBuild.Bottom, new Vector2(0, 220), new Vector2(500, 70)), "Loading_text");
        c.events = ani;
        screen.bgNormal = screen.bg = c;
        var holder = UiBuild.Stretch(root.Transform, "elements");
        screen.elementRoot = holder;
        return root;
    }

    /// <summary>The elements shown on the curtain: a big picture of what the level brings, or the mascot's face.</summary>
    [Template("Skin2/prefabs/load_prefabs/loadingRocket")] public static GameObject Rocket() => Element("loadingRocket", "images/ui/game_ui/UI_Rocket");
    [Template("Skin2/prefabs/load_prefabs/loadingBomb")] public static GameObject Bomb() => Element("loadingBomb", "images/ui/game_ui/UI_Bomb");
    [Template("Skin2/prefabs/load_prefabs/loadingDoubleBomb")] public static GameObject DoubleBomb() => Element("loadingDoubleBomb", "images/ui/game_ui/DC_levelbombbomb");
    [Template("Skin2/prefabs/load_prefabs/loadingBomb&Rocket")] public static GameObject BombRocket() => Element("loadingBomb&Rocket", "images/ui/game_ui/DC_levelrocketbomb");
    [Template("Skin2/prefabs/load_prefabs/loadingRocketRandom")] public static GameObject RocketRandom() => Element("loadingRocketRandom", "images/ui/game_ui/DC_levelrocket");
    [Template("Skin2/prefabs/load_prefabs/loadingDisco")] public static GameObject Disco() => Element("loadingDisco", "images/ui/game_ui/UI_Disco");
    [Template("Skin2/prefabs/load_prefabs/loadingCharacter1")] public static GameObject Character() => Element("loadingCharacter1", "images/ui/game_ui/ad_quillo_cube");
    [Template("Skin2/prefabs/load_prefabs/loadingRefresh")] public static GameObject RefreshElement() => Element("loadingRefresh", "images/ui/common/icon_shuffle");
    [Template("Skin2/prefabs/load_prefabs/loadingBuild")] public static GameObject BuildElement() => Element("loadingBuild", "images/ui/common/icon_chest");
    [Template("Skin2/prefabs/load_prefabs/loadingFish")] public static GameObject FishElement() => Element("loadingFish", "images/ui/goal/Goal_fish");
    [Template("Skin1/AssetBundle/loginImage")] public static GameObject Login() => Logo();

    /// <summary>
    /// The first switch's splash: the first scene's own picture over the whole screen (the curtain stays hidden for
    /// it), so that leaving the first scene shows one name, and the scenes loading beneath stay unseen until the
    /// first one is ready.
    /// </summary>
    private static GameObject Logo()
    {
        var o = GameObject.CreateUI("loginImage");
        o.RectTransform!.Stretch();
        LoginScene.BuildSplash(o.Transform);
        return o;
    }

    private static GameObject Element(string name, string sprite)
    {
        var o = GameObject.CreateUI(name);
        o.RectTransform!.Place(UiBuild.Middle, new Vector2(0, 60), new Vector2(300, 300));
        var glow = UiBuild.Image(o.Transform, "glow", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(420, 420));
        glow.Color = new Color(1, 0.95f, 0.6f, 0.6f);
        UiBuild.Image(o.Transform, "picture", sprite, UiBuild.Middle, Vector2.Zero, new Vector2(260, 260));
        return o;
    }
}

/// <summary>
/// A curtain of the loading screen with two states: closing (it fades in over the screen, then raises
/// "LoadingEnter") and opening (it stays shut while the element on it leaves, then fades out with its caption and
/// raises "LoadingExit"). It runs on real time, so that the scene switch's clean-up between the two never stops it,
/// and no slower than the game's time.
/// </summary>
public sealed class LoadingCurtain : Component
{
    public const string CloseState = "Loading_animation_character_close";
    public const string OpenState = "Loading_animation_character_open";
    public const float Duration = 0.45f;
    /// <summary>How long the opening curtain stays shut: the element on it grows and shrinks away first (0.15 s + 0.23 s), so it never shows over the new scene.</summary>
    public const float OpenHold = 0.38f;

    public Graphic? art;
    public GameLoadingAni? events;
    public string? state;
    private float _t;
    private bool _textShown;

    public void Play(string name)
    {
        state = name;
        _t = 0;
        _textShown = false;
        if (name != CloseState && events?.text is { } caption) caption.KillTweens();
        SetAlpha(name == CloseState ? 0 : 1);
    }

    private void SetAlpha(float a)
    {
        if (art is not null) art.Color = art.Color with { A = a };
        // The caption lifts with the curtain (it fades in on its own while the curtain closes).
        if (state == OpenState && events?.text is { } caption && caption.Color.A > a) caption.Color = caption.Color with { A = a };
    }

    protected override void Update()
    {
        if (state is null) return;
        // Real time, so that a stopped game (time scale 0) never holds the curtain; a game sped up past real time
        // (the robot tester) has it keep the game's pace.
        _t += Time.UnscaledDeltaTime * Math.Max(1f, Time.TimeScale);
        var k = Math.Clamp((state == CloseState ? _t : _t - OpenHold) / Duration, 0, 1);
        SetAlpha(state == CloseState ? k : 1 - k);
        if (state == CloseState && !_textShown && k >= 0.5f) { _textShown = true; events?.TextShow(); }
        if (k < 1) return;
        var done = state;
        state = null;
        if (done == CloseState) events?.LoadingEnter();
        else events?.LoadingExit();
    }
}

/// <summary>Turns the curtain's animation events into calls on the loading screen.</summary>
public sealed class GameLoadingAni : Component
{
    public Text? text;
    public Image? ImageBack;

    protected override void OnEnable()
    {
        if (text is not null) text.Color = text.Color with { A = 0 };
    }

    protected override void Start()
    {
        if (ImageBack is not null) Timer.RegisterOnComplete(1, () => GameLoadingScene.Instance?.DoLoading(), this, false);
    }

    public void TextShow() => text?.FadeTo(1, 0.75f).Unscaled();
    public void LoadingEnter() => GameLoadingScene.Instance?.DoLoading();
    public void LoadingExit() => GameLoadingScene.Instance?.CloseAniEvent();
}
