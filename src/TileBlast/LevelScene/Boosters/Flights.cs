using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Items.Specials;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Boosters;

/// <summary>A built flight: its tween sequence and its total duration in seconds.</summary>
public readonly record struct SequenceT(Sequence seq, float t);

/// <summary>The high arc of a projectile: a cubic curve cut into short straight moves flown at an even pace.</summary>
public static class FlySequence
{
    /// <summary>A point of the cubic curve through the four control points (z 0).</summary>
    public static Vector3 GetPos(Vector3 startPos, Vector3 flyPos, Vector3 flyPos1, Vector3 endPos, float t)
    {
        var u = 1 - t;
        var p = u * u * u * startPos + 3 * t * u * u * flyPos + 3 * t * t * u * flyPos1 + t * t * t * endPos;
        return p with { Z = 0 };
    }

    /// <summary>
    /// The arc as <paramref name="count"/> linear moves of <paramref name="tran"/>, each lasting its length over the
    /// speed <paramref name="time"/> (units per second), pulled 40 % of the way toward the mean piece time.
    /// </summary>
    public static SequenceT GetSequence(Transform tran, Vector3 startPos, Vector3 flyPos, Vector3 flyPos1, Vector3 endPos, int count, float time, Ease ease)
    {
        count = Math.Max(1, count);
        var points = new Vector3[count + 1];
        for (var i = 0; i <= count; i++) points[i] = GetPos(startPos, flyPos, flyPos1, endPos, i / (float)count);
        var durations = new float[count];
        var sum = 0f;
        for (var i = 0; i < count; i++)
        {
            durations[i] = time > 0 ? Vector3.Distance(points[i], points[i + 1]) / time : 0;
            sum += durations[i];
        }
        var mean = sum / count;
        var seq = Tween.Sequence();
        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            var d = durations[i] + 0.4f * (mean - durations[i]);
            total += d;
            seq.Append(tran.MoveTo(points[i + 1], d).Ease(Ease.Linear));
        }
        seq.Ease(ease).SetTarget(tran);
        return new SequenceT(seq, total);
    }
}

/// <summary>
/// A projectile of the fireworks tool: it flies on a high arc from where it was put to a target cell, its visual
/// turned along the way, and reports its arrival. <see cref="CurrentCount"/> counts the projectiles in the air.
/// </summary>
public sealed class FlyPlaneAni : Component
{
    public enum AniType { Normal = 0, Fireworks = 1 }

    public static int CurrentCount;

    public AniType _type;
    public Transform? RocketTransform, realRocketTran;
    [NotCloned] public Slot? targetSlot;
    [NotCloned] public Transform? targetTran;
    [NotCloned] public Sequence? seq;
    public bool isFly;
    public Vector3 _position, endPos, centerPos, offsetPos, targetPos, flyPos, flyPos1;
    public float shotTime, maxTime, t;
    [NotCloned] private Action? _completed;

    /// <summary>Adds to the projectiles in the air; every arrival that leaves none sends "NOTICE_FLYPLANE_ANI_FINISH".</summary>
    public static void AddCurrentCount(int n)
    {
        CurrentCount += n;
        if (CurrentCount < 1) EventManager.Instance.DispatchNotice(Const.Event.NOTICE_FLYPLANE_ANI_FINISH, null);
    }

    public void SetConpleted(Action? act) => _completed = act;

    /// <summary>Sets the target and the kind of flight, builds the arc and starts it.</summary>
    public void SetTargetItem(Slot slot, AniType aniType)
    {
        targetSlot = slot;
        targetTran = slot.Transform;
        _type = aniType;
        centerPos = Vector3.Zero;
        isFly = true;
        shotTime = t = 0;
        _position = Transform.Position with { Z = 0 };
        endPos = (targetTran.Position + centerPos) with { Z = 0 };
        offsetPos = endPos - _position;
        targetPos = _position;
        var (near, far) = ControlPoints(_position, endPos, aniType, GameRandom.Range(-6, 6));
        flyPos = near;
        flyPos1 = far;
        if (aniType == AniType.Fireworks && realRocketTran is not null) realRocketTran.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var built = FlySequence.GetSequence(Transform, _position, flyPos, flyPos1, endPos, 60, 10, Ease.Linear);
        seq = built.seq;
        maxTime = built.t;
        seq.OnComplete(() => shotTime = 1);
    }

    /// <summary>
    /// The two inner control points of the arc. Fireworks: the arc rises a + 2 above the higher end (one more for a
    /// target two or more columns away) and leans sideways by a, a a whole number from -6 to 5.
    /// </summary>
    public static (Vector3 FlyPos, Vector3 FlyPos1) ControlPoints(Vector3 start, Vector3 end, AniType type, int a)
    {
        var side = start.X >= end.X ? 1 : -1;
        var far = MathF.Abs(end.X - start.X) >= 2;
        float dx, h;
        if (type == AniType.Fireworks)
        {
            h = a + 2 + (far ? 1 : 0);
            dx = a * side;
        }
        else
        {
            dx = (far ? 2 : 3) * side;
            h = 5;
        }
        var top = MathF.Max(start.Y, end.Y);
        return (new Vector3(start.X + dx, top + h, 0), new Vector3(end.X - dx, top + h, 0));
    }

    protected override void Update() => UpdateRocket();

    /// <summary>The step of a frame: turns the visual along the way; true on the frame of arrival.</summary>
    public bool UpdateRocket()
    {
        if (!isFly) return false;
        if (shotTime < 1)
        {
            t += Time.DeltaTime;
            shotTime = maxTime > 0 ? t / maxTime : 1;
        }
        var now = Transform.Position;
        var d = targetPos - now;
        if (d.Length() > 0.0001f && RocketTransform is not null)
            RocketTransform.LocalEulerZ = MathF.Atan2(d.Y, d.X) * 57.29578f + 90;
        targetPos = now;
        if (shotTime < 1) return false;
        if (_completed is { } done)
        {
            _completed = null;
            done();
        }
        else
        {
            targetSlot = null;
            targetTran = null;
            ResourceManager.Recycle(0, GameObject, true);
            GameSetting.PlayEffect("Item_paperPlane_hit");
        }
        isFly = false;
        AddCurrentCount(-1);
        return true;
    }
}

/// <summary>
/// A start-banner prize in the air: it pops up above the board, backs off a little and swoops on a curve onto its
/// cube, where it becomes the booster.
/// </summary>
public sealed class AdPropCtrl : Component
{
    public int _bit;
    public float duration = 0.3f;
    public SpriteRenderer? image;
    [NotCloned] public Slot? slt;

    public static readonly IReadOnlyDictionary<int, string> imageNames = new Dictionary<int, string>
    {
        [VmConst.PROP_ID.ROCKET] = "UI_Rocket", [VmConst.PROP_ID.BOMB] = "UI_Bomb", [VmConst.PROP_ID.DISCO] = "UI_Disco",
    };

    private Vector3 _start, _middle, _end;
    private float _elapsed;
    private bool _curving;

    /// <summary>Shows the prize and starts its flight to the cell.</summary>
    public void Init(int propID, Slot target)
    {
        _bit = propID;
        slt = target;
        _curving = false;
        if (image is not null && imageNames.TryGetValue(propID, out var name))
            image.Sprite = ResourceManager.GetFrame(name, ShellFacade.DefaultSkinFolder) ?? Resources.Load<Sprite>("Skin1/images/ui/game_ui/" + name);
        Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        Tween.Sequence()
            .Append(Transform.ScaleTo(1.2f, 0.2f))
            .Append(Transform.ScaleTo(1f, 0.2f).Ease(Ease.OutBack))
            .AppendInterval(0.3f)
            .AppendCallback(() => { if (IsAlive && slt.Alive()) MoveToTarget(slt!.Transform.Position); })
            .SetTarget(Transform);
    }

    /// <summary>The start point after the back-off: 0.3 away from the target on both axes.</summary>
    public static Vector3 BackOff(Vector3 start, Vector3 end) =>
        new(start.X + (end.X > start.X ? -0.3f : 0.3f), start.Y + (end.Y > start.Y ? -0.3f : 0.3f), 0);

    /// <summary>The back-off, then the curve (0.3 s) to the point.</summary>
    public void MoveToTarget(Vector3 pos)
    {
        var start = Transform.Position with { Z = 0 };
        _end = pos with { Z = 0 };
        _middle = new Vector3(_end.X, start.Y, 0);
        _start = BackOff(start, _end);
        _elapsed = 0;
        Tween.Sequence()
            .Append(Transform.ScaleTo(1.5f, 0.2f))
            .Join(Transform.MoveTo(_start, 0.2f))
            .AppendCallback(() => _curving = true)
            .SetTarget(Transform);
    }

    /// <summary>The point of the curve at u in [0, 1] (a quadratic curve through the start, middle and end).</summary>
    public static Vector3 CurvePoint(Vector3 start, Vector3 middle, Vector3 end, float u) =>
        ((1 - u) * (1 - u) * start + 2 * u * (1 - u) * middle + u * u * end) with { Z = 0 };

    protected override void Update()
    {
        if (!_curving) return;
        if (_elapsed >= duration)
        {
            _curving = false;
            MoveComplete();
            return;
        }
        _elapsed = MathF.Min(duration, _elapsed + Time.DeltaTime);
        var u = _elapsed / duration;
        Transform.Position = CurvePoint(_start, _middle, _end, u);
        var s = 1 - u + 0.5f;
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>The target cube becomes the booster and the prize goes back to its pool.</summary>
    public void MoveComplete()
    {
        var cell = slt;
        slt = null;
        ResourceManager.Recycle(0, GameObject, true);
        if (!cell.Alive()) return;
        if (ResourceManager.GetShape(_bit | (cell!.shape?.bit ?? 0), null) is not ComboItem item)
        {
            Log.Error("a flying prize makes no booster of the bit " + _bit.ToString(System.Globalization.CultureInfo.InvariantCulture));
            cell.isChoose = false;
            return;
        }
        item.Reset(_bit | (cell.shape?.bit ?? 0));
        item.isBooster = true;
        item.Transform.SetParent(cell.shape?.Transform.Parent ?? cell.Transform.Parent, false);
        if (item.sprite is { } look)
        {
            look.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
            look.Transform.ScaleTo(1f, 0.5f).Ease(Ease.OutBack);
        }
        GameSetting.PlayEffect("specialItem_place");
        BoosterFx.Splash(cell);
        cell.ReplaceShape(item);
        cell.isChoose = false;
    }
}
