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

namespace TileBlast.LevelScene.Boosters;

/// <summary>
/// The drawn effects of the booster tools and of the boosters that land on the board, pooled by name: the hammer,
/// the glove, the anvil and its dust, the firework and its strike, the flying prize and the splash of a booster
/// taking its cube. Each is made on first use and kept with its pool.
/// </summary>
public static class BoosterFx
{
    public const string Hammer = "daojv_chuizi", Glove = "daojv_quanji", Anvil = "daojv_tiezhan", Firework = "effect_firework";
    public const string Strike = "UIeffect_skill_firework_strike_target", Prize = "adProp", Splash_ = "effect_hj_cs_water";
    /// <summary>The anvil's dust cloud at the bottom of the screen: a template, instantiated (not pooled).</summary>
    public const string AnvilBlast = "Skin1/prefabs/effects/daojv_tiezhan_baozha";

    /// <summary>The sprites the effects draw (paths of the art kit).</summary>
    public const string HammerSprite = "Skin1/images/ui/game_ui/booster_hammer", GloveSprite = "Skin1/images/ui/game_ui/booster_glove",
        AnvilSprite = "Skin1/images/ui/game_ui/booster_anvil", RocketSprite = "Skin1/images/ui/game_ui/UI_Rocket",
        SparkSprite = "Skin1/images/ui/rounded_white", GlowSprite = "Skin1/images/ui/glow";

    /// <summary>The sounds the tools and the landing boosters play (names of the sound bank).</summary>
    public static readonly IReadOnlyList<string> Sounds =
    [
        "booster_hammer_enter", "booster_hammer_use", "booster_hammer_exit", "booster_chidou1", "booster_chidou2", "booster_anvil",
        "booster_dice", "specialItem_place", "Item_paperPlane_hit",
    ];

    private static readonly Color Spark = new(1f, 0.95f, 0.6f);
    private static readonly Color Fire = new(1f, 0.62f, 0.15f);
    private static readonly Color Dust = new(0.85f, 0.8f, 0.75f, 0.85f);
    private static readonly Color Water = new(0.55f, 0.85f, 1f);

    public static readonly IReadOnlyDictionary<string, Func<GameObject>> Builders = new Dictionary<string, Func<GameObject>>(StringComparer.Ordinal)
    {
        [Hammer] = BuildHammer,
        [Glove] = BuildGlove,
        [Anvil] = () => Picture(Anvil, AnvilSprite, 2.2f, Const.GROUPS.RENDER_MAX_GROUP),
        [Firework] = BuildFirework,
        [Strike] = () => Make(Strike, o => { Burst(o, Fire, 2.2f, 36, 0); Burst(o, Spark, 1.2f, 18, 0.05f); }),
        [Prize] = BuildPrize,
        [Splash_] = () => Make(Splash_, o => { Burst(o, Water, 1.3f, 20, 0); Burst(o, Color.White, 0.7f, 10, 0.04f); }),
    };

    /// <summary>Makes the pool of an effect on its first use.</summary>
    public static void Ensure(string name) => SpecialFx.EnsurePool(name, Builders);

    /// <summary>Spawns an effect for a life in seconds (-1 keeps it), at a world position on a sorting layer.</summary>
    public static GameObject? Spawn(string name, float life, Vector3 at, string? layer = null)
    {
        Ensure(name);
        var o = ResourceManager.CreateEffect(name, life);
        if (o is null) return null;
        o.Transform.SetParent(null, false);
        o.Transform.Position = at;
        o.Transform.LocalScale = Vector3.One;
        o.Transform.LocalEulerZ = 0;
        if (layer is not null) SetLayer(o, layer);
        foreach (var p in o.GetComponentsInChildren<ParticleSystem>(true)) p.Play();
        return o;
    }

    /// <summary>Every renderer of the effect goes to the layer.</summary>
    public static void SetLayer(GameObject o, string layer)
    {
        foreach (var r in o.GetComponentsInChildren<SpriteRenderer>(true)) r.SortingLayerName = layer;
        foreach (var p in o.GetComponentsInChildren<ParticleSystem>(true)) p.SortingLayerName = layer;
    }

    /// <summary>The splash of a booster taking its cube (2 s, on the chip layer).</summary>
    public static void Splash(Slot cell) => Spawn(Splash_, 2f, cell.Transform.Position, Const.GROUPS.RENDER_CHIP_GROUP);

    [Template(AnvilBlast)]
    public static GameObject BuildAnvilBlast()
    {
        var o = Make("daojv_tiezhan_baozha", x => { Burst(x, Dust, 3.2f, 40, 0); Burst(x, Spark, 1.6f, 16, 0.02f); });
        o.AddComponent<SelfDestroy>().life = 2f;
        return o;
    }

    private static GameObject BuildHammer()
    {
        var o = Picture(Hammer, HammerSprite, 2.4f, Const.GROUPS.RENDER_MAX_GROUP);
        var sparks = Make("strike", x => { Burst(x, Spark, 2f, 28, 0); Burst(x, Fire, 1.2f, 12, 0.03f); });
        sparks.Transform.SetParent(o.Transform, false);
        foreach (var p in sparks.GetComponentsInChildren<ParticleSystem>(true)) p.PlayOnAwake = false;
        return o;
    }

    private static GameObject BuildGlove()
    {
        var o = Picture(Glove, GloveSprite, 1.6f, Const.GROUPS.RENDER_MAX_GROUP);
        var sk = o.AddComponent<SkeletonPlayer>();
        sk.Data = new SkeletonData(
            new SkeletonClip(PropGlove.StartAni, 1.067f, new PartMotion("look", PartMotionKind.Pulse, 0.25f, 2)),
            new SkeletonClip(PropGlove.ReadyAni, 0.5f, new PartMotion("look", PartMotionKind.Sway, 12f)),
            new SkeletonClip(PropGlove.RunningAni, 0.4f, new PartMotion("look", PartMotionKind.Squash, 0.2f, 2)));
        var glove = o.AddComponent<PropGlove>();
        glove.sk = sk;
        return o;
    }

    private static GameObject BuildFirework()
    {
        var o = new GameObject(Firework);
        var rocket = new GameObject("rocket");
        rocket.Transform.SetParent(o.Transform, false);
        var look = new GameObject("real");
        look.Transform.SetParent(rocket.Transform, false);
        var sr = look.AddComponent<SpriteRenderer>();
        sr.Sprite = Resources.Load<Sprite>(RocketSprite);
        sr.SortingLayerName = Const.GROUPS.RENDER_MAX_GROUP;
        look.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        var trail = Emitter(o, "trail");
        trail.Looping = true;
        trail.SimulationSpace = ParticleSimulationSpace.World;
        trail.RateOverTime = 70;
        trail.StartLifetime = new MinMax(0.2f, 0.35f);
        trail.StartSpeed = new MinMax(0f, 0.3f);
        trail.StartSize = new MinMax(0.12f, 0.26f);
        trail.StartColorMin = Fire;
        trail.StartColorMax = Spark;
        trail.EndColor = Fire.WithAlpha(0);
        var fly = o.AddComponent<FlyPlaneAni>();
        fly.RocketTransform = rocket.Transform;
        fly.realRocketTran = look.Transform;
        return o;
    }

    private static GameObject BuildPrize()
    {
        var o = new GameObject(Prize);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.SortingLayerName = Const.GROUPS.RENDER_MAX_GROUP;
        var glow = Emitter(o, "glow");
        glow.Looping = true;
        glow.RateOverTime = 20;
        glow.ShapeRadius = 0.35f;
        glow.StartLifetime = new MinMax(0.3f, 0.5f);
        glow.StartSpeed = new MinMax(0.1f, 0.4f);
        glow.StartSize = new MinMax(0.08f, 0.16f);
        glow.StartColorMin = Spark;
        glow.StartColorMax = Color.White;
        glow.EndColor = Spark.WithAlpha(0);
        o.AddComponent<AdPropCtrl>().image = sr;
        return o;
    }

    /// <summary>An effect that shows one sprite on a child "look" of the given size.</summary>
    private static GameObject Picture(string name, string sprite, float size, string layer)
    {
        var o = new GameObject(name);
        var look = new GameObject("look");
        look.Transform.SetParent(o.Transform, false);
        look.Transform.LocalScale = new Vector3(size, size, 1);
        var sr = look.AddComponent<SpriteRenderer>();
        sr.Sprite = Resources.Load<Sprite>(sprite);
        sr.SortingLayerName = layer;
        sr.SortingOrder = 10;
        return o;
    }

    private static GameObject Make(string name, Action<GameObject> fill) => SpecialFx.Make(name, fill);

    private static ParticleSystem Emitter(GameObject parent, string name) => SpecialFx.Emitter(parent, name, Const.GROUPS.RENDER_MAX_GROUP);

    /// <summary>A burst of sparks on the top layer, above the board and the bar.</summary>
    private static void Burst(GameObject o, Color c, float reach, int count, float at) => SpecialFx.Burst(o, c, reach, count, at, Const.GROUPS.RENDER_MAX_GROUP);
}

/// <summary>The glove's skeletal look: its start, ready and running animations on a render layer of their own.</summary>
public sealed class PropGlove : Component
{
    public const string StartAni = "effect_chidouren_start", ReadyAni = "effect_chidouren_ready", RunningAni = "effect_chidouren";

    public SkeletonPlayer? sk;
    public string startAniName = StartAni, readyAniName = ReadyAni, runningAniName = RunningAni;

    public void SetSkLayer(string layer) => BoosterFx.SetLayer(GameObject, layer);
    public void PlayStartAni() => sk?.SetAnimation(0, startAniName, false);
    public void PlayReadyAni() => sk?.SetAnimation(0, readyAniName, false);
    public void PlayRunningAni() => sk?.SetAnimation(0, runningAniName, true);
    public void PlayAni(string name) => sk?.SetAnimation(0, name, false);
}

/// <summary>An instantiated effect that removes itself after its life.</summary>
public sealed class SelfDestroy : Component
{
    public float life = 1f;
    private float _age;

    protected override void OnEnable() => _age = 0;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= life) GameObject.Destroy(GameObject);
    }
}
