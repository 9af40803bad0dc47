using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;

namespace TileBlast.LevelScene.Loss;

/// <summary>Small pieces the loss windows share in their templates.</summary>
internal static class LossUi
{
    public const string CrownRisk = "images/ui/loss/crown_risk";
    public const string CrownSafe = "images/ui/loss/crown_safe";

    /// <summary>The crown of a streak level: the crown with the level number on its ribbon.</summary>
    public static RectTransform CrownBadge(Transform parent, string name, int level, Vector2 at, float size, string sprite = CrownRisk)
    {
        var node = UiBuild.Node(parent, name, UiBuild.Middle, at, new Vector2(size, size));
        UiBuild.Image(node, "crown", sprite, UiBuild.Middle, Vector2.Zero, new Vector2(size, size));
        var tag = UiBuild.Image(node, "level", "btn_round_yellow", UiBuild.Bottom, new Vector2(size * 0.32f, size * 0.1f), new Vector2(size * 0.36f, size * 0.36f));
        UiBuild.Title(tag.Transform, "n", level.ToString(CultureInfo.InvariantCulture), (int)(size * 0.24f), UiBuild.Middle, new Vector2(0, 2), new Vector2(size * 0.3f, size * 0.3f), UiBuild.ButtonInk("btn_yellow"));
        return node;
    }

    /// <summary>The word of a key, or the given text when the word table has none.</summary>
    public static string Word(string key, string fallback) => Framework.Localisation.Word.GetWord(key) is { Length: > 0 } w ? w : fallback;
}
