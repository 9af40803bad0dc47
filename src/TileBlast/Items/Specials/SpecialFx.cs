using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Pools;
using Color = TileBlast.Engine.Rendering.Color;

namespace TileBlast.Items.Specials;

/// <summary>
/// A timeline of an effect's children: each track turns its child on at its start, moves it at a constant speed for
/// its duration and may spin it; the clock restarts whenever the effect is taken from its pool.
/// </summary>
public sealed class FxTimeline : Component
{
    public struct Track
    {
        public int Child;
        public float Start;
        public Vector3 Origin;
        public Vector3 Velocity;
        public float Duration;
        public float Spin;
        /// <summary>Shown (still, at the origin) from the effect's start instead of from <see cref="Start"/>.</summary>
        public bool Early;
    }

    public Track[] Tracks = [];
    private float _t;

    public float Elapsed => _t;

    protected override void OnEnable()
    {
        _t = 0;
        Apply();
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var n = Transform.ChildCount;
        for (var i = 0; i < Tracks.Length; i++)
        {
            ref var tr = ref Tracks[i];
            if (tr.Child >= n) continue;
            var child = Transform.GetChild(tr.Child);
            var on = tr.Early || _t >= tr.Start;
            if (child.GameObject.ActiveSelf != on) child.GameObject.SetActive(on);
            if (!on) continue;
            var run = Math.Clamp(_t - tr.Start, 0, tr.Duration);
            child.LocalPosition = tr.Origin + tr.Velocity * run;
            if (tr.Spin != 0) child.LocalEulerZ = tr.Spin * (_t - tr.Start);
        }
    }
}

/// <summary>
/// The drawn effects of the specials, made of particle emitters and timelines, pooled by name. Each effect plays for
/// as long as the special's timers run (the caller gives the life) and is registered on first use. The pools are kept
/// across scene loads with their template and used copies (each copy restarts when taken); a level entry keeps them
/// through <see cref="KeepPools"/>.
/// </summary>
public static class SpecialFx
{
    /// <summary>The soft square every spark of these effects is drawn with.</summary>
    public const string ParticleSprite = "Skin1/images/ui/glow";

    /// <summary>The soft light the halos and flashes are drawn with.</summary>
    public const string GlowSprite = "Skin1/images/ui/glow";

    /// <summary>Cells per second of a rocket ray (one cell every 0.07 s).</summary>
    public const float RaySpeed = 1.1f / 0.07f;

    private static readonly Color Fire = new(1f, 0.62f, 0.15f);
    private static readonly Color Spark = new(1f, 0.95f, 0.6f);
    private static readonly Color Smoke = new(0.55f, 0.5f, 0.5f, 0.8f);
    private static readonly Color Magic = new(0.75f, 0.55f, 1f);

    /// <summary>The charge round a disco ball that turns its cubes into rockets, and into bombs.</summary>
    public const string DiscoRocketCharge = "effect_discoball&rocket_charge_water";
    public const string DiscoBombCharge = "effect_discoball&bomb_charge_water";

    /// <summary>How long the disco ball + disco ball charge lasts before the rings go off.</summary>
    public const float DoubleCharge = 2.28f;

    /// <summary>The beam colour of a sweep that turns its cubes into rockets or bombs.</summary>
    public static Color CopyBeam(int copyBit) => copyBit == Const.ITEM_BOMB ? new Color(1f, 0.9f, 0.45f) : Fire;

    /// <summary>Every effect name the specials spawn, with its builder.</summary>
    public static readonly IReadOnlyDictionary<string, Func<GameObject>> Builders = BuildTable();

    private static Dictionary<string, Func<GameObject>> BuildTable()
    {
        var t = new Dictionary<string, Func<GameObject>>(StringComparer.Ordinal)
        {
            [ComboItem.GlowEffect] = () => Make(ComboItem.GlowEffect, o => Ring(o, Spark, 0.55f, 10, true)),
            ["effect_rocket_fly_leftright_water"] = () => Halves("effect_rocket_fly_leftright_water", 0, [new(-1, 0, 0), new(1, 0, 0)]),
            ["effect_rocket_fly_updown_water"] = () => Halves("effect_rocket_fly_updown_water", 0, [new(0, 1, 0), new(0, -1, 0)]),
            ["effect_rocket_cross_fly_water"] = () => Halves("effect_rocket_cross_fly_water", 0.1f, [new(-1, 0, 0), new(0, 1, 0), new(1, 0, 0), new(0, -1, 0)]),
            ["effect_bomb_baozha_water"] = () => Make("effect_bomb_baozha_water", o => { ShockRing(o, Fire, 1.6f, 56, 0.075f); Burst(o, Fire, 1.6f, 40, 0.075f); Burst(o, Smoke, 0.9f, 16, 0.1f); }),
            ["effect_bomb_2baozha_water"] = () => Make("effect_bomb_2baozha_water", o => { Ring(o, Spark, 0.8f, 30, false, 0.5f); Burst(o, Fire, 4.2f, 120, 0.65f); Burst(o, Smoke, 2.4f, 40, 0.7f); }),
            ["effect_bomb&rocket_shiyong_water"] = () => Bands("effect_bomb&rocket_shiyong_water", 1.2f, true, true, 0.58f),
            ["effect_bomb&rocket_shiyong_water_H"] = () => Bands("effect_bomb&rocket_shiyong_water_H", 0.55f, true, false, 0),
            ["effect_bomb&rocket_shiyong_water_S"] = () => Bands("effect_bomb&rocket_shiyong_water_S", 0.55f, false, true, 0),
            ["effect_discoball_blast_01"] = () => Make("effect_discoball_blast_01", o => Burst(o, Color.White, 1.4f, 36, 0)),
            ["effect_discoball_blast"] = () => Make("effect_discoball_blast", o => { Burst(o, Spark, 1.2f, 24, 2.3f); Ring(o, Magic, 0.9f, 20, false, 2.3f); }),
            ["effect_disco_light_water"] = () => Make("effect_disco_light_water", BeamLook),
            ["effect_star_reach"] = () => Make("effect_star_reach", o => Ring(o, Spark, 0.5f, 14, true)),
            ["effect_disco&disco_shiyong_water"] = () => Make("effect_disco&disco_shiyong_water", DoubleLook),
            [DiscoRocketCharge] = () => Make(DiscoRocketCharge, o => Carriers(o, "rocket_horizontal", Fire, 4, 1.15f, true)),
            [DiscoBombCharge] = () => Make(DiscoBombCharge, o => Carriers(o, "bomb", new Color(1f, 0.35f, 0.25f), 3, 1.15f, false)),
            ["effect_quillobomb"] = () => Make("effect_quillobomb", o => { Burst(o, Fire, 2.2f, 50, 0); Burst(o, Smoke, 1.3f, 20, 0.05f); }),
        };
        string[] colours = ["yellow", "red", "blue", "green", "purple", "orange"];
        for (var i = 0; i < colours.Length; i++)
        {
            var name = "effect_discoball_" + colours[i] + "_shiyong_water";
            var c = Const.SHAPE_COLOR.TryGetValue((i + 1) << 8, out var sc) ? sc : Color.White;
            var ball = "discoball" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            t[name] = () => Make(name, o => BallLook(o, ball, c));
        }
        for (var i = 1; i <= 3; i++)
        {
            var name = "effect_giftbox_posui" + i;
            var n = 10 + 10 * i;
            t[name] = () => Make(name, o => { Burst(o, new Color(0.95f, 0.3f, 0.35f), 1.2f, n, 0); Burst(o, Spark, 0.8f, n / 2, 0.05f); });
        }
        return t;
    }

    /// <summary>Spawns the named effect for a life in seconds (-1 keeps it); none when it has no drawn form.</summary>
    public static GameObject? Spawn(string name, float life)
    {
        Ensure(name);
        return ResourceManager.CreateEffect(name, life);
    }

    /// <summary>Spawns an effect at a world position under a parent, with a sibling index and a sorting layer.</summary>
    public static GameObject? SpawnAt(string name, float life, Transform? parent, Vector3 position, int sibling = -1, string? layer = null)
    {
        var o = Spawn(name, life);
        if (o is null) return null;
        if (parent is not null && parent.IsAlive) o.Transform.SetParent(parent, false);
        o.Transform.Position = position;
        if (sibling >= 0) o.Transform.SiblingIndex = sibling;
        if (layer is not null)
            foreach (var r in o.GetComponentsInChildren<ParticleSystem>(true))
                r.SortingLayerName = layer;
        return o;
    }

    /// <summary>Registers the pool of a named effect when none is registered yet.</summary>
    public static void Ensure(string name) => EnsurePool(name, Builders);

    /// <summary>Registers a kept pool for a named effect of a table of builders, its template parented to the pool.</summary>
    internal static void EnsurePool(string name, IReadOnlyDictionary<string, Func<GameObject>> builders)
    {
        var pools = PathPool.Instance;
        if (pools.ContainPath(name) || !builders.TryGetValue(name, out var build)) return;
        var template = build();
        template.SetActive(false);
        pools.AddObjectPoolEx(name, template, 0, 0, true);
        pools.KeepUsedCopies(name);
        // The template lives and goes with its pool's object.
        if (pools.PoolOf(name) is { } pool) template.Transform.SetParent(pool.Transform, false);
    }

    /// <summary>A level entry asks again for the effect pools made before, so they stay with their copies.</summary>
    public static void KeepPools()
    {
        var pools = PathPool.Instance;
        foreach (var name in Builders.Keys)
            if (pools.PoolOf(name) is { Persist: true, Template: { IsAlive: true } template })
                pools.AddObjectPoolEx(name, template, 0, 0, true);
    }

    // ----- builders -----

    /// <summary>An effect object filled by the builder.</summary>
    internal static GameObject Make(string name, Action<GameObject> fill)
    {
        var o = new GameObject(name);
        fill(o);
        return o;
    }

    /// <summary>An additive particle emitter under the effect, on a sorting layer (the items' by default).</summary>
    internal static ParticleSystem Emitter(GameObject parent, string name, string layer = Const.GROUPS.RENDER_ITEM_GROUP)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        var p = child.AddComponent<ParticleSystem>();
        p.SortingLayerName = layer;
        p.SortingOrder = 300;
        p.Blend = BlendMode.Additive;
        p.Sprite = Resources.Load<Sprite>(ParticleSprite);
        return p;
    }

    /// <summary>A burst of sparks flying out from the centre after a delay.</summary>
    internal static void Burst(GameObject o, Color c, float reach, int count, float at, string layer = Const.GROUPS.RENDER_ITEM_GROUP)
    {
        var p = Emitter(o, "burst", layer);
        p.Duration = at + 1.2f;
        p.Bursts.Add(new ParticleBurst(at, count));
        p.StartLifetime = new MinMax(0.35f, 0.6f);
        p.StartSpeed = new MinMax(reach * 1.2f, reach * 2.6f);
        p.StartSize = new MinMax(0.12f, 0.3f);
        p.Drag = 3f;
        p.StartColorMin = c;
        p.StartColorMax = Spark;
        p.EndColor = c.WithAlpha(0);
    }

    /// <summary>
    /// A shock ring: sparks leave the centre all at once at one speed and brake together, so they spread as one
    /// widening circle that stops at about <paramref name="reach"/> and fades.
    /// </summary>
    internal static void ShockRing(GameObject o, Color c, float reach, int count, float at)
    {
        var p = Emitter(o, "shock");
        p.Duration = at + 0.6f;
        p.Bursts.Add(new ParticleBurst(at, count));
        p.StartLifetime = new MinMax(0.32f, 0.36f);
        p.StartSpeed = new MinMax(reach * 8f, reach * 8f);
        p.Drag = 8f;
        p.StartSize = new MinMax(0.2f, 0.24f);
        p.StartColorMin = Color.White;
        p.StartColorMax = c;
        p.EndColor = c.WithAlpha(0);
    }

    /// <summary>A ring of slow sparks around the centre (a glow when looping).</summary>
    private static void Ring(GameObject o, Color c, float radius, int rate, bool loop, float until = 1f)
    {
        var p = Emitter(o, "ring");
        p.Looping = loop;
        p.Duration = loop ? 1f : until;
        p.RateOverTime = rate;
        p.ShapeRadius = radius;
        p.StartLifetime = new MinMax(0.4f, 0.7f);
        p.StartSpeed = new MinMax(0.1f, 0.4f);
        p.StartSize = new MinMax(0.08f, 0.18f);
        p.StartColorMin = c;
        p.StartColorMax = Color.White;
        p.EndColor = c.WithAlpha(0);
    }

    /// <summary>A streak: a bright head leaving a fiery trail in world space.</summary>
    private static ParticleSystem Trail(GameObject o, Color c)
    {
        var p = Emitter(o, "trail");
        p.Looping = true;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.RateOverTime = 90;
        p.StartLifetime = new MinMax(0.2f, 0.35f);
        p.StartSpeed = new MinMax(0f, 0.3f);
        p.StartSize = new MinMax(0.15f, 0.3f);
        p.StartColorMin = c;
        p.StartColorMax = Color.White;
        p.EndColor = Fire.WithAlpha(0);
        return p;
    }

    /// <summary>A sprite under the effect, drawn over the board objects at the given order.</summary>
    internal static SpriteRenderer Look(GameObject parent, string name, Sprite? sprite, Color tint, int order = 310)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        var r = child.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = tint;
        r.SortingLayerName = Const.GROUPS.RENDER_ITEM_GROUP;
        r.SortingOrder = order;
        return r;
    }

    private static Sprite? Board(string name) => BoardLook.Frame(name, "Skin1/");

    /// <summary>A soft light that throbs (and grows) behind what the effect shows.</summary>
    private static GameObject Halo(GameObject o, Color c, float scale, float grow, float rate, float showAt, int order = 300)
    {
        var halo = Look(o, "halo", Resources.Load<Sprite>(GlowSprite), c, order).GameObject;
        var p = halo.AddComponent<FxPulse>();
        p.Scale = scale;
        p.Grow = grow;
        p.GrowTime = 2.3f;
        p.Throb = 0.08f;
        p.Rate = rate;
        p.ShowAt = showAt;
        return halo;
    }

    /// <summary>A flame trail in world space behind a flying piece: fire with a white-hot core and a little smoke.</summary>
    private static void Flame(GameObject o, float size = 1)
    {
        var fire = Emitter(o, "flame");
        fire.Blend = BlendMode.Alpha;
        fire.Looping = true;
        fire.SimulationSpace = ParticleSimulationSpace.World;
        fire.RateOverTime = 140;
        fire.MaxParticles = 160;
        fire.StartLifetime = new MinMax(0.18f, 0.34f);
        fire.StartSpeed = new MinMax(0.1f, 0.6f);
        fire.StartSize = new MinMax(0.5f * size, 0.85f * size);
        fire.StartColorMin = new Color(1f, 0.45f, 0.1f);
        fire.StartColorMax = new Color(1f, 0.85f, 0.35f);
        fire.EndColor = new Color(0.9f, 0.15f, 0.05f, 0);
        var core = Emitter(o, "core");
        core.Looping = true;
        core.SimulationSpace = ParticleSimulationSpace.World;
        core.RateOverTime = 90;
        core.StartLifetime = new MinMax(0.08f, 0.16f);
        core.StartSpeed = new MinMax(0f, 0.2f);
        core.StartSize = new MinMax(0.35f * size, 0.5f * size);
        core.StartColorMin = Color.White;
        core.StartColorMax = Spark;
        core.EndColor = Fire.WithAlpha(0);
        var smoke = Emitter(o, "smoke");
        smoke.Blend = BlendMode.Alpha;
        smoke.Looping = true;
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        smoke.RateOverTime = 30;
        smoke.StartLifetime = new MinMax(0.3f, 0.5f);
        smoke.StartSpeed = new MinMax(0.1f, 0.4f);
        smoke.StartSize = new MinMax(0.4f * size, 0.7f * size);
        smoke.StartColorMin = Smoke.WithAlpha(0.45f);
        smoke.StartColorMax = Smoke.WithAlpha(0.3f);
        smoke.EndColor = Smoke.WithAlpha(0);
        smoke.SortingOrder = 290;
    }

    /// <summary>
    /// Rocket flights: the rocket splits into halves that fly nose first at the ray speed, each with a flame trail;
    /// the nose reaches a cell's near edge as the ray hits it. Halves of a delayed flight wait at the centre.
    /// </summary>
    private static GameObject Halves(string name, float start, Vector3[] dirs)
    {
        var o = new GameObject(name);
        var tracks = new FxTimeline.Track[dirs.Length];
        for (var i = 0; i < dirs.Length; i++)
        {
            var half = new GameObject("half");
            half.Transform.SetParent(o.Transform, false);
            var turn = new GameObject("turn");
            turn.Transform.SetParent(half.Transform, false);
            turn.Transform.LocalEulerZ = MathF.Atan2(dirs[i].Y, dirs[i].X) * 180 / MathF.PI;
            Look(turn, "streak", Board("fx_beam"), new Color(1f, 0.6f, 0.18f, 1f), 304);
            var beam = turn.AddComponent<FxBeam>();
            beam.FromEffect = true;
            beam.BarLength = 2;
            beam.Width = 7f;
            beam.MaxLength = 3f;
            var tail = new GameObject("tail");
            tail.Transform.SetParent(turn.Transform, false);
            tail.Transform.LocalPosition = new Vector3(0.05f, 0, 0);
            Flame(tail, 1.1f);
            var glow = Look(turn, "glow", Resources.Load<Sprite>(GlowSprite), Fire.WithAlpha(0.9f), 305);
            glow.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
            glow.Transform.LocalScale = new Vector3(1.8f, 1.2f, 1);
            var body = Look(turn, "body", Board("rocket_half"), Color.White, 320);
            body.Transform.LocalScale = new Vector3(1.45f, 1.45f, 1);
            body.Transform.LocalPosition = new Vector3(-0.2f, 0, 0);
            tracks[i] = new FxTimeline.Track
            {
                Child = i, Start = start, Origin = dirs[i] * 0.1f, Velocity = dirs[i] * RaySpeed, Duration = 1.4f, Early = true,
            };
        }
        o.AddComponent<FxTimeline>().Tracks = tracks;
        return o;
    }

    /// <summary>
    /// A disco ball's sweep: the ball stays at its cell, swells and rocks in a halo of its colour while its beams go
    /// out, glinting, and is gone when the effect ends (the moment its cubes go).
    /// </summary>
    private static void BallLook(GameObject o, string ball, Color c)
    {
        Halo(o, c.WithAlpha(0.85f), 1.7f, 0.7f, 3, 0);
        Ring(o, c, 0.8f, 30, true);
        var look = Look(o, "ball", Board(ball), Color.White, 320).GameObject;
        var p = look.AddComponent<FxPulse>();
        p.Scale = 1.05f;
        p.Grow = 0.3f;
        p.GrowTime = 2.2f;
        p.Throb = 0.04f;
        p.Rate = 5;
        p.Rock = 9;
        var glints = Emitter(o, "glints");
        glints.Looping = true;
        glints.RateOverTime = 26;
        glints.ShapeRadius = 0.4f;
        glints.StartLifetime = new MinMax(0.15f, 0.3f);
        glints.StartSpeed = new MinMax(0f, 0.2f);
        glints.StartSize = new MinMax(0.25f, 0.45f);
        glints.StartColorMin = Color.White;
        glints.StartColorMax = Spark;
        glints.EndColor = Color.White.WithAlpha(0);
        glints.SortingOrder = 330;
    }

    /// <summary>
    /// A beam: a ray stretched from the ball to its travelling head, a bright head and sparks; after it arrives the
    /// ray stays, joining the ball to its cube until the sweep ends.
    /// </summary>
    private static void BeamLook(GameObject o)
    {
        var ray = Look(o, "ray", Board("fx_beam"), Color.White, 306);
        _ = ray;
        var head = Look(o, "head", Resources.Load<Sprite>(GlowSprite), Color.White, 308);
        var beam = o.AddComponent<FxBeam>();
        beam.HeadSize = 0.5f;
        beam.Width = 2.2f;
        beam.BarLength = 2;
        var sparks = Trail(o, Spark);
        sparks.RateOverTime = 40;
        sparks.StartSize = new MinMax(0.12f, 0.25f);
    }

    /// <summary>Colours a beam: its ray, its head and its sparks.</summary>
    public static void TintBeam(GameObject? beam, Color c)
    {
        if (beam is null) return;
        foreach (var r in beam.GetComponentsInChildren<SpriteRenderer>(true))
            r.Color = r.GameObject.Name == "ray" ? Color.Lerp(c, Color.White, 0.25f) : Color.Lerp(c, Color.White, 0.6f);
        foreach (var p in beam.GetComponentsInChildren<ParticleSystem>(true))
        {
            p.StartColorMin = c;
            p.StartColorMax = Color.White;
        }
    }

    /// <summary>Where a beam's ray starts (the ball it leaves).</summary>
    public static void AimBeam(GameObject? beam, Vector3 from)
    {
        if (beam?.GetComponent<FxBeam>() is { } b) b.From = from;
    }

    /// <summary>
    /// Disco ball + disco ball: the two balls circle each other ever closer and faster in a widening halo while
    /// spokes of light turn round them; as they meet the light flashes out and the rings go.
    /// </summary>
    private static void DoubleLook(GameObject o)
    {
        Halo(o, Magic.WithAlpha(0.9f), 2f, 1.6f, 4, 0).GetComponent<FxPulse>()!.HideAt = DoubleCharge + 0.05f;
        var spokes = new GameObject("spokes");
        spokes.Transform.SetParent(o.Transform, false);
        var turn = spokes.AddComponent<FxPulse>();
        turn.Scale = 0.4f;
        turn.Grow = 1.6f;
        turn.GrowTime = 1.2f;
        turn.Spin = 100;
        turn.HideAt = DoubleCharge;
        for (var k = 0; k < 8; k++)
        {
            var arm = new GameObject("arm");
            arm.Transform.SetParent(spokes.Transform, false);
            arm.Transform.LocalEulerZ = k * 45;
            var bar = Look(arm, "bar", Board("fx_beam"), (k % 2 == 0 ? Spark : Magic).WithAlpha(0.45f), 302);
            bar.Transform.LocalPosition = new Vector3(1.6f, 0, 0);
            bar.Transform.LocalScale = new Vector3(1.6f, 2.2f, 1);
        }
        Ring(o, Magic, 1.2f, 40, false, DoubleCharge);
        var orbit = new GameObject("orbit");
        orbit.Transform.SetParent(o.Transform, false);
        var swing = orbit.AddComponent<FxOrbit>();
        swing.From = 0.75f;
        swing.To = 0.05f;
        swing.Speed = 3;
        swing.EndSpeed = 16;
        swing.Time = DoubleCharge;
        foreach (var name in new[] { "ballA", "ballB" })
        {
            var holder = new GameObject(name);
            holder.Transform.SetParent(orbit.Transform, false);
            var look = Look(holder, "look", Board("discoball2"), Color.White, 320).GameObject;
            var p = look.AddComponent<FxPulse>();
            p.Scale = 1f;
            p.Grow = 0.25f;
            p.GrowTime = DoubleCharge;
            p.Rock = 12;
        }
        var sparks = Emitter(o, "sparks");
        sparks.Looping = true;
        sparks.Duration = DoubleCharge;
        sparks.RateOverTime = 50;
        sparks.ShapeRadius = 1.2f;
        sparks.StartLifetime = new MinMax(0.3f, 0.6f);
        sparks.StartSpeed = new MinMax(-2.5f, -1.2f);
        sparks.StartSize = new MinMax(0.2f, 0.35f);
        sparks.StartColorMin = Spark;
        sparks.StartColorMax = Color.White;
        sparks.EndColor = Magic.WithAlpha(0);
        var flash = Halo(o, Color.White, 3f, 0, 0, DoubleCharge, 340);
        var f = flash.GetComponent<FxPulse>()!;
        f.Grow = 2.5f;
        f.GrowTime = 0.35f;
        f.HideAt = DoubleCharge + 0.35f;
        Burst(o, Spark, 9f, 200, DoubleCharge);
        Burst(o, Magic, 6f, 120, DoubleCharge);
    }

    /// <summary>Shows the two balls of a disco ball + disco ball in their colours (indexes 1 to 6).</summary>
    public static void ColourBalls(GameObject? fx, int first, int second)
    {
        if (fx is null) return;
        var balls = fx.GetComponentsInChildren<SpriteRenderer>(true).Where(r => r.Transform.Parent?.GameObject.Name is "ballA" or "ballB").ToList();
        for (var i = 0; i < balls.Count; i++)
        {
            var colour = Math.Clamp(i == 0 ? first : second, 1, 6);
            balls[i].Sprite = Board("discoball" + colour.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Disco ball + rocket or bomb: small copies of the other special circle the ball (rockets nose first with
    /// flames, bombs with lit fuses) in a throbbing light of their own, so the charge shows what the cubes become.
    /// </summary>
    private static void Carriers(GameObject o, string sprite, Color c, int n, float radius, bool rockets)
    {
        Halo(o, c.WithAlpha(0.8f), 2.2f, 0.5f, rockets ? 3 : 5, 0, 298);
        Ring(o, c, 1.1f, 36, true);
        var orbit = new GameObject("orbit");
        orbit.Transform.SetParent(o.Transform, false);
        var swing = orbit.AddComponent<FxOrbit>();
        swing.From = 0.7f;
        swing.To = radius;
        swing.Speed = rockets ? 6 : 4;
        swing.EndSpeed = rockets ? 9 : 6;
        swing.Time = 2.3f;
        swing.Face = rockets;
        for (var k = 0; k < n; k++)
        {
            var holder = new GameObject("carrier");
            holder.Transform.SetParent(orbit.Transform, false);
            if (rockets)
            {
                var tail = new GameObject("tail");
                tail.Transform.SetParent(holder.Transform, false);
                tail.Transform.LocalPosition = new Vector3(-0.35f, 0, 0);
                Flame(tail, 0.45f);
            }
            else
            {
                var fuse = Emitter(holder, "fuse");
                fuse.Looping = true;
                fuse.Transform.LocalPosition = new Vector3(0.1f, 0.3f, 0);
                fuse.RateOverTime = 40;
                fuse.StartLifetime = new MinMax(0.1f, 0.25f);
                fuse.StartSpeed = new MinMax(0.5f, 1.5f);
                fuse.StartSize = new MinMax(0.12f, 0.25f);
                fuse.StartColorMin = Spark;
                fuse.StartColorMax = Color.White;
                fuse.EndColor = Fire.WithAlpha(0);
                fuse.SortingOrder = 330;
            }
            var light = Look(holder, "light", Resources.Load<Sprite>(GlowSprite), c.WithAlpha(0.9f), 322);
            light.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
            var look = Look(holder, "look", Board(sprite), Color.White, 325);
            var p = look.GameObject.AddComponent<FxPulse>();
            p.Scale = 0.75f;
            p.Throb = rockets ? 0 : 0.12f;
            p.Rate = 4;
            p.ShowAt = 0.05f * k;
        }
    }

    /// <summary>Bomb + rocket: a spinning charge, then three streaks each way along rows and/or columns.</summary>
    private static GameObject Bands(string name, float fire, bool rows, bool cols, float colDelay)
    {
        var o = new GameObject(name);
        var tracks = new List<FxTimeline.Track>();
        var spin = new GameObject("spin");
        spin.Transform.SetParent(o.Transform, false);
        Ring(spin, Fire, 0.6f, 60, true);
        Ring(spin, Spark, 0.3f, 40, true);
        tracks.Add(new FxTimeline.Track { Child = 0, Start = 0, Duration = fire, Spin = 720 });
        void Lines(Vector3 along, Vector3 across, float at)
        {
            for (var k = -1; k <= 1; k++)
                foreach (var s in new[] { 1f, -1f })
                {
                    var line = new GameObject("line");
                    line.Transform.SetParent(o.Transform, false);
                    Trail(line, Fire);
                    tracks.Add(new FxTimeline.Track
                    {
                        Child = o.Transform.ChildCount - 1, Start = at, Origin = across * (k * 1.1f), Velocity = along * s * RaySpeed, Duration = 0.7f,
                    });
                }
        }
        if (rows) Lines(new Vector3(1, 0, 0), new Vector3(0, 1, 0), fire);
        if (cols) Lines(new Vector3(0, 1, 0), new Vector3(1, 0, 0), fire + colDelay);
        o.AddComponent<FxTimeline>().Tracks = tracks.ToArray();
        return o;
    }
}
