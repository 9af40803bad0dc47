using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Rewards;
using TileBlast.Player;

namespace TileBlast.Hall.Chests;

/// <summary>
/// Granted items flying into the hall: every item pops up on the screen, bounces and flies into the button that
/// stands for it (the red envelope to the second target, profile pictures and frames to the third, everything else
/// to the first). Each arrival is announced, and the last one too, after which the window closes.
/// Arguments: [the props (<see cref="PropInfo"/> list), the targets (<see cref="Transform"/> list), the source].
/// </summary>
public sealed class CollectPropWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/hall_collect_prop";
    /// <summary>Seconds between the starts of two icons.</summary>
    public const float Stagger = 0.1f;
    /// <summary>Seconds from an icon's start to its arrival.</summary>
    public const float Flight = 1.35f;
    public const float EffectSeconds = 3f;

    public List<Transform> target = new();
    public Transform? propParent;
    public VmConst.PROP_FROM prop_from;
    [NotCloned] public Transform? endPos;

    [NotCloned] private readonly List<int> _idList = new();
    [NotCloned] private readonly List<int> _startOffsets = new();
    [NotCloned] private int _total;
    [NotCloned] private bool _done;

    /// <summary>The prop ids of this opening, one per prop, in argument order.</summary>
    public IReadOnlyList<int> IdList => _idList;
    /// <summary>The icons of this opening (0 .. total − 1).</summary>
    public int IconCount => _total;

    /// <summary>One icon for a timed free booster whatever its count; otherwise one per unit.</summary>
    public static int Icons(PropInfo p) => p.propId is >= VmConst.PROP_ID.HAMMER_FREE and <= VmConst.PROP_ID.DISCO_FREE ? 1 : Math.Max(0, p.count);

    /// <summary>Where icon <paramref name="n"/> appears, in fly-in units from the window's centre.</summary>
    public static Vector2 StartPoint(int n) => new(n % 2 == 1 ? 0.5f : 0f, 1 + 0.5f * n);

    public override void OnShow(params object?[] param)
    {
        var props = param.Length > 0 && param[0] is IEnumerable<PropInfo> list ? list.ToList() : new List<PropInfo>();
        target = param.Length > 1 && param[1] is IEnumerable<Transform> t ? t.ToList() : new List<Transform>();
        prop_from = param.Length > 2 && param[2] is VmConst.PROP_FROM from ? from : VmConst.PROP_FROM.NULL;
        _idList.Clear();
        _startOffsets.Clear();
        _total = 0;
        _done = false;
        if (propParent is not null)
            for (var i = propParent.ChildCount - 1; i >= 0; i--) GameObject.Destroy(propParent.GetChild(i).GameObject);
        foreach (var p in props)
        {
            _startOffsets.Add(_total);
            _idList.Add(p.propId);
            _total += Icons(p);
        }
        if (_total == 0 || target.Count == 0)
        {
            // Nothing to fly (only zero counts): the listeners still hear the end, so no flow waits on it.
            Finish(target.Count > 0 ? target[0] : null);
            return;
        }
        for (var n = 0; n < _total; n++)
        {
            var icon = n;
            var prop = PropOf(icon);
            Framework.Timers.Timer.Register(icon * Stagger, () => StartIcon(icon, props[prop]), autoDestroyOwner: this);
        }
    }

    /// <summary>The prop whose icons hold number <paramref name="n"/>: the last one starting at or before it.</summary>
    private int PropOf(int n)
    {
        var found = 0;
        for (var i = 0; i < _startOffsets.Count; i++)
            if (_startOffsets[i] <= n) found = i;
        return found;
    }

    /// <summary>The target of a prop: the red envelope the second, pictures and frames the third, the rest the first.</summary>
    public Transform TargetOf(int propId)
    {
        var index = propId switch
        {
            VmConst.PROP_ID.PROP_REDBAG => 1,
            VmConst.PROP_ID.PROP_PROFILE_PHOTO or VmConst.PROP_ID.PROP_PHOTO_FRAME => 2,
            _ => 0,
        };
        return target.Count > index ? target[index] : target[0];
    }

    private void StartIcon(int n, PropInfo prop)
    {
        if (propParent is null) return;
        var goal = TargetOf(prop.propId);
        endPos = goal;
        var icon = UiBuild.Image(propParent, "icon" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), RewardIcon.SpritePath(prop.propId),
            UiBuild.Middle, Vector2.Zero, new Vector2(110, 110));
        var t = icon.Transform;
        t.SetAsFirstSibling();
        var at = StartPoint(n) * FlyMath.Unit;
        t.Position = propParent.Position + new Vector3(at.X, at.Y, 0);
        t.LocalScale = new Vector3(0.5f, 0.5f, 1);
        GameSetting.PlayEffect("UI_booster_appear");
        Burst(t.Position);

        var s = Tween.Sequence().SetTarget(t);
        s.Append(t.ScaleTo(1.5f, 0.2f)).Append(t.ScaleTo(1.1f, 0.2f)).Append(t.ScaleTo(1.3f, 0.1f)).Append(t.ScaleTo(1.05f, 0.1f))
            .Append(t.ScaleTo(1f, 0.1f)).AppendInterval(0.05f);
        s.Append(t.ScaleTo(1.5f, 0.4f)).Join(t.MoveYTo(t.Position.Y + FlyMath.Unit, 0.4f));
        s.Append(t.ScaleTo(0f, 0.2f).Ease(Ease.InExpo)).Join(Tween.To(() => t.Position, p => t.Position = p, goal.Alive() ? goal.Position : t.Position, 0.2f));
        s.AppendCallback(() => Arrive(n, prop.propId));
    }

    /// <summary>The booster-collect sparkle at the icon's start: a glow that swells and fades.</summary>
    private void Burst(Vector3 at)
    {
        if (propParent is null) return;
        var glow = UiBuild.Image(propParent, "booster_collect", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(180, 180));
        glow.Color = new Color(1, 0.95f, 0.55f, 0.9f);
        glow.Transform.Position = at;
        glow.Transform.SetAsLastSibling();
        glow.Transform.ScaleTo(1.6f, 0.5f);
        glow.FadeTo(0, 0.6f);
        var o = glow.GameObject;
        Framework.Timers.Timer.Register(EffectSeconds, () => { if (o.Alive()) GameObject.Destroy(o); }, autoDestroyOwner: this);
    }

    private void Arrive(int n, int propId)
    {
        if (_done) return;
        var goal = TargetOf(propId);
        SendNotification(VmConst.Event.NOTICE_PROP_REACH_END, goal);
        if (n == _total - 1) Finish(goal);
    }

    private void Finish(Transform? last)
    {
        if (_done) return;
        _done = true;
        endPos = last;
        SendNotification(VmConst.Event.NOTICE_ALL_PROP_REACH_END, new List<object?> { _idList.ToList(), prop_from, last });
        Close();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<CollectPropWindow>("hall_collect_prop");
        // Each grant flies in a window of its own, so a second grant never cuts the first one's flight short.
        window.windowType = WindowType.Float;
        window.windowAnimation = WindowAnimation.None;
        window.mask = 0;
        window.touchMode = TouchMode.None;
        window._canCloseBySys = false;
        window.propParent = UiBuild.Node(window.Transform, "propParent", UiBuild.Middle, Vector2.Zero, new Vector2(10, 10));
        return window.GameObject;
    }
}
