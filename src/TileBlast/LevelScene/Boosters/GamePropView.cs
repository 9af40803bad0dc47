using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Boosters;

/// <summary>
/// The booster tools of a level: a tool is selected (<see cref="SetNowProp"/>, by the booster bar or an energy
/// meter), the level enters targeting mode and routes the next cell tap to <see cref="TouchEnd"/>, which asks the
/// turn resolver whether the tool takes the cell (<see cref="TurnResolver.Aim"/>), takes one booster from the
/// inventory (a running free one first), plays the tool and hands its cells to the board as booster hits at the
/// tool's moments. <see cref="onClickPropBtn"/> cancels. The view's first child is the tip panel of targeting mode,
/// made when targeting first needs it.
/// It also turns "NOTICE_SCENE_SHAKE" into the booster bar's screen jitter.
/// </summary>
public sealed class GamePropView : ViewComponent
{
    public const string TouchKind = Const.TOAWAKE_TYPE.PROP;

    /// <summary>Seconds of the glove's steps: the start animation, one cell, and the tool's end.</summary>
    public const float GloveStart = 1.067f, GloveStep = 0.2f, GloveEnd = GloveStart + 9 * GloveStep;

    public int nowProp = -1;
    [NotCloned] public Slot? slot;
    [NotCloned] public GameLevelScene? levelScene;
    [NotCloned] public Transform? info, bottom, ballRoot;
    /// <summary>The booster bar whose jitter the scene shakes use.</summary>
    public GameBottomView? bottomView;
    /// <summary>Where fireworks start: the energy meter that granted them; the bar while none is set.</summary>
    [NotCloned] public Transform? fireworksOrigin;

    public GameObject[] props = new GameObject[4];
    // The tip panel is made when targeting first asks for it (most attempts never aim a booster); a view made by
    // Build notes that it still owes one.
    private RectTransform? _top;
    private bool _tipToMake;

    /// <summary>The tip panel of targeting mode, made on first use in a view built by <see cref="Build"/>.</summary>
    public RectTransform? top
    {
        get
        {
            MakeTip();
            return _top;
        }
    }
    [NotCloned] public Tween? tween;
    public Text? topBigTipLabel, topSmallTipLabel, topBigTipLabelIpadOther, topSmallTipLabelIpadOther, topBigTipLabelIpadGlove, topSmallTipLabelIpadGlove;
    public GameObject[] frameArrow = new GameObject[4];
    public GameObject? frameIpad, frameNomal, framesipadGlove, framesipadOther;
    public GameObject[] freeNodes = new GameObject[4];
    public CountDownTimer[] freeCountDown = new CountDownTimer[4];

    public static readonly string[] BigTipKeys = ["Tap_prop_Hammer_title", "Tap_prop_Glove_title", "Tap_prop_Anvil_title", "Tap_prop_Dice_title", "Tap_prop_Fireworks_title"];
    public static readonly string[] SmallTipKeys = ["Tap_prop_Hammer_stn", "Tap_prop_Glove_stn", "Tap_prop_Anvil_stn", "Tap_prop_Dice_stn", "Tap_prop_Fireworks_stn"];
    public string[] propBigTip = BigTipKeys.Select(Word.GetWord).ToArray();
    public string[] propSmallTip = SmallTipKeys.Select(Word.GetWord).ToArray();
    public string[] propName = [];

    public static readonly IReadOnlyDictionary<string, int> Direction = new Dictionary<string, int> { ["X"] = 1, ["Y"] = 2, ["XY"] = 3 };

    /// <summary>The phone tip panel's x by tool (hammer, glove, anvil, shuffle) and the tablet frame's.</summary>
    public static readonly float[] PhoneTipX = [20, 59, 75, 60];
    public static readonly float[] TabletTipX = [251, 0, -473, -120];

    /// <summary>The last accepted aim and whether its tool is still at work.</summary>
    public ToolAim? CurrentAim { get; private set; }
    public bool Running { get; private set; }

    /// <summary>The scene shakes: delay, the nodes it moves (all three or the board root alone), duration, min, max, direction.</summary>
    public static readonly IReadOnlyDictionary<int, (float Delay, bool All, float Duration, float Min, float Max, string Dir)> Shakes =
        new Dictionary<int, (float, bool, float, float, float, string)>
        {
            [Const.ShakeType.Hammer] = (1.6f, false, 0.2f, 10, 10, "XY"),
            [Const.ShakeType.Anvil] = (1.4f, true, 0.2f, 15, 0, "Y"),
            [Const.ShakeType.BigBomb] = (0.75f, true, 0.4f, 10, 10, "XY"),
            [Const.ShakeType.Blaster] = (0.05f, true, 1f, 5, 5, "XY"),
            [Const.ShakeType.QuilloSkill] = (0f, true, 0.4f, 10, 10, "XY"),
            [Const.ShakeType.Bomb] = (0.075f, false, 0.15f, 5, 5, "XY"),
        };

    /// <summary>The tip panel's cancel button.</summary>
    public Button? cancelBtn;

    protected override void Awake()
    {
        // The view's creation hook leaves its buttons with the click sound only: the cancel is bound after it.
        base.Awake();
        cancelBtn?.OnClick.AddListener(onClickPropBtn);
        GameFacade.Instance.RegisterListener(Const.Event.NOTICE_SCENE_SHAKE, Shake, this);
        GameFacade.Instance.RegisterListener(Const.Event.NOTICE_PROPVIEW_TOP_ANI, PlayAni, this);
        propName = ["chuizi", "quanji", "tiezhan", "xuanzhong"];
    }

    protected override void Start()
    {
        levelScene = GameFacade.InstanceScene;
        if (levelScene is null) return;
        info = levelScene.infoView?.Transform;
        bottom = bottomView?.Transform;
        ballRoot = levelScene.ballRoot;
    }

    protected override void OnDestroy()
    {
        GameFacade.Instance.RemoveListener(this);
        base.OnDestroy();
    }

    // ----- selection -----

    /// <summary>Selects a tool (0 to 3 from the bar; 22 and 24 to 27 from an energy meter) and lays out its tip.</summary>
    public void SetNowProp(int index)
    {
        MakeTip();
        foreach (var p in props) p?.SetActive(false);
        foreach (var a in frameArrow) a?.SetActive(false);
        framesipadGlove?.SetActive(false);
        framesipadOther?.SetActive(false);
        nowProp = index;
        if (index is >= 0 and <= 3)
        {
            SetFreeItem(index);
            if (!CameraHelper.IsIpad)
            {
                MoveTipX(_top, PhoneTipX[index]);
                frameArrow[index]?.SetActive(true);
                SetTexts(topBigTipLabel, topSmallTipLabel, index);
            }
            else
            {
                if (index == BoosterTool.Glove)
                {
                    framesipadGlove?.SetActive(true);
                    SetTexts(topBigTipLabelIpadGlove, topSmallTipLabelIpadGlove, index);
                }
                else
                {
                    framesipadOther?.SetActive(true);
                    MoveTipX(frameIpad?.Transform, TabletTipX[index]);
                }
                SetTexts(topBigTipLabelIpadOther, topSmallTipLabelIpadOther, index);
            }
            props[index]?.SetActive(true);
        }
        else SetOtherNowProp(index);
        GameFacade.Instance.SendNotification(Const.Event.NOTICE_PROP_USE_START, index);
    }

    /// <summary>The tip of the tools an energy meter grants: no arrow, no selected-tool panel.</summary>
    public void SetOtherNowProp(int index)
    {
        var text = index switch { 22 => 4, >= 24 and <= 27 => index - 24, _ => -1 };
        if (text < 0) return;
        MakeTip();
        if (CameraHelper.IsIpad)
        {
            if (index == 22)
            {
                framesipadOther?.SetActive(true);
                if (frameIpad is not null) frameIpad.Transform.LocalPosition = new Vector3(0, 500, frameIpad.Transform.LocalPosition.Z);
            }
            else if (index == 25)
            {
                framesipadGlove?.SetActive(true);
                SetTexts(topBigTipLabelIpadGlove, topSmallTipLabelIpadGlove, 1);
            }
            else
            {
                framesipadOther?.SetActive(true);
                MoveTipX(frameIpad?.Transform, TabletTipX[text]);
            }
            SetTexts(topBigTipLabelIpadOther, topSmallTipLabelIpadOther, text);
            return;
        }
        if (index == 22 && _top is not null) _top.LocalPosition = new Vector3(0, 800, _top.LocalPosition.Z);
        else MoveTipX(_top, PhoneTipX[text]);
        SetTexts(topBigTipLabel, topSmallTipLabel, text);
    }

    /// <summary>The tip panel's width: it stays inside the canvas at every tool's x.</summary>
    public const float TipWidth = 540;

    /// <summary>Moves a tip frame sideways, as far as its parent lets it go without leaving it.</summary>
    private static void MoveTipX(Transform? t, float x)
    {
        if (t is null) return;
        if (t is RectTransform own && t.Parent is RectTransform parent)
        {
            var room = Math.Max(0, (parent.SizeDelta.X - own.SizeDelta.X) / 2);
            x = Math.Clamp(x, -room, room);
        }
        t.LocalPosition = t.LocalPosition with { X = x };
    }

    private void SetTexts(Text? big, Text? small, int text)
    {
        if (big is not null) big.text = propBigTip[text];
        if (small is not null) small.text = propSmallTip[text];
    }

    /// <summary>The tip panel's free badge: shown with its countdown while a free booster of the tool runs.</summary>
    public void SetFreeItem(int index)
    {
        if (index is < 0 or > 3) return;
        MakeTip();
        if (freeNodes[index] is not { } node) return;
        var end = PropHelper.GetRecentFreeItemEndTime(index + 10);
        node.SetActive(end != 0);
        if (end != 0) freeCountDown[index]?.SetEndTime(end);
    }

    /// <summary>Targeting has started: the tip panel fades in at its place for the screen's shape.</summary>
    public void PlayAni(object? _)
    {
        MakeTip();
        if (_top is not { } tip) return;
        if (CameraHelper.IsLongerThan16x9) tip.LocalPosition = tip.LocalPosition with { Y = -400 };
        else if (!CameraHelper.IsIpad) tip.LocalPosition = tip.LocalPosition with { Y = -375 };
        var frame = CameraHelper.IsIpad && !CameraHelper.IsLongerThan16x9 ? frameIpad : frameNomal;
        (frame == frameIpad ? frameNomal : frameIpad)?.SetActive(false);
        frame?.SetActive(true);
        tip.GameObject.SetActive(true);
        tween?.Kill();
        SetAlpha(0);
        tween = Tween.To(() => _alpha, SetAlpha, 1f, 0.5f).SetTarget(tip);
    }

    private float _alpha = 1;

    private void SetAlpha(float a)
    {
        _alpha = a;
        if (_top is not { } tip) return;
        foreach (var g in tip.GameObject.GetComponentsInChildren<Graphic>(true)) g.Color = g.Color with { A = a };
    }

    /// <summary>Hides the tip panel (the level does it 0.2 s after targeting ends).</summary>
    public void HideTop()
    {
        tween?.Kill();
        _top?.GameObject.SetActive(false);
    }

    // ----- the aimed tap -----

    /// <summary>
    /// A tap on a cell in targeting mode. A cell the tool refuses, or an empty inventory, leaves targeting on with no
    /// effect and no notice (false). Otherwise the tool starts, targeting ends and "NOTICE_PROP_USE_SUCCESS" is sent.
    /// </summary>
    public bool TouchEnd(Slot cell)
    {
        var scene = levelScene ?? GameFacade.InstanceScene;
        BIClientLog.LEVEL_BOOSTER_USE_SLOT_CLICK(nowProp, (int)cell.pos.X, (int)cell.pos.Y, cell.shapeBit, scene?.moveCount ?? 0,
            CollectionManager.Instance?.GetRemainGoal(), (int)(scene?.currentScore ?? 0));
        slot = cell;
        if (Running || TurnResolver.Aim(cell, nowProp) is not { } aim) return false;
        var taken = 0;
        if (BoosterTool.FromInventory(nowProp))
        {
            if (PropHelper.CheckAndChangePropCount(nowProp + 10, -1)) taken = nowProp + 10;
            else if (PropHelper.CheckAndChangePropCount(nowProp + 3, -1)) taken = nowProp + 3;
            else return false;
        }
        CurrentAim = aim;
        switch (BoosterTool.CheckId(nowProp))
        {
            case 3: UseHammer(aim); break;
            case 4: UseGlove(aim); break;
            case 5: UseAnvil(aim); break;
            case 6: UseShuffle(); break;
            case 22: UseFireworks(aim); break;
        }
        if (nowProp is >= 0 and < 4) props[nowProp]?.SetActive(false);
        scene?.SetPropState(false, false);
        GameFacade.Instance.SendNotification(Const.Event.NOTICE_PROP_USE_SUCCESS, nowProp);
        // Only the bar's tools take from the inventory; the record names the booster actually taken.
        if (taken != 0) BIClientLog.LIVE_COIN_DETAIL("cons_prop", "prop_" + taken.ToString(CultureInfo.InvariantCulture), 1);
        return true;
    }

    /// <summary>The level's touch blocker goes up while a tool works.</summary>
    public void UseStart()
    {
        Running = true;
        levelScene?.SetSwallow(true);
    }

    public void UseEnd()
    {
        Running = false;
        if (IsAlive) levelScene?.SetSwallow(false);
    }

    private void Later(float seconds, Action step) => Timer.RegisterOnComplete(seconds, () => { if (IsAlive) step(); }, this);

    /// <summary>The hammer swings in, strikes its cell (hit 0.55 s after the strike) and leaves at 2.5 s. Returns 0.</summary>
    public int UseHammer(ToolAim aim)
    {
        UseStart();
        var cell = aim.Tapped;
        var p = cell.shape?.Transform.Position ?? cell.Transform.Position;
        var from = new Vector3(p.X - 5, p.Y - 15, 0);
        var hammer = BoosterFx.Spawn(BoosterFx.Hammer, 4f, from);
        GameSetting.PlayEffect("booster_hammer_enter");
        Shake(Const.ShakeType.Hammer);
        var up = new Vector3(p.X + 0.2f, p.Y + 0.6f, 0);
        var at = new Vector3(p.X, p.Y, 0);
        if (hammer is not null)
            Tween.Sequence()
                .Append(hammer.Transform.MoveTo(up, 0.9f).Ease(Ease.OutQuad))
                .Append(hammer.Transform.MoveTo(at, 0.15f).Ease(Ease.InQuad))
                .SetTarget(hammer.Transform);
        Later(1.05f, () =>
        {
            GameSetting.PlayEffect("booster_hammer_use");
            if (hammer.Alive())
            {
                var look = hammer!.Transform.Find("look");
                if (look is not null)
                {
                    look.LocalEulerZ = 0;
                    Tween.Sequence().Append(look.LocalRotateTo(35, 0.12f)).Append(look.LocalRotateTo(-20, 0.1f)).Append(look.LocalRotateTo(0, 0.2f)).SetTarget(look);
                }
                foreach (var ps in hammer.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
            }
            FallManager.CollectTouchedCube(this, TouchKind);
            Later(0.55f, () =>
            {
                TurnResolver.ToolHit(cell, aim);
                FallManager.RemoveTouchedCube(this, TouchKind);
            });
        });
        Later(2.5f, () =>
        {
            GameSetting.PlayEffect("booster_hammer_exit");
            if (!hammer.Alive())
            {
                UseEnd();
                return;
            }
            Tween.Sequence()
                .Append(hammer!.Transform.MoveTo(up, 0.2f))
                .Append(hammer.Transform.MoveTo(from, 0.7f).Ease(Ease.InQuad))
                .AppendCallback(() =>
                {
                    if (hammer.IsAlive) ResourceManager.Recycle(0, hammer, true);
                    UseEnd();
                })
                .SetTarget(hammer.Transform);
        });
        return 0;
    }

    /// <summary>The glove's start x by the board's width (its look reaches five cells to the left of it).</summary>
    public static float GloveX(int width) => width switch { 7 => 1f, 8 => 0.5f, _ => 0f };

    /// <summary>The glove sweeps the tapped row left to right, one cell every 0.2 s from 1.067 s; the tool ends at 2.867 s.</summary>
    public void UseGlove(ToolAim aim)
    {
        UseStart();
        var cell = aim.Tapped;
        var glove = BoosterFx.Spawn(BoosterFx.Glove, GloveEnd + 0.5f, new Vector3(GloveX(LevelManager.gridWidth), cell.Transform.Position.Y, 0));
        var skin = glove?.GetComponent<PropGlove>();
        skin?.SetSkLayer(Const.GROUPS.RENDER_MAX_GROUP);
        skin?.PlayStartAni();
        Later(0, () => GameSetting.PlayEffect("booster_chidou1"));
        Later(GloveStart, () =>
        {
            skin?.SetSkLayer(Const.GROUPS.RENDER_ITEM_GROUP);
            skin?.PlayRunningAni();
            FallManager.CollectUseItem(cell);
            FallManager.CollectTouchedCube(this, TouchKind);
            var seq = Tween.Sequence();
            foreach (var target in aim.Targets)
            {
                seq.AppendCallback(() => Later(0, () => GameSetting.PlayEffect("booster_chidou2")));
                if (glove.Alive()) seq.Append(glove!.Transform.MoveLocalXTo(0, GloveStep).Relative());
                else seq.AppendInterval(GloveStep);
                seq.AppendCallback(() => Later(0, () => TurnResolver.ToolHit(target, aim)));
            }
            if (glove.Alive()) seq.Append(glove!.Transform.MoveLocalXTo(0, 3 * GloveStep).Relative());
            seq.SetTarget(this);
            LevelManager.UpdateGroups(true);
        });
        Later(GloveEnd, () =>
        {
            FallManager.RemoveUseItem(cell);
            FallManager.RemoveTouchedCube(this, TouchKind);
            UseEnd();
        });
    }

    /// <summary>The wait before the anvil's i-th cell (top first): 0 for the first, then the steps of a fall from rest.</summary>
    public static float AnvilStep(int i) => i <= 0 ? 0 : MathF.Sqrt(0.1f * (i + 2)) - MathF.Sqrt(0.1f * (i + 1));

    /// <summary>Seconds from the anvil's start to its end on a column of n cells.</summary>
    public static float AnvilEnd(int n)
    {
        var t = 0.7f;
        for (var i = 0; i < n; i++) t += AnvilStep(i);
        return t;
    }

    /// <summary>The anvil drops through the tapped column from the top, hitting each cell as it falls.</summary>
    public void UseAnvil(ToolAim aim)
    {
        UseStart();
        var cell = aim.Tapped;
        var anvil = BoosterFx.Spawn(BoosterFx.Anvil, 3f, new Vector3(cell.Transform.Position.X, 7, 0));
        GameSetting.PlayEffect("booster_anvil");
        FallManager.CollectUseItem(cell);
        FallManager.CollectTouchedCube(this, TouchKind);
        var targets = aim.Targets;
        var seq = Tween.Sequence();
        if (anvil is not null && targets.Count > 0) seq.Append(anvil.Transform.MoveYTo(targets[0].Transform.Position.Y, 0.7f).Ease(Ease.InQuad));
        else seq.AppendInterval(0.7f);
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            var d = AnvilStep(i);
            if (i > 0)
            {
                if (anvil.Alive()) seq.Append(anvil!.Transform.MoveYTo(target.Transform.Position.Y, d));
                else seq.AppendInterval(d);
            }
            seq.AppendCallback(() => TurnResolver.ToolHit(target, aim));
        }
        seq.AppendCallback(() =>
        {
            if (!IsAlive) return;
            FallManager.RemoveUseItem(cell);
            FallManager.RemoveTouchedCube(this, TouchKind);
            UseEnd();
        });
        if (anvil is not null) seq.Append(anvil.Transform.MoveYTo(anvil.Transform.Position.Y - 8, 0.4f).Ease(Ease.InQuad));
        seq.SetTarget(this);
        LevelManager.UpdateGroups(true);
        Later(1.4f, () =>
        {
            if (Resources.Load<GameObject>(BoosterFx.AnvilBlast) is not { } blast) return;
            var o = GameObject.Instantiate(blast);
            var cam = CameraHelper.CurrentCamera ?? Camera.Main;
            var corner = cam?.ViewportToWorldPoint(Vector3.Zero) ?? Vector3.Zero;
            o.Transform.Position = new Vector3(anvil.Alive() ? anvil!.Transform.Position.X : cell.Transform.Position.X, corner.Y, corner.Z);
            foreach (var ps in o.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
        });
        Shake(Const.ShakeType.Anvil);
    }

    /// <summary>The board shuffles all its cubes; targeting ends again after 1 s. No touch blocker of its own.</summary>
    public void UseShuffle()
    {
        Running = true;
        levelScene?.DisableUpGroup();
        LevelManager.ShuffleAllCubes(true);
        Later(1f, () =>
        {
            UseEnd();
            levelScene?.SetPropState(false, true);
        });
    }

    /// <summary>
    /// Fireworks fly from the energy meter to every cube of the tapped colour, the last cell first, one every 0.1 s
    /// from 0.5 s; each strikes where it lands. A target in use at its launch is passed over and counts as landed, so
    /// the tool ends once every target has been struck or passed over.
    /// </summary>
    public void UseFireworks(ToolAim aim)
    {
        UseStart();
        var cell = aim.Tapped;
        var targets = aim.Targets;
        var n = targets.Count;
        FlyPlaneAni.AddCurrentCount(n);
        FallManager.CollectUseItem(cell);
        FallManager.CollectTouchedCube(this, TouchKind);
        var landed = 0;
        void Land()
        {
            if (++landed < n) return;
            FallManager.RemoveUseItem(cell);
            FallManager.RemoveTouchedCube(this, TouchKind);
            UseEnd();
        }
        LevelManager.UpdateGroups(true);
        Later(0.5f, () =>
        {
            for (var k = 0; k < n; k++)
            {
                var target = targets[n - 1 - k];
                Later(k * 0.1f, () =>
                {
                    if (!target.IsAlive || target.IsUsing)
                    {
                        FlyPlaneAni.AddCurrentCount(-1);
                        Land();
                        return;
                    }
                    var origin = fireworksOrigin.Alive() ? fireworksOrigin!.Position : bottom?.Position ?? Vector3.Zero;
                    var fw = BoosterFx.Spawn(BoosterFx.Firework, -1, origin with { Z = 0 });
                    var fly = fw?.GetComponent<FlyPlaneAni>();
                    if (fw is null || fly is null)
                    {
                        Strike(target, aim);
                        FlyPlaneAni.AddCurrentCount(-1);
                        Land();
                        return;
                    }
                    fw.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
                    fw.Transform.ScaleTo(1f, 0.5f);
                    fly.SetConpleted(() =>
                    {
                        Strike(target, aim);
                        Land();
                        if (fly.realRocketTran is { } r) r.ScaleTo(0f, 0.2f);
                        Timer.RegisterOnComplete(1f, () => { if (fw.IsAlive) ResourceManager.Recycle(0, fw, true); });
                    });
                    fly.SetTargetItem(target, FlyPlaneAni.AniType.Fireworks);
                });
            }
        });
    }

    private static void Strike(Slot target, ToolAim aim)
    {
        if (!target.IsAlive) return;
        BoosterFx.Spawn(BoosterFx.Strike, 5f, target.Transform.Position);
        TurnResolver.FireworkHit(target, aim);
    }

    /// <summary>Cancel: targeting ends, "NOTICE_PROP_USE_FAIL" is sent with the tool; the inventory stays.</summary>
    public void onClickPropBtn()
    {
        BIClientLog.LEVEL_BOOSTER_BTN_CANCEL(nowProp);
        (levelScene ?? GameFacade.InstanceScene)?.SetPropState(false, true);
        if (nowProp is >= 0 and < 4) props[nowProp]?.SetActive(false);
        GameFacade.Instance.SendNotification(Const.Event.NOTICE_PROP_USE_FAIL, nowProp);
    }

    public void OnClickHummerOK() { }

    /// <summary>A scene shake of the table starts the bar's jitter after its delay; never while the robot plays.</summary>
    public void Shake(object? _shakeType)
    {
        if (RobotHelper.IsInRobotState || _shakeType is not int type || !Shakes.TryGetValue(type, out var s)) return;
        void Run()
        {
            if (bottomView is null || !bottomView.IsAlive) return;
            var nodes = new List<Transform>();
            if (s.All)
            {
                if (info.Alive()) nodes.Add(info!);
                if (bottom.Alive()) nodes.Add(bottom!);
            }
            if (ballRoot.Alive()) nodes.Add(ballRoot!);
            bottomView.DoShake(nodes, s.Duration, s.Min, s.Max, Direction[s.Dir]);
        }
        if (s.Delay <= 0) Run();
        else Later(s.Delay, Run);
    }

    // ----- template -----

    /// <summary>
    /// The tools' view under the level canvas, its origin at the screen's top edge, with the selected-tool marks over
    /// the bar's buttons. The tip panel (its first child, hidden until targeting: title, text, an arrow toward each bar
    /// button and the cancel button) is made by the first targeting (<see cref="MakeTip"/>).
    /// </summary>
    public static GamePropView Build(Transform canvas, GameBottomView bar)
    {
        var root = UiBuild.Node(canvas, "PropView", UiBuild.Top, Vector2.Zero, new Vector2(720, 1));
        root.GameObject.SetActive(false);
        var view = root.GameObject.AddComponent<GamePropView>();
        view.bottomView = bar;
        view._tipToMake = true;
        var icons = new[] { "booster_hammer", "booster_glove", "booster_anvil", "booster_shuffle" };
        // The selected-tool marks: the chosen booster raised over its button on the bar.
        for (var i = 0; i < 4; i++)
        {
            var mark = UiBuild.Image(bar.Transform, "selected" + i.ToString(CultureInfo.InvariantCulture), "glow", UiBuild.Middle,
                new Vector2(GameBottomView.ButtonX[i], 20), new Vector2(170, 170));
            mark.Color = new Color(1, 0.95f, 0.6f, 0.9f);
            UiBuild.Image(mark.Transform, "icon", "images/ui/game_ui/" + icons[i], UiBuild.Middle, Vector2.Zero, new Vector2(110, 110));
            mark.GameObject.SetActive(false);
            view.props[i] = mark.GameObject;
        }
        root.GameObject.SetActive(true);
        return view;
    }

    /// <summary>
    /// The tip panel, hidden, as the view's first child: its frames for phone and tablet, the tip texts, an arrow and a
    /// free badge per booster and the cancel button. Made once, when targeting first needs it.
    /// </summary>
    private void MakeTip()
    {
        if (!_tipToMake || !IsAlive) return;
        _tipToMake = false;
        var panel = UiBuild.Image(Transform, "top", "panel_blue", UiBuild.Middle, new Vector2(0, -375), new Vector2(TipWidth, 230), ImageType.Sliced);
        // Asleep while its parts are made; targeting shows it.
        panel.GameObject.SetActive(false);
        panel.Transform.SetAsFirstSibling();
        _top = panel.RectTransform();
        var p = panel.Transform;
        // The texts sit left of the cancel button, dark on the panel's light face.
        const float textWidth = TipWidth - 150;
        frameNomal = UiBuild.Node(p, "frameNomal", UiBuild.Middle, Vector2.Zero, new Vector2(TipWidth - 20, 210)).GameObject;
        frameIpad = UiBuild.Node(p, "frameIpad", UiBuild.Middle, Vector2.Zero, new Vector2(TipWidth - 20, 210)).GameObject;
        framesipadOther = UiBuild.Node(frameIpad.Transform, "other", UiBuild.Middle, Vector2.Zero, new Vector2(TipWidth - 20, 200)).GameObject;
        framesipadGlove = UiBuild.Node(frameIpad.Transform, "glove", UiBuild.Middle, Vector2.Zero, new Vector2(TipWidth - 20, 200)).GameObject;
        topBigTipLabelIpadOther = TipTitle(framesipadOther.Transform, textWidth);
        topSmallTipLabelIpadOther = TipText(framesipadOther.Transform, textWidth);
        topBigTipLabelIpadGlove = TipTitle(framesipadGlove.Transform, textWidth);
        topSmallTipLabelIpadGlove = TipText(framesipadGlove.Transform, textWidth);
        frameIpad.SetActive(false);
        topBigTipLabel = TipTitle(frameNomal.Transform, textWidth);
        topSmallTipLabel = TipText(frameNomal.Transform, textWidth);
        for (var i = 0; i < 4; i++)
        {
            var arrow = UiBuild.Image(p, "arrow" + i.ToString(CultureInfo.InvariantCulture), "icon_arrow_down", UiBuild.Bottom,
                new Vector2(GameBottomView.ButtonX[i] - PhoneTipX[i], -20), new Vector2(60, 60));
            arrow.GameObject.SetActive(false);
            frameArrow[i] = arrow.GameObject;
            var badge = UiBuild.Image(p, "free" + i.ToString(CultureInfo.InvariantCulture), "btn_round_green", UiBuild.TopRight, new Vector2(-70, -40), new Vector2(120, 50), ImageType.Sliced);
            var count = UiBuild.Title(badge.Transform, "time", "", 24, UiBuild.Middle, new Vector2(0, 2), new Vector2(110, 40), UiBuild.ButtonInk("btn_green"));
            var timer = badge.GameObject.AddComponent<CountDownTimer>();
            timer.targetLabel = count;
            timer.showFormat = CountDownTimer.ShowFormat.ms;
            badge.GameObject.SetActive(false);
            freeNodes[i] = badge.GameObject;
            freeCountDown[i] = timer;
        }
        var cancel = UiBuild.Button(p, "btnCancel", "btn_round_red", "", UiBuild.Right, new Vector2(-55, 0), new Vector2(90, 90));
        cancelBtn = cancel;
        UiBuild.Image(cancel.Transform, "icon", "icon_close", UiBuild.Middle, Vector2.Zero, new Vector2(50, 50));
        // The cancel as the view's creation hook would have left it, then bound as in Awake.
        HookClicks(panel.GameObject);
        cancel.OnClick.AddListener(onClickPropBtn);
    }

    private static Text TipTitle(Transform parent, float width) =>
        UiBuild.Title(parent, "title", "", 42, UiBuild.Top, new Vector2(-55, -30), new Vector2(width, 60));

    private static Text TipText(Transform parent, float width) =>
        UiBuild.Label(parent, "text", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(-55, -28), new Vector2(width, 100), bold: false);
}
