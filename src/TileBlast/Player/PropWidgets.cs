using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;

namespace TileBlast.Player;

/// <summary>
/// One prop icon: the prop's own icon under <see cref="propNode"/>, its amount, the countdown badge of timed
/// boosters, or the avatar picture of an avatar grant. The icon template sets the fields.
/// </summary>
public sealed class PropControl : Component
{
    public Transform? propNode;
    public Text? labelCount;
    public GameObject? timeNode;
    public Text? timeText;
    public GameObject? taskNode;
    public Text? labelCountTextMesh;
    public Text? timeTextMesh;
    public Text? freeLabelCount;

    public void SetProp(int propId, int ItemCount, int? fontSize = null, TextAnchor? alignment = null, int seconds = 0, int imgId = 0)
    {
        GameObject? icon = null;
        if (PropIcons.TemplatePath(propId) is { } path && Resources.Load<GameObject>(path) is { } template && propNode is not null)
            icon = GameObject.Instantiate(template, propNode, worldPositionStays: false);

        var face = PropIcons.Describe(propId, ItemCount, fontSize, alignment, seconds, imgId);
        timeNode?.SetActive(face.ShowTimeBadge);
        if (timeText is not null) timeText.text = face.TimeText;
        if (freeLabelCount is not null) freeLabelCount.text = face.FreeCountText;
        if (labelCount is not null)
        {
            labelCount.GameObject.SetActive(face.LabelText is not null);
            labelCount.text = face.LabelText ?? "";
            if (face.FontSize is { } size) labelCount.FontSize = size;
            if (face.Alignment is { } anchor) labelCount.Alignment = anchor;
        }
        if (face.AvatarImgId is { } picture && icon is not null) Avatars.PropHeadItem.Show(icon, picture, face.AvatarIsFrame);
    }

    public void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, s);
}

/// <summary>A small strip icon with one amount label.</summary>
public class StripPropBase : Component
{
    public Text? textCount;

    public virtual void SetProp(string text)
    {
        if (textCount is not null) textCount.text = text;
    }

    public virtual void SetProp(int count) => SetProp(count.ToString(CultureInfo.InvariantCulture));
}

/// <summary>
/// A coin strip. Its button takes taps only where a view turns it on (the team match's rank list): a tap there, while
/// that window is open, explains in a toast how its coins are shared.
/// </summary>
public class StripPropCoin : StripPropBase
{
    public const string TipKey = "Tips_TT_50reward";

    public Button? button;

    /// <summary>Lets the strip's button take taps.</summary>
    public void MakeTappable()
    {
        if (button?.TargetGraphic is { } face) face.RaycastTarget = true;
    }

    public void OnClickCoins()
    {
        if (button is null || !Framework.Views.ViewFactory.Instance.IsWindowOpen<Hall.Master.HallTeamMatchRankWindow>()) return;
        button.Interactable = true;
        Hall.Frame.HallTipWindow.ShowWord(TipKey);
    }

    /// <summary>Every coin strip under <paramref name="holder"/> takes taps.</summary>
    public static void MakeTappable(Transform? holder)
    {
        if (holder is null) return;
        foreach (var strip in holder.GameObject.GetComponentsInChildren<StripPropCoin>(true)) strip.MakeTappable();
    }
}

/// <summary>Placing prop icons and other objects into layout slots, scaled to fit.</summary>
public static class PropSlots
{
    private static Vector2 SizeOf(Transform t) => t is RectTransform rt ? new Vector2(rt.Rect.Width, rt.Rect.Height) : Vector2.Zero;

    private static void ClearChildren(Transform parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--) GameObject.Destroy(parent.GetChild(i).GameObject);
    }

    /// <summary>Builds the general prop icon, replaces what the slot held with it and fits it to the slot.</summary>
    public static PropControl? AddPropToBlockNode(Transform parent, int propId, int propCount, int? fontSize = null, TextAnchor? alignment = null,
        float? parentW = null, float? parentH = null, int seconds = 0, int imgId = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (Resources.Load<GameObject>(PropIcons.GeneralTemplatePath()) is not { } template)
        {
            Log.Error("Resources Load Error::" + PropIcons.GeneralTemplatePath());
            return null;
        }
        var icon = GameObject.Instantiate(template);
        var control = icon.GetComponent<PropControl>();
        control?.SetProp(propId, propCount, fontSize, alignment, seconds, imgId);
        ClearChildren(parent);
        icon.Transform.SetParent(parent, false);
        icon.Transform.LocalPosition = Vector3.Zero;
        var target = SizeOf(parent);
        var size = SizeOf(icon.Transform);
        var s = PropIcons.GetSuitScale(size.Y, size.X, parentH ?? target.Y, parentW ?? target.X);
        icon.Transform.LocalScale = new Vector3(s, s, 1);
        return control;
    }

    /// <summary>Replaces what the slot held with the object, moved down by the offset and fitted to the slot times the factor.</summary>
    public static void AddObjectToNode(Transform parent, GameObject node, float scale_mul, float offset_y)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(node);
        ClearChildren(parent);
        node.Transform.SetParent(parent, false);
        node.Transform.LocalPosition = new Vector3(0, offset_y, 0);
        var target = SizeOf(parent);
        if (parent.GameObject.GetComponent<LayoutElement>() is { } layout)
            target = new Vector2(Math.Max(layout.MinWidth, layout.PreferredWidth), Math.Max(layout.MinHeight, layout.PreferredHeight));
        var size = SizeOf(node.Transform);
        var s = PropIcons.GetSuitScale(size.Y, size.X, target.Y, target.X) * scale_mul;
        node.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
