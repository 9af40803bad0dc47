using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Loss;

/// <summary>
/// The flight every grant of moves in a level passes through: a "+n" badge grows, flies on a curve to the moves
/// counter, the counter counts up, and at the landing the level is told to add the moves. Arguments: [count (5),
/// canRevert (true), isOffer (false)], each optional from the end. A paid continue sends "NOTICE_ADD_CHANGE" with the
/// count ("NOTICE_ADD_CHANGE_BY_SALE" after the sale offer); any other grant sends "NOTICE_ADD_CHANGE_ONLY" with
/// {count, addFailNum, addSpinBooster}, whose flags <see cref="SetAddBoosterState"/> sets right after the opening.
/// </summary>
public sealed class GameAddMovesAniWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/popup_add_moves_ani";
    public new const string resourceSkin = "ViewSkin";

    public int count = 5;
    public bool canRevert = true, isOffer, needAddFailNum, needAddSpinBooster;
    public float appearScale = 0.5f, startScale = 1f, delay = 0.5f, endScale = 0.8f, duration = 2f, textChangeTime = 0.5f;
    [NotCloned] public Text? gameTextCount;
    public Transform? node, startTrans, midTrans;
    public Text? countText;
    public GameObject? image;

    private Vector3 _p0, _p1, _p2;
    private float _elapsed;
    private bool _flying;
    [NotCloned] private Sequence? _countUp;

    /// <summary>True once the badge has landed and the level has been told.</summary>
    public bool Landed { get; private set; }

    private static GameLevelScene? Scene => GameFacade.InstanceScene;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        gameTextCount = Scene?.moveText;
    }

    public override void OnShow(params object?[] param)
    {
        needAddFailNum = needAddSpinBooster = false;
        canRevert = true;
        isOffer = false;
        Landed = false;
        _flying = false;
        image?.SetActive(true);
        count = 5;
        if (param.Length > 2 && param[2] is bool offer) isOffer = offer;
        if (param.Length > 1 && param[1] is bool revert) canRevert = revert;
        if (param.Length > 0 && param[0] is int n) count = n;
        if (countText is not null) countText.text = "+" + count.ToString(CultureInfo.InvariantCulture);
        if (node is null) return;
        node.LocalScale = new Vector3(appearScale, appearScale, 1);
        if (startTrans is not null) node.Position = startTrans.Position;
        GameFacade.Instance.SendNotification(Const.Event.NOTICE_CHANGE_SWALLOW, true);
        Tween.Sequence().Append(node.ScaleTo(startScale, delay)).AppendCallback(MoveToTarget).SetTarget(node);
    }

    /// <summary>The flags of the "only" notice: the grant counts as a continue, and the spin's boosters follow.</summary>
    public void SetAddBoosterState(bool addFailNum, bool addSpinBooster)
    {
        needAddFailNum = addFailNum;
        needAddSpinBooster = addSpinBooster;
    }

    /// <summary>The flight: a curve from the start mark through the middle mark to the level's moves label.</summary>
    public void MoveToTarget()
    {
        if (node is null || !IsAlive) return;
        _p0 = (startTrans?.Position ?? node.Position) with { Z = 0 };
        _p1 = (midTrans?.Position ?? _p0) with { Z = 0 };
        _p2 = (gameTextCount.Alive() ? gameTextCount!.Transform.Position : _p0) with { Z = 0 };
        node.ScaleTo(endScale, duration);
        _elapsed = 0;
        _flying = true;
    }

    protected override void Update()
    {
        if (!_flying || node is null) return;
        if (_elapsed >= duration)
        {
            _flying = false;
            MoveComplete();
            return;
        }
        _elapsed = MathF.Min(duration, _elapsed + Time.DeltaTime);
        var t = _elapsed / duration;
        node.Position = (1 - t) * (1 - t) * _p0 + 2 * t * (1 - t) * _p1 + t * t * _p2;
    }

    /// <summary>The landing: the counter counts up, the taps open again, the level adds the moves, the window goes 1 s later.</summary>
    public void MoveComplete()
    {
        var scene = Scene;
        var s = scene?.moveCount ?? 0;
        if (s <= 5 && scene is not null) gameTextCount = scene.moveText;
        var label = gameTextCount;
        var value = (float)s;
        _countUp?.Kill();
        _countUp = Tween.Sequence()
            .Append(Tween.To(() => value, v =>
            {
                value = v;
                if (label.Alive()) label!.text = ((int)v).ToString(CultureInfo.InvariantCulture);
            }, s + count, textChangeTime).Ease(Ease.Linear))
            .AppendCallback(() => GameFacade.Instance.SendNotification(Const.Event.NOTICE_ADD_MOVES_COMPLETE_ANI))
            .AutoKill(false);
        var bus = GameFacade.Instance;
        bus.SendNotification(Const.Event.NOTICE_CHANGE_SWALLOW, false);
        Landed = true;
        if (canRevert && !isOffer) bus.SendNotification(Const.Event.NOTICE_ADD_CHANGE, count);
        else if (canRevert) bus.SendNotification(Const.Event.NOTICE_ADD_CHANGE_BY_SALE);
        else
            bus.SendNotification(Const.Event.NOTICE_ADD_CHANGE_ONLY,
                new JObject { ["count"] = count, ["addFailNum"] = needAddFailNum, ["addSpinBooster"] = needAddSpinBooster });
        bus.SendNotification(Const.Event.NOTICE_TRY_AGAIN);
        image?.SetActive(false);
        var self = this;
        Timer.RegisterOnComplete(1f, () => { if (self.IsAlive) self.Close(); }, null, false);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<GameAddMovesAniWindow>("popup_add_moves_ani");
        w.windowAnimation = WindowAnimation.None;
        w.touchMode = TouchMode.None;
        var start = UiBuild.Node(w.Transform, "startTrans", UiBuild.Middle, new Vector2(0, 80), new Vector2(10, 10));
        var mid = UiBuild.Node(w.Transform, "midTrans", UiBuild.Middle, new Vector2(260, 320), new Vector2(10, 10));
        var badge = UiBuild.Node(w.Transform, "node", UiBuild.Middle, new Vector2(0, 80), new Vector2(230, 230));
        var glow = UiBuild.Image(badge, "image", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(300, 300));
        glow.Color = new Engine.Rendering.Color(1, 0.9f, 0.5f, 0.8f);
        var disc = UiBuild.Image(badge, "disc", "btn_round_green", UiBuild.Middle, Vector2.Zero, new Vector2(200, 200));
        UiBuild.Image(disc.Transform, "icon", "icon_moves", UiBuild.Middle, new Vector2(0, 28), new Vector2(90, 90));
        w.countText = UiBuild.Title(disc.Transform, "countText", "+5", 62, UiBuild.Middle, new Vector2(0, -46), new Vector2(180, 80), UiBuild.ButtonInk("btn_green"));
        w.node = badge;
        w.image = glow.GameObject;
        w.startTrans = start;
        w.midTrans = mid;
        return w.GameObject;
    }
}
