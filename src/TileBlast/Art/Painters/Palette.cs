using TileBlast.Art.Raster;

namespace TileBlast.Art.Painters;

/// <summary>The colours of the house style.</summary>
public static class Palette
{
    /// <summary>Cube colours by colour number 1..6: yellow, red, blue, green, purple, orange.</summary>
    public static readonly Rgba[] Cube =
    {
        Rgba.Hex("#9aa4b8"),
        Rgba.Hex("#ffc61a"),
        Rgba.Hex("#f0283c"),
        Rgba.Hex("#1f8cf0"),
        Rgba.Hex("#4cc627"),
        Rgba.Hex("#b63ae0"),
        Rgba.Hex("#ff7a1a"),
    };

    public static readonly string[] ColourWords = { "", "yellow", "red", "blue", "green", "purple", "orange" };

    /// <summary>Alternative colour words used in some names (pinyin), in colour order.</summary>
    public static readonly string[] ColourWordsAlt = { "", "huang", "hong", "lan", "lv", "zi", "cheng" };

    public static Rgba Colour(int n) => n is >= 1 and <= 6 ? Cube[n] : Cube[0];

    public static readonly Rgba Wood = Rgba.Hex("#d08a3c");
    public static readonly Rgba WoodDark = Rgba.Hex("#7a4317");
    public static readonly Rgba Metal = Rgba.Hex("#aab6c8");
    public static readonly Rgba Gold = Rgba.Hex("#ffcc33");
    public static readonly Rgba Pink = Rgba.Hex("#ff6b9f");
    public static readonly Rgba Sky = Rgba.Hex("#3fb8ff");
    public static readonly Rgba Navy = Rgba.Hex("#2a2f5a");
    public static readonly Rgba Cream = Rgba.Hex("#fff4dc");
    public static readonly Rgba Ink = Rgba.Hex("#3a2152");

    /// <summary>Finds a colour number (1..6) in a name: a colour word, or a trailing digit when asked; 0 when none.</summary>
    public static int ColourIn(string name, bool trailingDigit)
    {
        var n = name.ToLowerInvariant();
        for (var i = 1; i <= 6; i++)
            if (n.Contains(ColourWords[i], StringComparison.Ordinal)) return i;
        for (var i = 1; i <= 6; i++)
            if (n.EndsWith("_" + ColourWordsAlt[i], StringComparison.Ordinal) || n.Contains("_" + ColourWordsAlt[i] + "_", StringComparison.Ordinal)) return i;
        if (trailingDigit && n.Length > 0 && char.IsDigit(n[^1]))
        {
            var d = n[^1] - '0';
            if (d is >= 1 and <= 6) return d;
        }
        return 0;
    }
}
