using System.Globalization;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Framework;
using TileBlast.Startup;

namespace TileBlast.Player;

/// <summary>What one prop icon shows: the widget applies it to its labels, badge and avatar view.</summary>
public sealed record PropIconFace
{
    /// <summary>The amount label: its text, or null when the label is hidden.</summary>
    public string? LabelText { get; init; }
    public bool ShowTimeBadge { get; init; }
    public string TimeText { get; init; } = "";
    /// <summary>The number of timed boosters (timed boosters only).</summary>
    public string FreeCountText { get; init; } = "";
    public int? FontSize { get; init; }
    public TextAnchor? Alignment { get; init; }
    /// <summary>The avatar picture (or frame) the icon shows, for avatar grants.</summary>
    public int? AvatarImgId { get; init; }
    public bool AvatarIsFrame { get; init; }
}

/// <summary>The rules of the prop icon widgets: which template, which texts, how an icon fits its slot.</summary>
public static class PropIcons
{
    public const string GeneralTemplate = "prefabs/hall_prefabs/prop/prop";
    public const string StripCoinTemplate = "prefabs/hall_prefabs/prop/stripPropCoin";
    public const string StripHammerTemplate = "prefabs/hall_prefabs/prop/stripPropHammer";

    /// <summary>The A/B asset key whose folder serves the rocket and bomb templates.</summary>
    public const string BombBoosterKey = "BombBootsterResource";

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The path of a prop's icon template: its skin folder and the prop's template; null without one.</summary>
    public static string? TemplatePath(int propId)
    {
        if (!VmConst.PROP_RES.TryGetValue(propId, out var res)) return null;
        var folder = propId is 4096 or 8192 ? ShellFacade.GetSkinLocation(BombBoosterKey) : ShellFacade.GetSkinLocation("");
        return folder + res;
    }

    /// <summary>The path of the general icon template in the player's skin folder.</summary>
    public static string GeneralTemplatePath() => ShellFacade.GetSkinLocation("") + GeneralTemplate;

    /// <summary>What an icon shows for a prop and amount.</summary>
    public static PropIconFace Describe(int propId, int itemCount, int? fontSize = null, TextAnchor? alignment = null, int seconds = 0, int imgId = 0)
    {
        if (propId is >= 10 and <= 16)
        {
            return new PropIconFace
            {
                LabelText = null,
                ShowTimeBadge = true,
                TimeText = GlobalFunc._ParseTime(GlobalFunc.ShowFormat.hms, 2, seconds * 1000L, true) ?? "",
                FreeCountText = itemCount == 0 ? "" : Num(itemCount),
                Alignment = alignment,
            };
        }
        string text;
        int? avatar = null;
        switch (propId)
        {
            case 7:
                text = GlobalFunc._ParseTime(GlobalFunc.ShowFormat.dh_m, 1, itemCount * 1000L, false) ?? "";
                break;
            case 17:
                text = "";
                break;
            case 18 or 19:
                text = "";
                avatar = imgId;
                break;
            default:
                text = "+" + Num(itemCount);
                break;
        }
        return new PropIconFace
        {
            LabelText = itemCount != 0 ? text : "",
            FontSize = fontSize,
            Alignment = alignment ?? (propId == 2 ? TextAnchor.MiddleCenter : null),
            AvatarImgId = avatar,
            AvatarIsFrame = propId == 19,
        };
    }

    /// <summary>
    /// The largest uniform scale at which an object of height h and width w fits a target of th by tw. A size of
    /// 0 or less cannot be fitted and gives 1.
    /// </summary>
    public static float GetSuitScale(float height, float width, float targetHeight, float targetWidth)
    {
        if (!(height > 0) || !(width > 0) || !(targetHeight > 0) || !(targetWidth > 0))
        {
            Log.Warning($"GetSuitScale: cannot fit {width}x{height} into {targetWidth}x{targetHeight}; scale 1");
            return 1f;
        }
        return targetWidth / targetHeight > width / height ? targetHeight / height : targetWidth / width;
    }

    /// <summary>The strip icon of a hammer grant shows "x" and the amount.</summary>
    public static string HammerStripText(int count) => "x" + Num(count);

    /// <summary>The coin strip template of an amount (one template per amount).</summary>
    public static string CoinStripTemplate(int count) => StripCoinTemplate + Num(count);
}
