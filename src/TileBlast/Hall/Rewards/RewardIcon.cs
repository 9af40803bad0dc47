using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Avatars;

namespace TileBlast.Hall.Rewards;

/// <summary>
/// A reward icon of the hall's reward popups: the prop's painted picture with its amount (the time of timed
/// boosters and unlimited lives) in the corner the caller asks for.
/// </summary>
public static class RewardIcon
{
    public const string PropFolder = "images/ui/prop/";

    /// <summary>The painted picture of a prop ("images/ui/prop/…"); the generic gift for a prop without one.</summary>
    public static string SpritePath(int propId) =>
        VmConst.PROP_RES.TryGetValue(propId, out var res) ? PropFolder + res[(res.LastIndexOf('/') + 1)..] : "images/ui/common/icon_ribbon";

    /// <summary>The amount text of an icon: the prop icon's own label, the time of timed boosters with their count.</summary>
    public static string AmountText(int propId, int count, int seconds)
    {
        var face = PropIcons.Describe(propId, count, seconds: seconds);
        if (!face.ShowTimeBadge) return face.LabelText ?? "";
        return face.FreeCountText.Length > 0 ? "x" + face.FreeCountText + " " + face.TimeText : face.TimeText;
    }

    /// <summary>
    /// Builds the icon (size <paramref name="size"/>) under <paramref name="parent"/>, replacing what it held; an avatar
    /// picture or frame grant shows the catalogue's entry <paramref name="imgId"/>.
    /// </summary>
    public static GameObject Make(Transform parent, int propId, int count, int seconds, float size = 100, int fontSize = 30,
        TextAnchor amountAt = TextAnchor.LowerRight, int imgId = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (var i = parent.ChildCount - 1; i >= 0; i--) GameObject.Destroy(parent.GetChild(i).GameObject);
        var root = UiBuild.Node(parent, "prop_" + propId.ToString(System.Globalization.CultureInfo.InvariantCulture), UiBuild.Middle, Vector2.Zero,
            new Vector2(size, size));
        var glow = UiBuild.Image(root, "glow", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(size * 1.3f, size * 1.3f));
        glow.Color = new Color(1, 0.95f, 0.6f, 0.45f);
        var icon = UiBuild.Image(root, "icon", SpritePath(propId), UiBuild.Middle, Vector2.Zero, new Vector2(size * 0.86f, size * 0.86f));
        if (PropIcons.Describe(propId, count, imgId: imgId).AvatarImgId is { } picture)
        {
            // The entry's own picture stands in for the painted one.
            PropHeadItem.Show(icon.GameObject, picture, propId == VmConst.PROP_ID.PROP_PHOTO_FRAME);
            icon.Enabled = false;
        }
        var amount = AmountText(propId, count, seconds);
        if (amount.Length > 0)
        {
            var label = UiBuild.Title(root, "count", amount, fontSize, UiBuild.Middle, new Vector2(0, -size * 0.36f), new Vector2(size * 1.4f, fontSize * 1.3f));
            label.Alignment = amountAt;
        }
        return root.GameObject;
    }
}
