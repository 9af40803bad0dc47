using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.Hall.Chests;

/// <summary>
/// The star chest's step of the hall return sequence: the stars the last won level earned pop out of the level
/// button, spread, swing back and fly into the star chest one after another. Each arrival is announced (the chest
/// counts up); after the last one the hall queue goes on, unless the first full chest's guide is open, and the
/// window closes. Arguments: [the star chest (destination), the level button (start)].
/// </summary>
public sealed class WinStarWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/hall_win_star";
    public const float StartDelay = 0.2f;
    public const float Stagger = 0.15f;

    /// <summary>One star slot: its picture and its sparkle.</summary>
    public sealed class Star
    {
        public Transform? node;
        public Transform? particle;
    }

    public Star[] stars = [];
    [NotCloned] public Vector3[] posArray = [];
    [NotCloned] public Timer? timer;
    [NotCloned] private bool _done;

    /// <summary>The slots (1-based) that fly for a number of stars.</summary>
    public static int[] Slots(int n) => n switch
    {
        1 => [1],
        2 => [2, 3],
        >= 3 => [1, 2, 3],
        _ => [],
    };

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        _canCloseBySys = false;
    }

    public override void OnShow(params object?[] param)
    {
        _done = false;
        var end = param.Length > 0 ? param[0] as Transform : null;
        var start = param.Length > 1 ? param[1] as Transform : null;
        // A level gives at most three stars: a larger or negative count is read as the nearest of 0 to 3.
        var n = Math.Clamp(ModelManager.Instance.GetModel<GameRunningData>()?.lastGameData.gainStar ?? 0, 0, 3);
        posArray = stars.Select(s => s.node?.LocalPosition ?? Vector3.Zero).ToArray();
        foreach (var s in stars)
        {
            s.node?.GameObject.SetActive(false);
            s.particle?.GameObject.SetActive(false);
        }
        Timer.Cancel(timer);
        timer = Timer.Register(StartDelay, () => Fly(n, end, start), autoDestroyOwner: this);
    }

    private void Fly(int n, Transform? end, Transform? start)
    {
        timer = null;
        if (n == 0 || end is null || start is null || !end.GameObject.Alive() || !start.GameObject.Alive())
        {
            AllArrived();
            return;
        }
        start.Position = new Vector3(start.Position.X, start.Position.Y, 0);
        var slots = Slots(n);
        for (var k = 0; k < slots.Length; k++)
        {
            var slot = slots[k];
            var star = stars[slot - 1];
            if (star.node is not { } node) continue;
            var spread = posArray[slot - 1] * 1.2f + start.Position + new Vector3(-0.5f, -1f, 0) * FlyMath.Unit;
            var swing = spread + 0.1f * (spread - end.Position);
            node.Position = start.Position;
            node.LocalScale = Vector3.Zero;
            node.LocalEulerZ = 0;
            node.GameObject.SetActive(true);
            var last = k == slots.Length - 1;
            var s = Tween.Sequence().SetTarget(node);
            s.AppendInterval((slot - 1) * Stagger);
            s.Append(node.ScaleTo(1.5f, 0.18f)).Join(Tween.To(() => node.Position, p => node.Position = p, spread, 0.18f));
            s.AppendCallback(() =>
            {
                star.particle?.GameObject.SetActive(true);
                GameSetting.PlayEffect("chest_card_turn");
            });
            s.Append(Tween.To(() => node.Position, p => node.Position = p, swing, 0.21f));
            s.Append(Tween.To(() => node.Position, p => node.Position = p, end.Position, 0.9f))
                .Join(node.LocalRotateTo(270, 0.9f))
                .Join(node.ScaleTo(0.4f, 0.9f));
            s.AppendCallback(() => Arrive(star, slot, last));
        }
    }

    private void Arrive(Star star, int slot, bool last)
    {
        star.particle?.GameObject.SetActive(false);
        SendNotification(VmConst.Event.NOTICE_STAR_REACH_END);
        GameSetting.PlayEffect("star_chest_collect_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
        star.node?.GameObject.SetActive(false);
        if (last) AllArrived();
    }

    private void AllArrived()
    {
        if (_done) return;
        _done = true;
        SendNotification(VmConst.Event.NOTICE_STAR_ALL_REACH);
        // While the first full chest's guide is open the queue waits for the player to open the chest.
        if (!ViewFactory.Instance.IsWindowOpen<HallGuideWindow>()) HallFacade.Instance.DoNextTask(true);
        Close();
    }

    public override void OnClose()
    {
        Timer.Cancel(timer);
        timer = null;
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<WinStarWindow>("hall_win_star");
        window.windowType = WindowType.Modal;
        window.windowAnimation = WindowAnimation.None;
        window.mask = 0;
        window.touchMode = TouchMode.None;
        var slots = new Star[3];
        Vector2[] at = [new(0, 60), new(-70, 0), new(70, 0)];
        for (var i = 0; i < 3; i++)
        {
            var node = UiBuild.Image(window.Transform, "star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "icon_star", UiBuild.Middle, at[i], new Vector2(90, 90));
            var glow = UiBuild.Image(node.Transform, "particle", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(170, 170));
            glow.Color = new Color(1, 0.92f, 0.4f, 0.8f);
            glow.Transform.SetAsFirstSibling();
            slots[i] = new Star { node = node.Transform, particle = glow.Transform };
        }
        window.stars = slots;
        return window.GameObject;
    }
}
