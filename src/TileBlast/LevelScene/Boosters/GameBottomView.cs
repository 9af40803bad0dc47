using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.LevelScene.Loss;
using TileBlast.Player;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Boosters;

/// <summary>
/// The booster bar at the bottom of the level screen: the hammer, the glove, the anvil and the shuffle, and the
/// settings gear. Each booster button shows its locked look below its show level, an unlock hint up to its start
/// level, and from then the live button with the owned count ("+" for none) or, while a timed free booster of its kind
/// runs, the free count with its countdown. A tap on a live button selects its tool and enters targeting mode
/// (<see cref="OnClickQuanTouBtn"/>); with none owned the purchase popup opens and the tap is retried after a buy. The
/// bar wiggles the owned boosters at the moves of "lastMoveCount" and runs the screen jitter of the scene shakes
/// (<see cref="DoShake"/>).
/// </summary>
public sealed class GameBottomView : ViewComponent
{
    /// <summary>The bar's buttons by index: prop ids, show and start levels, and the A/B keys that replace them.</summary>
    public static readonly int[] PropIds = [VmConst.PROP_ID.HAMMER, VmConst.PROP_ID.GLOVE, VmConst.PROP_ID.ANVIL, VmConst.PROP_ID.SHUFFLE];
    public static readonly int[] ShowDefLevels = [1, 11, 14, 18];
    public static readonly int[] StartDefLevels = [10, 13, 17, 20];
    public static readonly string[] ShowKeyLevels = ["hammer_show", "glove_show", "anvil_show", "shuffle_show"];
    public static readonly string[] StartKeyLevels = ["hammer_start", "glove_start", "anvil_start", "shuffle_start"];
    /// <summary>The x of the booster buttons on the bar (canvas units from its centre).</summary>
    public static readonly float[] ButtonX = [-140, 0, 140, 280];
    public const float GearX = -285;

    public GameObject[] props = new GameObject[4];
    public GameObject[] propIcons = new GameObject[4];
    public GameObject[] unlockObjects = new GameObject[4];
    public Text[] unlockLevels = new Text[4];
    public Text[] propsCountLabel = new Text[4];
    public Text[] freeBoostersCountLabel = new Text[4];
    public GameObject[] freeNodes = new GameObject[4];
    public CountDownTimer[] freeCountDown = new CountDownTimer[4];
    public int[] propIds = PropIds.ToArray(), showDefLevels = ShowDefLevels.ToArray(), startDefLevels = StartDefLevels.ToArray();
    public string[] showKeyLevels = ShowKeyLevels.ToArray(), startKeyLevels = StartKeyLevels.ToArray();
    public GameObject? setBtn;
    public Transform? endTrans;
    [NotCloned] public JObject? serverData, gameData;
    [NotCloned] public GameLevelScene? _game;
    public GamePropView? prop;
    public float sharkAniTime = 0.15f, sharkAniTime1 = 0.1f, sharkAniTime2 = 0.05f;
    public static readonly IReadOnlyDictionary<string, int> Direction = GamePropView.Direction;

    [NotCloned] private List<Transform> _shakeNodes = new();
    [NotCloned] private readonly List<Vector3> _localPos = new();
    public float _min, _max, _direction, _finishTime, _nowTime;
    public bool isShake;

    protected override void Awake()
    {
        // The view's creation hook leaves its buttons with the click sound only: the bar binds its taps after it.
        base.Awake();
        for (var i = 0; i < 4; i++)
        {
            var id = propIds[i];
            props[i]?.GetComponent<Button>()?.OnClick.AddListener(() => OnClickQuanTouBtn(id));
        }
        setBtn?.GetComponent<Button>()?.OnClick.AddListener(OnClickSetBtn);
        TakeRecord();
        SetPropCount(null);
        // The level builder names the bar's own scene; a bar made on its own takes the running one. (The scene
        // running while the bar is made may be the one it replaces: a replay opens the next scene over the last.)
        _game ??= GameFacade.InstanceScene;
    }

    private void TakeRecord()
    {
        var record = UserInfoModel.Current?.data;
        serverData = record?["server"] as JObject;
        gameData = record?["game"] as JObject;
    }

    protected override void OnEnable()
    {
        HallFacade.Instance.RegisterListener(PropHelper.NOTICE_PROPS_CHANGE, SetPropCount, this);
        GameFacade.Instance.RegisterListener(Const.Event.NOTICE_CHANGE_MOVE, OnChangeMove, this);
        TakeRecord();
        SetState();
        for (var i = 0; i < 4; i++) SetFreeItem(i);
    }

    protected override void OnDisable()
    {
        HallFacade.Instance.RemoveListener(this);
        GameFacade.Instance.RemoveListener(this);
    }

    private static string CountText(int n) => n < 1 ? "+" : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The owned counts of every button, then its free-booster state.</summary>
    public void SetPropCount(object? _)
    {
        for (var i = 0; i < 4; i++)
        {
            if (propsCountLabel[i] is { } label) label.text = CountText(PropHelper.GetPropCount(propIds[i]));
            SetFreeItem(i);
        }
    }

    /// <summary>The show and start level of a button: the A/B "item_level" values where present, else the defaults.</summary>
    public (int Show, int Start) Levels(int i)
    {
        var ab = ABStrategyModel.Current?.GetData("item_level") as JObject;
        var show = ab?[showKeyLevels[i]] is JValue s ? JsonEx.GetInt(s) : showDefLevels[i];
        var start = ab?[startKeyLevels[i]] is JValue t ? JsonEx.GetInt(t) : startDefLevels[i];
        return (show, start);
    }

    /// <summary>The lock states by the player's current level: the locked look, the unlock hint, or the live button.</summary>
    public void SetState()
    {
        var cur = JsonEx.GetInt(serverData?["currentLevel"]);
        for (var i = 0; i < 4; i++)
        {
            var (show, start) = Levels(i);
            Switch(propIcons[i], cur < show);
            Switch(unlockObjects[i], cur >= show && cur < start);
            if (unlockLevels[i] is { } hint) hint.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("LvStart_title"), start);
            Switch(props[i], cur >= start);
        }
    }

    private static void Switch(GameObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>The free-booster state of a live button: the free count and its countdown while one runs, else the owned count.</summary>
    public void SetFreeItem(int i)
    {
        if (props[i] is not { } button || !button.ActiveSelf) return;
        var end = PropHelper.GetRecentFreeItemEndTime(i + 10);
        var free = end != 0;
        if (free) MakeFreeParts(i);
        ShowCount(freeBoostersCountLabel[i], free);
        ShowCount(propsCountLabel[i], !free);
        freeNodes[i]?.SetActive(free);
        if (free)
        {
            freeCountDown[i]?.SetEndTime(end);
            if (freeBoostersCountLabel[i] is { } f) f.text = CountText(PropHelper.GetPropCount(i + 10));
        }
        else if (propsCountLabel[i] is { } paid) paid.text = CountText(PropHelper.GetPropCount(propIds[i]));
    }

    /// <summary>A count label sits on its badge: the badge shows or hides with it.</summary>
    private static void ShowCount(Text? label, bool on) => (label?.Transform.Parent ?? label?.Transform)?.GameObject.SetActive(on);

    public void HideFreeNode(int index) => SetFreeItem(index);

    /// <summary>At a move count of "lastMoveCount" the owned boosters wiggle, or the hammer alone when none is owned.</summary>
    public void OnChangeMove(object? data)
    {
        if (data is not int left || gameData?["lastMoveCount"] is not JArray marks) return;
        if (!marks.Any(m => m is JValue && JsonEx.GetInt(m) == left)) return;
        var any = false;
        for (var j = 0; j < 4; j++)
        {
            if (PropHelper.GetPropCount(propIds[j]) <= 0) continue;
            any = true;
            if (props[j] is { } b) Shake(b);
        }
        if (!any && props[0] is { } hammer) Shake(hammer);
    }

    /// <summary>The button wiggle: 18, 15 and 10 degrees each way, then back to rest.</summary>
    public void Shake(GameObject obj)
    {
        var t = obj.Transform;
        t.KillTweens();
        Tween.Sequence()
            .Append(t.LocalRotateTo(18, sharkAniTime)).Append(t.LocalRotateTo(-18, sharkAniTime))
            .Append(t.LocalRotateTo(15, sharkAniTime1)).Append(t.LocalRotateTo(-15, sharkAniTime1))
            .Append(t.LocalRotateTo(10, sharkAniTime2)).Append(t.LocalRotateTo(-10, sharkAniTime2))
            .Append(t.LocalRotateTo(0, 0.05f))
            .SetTarget(t);
    }

    /// <summary>True while the button is wiggling.</summary>
    public bool IsWiggling(int i) => props[i] is { } b && Tweens.IsTweening(b.Transform);

    /// <summary>
    /// Starts the screen jitter on the nodes for a duration: a running one first puts its nodes back. Amplitudes are in
    /// the nodes' units; the board root ("Root") takes a hundredth of them.
    /// </summary>
    public void DoShake(List<Transform> shakeNode, float duration, float min, float max, float direction)
    {
        if (_shakeNodes.Count > 0)
        {
            for (var i = 0; i < _shakeNodes.Count && i < _localPos.Count; i++)
                if (_shakeNodes[i].IsAlive) _shakeNodes[i].LocalPosition = _localPos[i];
            _nowTime = 0;
        }
        _shakeNodes = shakeNode;
        for (var i = 0; i < shakeNode.Count; i++)
        {
            if (i < _localPos.Count) _localPos[i] = shakeNode[i].LocalPosition;
            else _localPos.Add(shakeNode[i].LocalPosition);
        }
        _min = min;
        _max = max;
        _direction = direction;
        _finishTime = duration;
        isShake = true;
    }

    protected override void Update()
    {
        if (!isShake) return;
        if (_nowTime < _finishTime)
        {
            for (var i = 0; i < _shakeNodes.Count; i++)
                if (_shakeNodes[i].IsAlive) _shakeNodes[i].LocalPosition = GetRandomVec2(_localPos[i], _shakeNodes[i].GameObject.Name == "Root");
            _nowTime += Time.DeltaTime;
            return;
        }
        isShake = false;
        for (var i = 0; i < _shakeNodes.Count; i++)
            if (_shakeNodes[i].IsAlive) _shakeNodes[i].LocalPosition = _localPos[i];
        _nowTime = 0;
    }

    /// <summary>One jittered position around a rest position.</summary>
    public Vector3 GetRandomVec2(Vector3 pos, bool isRoot)
    {
        var s = GameRandom.Value > 0.5f ? -1f : 1f;
        var mn = isRoot ? _min / 100 : _min;
        var mx = isRoot ? _max / 100 : _max;
        var x = pos.X;
        var y = pos.Y;
        if ((int)_direction != 2) x = pos.X + s * ((mx + mn) * GameRandom.Value) - mn;
        if ((int)_direction != 1) y = pos.Y + s * ((mx + mn) * GameRandom.Value) - mn;
        return new Vector3(x, y, pos.Z);
    }

    /// <summary>
    /// A tap on booster button propId (3 to 6): with one owned (or a free one running) the tool is selected and the
    /// level asked to enter targeting mode; otherwise the purchase popup opens and a purchase taps again.
    /// </summary>
    public void OnClickQuanTouBtn(int propId)
    {
        var game = _game ?? GameFacade.InstanceScene;
        if (propId is < 3 or > 6 || game is null || game.IsDemo) return;
        BIClientLog.LEVEL_BOOSTER_BTN_CLICK(propId, game.moveCount, CollectionManager.Instance?.GetRemainGoal(), (int)game.currentScore);
        var i = propId - 3;
        if (PropHelper.GetPropCount(propId) != 0 || (freeNodes[i] is { } free && free.ActiveSelf))
        {
            game.SetSceneLayer(Const.GROUPS.RENDER_TOP_GROUP);
            prop?.SetNowProp(i);
            game.SetPropState(true, false);
            game.guidewindow?.OnBoosterPicked(i);
            return;
        }
        HallFacade.Instance.PopupWindow<HallBuyPropWindow>(propId, new CallbackData { Success = () => OnClickQuanTouBtn(propId) });
    }

    public void OnBuyProp(object? data)
    {
        if (data is int id) OnClickQuanTouBtn(id);
    }

    /// <summary>The settings popup, its own gear laid over the bar's.</summary>
    public void OnClickSetBtn()
    {
        if (setBtn is not null) GameFacade.Instance.PopupWindow<GameSetWindow>(setBtn.Transform.Position);
    }

    // ----- template -----

    // A live button's free badge and ribbon are made when a free booster of its kind first runs (most players'
    // attempts see none); a bar made by Build notes that it still owes them.
    private bool _freePartsToMake;

    /// <summary>
    /// The free parts of a live button, hidden, after its count badge: the free count's badge, and the ribbon with the
    /// time left, whose end shows the owned count again.
    /// </summary>
    private void MakeFreeParts(int i)
    {
        if (!_freePartsToMake || freeNodes[i] is not null || props[i] is not { IsAlive: true } live) return;
        var freeBadge = UiBuild.Image(live.Transform, "freeCount", "btn_round_yellow", UiBuild.TopRight, new Vector2(-10, -10), new Vector2(52, 52));
        freeBadge.GameObject.SetActive(false);
        freeBoostersCountLabel[i] = UiBuild.Title(freeBadge.Transform, "n", "", 28, UiBuild.Middle, new Vector2(0, 2), new Vector2(46, 40), UiBuild.ButtonInk("btn_yellow"));
        // The free badge shows both the count (above) and the time left (this ribbon).
        var ribbon = UiBuild.Image(live.Transform, "free", "btn_yellow", UiBuild.Bottom, new Vector2(0, -6), new Vector2(116, 40), ImageType.Sliced);
        ribbon.GameObject.SetActive(false);
        var time = UiBuild.Title(ribbon.Transform, "time", "", 22, UiBuild.Middle, new Vector2(0, 2), new Vector2(108, 34), UiBuild.ButtonInk("btn_yellow"));
        var countdown = ribbon.GameObject.AddComponent<CountDownTimer>();
        countdown.targetLabel = time;
        countdown.showFormat = CountDownTimer.ShowFormat.ms;
        countdown.finishCallback.AddListener(() => HideFreeNode(i));
        freeNodes[i] = ribbon.GameObject;
        freeCountDown[i] = countdown;
    }

    private static readonly string[] Icons = ["icon_hammer", "icon_glove", "icon_anvil", "icon_shuffle"];

    /// <summary>The bar under the level canvas: its backdrop, the gear and the four booster buttons with their states.</summary>
    public static GameBottomView Build(Transform canvas)
    {
        var root = UiBuild.Node(canvas, "bottom", UiBuild.Bottom, new Vector2(0, 90), new Vector2(720, 170));
        // Built asleep: the bar reads its states when it wakes with every button in place.
        root.GameObject.SetActive(false);
        var back = UiBuild.Image(root, "bg", "card_purple", UiBuild.Middle, new Vector2(0, -8), new Vector2(700, 150), ImageType.Sliced);
        back.Color = back.Color with { A = 0.85f };
        var bar = root.GameObject.AddComponent<GameBottomView>();
        bar._freePartsToMake = true;
        var gear = UiBuild.Button(root, "setBtn", "btn_round_purple", "", UiBuild.Middle, new Vector2(GearX, 0), new Vector2(104, 104));
        UiBuild.Image(gear.Transform, "icon", "icon_gear", UiBuild.Middle, new Vector2(0, 3), new Vector2(64, 64));
        bar.setBtn = gear.GameObject;
        // Where rewards land on the bar: on its top edge above the gear, clear of the booster buttons.
        bar.endTrans = UiBuild.Node(root, "endTrans", UiBuild.Middle, new Vector2(GearX, 112), new Vector2(10, 10));
        for (var i = 0; i < 4; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            var at = new Vector2(ButtonX[i], 0);
            var live = UiBuild.Button(root, "prop" + n, "btn_round_blue", "", UiBuild.Middle, at, new Vector2(120, 120));
            UiBuild.Image(live.Transform, "icon", Icons[i], UiBuild.Middle, new Vector2(0, 4), new Vector2(84, 84));
            var badge = UiBuild.Image(live.Transform, "count", "btn_round_green", UiBuild.TopRight, new Vector2(-10, -10), new Vector2(52, 52));
            bar.propsCountLabel[i] = UiBuild.Title(badge.Transform, "n", "+", 28, UiBuild.Middle, new Vector2(0, 2), new Vector2(46, 40), UiBuild.ButtonInk("btn_green"));
            bar.props[i] = live.GameObject;

            var locked = UiBuild.Image(root, "propIcon" + n, "btn_round_gray", UiBuild.Middle, at, new Vector2(120, 120));
            var grey = UiBuild.Image(locked.Transform, "icon", Icons[i], UiBuild.Middle, new Vector2(0, 4), new Vector2(84, 84));
            grey.Color = new Engine.Rendering.Color(0.55f, 0.55f, 0.6f, 0.8f);
            UiBuild.Image(locked.Transform, "lock", "icon_lock", UiBuild.Middle, new Vector2(30, -30), new Vector2(54, 54));
            bar.propIcons[i] = locked.GameObject;

            var hint = UiBuild.Image(root, "unlock" + n, "btn_round_gray", UiBuild.Middle, at, new Vector2(120, 120));
            UiBuild.Image(hint.Transform, "icon", Icons[i], UiBuild.Middle, new Vector2(0, 14), new Vector2(72, 72));
            bar.unlockLevels[i] = UiBuild.Title(hint.Transform, "text", "", 20, UiBuild.Bottom, new Vector2(0, 22), new Vector2(116, 40));
            bar.unlockObjects[i] = hint.GameObject;
            live.GameObject.SetActive(false);
            locked.GameObject.SetActive(false);
            hint.GameObject.SetActive(false);
        }
        root.GameObject.SetActive(true);
        return bar;
    }
}
