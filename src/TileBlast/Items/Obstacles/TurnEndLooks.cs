using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Pools;
using TileBlast.Items.Specials;
using Color = TileBlast.Engine.Rendering.Color;

namespace TileBlast.Items.Obstacles;

/// <summary>
/// The templates of the door, oyster, mole, potion, helicopter and ivy (their named children, animators, skeletal
/// clips and particles), and the effects these items spawn. Sprites are set by the items when they are set up, so a
/// template holds only the structure and the template sorting orders.
/// </summary>
public static class TurnEndLooks
{
    // ----- animation names -----

    /// <summary>The door's animations: 0 closing, 1 opening.</summary>
    public static readonly string[] DoorAnimations = ["effect_zuanshi_close", "effect_zuanshi_open"];

    /// <summary>The mole's animations: 0 raise, 1 hide.</summary>
    public static readonly string[] MoleAnimations = ["effect_mole_up", "effect_mole_down"];

    public const string OysterStandClosed = "effect_pearlshell_stand2";
    public const string OysterOpen = "effect_pearlshell_open";
    public const string OysterStandOpen = "effect_pearlshell_stand";
    public const string OysterClose = "effect_pearlshell_close";

    public const string HelicopterStandby = "effect_helicopter_standby";
    public const string HelicopterFly = "effect_helicopter_fly";

    public const string IvyGrow = "effect_ivy_grow";

    // ----- templates -----

    /// <summary>The door: the gem and, above it, the door that slides open and shut.</summary>
    public static GameObject Door()
    {
        var o = BoardTemplates.Item<Diamond>("Diamond");
        var d = o.GetComponent<Diamond>()!;
        var root = d.root!;
        d.sprite!.SortingOrder = 0;
        var door = Child(root, "door", 1, new Vector3(0, Const.SHAPE_SIZE.Y / 2, 0));
        door.Transform.SiblingIndex = 0;
        d.door = door;
        const float t = 0.3f;
        var controller = new AnimatorController("door")
            .AddState(DoorAnimations[1], new AnimationClip(DoorAnimations[1], t)
                .AddCurve("shape_root/door", AnimatedProperty.ScaleX, AnimationCurve.EaseInOut(0, 1, t, 0.05f))
                .AddCurve("shape_root/door", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1, t, 0)))
            .AddState(DoorAnimations[0], new AnimationClip(DoorAnimations[0], t)
                .AddCurve("shape_root/door", AnimatedProperty.ScaleX, AnimationCurve.EaseInOut(0, 0.05f, t, 1))
                .AddCurve("shape_root/door", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 0, t, 1)));
        d.ani = Animated(o, controller);
        d.anisName = DoorAnimations;
        return o;
    }

    /// <summary>The oyster: a shell drawn by a skeletal player, with a sparkle for opening and bubbles for closing.</summary>
    public static GameObject Oyster()
    {
        var o = BoardTemplates.Item<HermitCrab>("HermitCrab");
        var c = o.GetComponent<HermitCrab>()!;
        var look = c.sprite!.GameObject;
        var mesh = new GameObject("mesh");
        mesh.Transform.SetParent(look.Transform, false);
        var shell = mesh.AddComponent<ShapeSprite>();
        c.mesh = shell;
        // The shell draws through the mesh: the item's own sprite stays empty.
        c.sprite.SortingOrder = 0;
        var player = mesh.AddComponent<SkeletonPlayer>();
        player.Data = new SkeletonData(
            new SkeletonClip(OysterStandClosed, 1.6f, new PartMotion("", PartMotionKind.Squash, 0.025f)),
            new SkeletonClip(OysterOpen, 0.5f, new PartMotion("", PartMotionKind.Pulse, 0.16f)),
            new SkeletonClip(OysterStandOpen, 1.2f, new PartMotion("", PartMotionKind.Bob, 0.025f), new PartMotion("", PartMotionKind.Pulse, 0.03f, 2)),
            new SkeletonClip(OysterClose, 0.4f, new PartMotion("", PartMotionKind.Squash, 0.12f)));
        c.skeleton = player;
        c.open = Sparks(look, "open", new Color(1f, 0.97f, 0.85f), 14, 1.6f);
        c.close = Sparks(look, "close", new Color(0.75f, 0.92f, 1f, 0.9f), 8, 0.7f);
        return o;
    }

    /// <summary>The mole: the molehill and the mole that rises out of it from a pivot at the hole.</summary>
    public static GameObject Mole()
    {
        var o = BoardTemplates.Item<Mole>("Mole");
        var m = o.GetComponent<Mole>()!;
        var root = m.root!;
        // The hill draws over the mole, so the mole seems to climb out of its hole.
        m.sprite!.SortingOrder = 1;
        var pivot = new GameObject("mouse");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        pivot.Transform.LocalScale = new Vector3(1, 0, 1);
        Child(pivot, "head", 0, new Vector3(0, 0.5f, 0));
        m.mouse = pivot;
        var controller = new AnimatorController("mole")
            .AddState(MoleAnimations[0], new AnimationClip(MoleAnimations[0], 0.3f)
                .AddCurve("shape_root/mouse", AnimatedProperty.ScaleY, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.2f, 1.15f), new Keyframe(0.3f, 1))))
            .AddState(MoleAnimations[1], new AnimationClip(MoleAnimations[1], 0.25f)
                .AddCurve("shape_root/mouse", AnimatedProperty.ScaleY, AnimationCurve.EaseInOut(0, 1, 0.25f, 0)));
        m.ani = Animated(o, controller);
        m.anisName = MoleAnimations;
        return o;
    }

    /// <summary>The potion: the body, the body of the next colour that fades in over it, and the change sparkle.</summary>
    public static GameObject Potion()
    {
        var o = BoardTemplates.Item<Potion>("Potion");
        var p = o.GetComponent<Potion>()!;
        var look = p.sprite!.GameObject;
        p.sprite.SortingOrder = 1;
        p.bodySpr = p.sprite;
        var other = Child(look, "otherBody", 0, Vector3.Zero);
        p.otherBody = other.GetComponent<ShapeSprite>();
        p.changePart = Sparks(look, "changePart", new Color(1f, 1f, 1f, 0.9f), 12, 1.1f).GameObject;
        p.bodys = [look, other];
        return o;
    }

    /// <summary>The helicopter: its body and a rotor blur, with a standby hover and a climbing flight.</summary>
    public static GameObject Helicopter()
    {
        var o = BoardTemplates.Item<Helicopter>("Helicopter");
        var h = o.GetComponent<Helicopter>()!;
        var root = h.root!;
        h.sprite!.SortingOrder = 0;
        Child(root, "rotor", 1, new Vector3(0, Const.SHAPE_SIZE.Y / 2 + 0.27f, 0));
        h.shapeNode = root;
        var controller = new AnimatorController("helicopter")
            .AddState(HelicopterStandby, new AnimationClip(HelicopterStandby, 1.2f, true)
                .AddCurve("shape_root/sprite", AnimatedProperty.PositionY, Wave(Const.SHAPE_SIZE.Y / 2, 0.035f, 1.2f))
                .AddCurve("shape_root/rotor", AnimatedProperty.ScaleX, Wave(1, 0.35f, 0.15f, 8)))
            .AddState(HelicopterFly, new AnimationClip(HelicopterFly, 0.5f, true)
                .AddCurve("shape_root/sprite", AnimatedProperty.RotationZ, Wave(0, 6, 0.5f))
                .AddCurve("shape_root/rotor", AnimatedProperty.ScaleX, Wave(1, 0.6f, 0.1f, 5)));
        h.ani = Animated(o, controller);
        return o;
    }

    /// <summary>The ivy: a leafy patch that sways in one of two standby rhythms.</summary>
    public static GameObject Ivy()
    {
        var o = BoardTemplates.Item<Jelly>("Jelly");
        var j = o.GetComponent<Jelly>()!;
        j.sprite!.SortingOrder = 0;
        var controller = new AnimatorController("ivy")
            .AddState(Jelly.aniStrArr[0], new AnimationClip(Jelly.aniStrArr[0], 2.4f, true)
                .AddCurve("shape_root/sprite", AnimatedProperty.RotationZ, Wave(0, 2.5f, 2.4f)))
            .AddState(Jelly.aniStrArr[1], new AnimationClip(Jelly.aniStrArr[1], 1.8f, true)
                .AddCurve("shape_root/sprite", AnimatedProperty.ScaleX, Wave(1, 0.03f, 1.8f)));
        j.ani = Animated(o, controller);
        return o;
    }

    private static GameObject Child(GameObject parent, string name, int order, Vector3 at)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        o.AddComponent<ShapeSprite>().SortingOrder = order;
        return o;
    }

    private static Animator Animated(GameObject o, AnimatorController controller)
    {
        var ani = o.AddComponent<Animator>();
        ani.Controller = controller;
        ani.Enabled = false;
        return ani;
    }

    /// <summary>A looping sine around a value, sampled in steps: <paramref name="cycles"/> waves per clip length.</summary>
    private static AnimationCurve Wave(float centre, float amplitude, float length, int cycles = 1)
    {
        var curve = new AnimationCurve();
        const int steps = 16;
        for (var i = 0; i <= steps * cycles; i++)
        {
            var t = length * i / (steps * cycles);
            curve.AddKey(t, centre + amplitude * MathF.Sin(i * MathF.PI * 2 / steps));
        }
        return curve;
    }

    /// <summary>A particle burst child that plays only when asked.</summary>
    private static ParticleSystem Sparks(GameObject parent, string name, Color colour, int count, float speed)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Duration = 0.6f;
        p.Bursts.Add(new ParticleBurst(0, count));
        p.MaxParticles = count;
        p.StartLifetime = new MinMax(0.35f, 0.7f);
        p.StartSpeed = new MinMax(speed * 0.5f, speed);
        p.StartSize = new MinMax(0.06f, 0.14f);
        p.StartColorMin = colour;
        p.StartColorMax = Color.White;
        p.EndColor = colour.WithAlpha(0);
        p.Drag = 2f;
        p.Blend = BlendMode.Additive;
        p.SortingLayerName = Const.GROUPS.RENDER_ITEM_GROUP;
        p.SortingOrder = 300;
        p.Sprite = Resources.Load<Sprite>(SpecialFx.ParticleSprite);
        return p;
    }

    // ----- effects -----

    private const string EffectFolder = "Skin1/prefabs/effects/";

    private static readonly Color Gem = new(0.3f, 0.85f, 1f);
    private static readonly Color Pearl = new(1f, 0.96f, 0.9f);
    private static readonly Color Dirt = new(0.45f, 0.3f, 0.16f);
    private static readonly Color Leaf = new(0.3f, 0.72f, 0.25f);

    /// <summary>Every effect name of these items, with its builder.</summary>
    public static readonly IReadOnlyDictionary<string, Func<GameObject>> Effects = BuildEffects();

    private static Dictionary<string, Func<GameObject>> BuildEffects()
    {
        var t = new Dictionary<string, Func<GameObject>>(StringComparer.Ordinal)
        {
            ["effect_zuanshi_baozha"] = () => Burst("effect_zuanshi_baozha", (Gem, 22, 3.2f), (Color.White, 10, 1.8f)),
            ["effect_pearlshell_baozha"] = () => Burst("effect_pearlshell_baozha", (Pearl, 18, 2.6f), (new Color(1f, 0.66f, 0.55f), 10, 2f)),
            ["effect_mole_baozha"] = () => Burst("effect_mole_baozha", (Dirt, 20, 3f), (new Color(0.7f, 0.5f, 0.32f), 10, 1.6f)),
            ["effect_potion_transform"] = () => Burst("effect_potion_transform", (Color.White, 14, 1.4f), (new Color(0.85f, 0.75f, 1f), 8, 0.8f)),
            ["effect_ivy_blast"] = () => Burst("effect_ivy_blast", (Leaf, 20, 2.8f), (new Color(0.55f, 0.85f, 0.35f), 10, 1.6f)),
            ["effect_helicopter"] = () => SpriteEffect("effect_helicopter", null),
            ["effect_ivy"] = () => SpriteEffect("effect_ivy", new AnimatorController("ivy_grow")
                .AddState(IvyGrow, new AnimationClip(IvyGrow, 0.8f)
                    .AddCurve("sprite", AnimatedProperty.ScaleX, new AnimationCurve(new Keyframe(0, 0.2f), new Keyframe(0.6f, 1.1f), new Keyframe(0.8f, 1)))
                    .AddCurve("sprite", AnimatedProperty.ScaleY, new AnimationCurve(new Keyframe(0, 0.2f), new Keyframe(0.6f, 1.1f), new Keyframe(0.8f, 1)))
                    .AddCurve("sprite", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 0.3f, 0.3f, 1)))),
        };
        for (var i = 0; i < Const.ColorsName.Count; i++)
        {
            var name = "effect_potion_baozha_" + Const.ColorsName[i];
            var c = Const.SHAPE_COLOR.TryGetValue((i + 1) << 8, out var sc) ? sc : Color.White;
            t[name] = () => Burst(name, (c, 22, 3f), (Color.White, 8, 1.5f));
        }
        return t;
    }

    /// <summary>Registers the pool of an effect of these items when none is registered yet.</summary>
    public static void EnsureEffect(string name)
    {
        var pools = PathPool.Instance;
        if (pools.ContainPath(name) || !Effects.TryGetValue(name, out var build)) return;
        var path = EffectFolder + name;
        if (!Templates.Has(path)) Templates.Register(path, build);
        if (Resources.Load<GameObject>(path) is { } template) pools.AddObjectPoolEx(name, template, 0, 0, false);
    }

    /// <summary>Spawns an effect for a life in seconds (-1 keeps it), at a world position when given; none without a pool.</summary>
    public static GameObject? Effect(string name, float life, Vector3? at = null)
    {
        EnsureEffect(name);
        var e = ResourceManager.CreateEffect(name, life);
        if (e is null) return null;
        if (at is { } p) e.Transform.Position = p;
        foreach (var ps in e.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
        return e;
    }

    private static GameObject Burst(string name, params (Color Colour, int Count, float Speed)[] parts)
    {
        var o = new GameObject(name);
        foreach (var (colour, count, speed) in parts)
        {
            var p = Sparks(o, "burst", colour, count, speed);
            p.PlayOnAwake = true;
            p.Blend = BlendMode.Alpha;
            p.Gravity = new Vector3(0, -5f, 0);
            p.SortingLayerName = ObstacleKit.EffectLayer;
            p.SortingOrder = 400;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.StartSize = new MinMax(0.08f, 0.2f);
            p.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.3f);
        }
        return o;
    }

    /// <summary>An effect that shows a sprite the item gives it ("sprite" child), with an optional animator.</summary>
    private static GameObject SpriteEffect(string name, AnimatorController? controller)
    {
        var o = new GameObject(name);
        var s = new GameObject("sprite");
        s.Transform.SetParent(o.Transform, false);
        var spr = s.AddComponent<ShapeSprite>();
        spr.SortingLayerName = ObstacleKit.EffectLayer;
        spr.SortingOrder = 400;
        if (controller is not null)
        {
            var ani = o.AddComponent<Animator>();
            ani.Controller = controller;
        }
        return o;
    }
}
