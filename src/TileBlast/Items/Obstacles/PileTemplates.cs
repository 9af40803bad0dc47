/*
 * Builds the object trees of several obstacle items and their effects in code. The public template
 * methods each return an item root whose component fields already point at the children and
 * animators built beside them. Effects take another path: a table maps effect names to builder
 * functions, and Effect registers the template and pool for a name on first use, spawns it, places
 * it and starts burst particles. Small private helpers for children, sprites, particles and clips
 * serve both paths. Two components at the end run per frame, one sizing the gauge liquid and one
 * moving the launched rocket.
 */
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Pools;

namespace TileBlast.Items.Obstacles;

/// <summary>
/// The templates and effects of the soda, giant pinata, toy stall, giant duck, blaster and dynamite wall: the object
/// trees with the named children, animators and particle systems the items drive.
/// </summary>
public static class PileFx
{
    private const string EffectFolder = "Skin1/prefabs/effects/";
    private const string Shard = "Skin1/images/ui/rounded_white";
    private const string Glow = "Skin1/images/ui/glow";

    /// <summary>The colour words of the soda bottles and their colours, by colour index 1 to 5.</summary>
    private static readonly Color[] Tints =
    [
        new(1, 1, 1), new(1f, 0.85f, 0.15f), new(0.95f, 0.25f, 0.25f), new(0.25f, 0.55f, 1f),
        new(0.3f, 0.8f, 0.3f), new(0.7f, 0.35f, 0.9f), new(1f, 0.55f, 0.15f),
    ];

    /// <summary>
    /// Static fields initialise in textual order and BuildTable reads Tints, so this field must
    /// stay below Tints; above it, the type would fail to initialise on a null array.
    /// </summary>
    private static readonly Dictionary<string, Func<GameObject>> Builders = BuildTable();

    /// <summary>
    /// Fills the table with functions only; no object is created until an entry is called. Names
    /// are set through the indexer, so a repeated name would silently replace the earlier builder.
    /// </summary>
    private static Dictionary<string, Func<GameObject>> BuildTable()
    {
        var t = new Dictionary<string, Func<GameObject>>(StringComparer.Ordinal);
        // Starts at 1 because index 0 of Tints is plain white, not a bottle colour. ColorWords is
        // read with the same index, so both need entries up to 5.
        for (var c = 1; c <= 5; c++)
        {
            var tint = Tints[c];
            t["effect_sudashui_" + ColoredSoda.ColorWords[c]] = () => Burst("soda", tint, 12, 0.5f);
        }
        t["effect_sudashui_baozha"] = () => Burst("soda_blast", new Color(0.6f, 0.95f, 1f), 26, 0.9f);
        t["effect_popcorn_blast"] = () => Burst("popcorn", new Color(1f, 0.95f, 0.75f), 30, 1f);
        t["effect_toyduck_duck"] = () => Burst("toy_duck", new Color(1f, 0.88f, 0.2f), 10, 0.5f);
        t["effect_toyduck_toy"] = () => Burst("toy_stall", new Color(1f, 0.4f, 0.45f), 24, 0.9f);
        t["effect_wall_blast"] = () => Burst("wall", new Color(0.8f, 0.4f, 0.22f), 14, 0.7f);
        t["effect_spacerocket_gather"] = () => Burst("gather", new Color(1f, 1f, 0.8f), 10, 0.4f);
        t["Firecracker"] = BuildFirecracker;
        for (var c = 0; c < Champagne.colorName.Length; c++)
        {
            // The loop variable is shared by the lambdas of all passes, so it is copied first.
            // Capturing c itself would hand every builder the final value, colorName.Length, which
            // is out of range.
            var colour = c;
            t[Champagne.effectName1 + Champagne.colorName[c]] = () => BuildRocket(colour);
            t[Champagne.effectName2 + Champagne.colorName[c]] = () => BuildLaunch(colour);
        }
        return t;
    }

    /// <summary>The effect names of these items.</summary>
    public static IEnumerable<string> EffectNames => Builders.Keys;

    /// <summary>
    /// Makes a name spawnable once: it returns early when the pool already has the name or the
    /// table does not. The template is registered before Resources.Load asks for the same path. If
    /// the load gives null no pool is added, so the next call tries again.
    /// </summary>
    private static void Ensure(string name)
    {
        if (PathPool.Instance.ContainPath(name) || !Builders.TryGetValue(name, out var build)) return;
        var path = EffectFolder + name;
        if (!Templates.Has(path)) Templates.Register(path, build);
        var t = Resources.Load<GameObject>(path);
        if (t is not null) PathPool.Instance.AddObjectPoolEx(name, t, 0, 0, false);
    }

    /// <summary>Spawns an effect of these items for a life in seconds (-1 keeps it), at a world position when given.</summary>
    public static GameObject? Effect(string name, float life, Vector3? at = null)
    {
        // Must run before CreateEffect so that names from the table have their pool by then. Names
        // outside the table pass through unchanged.
        Ensure(name);
        var e = ResourceManager.CreateEffect(name, life);
        if (e is null) return null;
        // Placed before the particles play, because they simulate in world space and do not follow
        // the object once emitted.
        if (at is { } p) e.Transform.Position = p;
        // Only effects built by Burst carry the mark. The rocket and dynamite trees do not, so
        // their particles are not started here.
        if (e.GetComponent<BurstMark>() is not null)
            foreach (var ps in e.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
        return e;
    }

    // ----- building blocks -----

    private static Color Bright(Color c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    /// <summary>
    /// The position is set after parenting, so x and y are in the parent's space.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, float x = 0, float y = 0)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    private static ShapeSprite Sprite(GameObject parent, string name, string sprite, float x, float y, int order, float scale = 1)
    {
        var o = Child(parent, name, x, y);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var s = o.AddComponent<ShapeSprite>();
        s.Sprite = ObstacleKit.Frame(sprite);
        s.SortingOrder = order;
        return s;
    }

    /// <summary>
    /// Gives a stopped system with one burst of count particles at time 0, flying at between half
    /// and full speed. Callers adjust the returned system for loops, gravity or size.
    /// </summary>
    private static ParticleSystem Particles(GameObject parent, string name, Color colour, int count, float speed, string sprite = Shard)
    {
        var o = Child(parent, name);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Duration = 0.6f;
        ps.PlayOnAwake = false;
        ps.StartColor = colour;
        ps.StartLifetime = new MinMax(0.35f, 0.8f);
        ps.StartSpeed = new MinMax(speed * 0.5f, speed);
        ps.StartSize = new MinMax(0.08f, 0.2f);
        ps.Gravity = new Vector3(0, -6f, 0);
        ps.Bursts.Add(new ParticleBurst(0, count));
        ps.SortingLayerName = ObstacleKit.EffectLayer;
        ps.SortingOrder = 400;
        ps.Sprite = Resources.Load<Sprite>(sprite);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        // The cap follows count but never drops below 1, even for a count of 0.
        ps.MaxParticles = Math.Max(1, count);
        ps.Drag = 1.5f;
        ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.3f);
        // The end colour keeps the same red, green and blue with zero alpha, so particles fade
        // without changing hue.
        ps.EndColor = colour with { A = 0 };
        return ps;
    }

    /// <summary>A burst effect: shards of a colour and a flash, played where it is put.</summary>
    private static GameObject Burst(string name, Color colour, int count, float size)
    {
        var o = new GameObject("effect_" + name);
        o.AddComponent<BurstMark>();
        // The flash is one particle with speed 0, and its gravity is cleared below, so it stays
        // put while the shards fly. With size 0.5 it measures 0.8 to 0.9 and the shards' top speed
        // is 4.5.
        var flash = Particles(o, "flash", Bright(colour, 0.5f) with { A = 0.8f }, 1, 0, Glow);
        flash.StartSize = new MinMax(1.6f * size, 1.8f * size);
        flash.StartLifetime = new MinMax(0.25f, 0.3f);
        flash.Gravity = Vector3.Zero;
        Particles(o, "shards", colour, count, 3.5f + 2 * size);
        return o;
    }

    /// <summary>A clip that scales a path through the given (time, x, y) keys.</summary>
    private static AnimationClip Squash(string name, string path, params (float T, float X, float Y)[] keys)
    {
        // The clip length is the time of the last key, so keys must be in time order and there
        // must be at least one; an empty list throws here.
        var clip = new AnimationClip(name, keys[^1].T);
        clip.AddCurve(path, AnimatedProperty.ScaleX, new AnimationCurve(keys.Select(k => new Keyframe(k.T, k.X)).ToArray()));
        clip.AddCurve(path, AnimatedProperty.ScaleY, new AnimationCurve(keys.Select(k => new Keyframe(k.T, k.Y)).ToArray()));
        return clip;
    }

    /// <summary>
    /// Swings to +degrees at a quarter of the length, back through 0 at half, to -degrees at three
    /// quarters and to 0 at the end. With 4 and 0.4 that is 4 at 0.1 s and -4 at 0.3 s. A negative
    /// angle swings the other way first.
    /// </summary>
    private static AnimationClip Rock(string name, string path, float degrees, float length)
    {
        var clip = new AnimationClip(name, length);
        clip.AddCurve(path, AnimatedProperty.RotationZ, new AnimationCurve(
            new Keyframe(0, 0), new Keyframe(length * 0.25f, degrees), new Keyframe(length * 0.5f, 0),
            new Keyframe(length * 0.75f, -degrees), new Keyframe(length, 0)));
        return clip;
    }

    /// <summary>
    /// Adds each clip as a state and leaves the animator disabled, so nothing plays until other
    /// code enables it.
    /// </summary>
    private static Animator AnimatorOn(GameObject o, params AnimationClip[] clips)
    {
        var controller = new AnimatorController(o.Name);
        foreach (var c in clips) controller.AddState(c);
        var ani = o.AddComponent<Animator>();
        ani.Controller = controller;
        ani.Enabled = false;
        return ani;
    }

    /// <summary>The item root with its visual root "shape_root" (at the rest offset) and a main sprite holder.</summary>
    private static (GameObject Root, GameObject Visual, T Item) Item<T>(string name) where T : Shape, new()
    {
        var o = BoardTemplates.Item<T>(name);
        // Relies on the board template having added T and set its root; without either, building
        // the item fails on a null.
        var item = o.GetComponent<T>()!;
        var visual = item.root!;
        return (o, visual, item);
    }

    // ----- item templates -----

    /// <summary>The soda: the four-colour, five-colour and five one-colour coolers, each with its bottles.</summary>
    public static GameObject Soda()
    {
        var (o, visual, soda) = Item<ColoredSoda>("ColoredSoda");
        // Colour 0 builds a mixed body with one bottle of each of five colours, while 1 to 5 build
        // nine bottles of that colour. The name of the bottle holder differs between the two
        // cases.
        GameObject Body(string name, int colour)
        {
            var body = Child(visual, name, 0.5f, 1f);
            var pops = Child(body, colour == 0 ? "5Effects" : "pops");
            Sprite(body, "cooler", "soda_cooler", 0, 0, 0);
            if (colour == 0)
            {
                // Spreads the bottles from x -0.64 to 0.64 and lifts the odd ones, to 0.20 against
                // 0.12 for the even.
                for (var n = 1; n <= 5; n++)
                    Sprite(pops, "popsicle_bing" + n, "soda_bottle_" + n, -0.64f + 0.32f * (n - 1), 0.12f + (n % 2) * 0.08f, 1, 0.85f);
            }
            else
            {
                for (var n = 1; n <= 9; n++)
                {
                    // Fills a 3 by 3 grid from the bottom row up. Bottle 5 gets column 1 and row
                    // 1, so it sits at (0, 0.07) with order 2.
                    var col = (n - 1) % 3;
                    var row = (n - 1) / 3;
                    Sprite(pops, "popsicle_bing" + n, "soda_bottle_" + colour, -0.42f + 0.42f * col, -0.35f + 0.42f * row, 1 + row, 0.7f);
                }
            }
            AnimatorOn(body,
                Squash("effect_sudashui_kuang", "", (0, 1, 1), (0.08f, 1.08f, 0.92f), (0.2f, 0.96f, 1.04f), (0.32f, 1, 1)),
                Squash("effect_sudashui_kuang1", "", (0, 1, 1), (0.08f, 1.06f, 0.94f), (0.2f, 0.97f, 1.03f), (0.3f, 1, 1)));
            // Bodies start hidden, so one must be activated before the soda shows.
            body.SetActive(false);
            return body;
        }
        soda.soda4 = Body("soda4", 0);
        soda.soda5 = Body("soda5", 0);
        // The array is zero-based while colours start at 1, so colour c is at index c - 1.
        soda.sodaDan = Enumerable.Range(1, 5).Select(c => (GameObject?)Body("soda_" + c, c)).ToArray();
        return o;
    }

    /// <summary>The giant pinata: its wiggling node with the head animator and three body stages.</summary>
    public static GameObject GiantPinataTemplate()
    {
        var (o, visual, item) = Item<GiantPinata>("GiantPinata");
        var node = Child(visual, "pinata", 0.5f, 1f);
        var head = Child(node, "head");
        item.bodys = Enumerable.Range(1, 3).Select(i => (GameObject?)Sprite(head, "body" + i, "giant_pinata_" + i, 0, 0, i).GameObject).ToArray();
        // State names come from the item's own anis array, which keeps the clips in step with the
        // names it holds. The array needs two entries as soon as the item is created.
        item.headAni = AnimatorOn(head,
            Squash(item.anis[0], "", (0, 1, 1), (0.1f, 1.15f, 0.85f), (0.25f, 0.92f, 1.08f), (0.45f, 1, 1)),
            Squash(item.anis[1], "", (0, 1, 1), (0.1f, 1.1f, 0.9f), (0.25f, 0.95f, 1.05f), (0.4f, 1, 1)));
        item.pinata = node.Transform;
        item.shapeNode = node;
        return o;
    }

    /// <summary>The toy stall: the stall and nine toy ducks on three shelves.</summary>
    public static GameObject ShopTemplate()
    {
        var (o, visual, item) = Item<Shop>("Shop");
        var node = Child(visual, "stall", 0.5f, 1f);
        Sprite(node, "stall", "toy_stall", 0, 0, 0);
        for (var i = 0; i < 9; i++)
        {
            // Shelves run from the top down: duck 5 gets column 2 and row 1, so it sits at (0.5,
            // 0) with order 2. The item's childs array must already have nine slots.
            var col = i % 3;
            var row = i / 3;
            item.childs[i] = Sprite(node, "duck" + i, "toy_duck", -0.5f + 0.5f * col, 0.42f - 0.42f * row, 3 - row, 0.9f).GameObject;
        }
        item.shopAni = AnimatorOn(node, Rock("effect_toyduck_standby_00", "", 4, 0.4f), Rock("effect_toyduck_standby_01", "", -4, 0.4f));
        item.shapeNode = node;
        return o;
    }

    /// <summary>The giant duck: one 2 x 2 duck sprite over the block, with its hop.</summary>
    public static GameObject GiantDuckTemplate(string name)
    {
        var (o, visual, item) = Item<GiantDuck>(name);
        var look = item.sprite!.GameObject;
        look.Transform.LocalPosition = new Vector3(0.5f, 1f, 0);
        // The animator is on the visual root, so the scaling is about that origin and not the
        // sprite's offset centre. The last key leaves the scale at 0.2 instead of returning it to
        // 1.
        item.duck = AnimatorOn(visual, Squash("effect_toyhorse", "", (0, 1, 1), (0.1f, 1.15f, 0.85f), (0.2f, 0.9f, 1.12f), (0.3f, 0.2f, 0.2f)));
        item.shapeNode = visual;
        return o;
    }

    // ----- effects with behaviour -----

    /// <summary>The dynamite counter: the bundle with its dial and number (pulse animator), the fuse, and its particles.</summary>
    private static GameObject BuildFirecracker()
    {
        var o = new GameObject("Firecracker");
        var counter = o.AddComponent<Firecracker>();
        var pulse = Child(o, "ani");
        Sprite(pulse, "bundle", "dynamite_bundle", 0, 0, 0);
        var dial = Sprite(pulse, "dial", "wall-dial_yellow", 0, -0.05f, 1, 0.8f);
        var number = Child(pulse, "count", 0, -0.05f);
        var numberSprite = number.AddComponent<ShapeSprite>();
        numberSprite.SortingOrder = 2;
        counter.countTextMesh = number.AddComponent<CountLabel>();
        counter.colorSprites = [dial];
        counter.ani = AnimatorOn(pulse, Squash("effect_wall_gather_one", "", (0, 1, 1), (0.08f, 1.18f, 1.18f), (0.25f, 1, 1)));
        var fuse = Child(o, "aniPre");
        Sprite(fuse, "bundle", "dynamite_bundle", 0, 0, 0);
        var lit = Child(fuse, "0", 0.28f, 0.55f);
        Sprite(lit, "flame", "pile_fuse_flame", 0, 0, 3, 0.6f);
        counter.aniPre = AnimatorOn(fuse, Squash("effect_wall_prepare", "", (0, 1, 1), (0.4f, 1.1f, 0.9f), (0.8f, 0.95f, 1.05f), (1.2f, 1.12f, 0.88f), (1.75f, 1.3f, 1.3f)));
        fuse.SetActive(false);
        // Sits at the same offset as the flame on the fuse, but under the root, so sparks can show
        // while the fuse branch is inactive.
        var sparkRoot = Child(o, "sparkRoot", 0.28f, 0.55f);
        counter.spark = Particles(sparkRoot, "spark", new Color(1f, 0.85f, 0.3f), 8, 1.5f, Glow);
        counter.spark.Looping = true;
        counter.spark.RateOverTime = 14;
        counter.circle = Particles(o, "circle", new Color(1f, 1f, 0.7f), 10, 2.5f, Glow);
        counter.blast = Particles(o, "blast", new Color(1f, 0.6f, 0.2f), 40, 7f);
        return o;
    }

    /// <summary>The blaster's rocket: body, window with the gauge, the collect point and the sparkles.</summary>
    private static GameObject BuildRocket(int colour)
    {
        var name = Champagne.effectName1 + Champagne.colorName[colour];
        var o = new GameObject(name);
        var rocket = Child(o, "spacerocket", 0, 0.45f);
        // Colour 0 shares the artwork of colour 1, here and for the fill.
        Sprite(rocket, "body", "spacerocket_" + Math.Max(1, colour), 0, 0, 0);
        var overlay = Child(rocket, "spacerocket_glass_overlay_mask", 0, 0.28f);
        // Starts at the gauge's empty height of -0.57, so a new rocket shows no liquid.
        var mask = Child(overlay, "mask", 0, -0.57f);
        var fill = Sprite(overlay, "fill", "spacerocket_fill_" + Math.Max(1, colour), 0, 0, 1);
        var gauge = fill.GameObject.AddComponent<GaugeFill>();
        gauge.mask = mask.Transform;
        Sprite(overlay, "glass", "spacerocket_glass", 0, 0, 2);
        // The height 0.73 is the rocket's 0.45 plus the overlay's 0.28, which puts the collect
        // point at the window.
        Child(o, "collectPos", 0, 0.73f);
        var sparkle = Particles(o, "part", Bright(Tints[Math.Clamp(colour, 0, 6)], 0.4f), 8, 2f, Glow);
        sparkle.Transform.LocalPosition = new Vector3(0, 0.73f, 0);
        // The clip scales the rocket child and not the root, so the collect point and sparkles
        // keep their size and place.
        AnimatorOn(o, Squash("effect_spacerocket", "spacerocket", (0, 1, 1), (0.08f, 1.1f, 0.92f), (0.2f, 0.96f, 1.04f), (0.3f, 1, 1)));
        return o;
    }

    /// <summary>The launch: the rocket speeding off along its nose with a flame trail.</summary>
    private static GameObject BuildLaunch(int colour)
    {
        var o = new GameObject(Champagne.effectName2 + Champagne.colorName[colour]);
        o.AddComponent<RocketFlight>();
        var rocket = Child(o, "spacerocket", 0, 0.45f);
        Sprite(rocket, "body", "spacerocket_" + Math.Max(1, colour), 0, 0, 0).SortingLayerName = ObstacleKit.EffectLayer;
        var flame = Particles(o, "flame", new Color(1f, 0.6f, 0.15f), 6, 2f, Glow);
        flame.Looping = true;
        flame.RateOverTime = 40;
        // The launch has no BurstMark, so Effect does not start this flame and it has to start by
        // itself.
        flame.PlayOnAwake = true;
        flame.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        return o;
    }
}

/// <summary>Marks the effects that play their particles as soon as they are placed.</summary>
public sealed class BurstMark : Component;

/// <summary>The liquid of the blaster's gauge: its height follows the gauge mask between empty and full.</summary>
public sealed class GaugeFill : Component
{
    public Transform? mask;
    public float empty = -0.57f;
    public float full = -0.08f;
    public float height = 0.42f;

    /// <summary>
    /// Runs after the Update calls of the frame, so a mask moved there is followed in the same
    /// frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (mask is null || !mask.IsAlive) return;
        // Maps the mask's local height to 0 to 1; at -0.325 the share is 0.5. The values of full
        // and empty must differ.
        var share = Math.Clamp((mask.LocalPosition.Y - empty) / (full - empty), 0f, 1f);
        Transform.LocalScale = new Vector3(1, MathF.Max(0.001f, share), 1);
        // Lowers the centre as the liquid shrinks, so its bottom edge stays at -0.21. At half
        // share the centre is at -0.105 and the scaled height is 0.21.
        Transform.LocalPosition = new Vector3(0, -height / 2 * (1 - share), 0);
    }
}

/// <summary>The launched rocket's flight: it speeds up along its nose from where it was placed.</summary>
public sealed class RocketFlight : Component
{
    public float acceleration = 26f;
    private float _t;
    private Vector3 _start;

    /// <summary>
    /// Restarts the flight each time the object is enabled, so a reused rocket does not continue
    /// its old run.
    /// </summary>
    protected override void OnEnable()
    {
        _t = 0;
        _start = Transform.LocalPosition;
    }

    protected override void Update()
    {
        // Effect sets the position after the object is created, so the start is read again on the
        // first update; otherwise the rocket would fly from where it was enabled.
        if (_t == 0) _start = Transform.LocalPosition;
        _t += Time.DeltaTime;
        var nose = Vector3.Transform(Vector3.UnitY, Transform.LocalRotation);
        // Computed from the start as half the acceleration times time squared: 3.25 units after
        // 0.5 s, 13 after 1 s. Position changes made elsewhere after the first step are
        // overwritten.
        Transform.LocalPosition = _start + nose * (0.5f * acceleration * _t * _t);
    }
}
