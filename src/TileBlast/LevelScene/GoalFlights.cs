using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Easing;
using TileBlast.Framework.Pools;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;
using Color = TileBlast.Engine.Rendering.Color;

namespace TileBlast.LevelScene;

/// <summary>
/// The names the goal flights play: the animator states of the flying pieces, the effects they take and the sound
/// of the helicopter. A flying piece whose look has no animator with the state gets one drawn by code; the effects
/// are painted here and pooled by name on first use.
/// </summary>
public static class FlightLooks
{
    public const string PenguinState = "effect_penguin_posui4";
    public const string HelicopterState = "effect_helicopter_land";
    public const string CarrotState = "effect_fish";
    public const string RingBoxStar = "effect_ringbox_star";
    public const string HelicopterTrail = "effect_helicopter_end_trail";
    public const string HelicopterSound = "item_helicopter_fly";

    /// <summary>The child of a flying penguin that tilts and is lifted above the board; the piece itself without one.</summary>
    public const string PenguinBody = "father";

    /// <summary>Where a flying helicopter carries its trail; the piece itself without one.</summary>
    public const string TrailMount = "1/end_Trail";

    public static IReadOnlyList<string> States { get; } = [PenguinState, HelicopterState, CarrotState];
    public static IReadOnlyList<string> EffectNames { get; } = [RingBoxStar, HelicopterTrail];

    private const string EffectFolder = "Skin1/prefabs/effects/";

    /// <summary>
    /// Plays a state on the first animator under the node that has it, at a speed; without one the node's first
    /// sprite below it gets an animator of the state drawn by code (a sprite on the node itself gets none: the
    /// flight moves and scales the node).
    /// </summary>
    public static Animator? Play(GameObject node, string state, float speed = 1)
    {
        Animator? ani = null;
        foreach (var a in node.GetComponentsInChildren<Animator>(true))
            if (a.IsAlive && a.HasState(state)) { ani = a; break; }
        if (ani is null)
        {
            var host = node.GetComponentInChildren<ShapeSprite>(true)?.GameObject;
            if (host is null || host == node) return null;
            ani = host.GetComponent<Animator>() ?? host.AddComponent<Animator>();
            ani.Controller = Controller(state);
        }
        ani.Enabled = true;
        ani.Speed = speed;
        ani.Play(state, 0, 0);
        return ani;
    }

    private static AnimatorController Controller(string state) => state switch
    {
        // The shell bursts off the penguin: a squash and overshoot.
        PenguinState => ItemRig.Controller(state, (state, 0.5f, false, ItemRig.Pop(0.5f, 0.35f))),
        // The rotor beats: a quick breathing of the body while it lifts off.
        HelicopterState => ItemRig.Controller(state, (state, 0.6f, true, ItemRig.Breathe(0.08f, 0.15f))),
        // The carrot wriggles out of the hat.
        _ => ItemRig.Controller(state, (state, 1f, true, ItemRig.Breathe(0.12f, 0.5f))),
    };

    /// <summary>Spawns an effect of the flights for a life in seconds (-1 keeps it) at a world position.</summary>
    public static GameObject? Effect(string name, float life, Vector3 at)
    {
        Ensure(name);
        var e = ResourceManager.CreateEffect(name, life);
        if (e is null) return null;
        e.Transform.Position = at;
        foreach (var ps in e.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
        return e;
    }

    private static void Ensure(string name)
    {
        var pools = PathPool.Instance;
        if (pools.ContainPath(name)) return;
        var path = EffectFolder + name;
        if (!Templates.Has(path)) Templates.Register(path, () => Build(name));
        if (Resources.Load<GameObject>(path) is { } template) pools.AddObjectPoolEx(name, template, 0, 0, false);
    }

    private static GameObject Build(string name)
    {
        var o = new GameObject(name);
        var p = new GameObject("particles");
        p.Transform.SetParent(o.Transform, false);
        var ps = p.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Sprite = Resources.Load<Sprite>(SpecialFx.ParticleSprite);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Blend = BlendMode.Additive;
        ps.SortingLayerName = Const.GROUPS.RENDER_MAX_GROUP;
        ps.SortingOrder = 500;
        if (name == RingBoxStar)
        {
            // A ring of golden sparkles bursting out of the opened box.
            ps.Duration = 0.6f;
            ps.Bursts.Add(new ParticleBurst(0, 18));
            ps.MaxParticles = 18;
            ps.StartLifetime = new MinMax(0.4f, 0.8f);
            ps.StartSpeed = new MinMax(1.2f, 2.6f);
            ps.StartSize = new MinMax(0.08f, 0.18f);
            ps.StartColorMin = new Color(1f, 0.85f, 0.3f);
            ps.StartColorMax = Color.White;
            ps.EndColor = new Color(1f, 0.8f, 0.2f, 0);
            ps.Drag = 2.5f;
            ps.AngularVelocity = new MinMax(-180, 180);
        }
        else
        {
            // A stream of soft puffs left behind the helicopter for as long as it flies.
            ps.Looping = true;
            ps.Duration = 1f;
            ps.RateOverTime = 40;
            ps.MaxParticles = 60;
            ps.StartLifetime = new MinMax(0.3f, 0.55f);
            ps.StartSpeed = new MinMax(0.1f, 0.4f);
            ps.StartSize = new MinMax(0.1f, 0.2f);
            ps.StartColorMin = new Color(0.85f, 0.95f, 1f, 0.9f);
            ps.StartColorMax = Color.White;
            ps.EndColor = new Color(0.8f, 0.9f, 1f, 0);
            ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.2f);
            ps.Blend = BlendMode.Alpha;
            ps.Direction = -90;
            ps.Spread = 60;
        }
        return o;
    }
}

/// <summary>
/// The ring box's flight: the cube path, opened by the box growing from half its size to full over a second, with
/// a burst of sparkles where it opened.
/// </summary>
public sealed class RingBoxCollectStrategy : CollectAnimation
{
    private static float C(string key) => Const.CollectAniConfig.RingBoxConfig[key];
    private static float S(string key) => Const.CollectAniConfig.SolidConfig[key];

    public override void StartAnimation()
    {
        var renderPos = Position;
        if (!Begin()) return;
        var p = Flat(renderPos);
        var drop = new Vector2(p.X, p.Y - (S("_Solid_YOffset") + YDistance));
        var b = SideOffset(p.X - targetPos.X, S("_Solid_MidPoint_XOffsetDiv"), S("_Solid_MidPoint_minX"));
        MiddlePoint = new Vector2(drop.X - b, drop.Y - (S("_Solid_MidPoint_defaultY") + S("_Solid_MidPoint_YOffsetMul") * YDistance));
        CurveDuration = S("_Solid_CurveTimeMul") * (Vector2.Distance(drop, MiddlePoint) + Vector2.Distance(targetPos, MiddlePoint));
        var d = S("_Solid_DownTimeMul") * (S("_Solid_YOffset") + YDistance);
        var delay = XDistance > 0 ? XDistance * S("_Solid_XDelay") : 0;
        var grow = C("_Ring_Scale_Time") + C("_Ring_Wait_Time");
        CurveStart = delay + grow + d;
        FlightLooks.Effect(FlightLooks.RingBoxStar, 1f, renderPos + new Vector3(0.2f, 0.3f, 0));
        var seq = Tween.Sequence();
        if (delay > 0) seq.AppendInterval(delay);
        if (!renderNode.Alive())
        {
            seq.AppendInterval(grow);
            seq.Append(Tween.To(() => Position, v => Position = v, new Vector3(drop, 0), d).Ease(Ease.Linear).OnComplete(BeforeCollect));
            return;
        }
        var visual = renderNode!.Transform;
        visual.LocalScale = new Vector3(C("_Ring_Start_Scale"));
        seq.Append(visual.ScaleTo(C("_Ring_End_Scale"), C("_Ring_Scale_Time")).Ease(Ease.Linear));
        seq.AppendInterval(C("_Ring_Wait_Time"));
        seq.Append(visual.MoveTo(new Vector3(drop, 0), d).Ease(Ease.Linear).OnComplete(BeforeCollect));
        seq.Join(visual.ScaleTo(GoalImageScale, d + CurveDuration).Ease(Ease.Linear));
        var xd = XDistance;
        seq.InsertCallback(d + xd * S("_Solid_XDelay"), () =>
            SetLayer(renderNode, Const.GROUPS.RENDER_TOP_GROUP, 100 - 10 * (int)MathF.Round(xd) - (int)renderPos.Y));
        seq.Ease(Ease.Linear);
    }
}

/// <summary>
/// The flight of ducks, giant ducks and gummy bears: no entrance and no wait for the batch; the duck swells to two
/// and a half times its size on the way and shrinks back into the goal cell.
/// </summary>
public sealed class DuckCollectStrategy : CollectAnimation
{
    private static float C(string key) => Const.CollectAniConfig.DuckConfig[key];

    public override void StartAnimation()
    {
        var renderPos = Position;
        if (!Begin()) return;
        var p = Flat(renderPos);
        var towards = MathF.Sign(targetPos.X - p.X);
        MiddlePoint = new Vector2(p.X + towards * C("_Duck_MidPoint_X"), p.Y - (YDelayMin + YDelayMul * YDistance));
        CurveDuration = C("_Duck_CurveTimeMul") * (Vector2.Distance(p, MiddlePoint) + Vector2.Distance(targetPos, MiddlePoint));
        CurveStart = 0;
        if (renderNode.Alive())
        {
            var visual = renderNode!.Transform;
            var s = visual.LocalScale;
            var seq = Tween.Sequence();
            seq.Append(visual.ScaleTo(s * C("_Duck_MaxScale") * GoalImageScale, C("_Duck_MaxScale_ChangeTimeMul") * CurveDuration));
            seq.AppendInterval(C("_Duck_MaxScale_LastTimeMul") * CurveDuration);
            seq.Append(visual.ScaleTo(s * GoalImageScale, C("_Duck_MinScale_ChangeTimeMul") * CurveDuration));
            seq.Ease(Ease.InQuad);
        }
        BeforeCollect();
    }
}

/// <summary>
/// The penguin's flight: its shell bursts, it hops up tilted away from the goal, bobs, and after a second swings
/// through a point below it into the goal cell.
/// </summary>
public sealed class PenguinCollectStrategy : CollectAnimation
{
    public override void StartAnimation()
    {
        var renderPos = Position;
        if (!Begin()) return;
        var p = Flat(renderPos);
        easeType = AutoEaseType.SineOut;
        var b = SideOffset((p.X - targetPos.X) * 0.25f, 1, 0.6f);
        MiddlePoint = new Vector2(p.X - b, p.Y - (YDistance + 1.5f));
        CurveDuration = 0.045f * (Vector2.Distance(p, MiddlePoint) + Vector2.Distance(targetPos, MiddlePoint));
        CurveStart = 1f + 0.1f * XDistance;
        var seq = Tween.Sequence();
        if (!renderNode.Alive())
        {
            seq.InsertCallback(CurveStart, BeforeCollect);
            return;
        }
        var node = renderNode!;
        node.SetActive(true);
        var body = node.Transform.Find(FlightLooks.PenguinBody) ?? node.Transform;
        var lift = (int)p.Y * 100 + (int)p.X * 10;
        foreach (var s in body.GameObject.GetComponentsInChildren<ShapeSprite>(true))
        {
            s.SortingLayerName = Const.GROUPS.RENDER_TOP_GROUP;
            s.SortingOrder += lift;
        }
        foreach (var s in body.GameObject.GetComponentsInChildren<SpriteRenderer>(true))
        {
            s.SortingLayerName = Const.GROUPS.RENDER_TOP_GROUP;
            s.SortingOrder += lift;
        }
        FlightLooks.Play(node, FlightLooks.PenguinState);
        var visual = node.Transform;
        seq.Insert(0, visual.MoveYTo(p.Y + 1, 0.1f).Ease(Ease.Linear));
        seq.Join(body.LocalRotateTo(p.X > targetPos.X ? -10 : 10, 0.1f).Ease(Ease.Linear));
        seq.AppendInterval(0.2f);
        seq.Append(visual.MoveYTo(p.Y + 0.5f, 0.4f).Ease(Ease.Linear));
        seq.Append(visual.MoveYTo(p.Y + 1.2f, 0.3f).Ease(Ease.Linear));
        seq.InsertCallback(CurveStart, BeforeCollect);
        seq.Insert(CurveStart, visual.ScaleTo(GoalImageScale, CurveDuration).Ease(Ease.Linear));
    }
}

/// <summary>
/// The helicopter's flight: it lands its look above the board, lifts off with its rotor sound, leaves a trail and
/// grows once before it shrinks into the goal cell. The trail outlives the helicopter by a second.
/// </summary>
public sealed class UfoCollectStrategy : CollectAnimation
{
    public GameObject? end_trail;

    public override void StartAnimation()
    {
        var renderPos = Position;
        if (!Begin()) return;
        var p = Flat(renderPos);
        easeType = AutoEaseType.SineOut;
        var b = SideOffset((p.X - targetPos.X) * 0.25f, 1, 0.6f);
        MiddlePoint = new Vector2(p.X - b, p.Y - (YDistance + 2));
        CurveDuration = 0.075f * (Vector2.Distance(p, MiddlePoint) + Vector2.Distance(targetPos, MiddlePoint));
        CurveStart = 0.2f + 0.1f * XDistance;
        var seq = Tween.Sequence();
        seq.InsertCallback(CurveStart, BeforeCollect);
        seq.InsertCallback(0.3f, () => ShapeMusicManager.PlayEffect(FlightLooks.HelicopterSound));
        if (!renderNode.Alive()) return;
        var node = renderNode!;
        node.SetActive(true);
        var lift = (int)p.Y * 100 + (int)p.X * 10;
        foreach (var s in node.GetComponentsInChildren<ShapeSprite>(true))
        {
            s.SortingLayerName = Const.GROUPS.RENDER_MAX_GROUP;
            s.SortingOrder += lift;
        }
        foreach (var s in node.GetComponentsInChildren<SpriteRenderer>(true))
        {
            s.SortingLayerName = Const.GROUPS.RENDER_MAX_GROUP;
            s.SortingOrder += lift;
        }
        FlightLooks.Play(node, FlightLooks.HelicopterState);
        var visual = node.Transform;
        seq.Insert(0, visual.MoveYTo(p.Y + 0.6f, 0.2f).Ease(Ease.Linear).OnComplete(AttachTrail));
        seq.Insert(0.2f, visual.ScaleTo(1.5f, 0.15f * CurveDuration).Ease(Ease.Linear));
        seq.Insert(0.2f + 0.15f * CurveDuration, visual.ScaleTo(GoalImageScale, 0.85f * CurveDuration).Ease(Ease.Linear));
    }

    private void AttachTrail()
    {
        if (!renderNode.Alive()) return;
        var mount = renderNode!.Transform.Find(FlightLooks.TrailMount) ?? renderNode.Transform;
        end_trail = FlightLooks.Effect(FlightLooks.HelicopterTrail, -1f, mount.Position);
        if (end_trail is null) return;
        end_trail.Transform.SetParent(mount, false);
        end_trail.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>The trail stays where the helicopter landed, stops puffing and goes back to its pool a second later.</summary>
    public override void MoveCompleted()
    {
        if (IsFree) return;
        if (end_trail.Alive())
        {
            var trail = end_trail!;
            trail.Transform.SetParent(renderNode.Alive() ? renderNode!.Transform.Parent : null, true);
            foreach (var ps in trail.GetComponentsInChildren<ParticleSystem>(true)) ps.Stop();
            Timer.RegisterOnComplete(1f, () => ItemRig.Free(trail));
        }
        end_trail = null;
        base.MoveCompleted();
    }
}

/// <summary>
/// The bird's flight: it pops out of its house stretched and tilted, springs up spinning and, without waiting for
/// its batch, swings down through a point above it into the goal cell at full size.
/// </summary>
public sealed class BirdCollectStrategy : CollectAnimation
{
    private static float C(string key) => Const.CollectAniConfig.BirdConfig[key];

    public override void StartAnimation()
    {
        var renderPos = Position;
        if (!Begin()) return;
        var p = Flat(renderPos);
        easeType = AutoEaseType.SineOut;
        var (tilt, spin) = Spin(C("_Bird_AppearRotate"), C("_Bird_UpRotate"), true);
        var b = SideOffset(p.X - targetPos.X, C("_Bird_MidPoint_XOffsetDiv"), C("_Bird_MidPoint_minX"));
        MiddlePoint = new Vector2(p.X - b, p.Y - (YDistance * C("_Bird_MidPoint_YOffsetMul") - C("_Bird_MidPoint_defaultY")));
        CurveDuration = C("_Bird_CurveTimeMul") * (Vector2.Distance(p, MiddlePoint) + Vector2.Distance(targetPos, MiddlePoint));
        CurveStart = C("_Bird_StartCurveTime");
        Tweener? rise = null;
        var seq = Tween.Sequence();
        seq.InsertCallback(CurveStart, () =>
        {
            rise?.Kill();
            BeforeCollect();
        });
        if (!renderNode.Alive()) return;
        var visual = renderNode!.Transform;
        visual.LocalScale = new Vector3(C("_Bird_AppearScale"), C("_Bird_AppearScale_Y"), C("_Bird_AppearScale"));
        visual.Position = renderPos + new Vector3(0, C("_Bird_AppearPosY"), 0);
        rise = visual.MoveYTo(p.Y + C("_Bird_UpOffset"), C("_Bird_UpTime")).Ease(Ease.OutElastic, 0.8f);
        visual.RotateBy(spin + tilt, C("_Bird_UpRotate_Time")).Ease(Ease.OutSine);
        seq.Insert(0, visual.ScaleTo(C("_Bird_MaxScale"), C("_Bird_MaxScale_ChangeTime")).Ease(Ease.Linear));
        seq.Insert(0.6f, visual.RotateBy(-tilt, CurveDuration).Ease(Ease.Linear));
        seq.Insert(CurveStart, visual.ScaleTo(1f, CurveDuration).Ease(Ease.Linear));
    }
}

/// <summary>
/// The carrot's flight: it leaps out of the magic hat facing away from the middle, wriggling, springs up spinning,
/// waits for its place in the batch and swings through a point above it into the goal cell.
/// </summary>
public sealed class CarrotCollectStrategy : CollectAnimation
{
    private static float C(string key) => Const.CollectAniConfig.CarrotConfig[key];

    public override void StartAnimation()
    {
        var renderPos = Position;
        if (!Begin()) return;
        var p = Flat(renderPos);
        easeType = AutoEaseType.SineOut;
        GoalImageScale = C("_Carrot_Scale_end");
        var (tilt, spin) = Spin(C("_Carrot_AppearRotate"), C("_Carrot_UpRotate"), false);
        var b = SideOffset(p.X - targetPos.X, C("_Carrot_MidPoint_XOffsetDiv"), C("_Carrot_MidPoint_minX"));
        MiddlePoint = new Vector2(p.X - b, p.Y - (YDistance * C("_Carrot_MidPoint_YOffsetMul") - C("_Carrot_MidPoint_defaultY")));
        CurveDuration = C("_Carrot_CurveTimeMul") * (Vector2.Distance(p, MiddlePoint) + Vector2.Distance(targetPos, MiddlePoint));
        var wait = XDistance > 0 ? C("_Carrot_XDelay") * XDistance : 0;
        CurveStart = C("_Carrot_StartCurveTime") + wait;
        Tweener? rise = null;
        var seq = Tween.Sequence();
        seq.InsertCallback(CurveStart, () =>
        {
            rise?.Kill();
            BeforeCollect();
        });
        if (!renderNode.Alive()) return;
        var node = renderNode!;
        var visual = node.Transform;
        // Right of the middle it faces the other way: the mirror is kept through every scale below.
        var facing = p.X > 0 ? -1f : 1f;
        Vector3 Scale(float k) => new(k * facing, k, k);
        FlightLooks.Play(node, FlightLooks.CarrotState, C("_Carrot_Effect_Speed"));
        visual.LocalScale = Scale(C("_Carrot_AppearScale"));
        visual.LocalEulerZ = tilt;
        visual.Position = renderPos + new Vector3(0, C("_Carrot_AppearPosY"), 0);
        rise = visual.MoveYTo(p.Y + C("_Carrot_UpOffset"), C("_Carrot_UpTime")).Ease(Ease.OutElastic, 0.8f);
        visual.RotateBy(spin + tilt, C("_Carrot_UpRotate_Time")).Ease(Ease.OutSine);
        seq.Insert(0, visual.ScaleTo(Scale(C("_Carrot_MaxScale")), C("_Carrot_MaxScale_ChangeTime")).Ease(Ease.Linear));
        seq.Insert(0.6f, visual.RotateBy(-tilt, CurveDuration).Ease(Ease.Linear));
        seq.Insert(CurveStart, visual.ScaleTo(Scale(GoalImageScale), CurveDuration).Ease(Ease.Linear));
    }
}
