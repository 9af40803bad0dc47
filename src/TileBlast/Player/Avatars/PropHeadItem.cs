using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;

namespace TileBlast.Player.Avatars;

/// <summary>The picture on the prop icon of an avatar picture (prop 18) or frame (prop 19) grant.</summary>
public sealed class PropHeadItem : Component
{
    public Image? img;

    /// <summary>
    /// Shows the catalogue's picture or frame of <paramref name="index"/>; a downloaded entry whose image is not
    /// there yet shows entry 0 instead.
    /// </summary>
    public void SetInfo(int index, bool isFrame)
    {
        var entry = PersonalInfoModel.Instance?.GetValue(isFrame ? "frame" : "photo", index.ToString(CultureInfo.InvariantCulture));
        if (JsonEx.GetString(entry, "path").Length == 0 && !JsonEx.GetBool(entry, "download")) index = 0;
        if (img is not null) img.Sprite = PersonalInfoModel.Instance?.SetSprites(index, isFrame);
    }

    /// <summary>Puts the picture on a prop icon (made once per icon) and shows the entry.</summary>
    public static PropHeadItem Show(GameObject icon, int index, bool isFrame)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var item = icon.GetComponent<PropHeadItem>();
        if (item is null)
        {
            item = icon.AddComponent<PropHeadItem>();
            var node = GameObject.CreateUI("img");
            node.Transform.SetParent(icon.Transform, false);
            var size = icon.RectTransform is { } rt && rt.SizeDelta.X > 0 ? rt.SizeDelta : new Vector2(100, 100);
            node.RectTransform!.SizeDelta = size * 0.8f;
            item.img = node.AddComponent<Image>();
        }
        item.SetInfo(index, isFrame);
        return item;
    }
}
