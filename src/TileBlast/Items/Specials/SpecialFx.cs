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
            var on = _t >= tr.Start;
            if (child.GameObject.ActiveSelf != on) child.GameObject.SetActive(on);
            if (!on) continue;
            var run = MathF.Min(_t - tr.Start, tr.Duration);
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
    public const string ParticleSprite = "Skin1/images/ui/rounded_white";

    /// <summary>Cells per second of a rocket ray (one cell every 0.07 s).</summary>
    public const float RaySpeed = 1.1f / 0.07f;

    private static readonly Color Fire = new(1f, 0.62f, 0.15f);
    private static readonly Color Spark = new(1f, 0.95f, 0.6f);
    private static readonly Color Smoke = new(0.55f, 0.5f, 0.5f, 0.8f);
    private static readonly Color Magic = new(0.75f, 0.55f, 1f);

    /// <summary>Every effect name the specials spawn, with its builder.</summary>
    public static readonly IReadOnlyDictionary<string, Func<GameObject>> Builders = BuildTable();

    private static Dictionary<string, Func<GameObject>> BuildTable()
    {
        var t = new Dictionary<string, Func<GameObject>>(StringComparer.Ordinal)
        {
            [ComboItem.GlowEffect] = () => Make(ComboItem.GlowEffect, o => Ring(o, Spark, 0.55f, 10, true)),
            ["effect_rocket_fly_leftright_water"] = () => Streaks("effect_rocket_fly_leftright_water", 0, [new(-1, 0, 0), new(1, 0, 0)], 0.7f),
            ["effect_rocket_fly_updown_water"] = () => Streaks("effect_rocket_fly_updown_water", 0, [new(0, 1, 0), new(0, -1, 0)], 0.7f),
            ["effect_rocket_cross_fly_water"] = () => Streaks("effect_rocket_cross_fly_water", 0.1f, [new(-1, 0, 0), new(0, 1, 0), new(1, 0, 0), new(0, -1, 0)], 0.7f),
            ["effect_bomb_baozha_water"] = () => Make("effect_bomb_baozha_water", o => { Burst(o, Fire, 1.6f, 40, 0.075f); Burst(o, Smoke, 0.9f, 16, 0.1f); }),
            ["effect_bomb_2baozha_water"] = () => Make("effect_bomb_2baozha_water", o => { Ring(o, Spark, 0.8f, 30, false, 0.5f); Burst(o, Fire, 4.2f, 120, 0.65f); Burst(o, Smoke, 2.4f, 40, 0.7f); }),
            ["effect_bomb&rocket_shiyong_water"] = () => Bands("effect_bomb&rocket_shiyong_water", 1.2f, true, true, 0.58f),
            ["effect_bomb&rocket_shiyong_water_H"] = () => Bands("effect_bomb&rocket_shiyong_water_H", 0.55f, true, false, 0),
            ["effect_bomb&rocket_shiyong_water_S"] = () => Bands("effect_bomb&rocket_shiyong_water_S", 0.55f, false, true, 0),
            ["effect_discoball_blast_01"] = () => Make("effect_discoball_blast_01", o => Burst(o, Color.White, 1.4f, 36, 0)),
            ["effect_discoball_blast"] = () => Make("effect_discoball_blast", o => { Burst(o, Spark, 1.2f, 24, 2.3f); Ring(o, Magic, 0.9f, 20, false, 2.3f); }),
            ["effect_disco_light_water"] = () => Make("effect_disco_light_water", o => Trail(o, Spark)),
            ["effect_star_reach"] = () => Make("effect_star_reach", o => Ring(o, Spark, 0.35f, 8, true)),
            ["effect_disco&disco_shiyong_water"] = () => Make("effect_disco&disco_shiyong_water", o => { Ring(o, Magic, 1.2f, 30, true); Burst(o, Spark, 9f, 200, 2.28f); }),
            ["effect_quillobomb"] = () => Make("effect_quillobomb", o => { Burst(o, Fire, 2.2f, 50, 0); Burst(o, Smoke, 1.3f, 20, 0.05f); }),
        };
        string[] colours = ["yellow", "red", "blue", "green", "purple", "orange"];
        for (var i = 0; i < colours.Length; i++)
        {
            var name = "effect_discoball_" + colours[i] + "_shiyong_water";
            var c = Const.SHAPE_COLOR.TryGetValue((i + 1) << 8, out var sc) ? sc : Color.White;
            t[name] = () => Make(name, o => Ring(o, c, 0.7f, 24, true));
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

    /// <summary>Rocket flights: one streak per direction leaving the centre at the ray speed.</summary>
    private static GameObject Streaks(string name, float start, Vector3[] dirs, float run)
    {
        var o = new GameObject(name);
        var tracks = new FxTimeline.Track[dirs.Length];
        for (var i = 0; i < dirs.Length; i++)
        {
            Trail(o, Fire);
            tracks[i] = new FxTimeline.Track { Child = i, Start = start, Velocity = dirs[i] * RaySpeed, Duration = run };
        }
        o.AddComponent<FxTimeline>().Tracks = tracks;
        return o;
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
