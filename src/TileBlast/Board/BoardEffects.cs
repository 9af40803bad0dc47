using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;

namespace TileBlast.Board;

/// <summary>
/// The particle bursts of the board: the cube break (shards in the cube's colour over a short flash) and the merge
/// pop (a ring of sparks and a flash where a special is made). Effects draw above the board pieces.
/// </summary>
public static class BoardEffects
{
    public const string EffectLayer = "render_top_group";
    public const string ShardSprite = "Skin1/images/ui/rounded_white";
    public const string GlowSprite = "Skin1/images/ui/glow";

    /// <summary>The cube break: the shards are the part the break control tints.</summary>
    public static GameObject BuildBreak(string name)
    {
        var o = new GameObject(name);
        var ctrl = o.AddComponent<CubeBreakCtrl>();
        var flash = Burst(o, "flash", GlowSprite, 1, 0.22f, 0f, new MinMax(1.5f, 1.7f), BlendMode.Alpha, 0);
        flash.StartColorMin = flash.StartColorMax = new Color(1, 1, 1, 0.7f);
        flash.SizeOverLifetime = AnimationCurve.Linear(0, 0.6f, 1, 1.3f);
        var shards = Burst(o, "shards", ShardSprite, 9, 0.55f, 4.5f, new MinMax(0.16f, 0.3f), BlendMode.Alpha, 1);
        shards.StartLifetime = new MinMax(0.4f, 0.65f);
        shards.StartSpeed = new MinMax(2.5f, 6f);
        shards.Gravity = new Vector3(0, -16, 0);
        shards.Drag = 1.2f;
        shards.ShapeRadius = 0.25f;
        shards.StartRotation = new MinMax(0, 360);
        shards.AngularVelocity = new MinMax(-360, 360);
        shards.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.35f);
        shards.EndColor = new Color(1, 1, 1, 0.2f);
        ctrl.part = shards;
        var dust = Burst(o, "sparks", GlowSprite, 6, 0.4f, 2.5f, new MinMax(0.25f, 0.4f), BlendMode.Alpha, 2);
        dust.StartColorMin = new Color(1, 1, 0.85f, 0.9f);
        dust.StartColorMax = new Color(1, 0.95f, 0.7f, 0.6f);
        dust.Drag = 2f;
        return o;
    }

    /// <summary>The merge pop: a flash and a ring of golden sparks.</summary>
    public static GameObject BuildPop(string name)
    {
        var o = new GameObject(name);
        var flash = Burst(o, "flash", GlowSprite, 1, 0.35f, 0f, new MinMax(2.4f, 2.6f), BlendMode.Alpha, 0);
        flash.StartColorMin = flash.StartColorMax = new Color(1, 0.95f, 0.75f, 0.85f);
        flash.SizeOverLifetime = AnimationCurve.Linear(0, 0.4f, 1, 1.4f);
        var ring = Burst(o, "ring", GlowSprite, 16, 0.5f, 5f, new MinMax(0.3f, 0.45f), BlendMode.Alpha, 1);
        ring.StartColorMin = new Color(1, 0.9f, 0.45f);
        ring.StartColorMax = new Color(1, 1, 0.9f);
        ring.StartSpeed = new MinMax(3.5f, 5.5f);
        ring.Drag = 3f;
        ring.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.3f);
        return o;
    }

    /// <summary>A landing splash (a bonus bomb put on the board, a booster striking a cell): a white flash and blue drops.</summary>
    public static GameObject BuildLanding(string name)
    {
        var o = new GameObject(name);
        var flash = Burst(o, "flash", GlowSprite, 1, 0.3f, 0f, new MinMax(2f, 2.2f), BlendMode.Alpha, 0);
        flash.StartColorMin = flash.StartColorMax = new Color(1, 1, 1, 0.8f);
        flash.SizeOverLifetime = AnimationCurve.Linear(0, 0.5f, 1, 1.5f);
        var drops = Burst(o, "drops", ShardSprite, 14, 0.6f, 5f, new MinMax(0.14f, 0.26f), BlendMode.Alpha, 1);
        drops.StartColorMin = new Color(0.45f, 0.8f, 1f);
        drops.StartColorMax = new Color(0.85f, 0.97f, 1f);
        drops.StartSpeed = new MinMax(2.5f, 5.5f);
        drops.Gravity = new Vector3(0, -14, 0);
        drops.Drag = 1.5f;
        drops.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.4f);
        return o;
    }

    /// <summary>The arrow under a column that lets ducks out: a down arrow that bobs while it is shown.</summary>
    public static GameObject BuildExitArrow(string name)
    {
        var o = new GameObject(name);
        var s = new GameObject("sprite");
        s.Transform.SetParent(o.Transform, false);
        s.Transform.LocalScale = new Vector3(0.42f, 0.42f, 1);
        var spr = s.AddComponent<ShapeSprite>();
        spr.Sprite = Resources.Load<Sprite>("Skin1/images/ui/common/icon_arrow_down");
        spr.SortingLayerName = EffectLayer;
        spr.SortingOrder = 10;
        o.AddComponent<Bob>();
        return o;
    }

    /// <summary>
    /// The tick of a goal counter as a piece arrives: a ring of light that swells and fades behind the goal's icon,
    /// drawn by the interface (the counter lives on the goal bar).
    /// </summary>
    public static GameObject BuildUiPop(string name)
    {
        var o = GameObject.CreateUI(name);
        o.RectTransform!.SizeDelta = new Vector2(110, 110);
        var ring = GameObject.CreateUI("ring");
        ring.Transform.SetParent(o.Transform, false);
        ring.RectTransform!.SizeDelta = new Vector2(110, 110);
        var image = ring.AddComponent<Image>();
        image.Sprite = Resources.Load<Sprite>(GlowSprite);
        image.Color = new Color(1f, 0.93f, 0.55f, 0.9f);
        image.RaycastTarget = false;
        o.AddComponent<UiPop>();
        return o;
    }

    private static ParticleSystem Burst(GameObject parent, string name, string sprite, int count, float life, float speed, MinMax size, BlendMode blend, int order)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        var p = child.AddComponent<ParticleSystem>();
        p.Duration = 0.1f;
        p.Looping = false;
        p.PlayOnAwake = true;
        p.MaxParticles = Math.Max(1, count);
        p.Bursts.Add(new ParticleBurst(0, count));
        p.StartLifetime = new MinMax(life * 0.8f, life);
        p.StartSpeed = new MinMax(speed * 0.6f, speed);
        p.StartSize = size;
        p.Sprite = Resources.Load<Sprite>(sprite);
        p.Blend = blend;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.SortingLayerName = EffectLayer;
        p.SortingOrder = order;
        return p;
    }
}

/// <summary>Moves its first child up and down by a small height while it is shown.</summary>
public sealed class Bob : Component
{
    public float Height = 0.1f;
    public float Period = 0.9f;
    private float _t;

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        if (Transform.ChildCount == 0) return;
        _t += Time.DeltaTime;
        var child = Transform.GetChild(0);
        child.LocalPosition = new Vector3(0, Height * MathF.Sin(_t * MathF.Tau / Period), 0);
    }
}

/// <summary>Swells its first child from half size and fades it out once each time it is shown.</summary>
public sealed class UiPop : Component
{
    public float Life = 0.45f;

    protected override void OnEnable()
    {
        if (Transform.ChildCount == 0) return;
        var ring = Transform.GetChild(0);
        ring.KillTweens();
        ring.LocalScale = new Vector3(0.5f, 0.5f, 1);
        ring.ScaleTo(1.5f, Life).Ease(Ease.OutQuad);
        if (ring.GameObject.GetComponent<Image>() is { } image)
        {
            image.KillTweens();
            image.Color = image.Color with { A = 0.9f };
            image.FadeTo(0, Life).Ease(Ease.InQuad);
        }
    }
}
