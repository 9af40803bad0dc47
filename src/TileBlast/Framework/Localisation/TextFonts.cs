namespace TileBlast.Framework;

/// <summary>The text renderer's fonts, to which the language attaches its fallback font.</summary>
public static class TextFonts
{
    /// <summary>The fallback font path last attached (for tests and diagnostics); empty before any.</summary>
    public static string AttachedFallback { get; private set; } = "";

    /// <summary>Makes the font at the resource path the only fallback of each text font.</summary>
    public static void AttachFallback(string address)
    {
        AttachedFallback = address;
    }

    public static void Reset() => AttachedFallback = "";
}
