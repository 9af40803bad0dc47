
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;

namespace TileBlast.Art;

/// <summary>
/// Fonts by resource path: the font files under "Fonts/" ("Fonts/Comfortaa-Regular"), and the two fallback fonts the
/// languages name, which are served by the shipped files that cover their letters: "Fonts/Japanese/Japanese" by the
/// CJK font, "Fonts/German/German" by the Latin font. Each file is read once per set of resource folders.
/// </summary>
public static class ArtFonts
{
    public const string LatinFont = "Fonts/Comfortaa-Regular";
    public const string CjkFont = "Fonts/DroidSansFallbackFull";

    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal)
    {
        ["fonts/japanese/japanese"] = ResourcePath.Normalize(CjkFont),
        ["fonts/german/german"] = ResourcePath.Normalize(LatinFont),
    };

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Font?> Cache = new(StringComparer.Ordinal);
    private static int _generation = -1;

    /// <summary>The font at a normalised resource path; null for a path outside "fonts/" or a file that is not a font.</summary>
    public static Font? Resolve(string key)
    {
        if (!key.StartsWith("fonts/", StringComparison.Ordinal)) return null;
        var file = Aliases.GetValueOrDefault(key, key);
        lock (Gate)
        {
            if (_generation != Resources.Generation)
            {
                Cache.Clear();
                _generation = Resources.Generation;
            }
            if (Cache.TryGetValue(file, out var kept)) return kept;
        }
        var font = Read(file);
        lock (Gate) Cache[file] = font;
        return font;
    }

    private static Font? Read(string file)
    {
        var asset = Resources.Load<TextAsset>(file);
        if (asset is null || !LooksLikeFont(asset.Bytes)) return null;
        try { return new Font(asset.Name, asset.Bytes); }
        catch (InvalidDataException e)
        {
            Log.Warning($"font {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>The tag a TrueType or OpenType file begins with.</summary>
    private static bool LooksLikeFont(byte[] b) =>
        b.Length >= 12 && ((b[0] == 0 && b[1] == 1 && b[2] == 0 && b[3] == 0) || Tag(b, "OTTO") || Tag(b, "true") || Tag(b, "ttcf"));

    private static bool Tag(byte[] b, string tag) => b[0] == tag[0] && b[1] == tag[1] && b[2] == tag[2] && b[3] == tag[3];
}
