using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Pools;

namespace TileBlast.Items.Obstacles;

/// <summary>The pieces the stone, billboard, emitter and paper plane templates share: sprite orders, animators, layers, flights.</summary>
internal static class ItemRig
{
    /// <summary>The level's moves left: the stamp of the items that act once per move.</summary>
    public static int MovesLeft => LevelManager.currentLevel?.currentMoves ?? 0;

    /// <summary>The row of the item's cell (0 at the bottom).</summary>
    public static int Row(Shape s) => s.slot is null ? 0 : (int)s.slot.pos.Y;

    /// <summary>
    /// Sets every sprite under a node (inactive ones included) to a base order plus its template order; the template
    /// orders are remembered on the first call, so repeated placements never pile the offsets up.
    /// </summary>
    public static void Lift(GameObject node, List<int> orders, int index, bool activeOnly = false)
    {
        var sprites = node.GetComponentsInChildren<ShapeSprite>(true);
        if (orders.Count == 0) foreach (var s in sprites) orders.Add(s.SortingOrder);
        for (var i = 0; i < sprites.Count; i++)
        {
            if (activeOnly && !sprites[i].GameObject.ActiveInHierarchy) continue;
            sprites[i].SortingOrder = index + (i < orders.Count ? orders[i] : 0);
        }
    }

    /// <summary>Enables the animator and plays a state from its start (a state the template lacks changes nothing).</summary>
    public static void Play(Animator? ani, string state)
    {
        if (ani is null || !ani.IsAlive) return;
        ani.Enabled = true;
        if (ani.HasState(state)) ani.Play(state, 0, 0);
    }

    /// <summary>Moves every sprite and particle system under a node to a sorting layer.</summary>
    public static void Layer(GameObject node, string layer)
    {
        foreach (var s in node.GetComponentsInChildren<ShapeSprite>(true)) s.SortingLayerName = layer;
        foreach (var p in node.GetComponentsInChildren<ParticleSystem>(true)) p.SortingLayerName = layer;
    }

    /// <summary>The quadratic Bezier point of a start, a control and an end at t, in x and y with z 0.</summary>
    public static Vector3 Bezier(Vector3 from, Vector3 control, Vector3 to, float t)
    {
        var u = 1 - t;
        var p = u * u * from + 2 * u * t * control + t * t * to;
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Gives a spawned effect back to its pool (or destroys it when no pool made it).</summary>
    public static void Free(GameObject? effect)
    {
        if (effect is null || !effect.IsAlive) return;
        Tweens.Kill(effect.Transform);
        ResourceManager.Recycle(0, effect, false);
    }

    /// <summary>
    /// An animator controller of named states drawn by code: each state runs its sampler on the animator's object
    /// for its length (a looping state repeats). The first state is the default.
    /// </summary>
    public static AnimatorController Controller(string name, params (string State, float Length, bool Loop, Action<GameObject, float> Sample)[] states)
    {
        var c = new AnimatorController(name);
        foreach (var (state, length, loop, sample) in states)
            c.AddState(state, new AnimationClip(state, length, loop) { Sampler = sample });
        return c;
    }

    /// <summary>A gentle breathing of the object's scale, for standby states.</summary>
    public static Action<GameObject, float> Breathe(float amount, float period) => (o, t) =>
    {
        var k = 1 + amount * MathF.Sin(t / period * MathF.Tau);
        o.Transform.LocalScale = new Vector3((2 - k) * Facing(o), k, 1);
    };

    /// <summary>A squash and overshoot of the object's scale over the state's length, for one-off actions.</summary>
    public static Action<GameObject, float> Pop(float length, float amount) => (o, t) =>
    {
        var x = Math.Clamp(t / length, 0, 1);
        var k = 1 + amount * MathF.Sin(x * MathF.PI) * (1 - x);
        o.Transform.LocalScale = new Vector3(k * Facing(o), 2 - k, 1);
    };

    /// <summary>Holds the object still at rest scale (closed or spent looks).</summary>
    public static readonly Action<GameObject, float> Rest = (o, _) => o.Transform.LocalScale = new Vector3(Facing(o), 1, 1);

    /// <summary>-1 for a mirrored object (a fish facing left), else 1: the states keep the mirror.</summary>
    public static float Facing(GameObject o) => o.Transform.LocalScale.X < 0 ? -1 : 1;

    /// <summary>Adds an animator with the given states to the "sprite" node of a board template.</summary>
    public static Animator AnimateSprite(GameObject template, AnimatorController controller)
    {
        var node = template.Transform.Find("shape_root/sprite")?.GameObject ?? template;
        var ani = node.AddComponent<Animator>();
        ani.Controller = controller;
        return ani;
    }

    /// <summary>A child sprite under a node, at a local position and template order.</summary>
    public static ShapeSprite Child(Transform parent, string name, Vector3 at, int order = 0)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        var s = o.AddComponent<ShapeSprite>();
        s.SortingOrder = order;
        return s;
    }
}

/// <summary>
/// The effects of the stones, billboards, emitters and the paper plane, pooled by name on first use: bursts of
/// particles, and flying objects that carry a sprite (and, for the plane, its steering component).
/// </summary>
public static class ItemFx
{
    private const string Folder = "Skin1/prefabs/effects/";

    private sealed record Fx(Color Colour, int Count, string? Sprite, string? Child = null);

    private static readonly Dictionary<string, Fx> Table = new(StringComparer.Ordinal)
    {
        ["effect_stone_baozha"] = new(new Color(0.62f, 0.66f, 0.74f), 22, null),
        ["effect_board_sui"] = new(new Color(1f, 0.85f, 0.45f), 10, null),
        ["effect_board_baozha"] = new(new Color(0.95f, 0.6f, 0.25f), 26, null),
        ["effect_breadmaker_baozha"] = new(new Color(0.85f, 0.55f, 0.3f), 24, null),
        ["effect_yu_particle"] = new(new Color(0.7f, 0.92f, 1f, 0.85f), 10, null),
        ["effect_yu_qipao2"] = new(new Color(0.75f, 0.95f, 1f, 0.85f), 12, null),
        ["luobo"] = new(new Color(1f, 0.6f, 0.15f), 0, "Carrot", "sprite"),
        ["donut"] = new(new Color(1f, 0.5f, 0.7f), 0, "balloon"),
        ["effect_bread_fly"] = new(new Color(1f, 0.85f, 0.3f), 0, "bird"),
        ["effect_fish_bobble"] = new(new Color(0.7f, 0.9f, 1f), 0, "bubble", "qipao"),
        [PaperPlaneFlyAnim.EffectName] = new(new Color(1f, 1f, 1f), 0, "paperplane_fly"),
    };

    /// <summary>Every effect name of these items.</summary>
    public static IEnumerable<string> Names => Table.Keys;

    /// <summary>Spawns an effect for a life in seconds (-1 keeps it) at a world position; none without a pool.</summary>
    public static GameObject? Spawn(string name, float life, Vector3? at = null)
    {
        Ensure(name);
        var e = ResourceManager.CreateEffect(name, life);
        if (e is null) return null;
        e.SetActive(true);
        if (at is { } p) e.Transform.Position = p;
        e.Transform.LocalScale = Vector3.One;
        e.Transform.LocalRotation = Quaternion.Identity;
        foreach (var ps in e.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
        if (Table.TryGetValue(name, out var fx) && fx.Sprite is { } sprite)
            foreach (var spr in e.GetComponentsInChildren<ShapeSprite>(true)) spr.Sprite = ObstacleKit.Frame(sprite);
        return e;
    }

    private static void Ensure(string name)
    {
        if (!Table.TryGetValue(name, out var fx) || PathPool.Instance.ContainPath(name)) return;
        var path = Folder + name;
        if (!Templates.Has(path)) Templates.Register(path, () => Build(name, fx));
        var t = Resources.Load<GameObject>(path);
        if (t is not null) PathPool.Instance.AddObjectPoolEx(name, t, 0, 0, false);
    }

    private static GameObject Build(string name, Fx fx)
    {
        var o = new GameObject(name);
        if (fx.Sprite is not null)
        {
            var holder = o.Transform;
            if (fx.Child is { } child)
            {
                var c = new GameObject(child);
                c.Transform.SetParent(o.Transform, false);
                holder = c.Transform;
            }
            var spr = holder.GameObject.AddComponent<ShapeSprite>();
            spr.SortingLayerName = ObstacleKit.EffectLayer;
            spr.SortingOrder = 400;
        }
        if (name == PaperPlaneFlyAnim.EffectName) o.AddComponent<PaperPlaneFlyAnim>();
        if (fx.Count > 0)
        {
            var ps = o.AddComponent<ParticleSystem>();
            ps.Duration = 0.6f;
            ps.PlayOnAwake = true;
            ps.StartColor = fx.Colour;
            ps.StartLifetime = new MinMax(0.35f, 0.8f);
            ps.StartSpeed = new MinMax(1.5f, 3.8f);
            ps.StartSize = new MinMax(0.08f, 0.2f);
            ps.Gravity = new Vector3(0, -6f, 0);
            ps.Bursts.Add(new ParticleBurst(0, fx.Count));
            ps.SortingLayerName = ObstacleKit.EffectLayer;
            ps.SortingOrder = 400;
            ps.Sprite = Resources.Load<Sprite>("Skin1/images/ui/rounded_white");
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.MaxParticles = fx.Count;
            ps.Drag = 1.5f;
            ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.3f);
            ps.EndColor = fx.Colour with { A = 0 };
        }
        return o;
    }
}
