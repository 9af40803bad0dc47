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
