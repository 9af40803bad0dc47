
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;

namespace TileBlast.Framework.Localisation;

/// <summary>
/// The text renderer's fonts (the default font of the views and its bold face), to which the language attaches its
/// fallback font.
/// </summary>
public static class TextFonts
{
    private static readonly Dictionary<string, Font> Loaded = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The fallback font path last attached; empty before any.</summary>
    public static string AttachedFallback { get; private set; } = "";

    /// <summary>The fonts whose fallback the language sets: the views' default font and its bold face.</summary>
    private static IEnumerable<Font> Targets()
    {
        var regular = Font.Default;
        if (regular is null) yield break;
        yield return regular;
        if (regular.Bold is { } bold) yield return bold;
    }

    /// <summary>
    /// Makes the font at the resource path the first fallback of each text font. The fonts the text fonts fell back
    /// to before stay behind it, so a player name in another script still draws (a language font alone would leave
    /// it as empty boxes). A font file that is missing leaves the fallbacks as they are, with a warning.
    /// </summary>
    private static readonly Dictionary<Font, List<Font>> Original = new(ReferenceEqualityComparer.Instance);

    public static void AttachFallback(string address)
    {
        AttachedFallback = address;
        if (!Loaded.TryGetValue(address, out var font))
        {
            var made = Resources.Load<Font>(address) ?? Font.Load(address);
            if (made is null)
            {
                Log.Warning("fallback font " + address + " is missing; the text fonts keep their fallbacks");
                return;
            }
            Loaded[address] = font = made;
        }
        foreach (var target in Targets())
        {
            if (ReferenceEquals(target, font)) continue;
            if (!Original.TryGetValue(target, out var original)) Original[target] = original = target.Fallbacks.ToList();
            // The same file as a fallback the font chain gave is that fallback itself: drawn at the size the chain
            // sets for it (a CJK face is scaled to match the Latin letters) and held once.
            var face = original.FirstOrDefault(f => string.Equals(f.Name, font.Name, StringComparison.Ordinal) && f.Data.Length == font.Data.Length) ?? font;
            target.Fallbacks.Clear();
            target.Fallbacks.Add(face);
            foreach (var f in original)
                if (!ReferenceEquals(f, face) && !ReferenceEquals(f, target)) target.Fallbacks.Add(f);
        }
    }

    public static void Reset()
    {
        AttachedFallback = "";
        Loaded.Clear();
    }
}
