using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.Hall.Team;

/// <summary>
/// The small bubble beside a tapped row of the team features: in mode "report" it offers to delete a chat message,
/// in "viewteam" to view a team, in "kick" to remove a member. It hangs below an anchor in the upper half of the
/// screen and above one in the lower half, and a touch anywhere else closes it. Rows of any feature open it with
/// <see cref="Open"/>: the anchor's world position, the mode and the data the chosen button hands on.
/// </summary>
public sealed class HallOneUserBtn : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_report";
    public const string Report = "report";
    public const string ViewTeam = "viewteam";
    public const string Kick = "kick";
    public static readonly string[] Modes = [Report, ViewTeam, Kick];

    /// <summary>The content of each mode, in the order of <see cref="Modes"/>; each has an "up" and a "down" variant.</summary>
    public GameObject?[] content = new GameObject?[3];
    /// <summary>The node placed at the anchor (the bubble's contents hang from it).</summary>
    public RectTransform? bubble;
    public string state = "";
    [NotCloned] public object? data;
    public Button? button;

    /// <summary>Opens the bubble at a world position, in a mode, for a data object (a message id, a team record, a member entry).</summary>
    public static HallOneUserBtn? Open(Vector3 anchor, string mode, object? data) => HallFacade.Instance.PopupWindow<HallOneUserBtn>(anchor, mode, data);

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        button = CloseOnMask(this, button);
        foreach (var c in content)
            if (c.Alive()) c!.SetActive(false);
        state = param.Length > 1 ? param[1] as string ?? "" : "";
        data = param.Length > 2 ? param[2] : null;
        var y = Place(bubble, param.Length > 0 ? param[0] : null);
        var at = Array.IndexOf(Modes, state);
        if (at < 0 || content[at] is not { } shown || !shown.Alive()) return;
        shown.SetActive(true);
        Grow(shown.Transform, y);
    }

    /// <summary>Puts the anchor node at the world position; its vertical place in the window, which decides the variant.</summary>
    internal static float Place(RectTransform? node, object? anchor)
    {
        if (node is null) return 0;
        if (anchor is Vector3 world) node.Position = world;
        return node.LocalPosition.Y;
    }

    /// <summary>Shows the "down" variant above the middle and the "up" variant below, growing in from 0.2.</summary>
    internal static void Grow(Transform holder, float y)
    {
        var down = holder.Find("down");
        var up = holder.Find("up");
        down?.GameObject.SetActive(y > 0);
        up?.GameObject.SetActive(y <= 0);
        if ((y > 0 ? down : up) is not { } variant) return;
        variant.LocalScale = new Vector3(0.2f, 0.2f, 1);
        variant.ScaleTo(1f, 0.3f).Ease(Ease.OutBack).SetTarget(variant);
    }

    public void OnClickReport()
    {
        if (data is int id) HallFacade.Instance.PopupWindow<HallTeamDelmsgWindow>(HallTeamDelmsgWindow.DeleteMsg, id);
        Close();
    }

    public void OnClickViewTeamBtn()
    {
        if (data is JObject team) HallFacade.Instance.PopupWindow<HallTeamInfoJoinWindow>(team);
        Close();
    }

    public void OnClickKickBtn()
    {
        if (data is JObject member) HallFacade.Instance.PopupWindow<HallTeamKickMemberWindow>(member);
        Close();
    }

    public override void OnClickReturnBtn() => Close();

    // ----- template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallOneUserBtn>("pupop_report");
        window.windowAnimation = WindowAnimation.None;
        window.bubble = UiBuild.Node(window.Transform, "bubble", UiBuild.Middle, Vector2.Zero, new Vector2(10, 10));
        window.content =
        [
            Content(window.bubble, Report, "Team_pop_delete", "btn_red", window.OnClickReport),
            Content(window.bubble, ViewTeam, "Team_pop_view", "btn_blue", window.OnClickViewTeamBtn),
            Content(window.bubble, Kick, "Team_pop_kick", "btn_red", window.OnClickKickBtn),
        ];
        return window.GameObject;
    }

    /// <summary>A mode's content: its button in a bubble below ("down") and above ("up") the anchor.</summary>
    internal static GameObject Content(Transform parent, string name, string key, string sprite, Action onClick)
    {
        var holder = UiBuild.Node(parent, name, UiBuild.Middle, Vector2.Zero, new Vector2(10, 10));
        Variants(holder, key, sprite, onClick);
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    /// <summary>The two variants of a bubble's button under <paramref name="holder"/>.</summary>
    internal static void Variants(Transform holder, string key, string sprite, Action onClick)
    {
        foreach (var (variant, dy) in new[] { ("down", -1f), ("up", 1f) })
        {
            var v = UiBuild.Node(holder, variant, UiBuild.Middle, Vector2.Zero, new Vector2(10, 10));
            var plate = UiBuild.Image(v, "plate", "panel", UiBuild.Middle, new Vector2(0, dy * 80), new Vector2(280, 120), ImageType.Sliced);
            plate.RaycastTarget = true;
            UiBuild.Image(v, "tail", "icon_arrow_up", UiBuild.Middle, new Vector2(0, dy * 14), new Vector2(40, 34)).Transform.LocalRotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, dy > 0 ? MathF.PI : 0);
            var b = UiBuild.Button(plate.Transform, "btn", sprite, "", UiBuild.Middle, Vector2.Zero, new Vector2(240, 84), onClick);
            WordLabel.Bind(UiBuild.Title(b.Transform, "label", "", 30, UiBuild.Middle, new Vector2(0, 4), new Vector2(220, 66), UiBuild.ButtonInk(sprite)), key);
        }
    }

    /// <summary>Makes a press on the window's touch mask close the window (once per window).</summary>
    internal static Button? CloseOnMask(BaseWindow window, Button? button)
    {
        if (button is not null || window.touchMask is null) return button;
        button = window.touchMask.GameObject.AddComponent<Button>();
        button.TargetGraphic = window.touchMask;
        button.PressedScale = 1;
        button.OnClick.AddListener(window.Close);
        return button;
    }
}

/// <summary>
/// The team bubble of the leaderboard rows: a tap on its button opens the team's detail window. A tab press, the
/// start of a drag in the hall's lists and a tab change of the leaderboards close it.
/// </summary>
public sealed class HallViewTeam : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_viewteam";

    [NotCloned] public JObject? data;
    public RectTransform? bubble;
    public Button? button;

    public static HallViewTeam? Open(Vector3 anchor, string mode, JObject team) => HallFacade.Instance.PopupWindow<HallViewTeam>(anchor, mode, team);

    /// <summary>Closes the bubble when it is open.</summary>
    public static void CloseOpen()
    {
        if (ViewFactory.Instance.GetWindow<HallViewTeam>() is { isShown: true } open) open.Close();
    }

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        button = HallOneUserBtn.CloseOnMask(this, button);
        data = param.Length > 2 ? param[2] as JObject : null;
        var y = HallOneUserBtn.Place(bubble, param.Length > 0 ? param[0] : null);
        if (bubble is not null) HallOneUserBtn.Grow(bubble, y);
    }

    public void OnClickViewTeamBtn()
    {
        if (data is not null) HallFacade.Instance.PopupWindow<HallTeamInfoJoinWindow>(data);
        Close();
    }

    public override void OnClickReturnBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallViewTeam>("pupop_viewteam");
        window.windowAnimation = WindowAnimation.None;
        window.bubble = UiBuild.Node(window.Transform, "bubble", UiBuild.Middle, Vector2.Zero, new Vector2(10, 10));
        HallOneUserBtn.Variants(window.bubble, "Team_pop_view", "btn_blue", window.OnClickViewTeamBtn);
        return window.GameObject;
    }
}

/// <summary>Binds the links of the hall frame, the nested lists and the leaderboard rows to the team popups.</summary>
public static class TeamLinks
{
    public static void Bind()
    {
        Frame.FrameLinks.CloseTeamWindows = () =>
        {
            HallViewTeam.CloseOpen();
            TeamEvents.HallTeamInviteWindow.CloseOpen();
        };
        Framework.Views.Effects.MultScrollControllToOneDirection.CloseTeamWindow = HallViewTeam.CloseOpen;
    }
}
