using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;

namespace TileBlast.Hall.Frame;

/// <summary>
/// The toast: a one-line message that pops up, floats upwards, fades and closes itself (3.2 s in all). It is a
/// registered modal window, so only one exists: a new message restarts it with the new text. It never becomes the
/// top window, so the back key still reaches the popup beneath. "NOTICE_TIPWINDOW_CLOSE" carries the text when it
/// closes.
/// </summary>
public sealed class HallTipWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/hall_tips_window";
    public const float Seconds = 3.2f;

    public Text? tip;

    /// <summary>Shows the word of the key as the toast.</summary>
    public static void ShowWord(string wordKey) => Startup.HallFacade.Instance.PopupWindow<HallTipWindow>(Word.GetWord(wordKey));

    /// <summary>What moves and scales: the plate that holds the words.</summary>
    private Transform Node => tip!.Transform.Parent is { } plate && plate != Transform ? plate : tip.Transform;

    [NotCloned] public Sequence? action;
    [NotCloned] public readonly List<Tween> seqs = new();

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        action?.Kill();
        action = null;
        if (tip is null) return;
        var node = Node;
        node.KillTweens();
        tip.KillTweens();
        if (param.Length > 1 && param[1] is Vector3 world) node.Position = world;
        else node.LocalPosition = Vector3.Zero;
        tip.text = param.Length > 0 ? param[0]?.ToString() ?? "" : "";
        tip.GameObject.SetActive(true);
        tip.Color = tip.Color.WithAlpha(1);
        node.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var y = node.LocalPosition.Y;
        var seq = Tween.Sequence().SetTarget(this);
        seq.Append(node.ScaleTo(1f, 0.2f));
        seq.Append(node.MoveLocalYTo(y + 60, 2f).Ease(Ease.OutSine));
        seq.AppendInterval(0.5f);
        seq.Append(tip.FadeTo(0f, 0.5f));
        seq.AppendCallback(Close);
        action = seq;
    }

    public override void OnClose()
    {
        base.OnClose();
        foreach (var s in seqs)
        {
            s.Pause();
            s.Kill(true);
        }
        seqs.Clear();
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TIPWINDOW_CLOSE, tip?.text);
    }

    /// <summary>Turns the shown text into an endless pulse (a hint that a tap skips ahead).</summary>
    public void ShowTapSkipAni()
    {
        if (tip is null) return;
        var node = Node;
        node.KillTweens();
        tip.KillTweens();
        tip.FadeTo(1f, 0.3f);
        var loop = Tween.Sequence().SetTarget(node);
        loop.Append(node.ScaleTo(0.9f, 0.3f)).Append(node.ScaleTo(1.1f, 0.3f)).Loops(-1);
        loop.Delay(0.3f);
        seqs.Add(loop);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallTipWindow>("hall_tips_window");
        window.windowType = WindowType.Modal;
        window.windowAnimation = WindowAnimation.None;
        window.touchMode = TouchMode.None;
        window.mask = 0;
        // The plate is the moving node and the words its child, so they are drawn over it.
        var plate = UiBuild.Image(window.Transform, "plate", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(640, 100), ImageType.Sliced);
        plate.Color = new Color(0.13f, 0.08f, 0.32f, 0.85f);
        // White words on the dark plate need no outline: an outline blurs the strokes of small or dense glyphs.
        var text = UiBuild.Title(plate.Transform, "tip", "", 38, UiBuild.Middle, Vector2.Zero, new Vector2(600, 90));
        text.OutlineWidth = 0;
        text.ShadowOffset = new Vector2(0, -2);
        text.GameObject.AddComponent<ShareAlpha>().target = plate;
        window.tip = text;
        return window.GameObject;
    }
}
