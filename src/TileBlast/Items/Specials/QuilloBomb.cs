using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;

namespace TileBlast.Items.Specials;

/// <summary>
/// The mascot's bomb: a thrown effect that, on landing, hits a fixed shape of cells around the target like a
/// booster. The base and the diamond hit |dx| + |dy| &lt;= 2; the square hits the 3 x 3 square.
/// </summary>
public class QuilloBomb : Component
{
    public const float EndCheckDelay = 0.5f;

    public virtual List<Slot> GetBlastSlots(Slot center) => LevelManager.GetDiamondAroundSlots(center, 2, false);

    /// <summary>The explosion at the target cell, which the thrower has put on the in-use list.</summary>
    public void Blast(Slot centerSlot)
    {
        SpecialKit.MascotBlast(true, centerSlot);
        var cells = GetBlastSlots(centerSlot);
        SpecialFx.SpawnAt("effect_quillobomb", 1f, centerSlot.Transform.Parent, centerSlot.Transform.Position);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_SCENE_SHAKE, Const.ShakeType.QuilloSkill);
        GameSetting.PlayEffect("quillobomb_blast");
        foreach (var c in cells)
            if (c.IsAlive && !c.IsUsing) LevelManager.TryUseShape(c, Const.USE_TYPE.PROP, Const.ITEM_BOMB, centerSlot);
        FallManager.RemoveUseItem(centerSlot);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, false);
        Timer.RegisterOnComplete(EndCheckDelay, () => EventManager.Instance.DispatchNotice(Const.Event.NOTICE_QUILLO_BOMB_BLAST, null));
        SpecialKit.MascotBlast(false, centerSlot);
    }
}

public class QuilloBombDiamond : QuilloBomb;

public class QuilloBombSquare : QuilloBomb
{
    public override List<Slot> GetBlastSlots(Slot center) => LevelManager.GetAroundSlots(center, 1, false, 0);
}

/// <summary>
/// The thrown bombs of the mascot skill as pooled effects: a spinning bomb with a spark trail that carries its
/// <see cref="QuilloBomb"/> part. The pool is made on the first throw.
/// </summary>
public static class QuilloBombFx
{
    public const string BombSprite = "Skin1/images/ui/prop/propQuilloBomb";

    public static GameObject? Spawn(string name, float life)
    {
        var pools = TileBlast.Framework.Pools.PathPool.Instance;
        if (!pools.ContainPath(name))
        {
            var template = Build(name);
            template.SetActive(false);
            pools.AddObjectPoolEx(name, template, 0, 0, true);
            pools.KeepUsedCopies(name);
            if (pools.PoolOf(name) is { } pool) template.Transform.SetParent(pool.Transform, false);
        }
        var o = TileBlast.Framework.ResourceManager.CreateEffect(name, life);
        if (o is null) return null;
        o.Transform.SetParent(null, false);
        foreach (var p in o.GetComponentsInChildren<TileBlast.Engine.Animation.ParticleSystem>(true)) p.Play();
        return o;
    }

    private static GameObject Build(string name)
    {
        var o = new GameObject(name);
        if (name == "QuilloBombSquare") o.AddComponent<QuilloBombSquare>();
        else o.AddComponent<QuilloBombDiamond>();
        var look = new GameObject("look");
        look.Transform.SetParent(o.Transform, false);
        look.Transform.LocalScale = new System.Numerics.Vector3(0.9f, 0.9f, 1);
        var sr = look.AddComponent<TileBlast.Engine.Rendering.SpriteRenderer>();
        sr.Sprite = TileBlast.Engine.Content.Resources.Load<TileBlast.Engine.Rendering.Sprite>(BombSprite);
        sr.SortingLayerName = Const.GROUPS.RENDER_MAX_GROUP;
        sr.SortingOrder = 20;
        look.AddComponent<Spin>();
        var trail = new GameObject("trail");
        trail.Transform.SetParent(o.Transform, false);
        var p = trail.AddComponent<TileBlast.Engine.Animation.ParticleSystem>();
        p.SortingLayerName = Const.GROUPS.RENDER_MAX_GROUP;
        p.SortingOrder = 10;
        p.Blend = TileBlast.Engine.Rendering.BlendMode.Additive;
        p.Duration = 5;
        p.Looping = true;
        p.RateOverTime = 40;
        p.StartLifetime = new TileBlast.Engine.Animation.MinMax(0.2f, 0.4f);
        p.StartSpeed = new TileBlast.Engine.Animation.MinMax(0.2f, 0.6f);
        p.StartSize = new TileBlast.Engine.Animation.MinMax(0.1f, 0.22f);
        p.StartColorMin = new TileBlast.Engine.Rendering.Color(1f, 0.75f, 0.2f);
        p.StartColorMax = TileBlast.Engine.Rendering.Color.White;
        p.EndColor = new TileBlast.Engine.Rendering.Color(1f, 0.4f, 0.1f, 0);
        return o;
    }

    /// <summary>Turns the bomb as it flies (three turns a second, the bomb's inner animation at speed 3).</summary>
    public sealed class Spin : Component
    {
        protected override void Update() => Transform.LocalEulerZ -= 360 * Time.DeltaTime;
    }
}
