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

/// <summary>What the obstacles share: the hit colour, the once-per-move stamp, sounds, effects and goal links.</summary>
public static class ObstacleKit
{
    /// <summary>The colour part of a hit's bit; 0 when the hit carries no bit.</summary>
    public static int HitColor(int byBit) => byBit <= 0 ? 0 : byBit & 0xF00;

    private static int MovesLeft => LevelManager.currentLevel?.currentMoves ?? 0;

    /// <summary>True when a neighbour hit may count now: the stamp differs from the moves left, or was never set.</summary>
    public static bool StampOpen(Shape s) => s.moveCount != MovesLeft || s.moveCount < 1;

    /// <summary>Marks the item as hit by a neighbour in this move.</summary>
    public static void SetStamp(Shape s) => s.moveCount = MovesLeft;

    /// <summary>
    /// The landing of the items that leave the board at its bottom: on a floor cell the item takes itself (use type -1);
    /// elsewhere it lands with the usual bounce. True when it landed to stay.
    /// </summary>
    public static bool EndFallAtFloor(Shape s, float crashSpeed)
    {
        Tweens.Kill(s.Transform);
        Tweens.Kill(s.RootTransform);
        FallManager.RemoveOneFall(s);
        if (s.slot is { } cell && cell.isFloor && cell.shape == s)
        {
            LevelManager.TryUseShape(cell, -1, 0, null);
            return false;
        }
        s.FallJump(crashSpeed);
        return true;
    }

    /// <summary>The stamp test and, when it passes, the stamp.</summary>
    public static bool TakeStamp(Shape s)
    {
        if (!StampOpen(s)) return false;
        SetStamp(s);
        return true;
    }

    /// <summary>
    /// The hit rule of the blockers that lose a layer: a neighbouring blast once per move, a special or a booster always,
    /// anything else never.
    /// </summary>
    public static bool TakesHit(Shape s, int useType) => useType switch
    {
        Const.USE_TYPE.BE_HIT => TakeStamp(s),
        Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP => true,
        _ => false,
    };

    public static void Sound(string name) => ShapeMusicManager.PlayEffect(name);

    // ----- effects -----

    private const string EffectFolder = "Skin1/prefabs/effects/";

    /// <summary>Effects draw above the board pieces.</summary>
    public const string EffectLayer = "render_top_group";

    /// <summary>The break effects of the obstacles: a burst of particles of a colour, and a sprite child some items fill.</summary>
    private static readonly Dictionary<string, (Color Colour, int Count)> Effects = new(StringComparer.Ordinal)
    {
        ["effect_longzi"] = (new Color(0.75f, 0.78f, 0.85f), 14),
        ["effect_qipao"] = (new Color(0.7f, 0.9f, 1f, 0.8f), 12),
        ["effect_toyhorse"] = (new Color(1f, 0.85f, 0.2f), 10),
        ["effect_duck_fly"] = (new Color(1f, 0.9f, 0.3f), 0),
        ["effect_muxiang_posui_normal"] = (new Color(0.82f, 0.54f, 0.24f), 16),
        ["effect_tiexiang_sui"] = (new Color(0.67f, 0.71f, 0.78f), 16),
        ["effect_xigua_sui"] = (new Color(0.95f, 0.3f, 0.35f), 16),
        ["effect_xigua_xiaochu1"] = (new Color(0.35f, 0.75f, 0.3f), 8),
        ["effect_xigua_xiaochu2"] = (new Color(0.35f, 0.75f, 0.3f), 8),
        ["effect_penguin_fly"] = (new Color(0.2f, 0.3f, 0.5f), 0),
        ["effect_bookshelf_blast"] = (new Color(0.6f, 0.35f, 0.2f), 18),
        ["effect_ringbox_collect"] = (new Color(1f, 0.8f, 0.3f), 14),
        ["effect_ma_xiao"] = (new Color(1f, 0.45f, 0.7f), 16),
        ["effect_volleyball_blast"] = (new Color(1f, 1f, 1f), 14),
        ["effect_fengmi_guan"] = (new Color(1f, 0.75f, 0.2f), 12),
        ["effect_fengmi_mi"] = (new Color(1f, 0.7f, 0.1f), 6),
        ["effect_fengmi_baozha"] = (new Color(1f, 0.7f, 0.1f), 14),
        ["effect_dengpao_sui"] = (new Color(1f, 0.95f, 0.6f), 16),
        ["effect_soap_baozha"] = (new Color(0.75f, 0.9f, 1f), 14),
        ["bubble"] = (new Color(0.7f, 0.9f, 1f, 0.8f), 0),
    };

    /// <summary>The colour words of the egg's effects, by colour index 1 to 6.</summary>
    public static readonly string[] EggWords = ["", "huang", "hong", "lan", "lv", "zi", "cheng"];

    /// <summary>The particle colours of the cube colours, by colour index 1 to 6 (0: white).</summary>
    private static readonly Color[] CubeColours =
    [
        new(1, 1, 1), new(1f, 0.85f, 0.15f), new(0.95f, 0.25f, 0.25f), new(0.25f, 0.55f, 1f),
        new(0.3f, 0.8f, 0.3f), new(0.7f, 0.35f, 0.9f), new(1f, 0.55f, 0.15f),
    ];

    static ObstacleKit()
    {
        for (var c = 1; c <= 6; c++)
        {
            Effects["effect_dan_bianse_" + EggWords[c]] = (CubeColours[c], 10);
            Effects["effect_dan_baozha_" + EggWords[c]] = (CubeColours[c], 16);
        }
    }

    /// <summary>The names of every obstacle effect.</summary>
    public static IEnumerable<string> EffectNames => Effects.Keys;

    /// <summary>Registers the effect templates and pools the obstacles use (once per pool registry).</summary>
    public static void EnsureEffects()
    {
        foreach (var name in Effects.Keys) EnsureEffect(name);
    }

    private static void EnsureEffect(string name)
    {
        if (PathPool.Instance.ContainPath(name)) return;
        var path = EffectFolder + name;
        if (!Templates.Has(path))
        {
            var (colour, count) = Effects[name];
            Templates.Register(path, () => BuildEffect(name, colour, count));
        }
        var t = Resources.Load<GameObject>(path);
        if (t is not null) PathPool.Instance.AddObjectPoolEx(name, t, 0, 0, false);
    }

    /// <summary>An effect: a sprite child (hidden until an item shows something in it) and a burst of particles.</summary>
    private static GameObject BuildEffect(string name, Color colour, int count)
    {
        var o = new GameObject(name);
        var sprite = new GameObject("sprite");
        sprite.Transform.SetParent(o.Transform, false);
        var spr = sprite.AddComponent<ShapeSprite>();
        spr.SortingLayerName = EffectLayer;
        spr.SortingOrder = 400;
        Show(spr, false);
        if (count > 0)
        {
            var ps = o.AddComponent<ParticleSystem>();
            ps.Duration = 0.6f;
            ps.PlayOnAwake = true;
            ps.StartColor = colour;
            ps.StartLifetime = new MinMax(0.35f, 0.7f);
            ps.StartSpeed = new MinMax(1.5f, 3.5f);
            ps.StartSize = new MinMax(0.08f, 0.18f);
            ps.Gravity = new Vector3(0, -6f, 0);
            ps.Bursts.Add(new ParticleBurst(0, count));
            ps.SortingLayerName = EffectLayer;
            ps.SortingOrder = 400;
            ps.Sprite = Resources.Load<Sprite>("Skin1/images/ui/rounded_white");
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.MaxParticles = count;
            ps.Drag = 1.5f;
            ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.3f);
            ps.EndColor = colour with { A = 0 };
        }
        return o;
    }

    /// <summary>Spawns an obstacle effect for a life in seconds (-1 keeps it) at a world position; none without a pool.</summary>
    public static GameObject? Effect(string name, float life, Vector3? at = null)
    {
        if (Effects.ContainsKey(name)) EnsureEffect(name);
        var e = ResourceManager.CreateEffect(name, life);
        if (e is null) return null;
        if (at is { } p) e.Transform.Position = p;
        foreach (var ps in e.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
        return e;
    }

    /// <summary>The first sprite of an effect (inactive ones included), shown with the given sprite.</summary>
    public static ShapeSprite? ShowSprite(GameObject effect, Sprite? sprite)
    {
        var spr = effect.GetComponentInChildren<ShapeSprite>(true);
        if (spr is null) return null;
        spr.Sprite = sprite;
        Show(spr, true);
        spr.GameObject.SetActive(true);
        return spr;
    }

    /// <summary>Shows or hides a sprite (and the renderer that draws it, when there is one).</summary>
    public static void Show(ShapeSprite? spr, bool on)
    {
        if (spr is null || !spr.IsAlive) return;
        spr.Enabled = on;
        if (spr.GetComponent<Renderer>() is { } r) r.Enabled = on;
    }

    /// <summary>True when the sprite is shown.</summary>
    public static bool Shown(ShapeSprite? spr) => spr is not null && spr.IsAlive && spr.Enabled;

    /// <summary>A board sprite of the skin folder.</summary>
    public static Sprite? Frame(string name) => BoardLook.Frame(name, "Skin1/");

    /// <summary>Sets the shape's main sprite by name; a hidden sprite stays hidden.</summary>
    public static void SetSprite(Shape s, string name)
    {
        s.res = name;
        if (s.sprite is not { } spr || !spr.IsAlive) return;
        var hidden = !spr.Enabled;
        spr.Sprite = Frame(name);
        if (hidden) Show(spr, false);
    }

    /// <summary>The bit of the alternate look set (biscuits for crates, donuts for balloons, gummy bears for ducks).</summary>
    public const int AlternateSet = 0x1000000;

    /// <summary>True when the shape stands for the alternate look of its kind.</summary>
    public static bool IsAlternate(Shape s) => ((s.typeBit | s.bit) & AlternateSet) != 0;

    /// <summary>The goal type of a name; the alternate look counts for its own goal (the type plus 1000) when there is one.</summary>
    public static int GoalOf(Shape s, string name)
    {
        var g = Const.GOAL_TYPE[name];
        return IsAlternate(s) && Const.GOAL_TYPE.Values.Contains(g + 1000) ? g + 1000 : g;
    }

    /// <summary>The colour index 1 to 6 of a colour bit (0 for none).</summary>
    public static int ColorIndex(int colorBit) => (colorBit >> 8) & 0xF;

    /// <summary>The tint of a cube colour bit for particles.</summary>
    public static Color Tint(int colorBit) => CubeColours[Math.Clamp(ColorIndex(colorBit), 0, 6)];
}
