using System.Text.Json;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Fonts;

/// <summary>A glyph image: coverage bytes (row 0 at the top), and where it sits: offsets in pixels from the pen position on the baseline (y down).</summary>
public readonly record struct GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[]? Alpha)
{
    public bool IsEmpty => Alpha is null || Width <= 0 || Height <= 0;
}

/// <summary>Turns the outlines of a font into coverage bitmaps at a pixel height (ascent minus descent).</summary>
public interface IFontRasterizer
{
    /// <summary>One bitmap per codepoint; a codepoint the font lacks gives an empty bitmap.</summary>
    void Rasterize(Font font, int pixelHeight, ReadOnlySpan<int> codepoints, Span<GlyphBitmap> results);
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A TrueType font: the file's bytes, its metrics, a list of fallback fonts asked in order for characters it
/// lacks (a Latin font falls back to a CJK one), and optionally a bolder face for bold text (without one,
/// bold glyphs are thickened). <see cref="Default"/> is the font texts use when they name none.
/// </summary>
public sealed class Font
{
    private static int _nextId;
    private static Font? _default;
    private static bool _defaultLoaded;
    private static int _defaultTriedFrame = -1;

    public Font(string name, byte[] data)
    {
        Name = name;
        Data = data;
        Info = new TrueTypeInfo(data);
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; }
    public string name => Name;
    public byte[] Data { get; }
    public TrueTypeInfo Info { get; }
    private readonly List<Font> _fallbacks = new();
    private List<Lazy<Font?>>? _later;

    /// <summary>Fonts asked in order for characters this one lacks (one added for later is read here, on first need).</summary>
    public List<Font> Fallbacks
    {
        get
        {
            if (_later is not null)
                lock (_fallbacks)
                {
                    if (_later is { } later)
                    {
                        _later = null;
                        _fallbacks.AddRange(later.Select(l => l.Value).OfType<Font>());
                    }
                }
            return _fallbacks;
        }
    }

    /// <summary>
    /// Adds a fallback read only when a character this font lacks is first asked for: a large font file that the
    /// texts of a session never need (a CJK font behind a Latin one) is never held.
    /// </summary>
    public void AddFallbackLater(Lazy<Font?> font) => (_later ??= new()).Add(font);

    /// <summary>False while a fallback added for later has not been needed yet.</summary>
    public bool FallbacksRead => _later is null;
    /// <summary>The bold face of the family, if the game ships one.</summary>
    public Font? Bold { get; set; }
    /// <summary>Drawn this much larger than the size asked for (lets a fallback's glyphs match the main font's).</summary>
    public float RelativeScale { get; set; } = 1;

    /// <summary>Ascent over the line box (ascent minus descent), as a fraction of the font size.</summary>
    public float AscentRatio => (float)Info.Ascent / Math.Max(1, Info.Ascent - Info.Descent);
    /// <summary>Line gap as a fraction of the font size.</summary>
    public float LineGapRatio => (float)Info.LineGap / Math.Max(1, Info.Ascent - Info.Descent);

    /// <summary>Advance of a codepoint in units at a font size.</summary>
    public float AdvanceOf(int codepoint, float size) => Info.Advance(codepoint) * size * RelativeScale / Math.Max(1, Info.Ascent - Info.Descent);

    public static Font FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>A font file under the resource folders ("Fonts/Name"), or null.</summary>
    public static Font? Load(string resourcePath)
    {
        var asset = Resources.Load<TextAsset>(resourcePath);
        if (asset is null) return null;
        try { return new Font(asset.Name, asset.Bytes); }
        catch (InvalidDataException e)
        {
            Log.Warning($"font {resourcePath}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The face that draws a codepoint: this font, or its bold face, or the first fallback that has it.
    /// <paramref name="synthesizeBold"/> is true when bold was asked for and the chosen font has no bold face.
    /// </summary>
    public Font Resolve(int codepoint, bool bold, out bool synthesizeBold)
    {
        var f = FindFace(this, codepoint, 0) ?? this;
        if (bold && f.Bold is { } b && b.Info.HasGlyph(codepoint)) { synthesizeBold = false; return b; }
        synthesizeBold = bold;
        return f;
    }

    /// <summary>Whether this font or one of its fallbacks has a glyph for the codepoint.</summary>
    public bool Covers(int codepoint) => FindFace(this, codepoint, 0) is not null;

    private static Font? FindFace(Font font, int codepoint, int depth)
    {
        if (font.Info.HasGlyph(codepoint)) return font;
        if (depth > 4) return null;
        foreach (var fb in font.Fallbacks)
        {
            var found = FindFace(fb, codepoint, depth + 1);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// The font of texts that name none. Unless set, it is read once from the resource "Fonts/FontChain" (JSON:
    /// "regular", "bold" and "fallbacks" as resource paths of font files, "fallbackScale" to size the fallbacks).
    /// </summary>
    public static Font? Default
    {
        get
        {
            if (_default is not null || _defaultLoaded) return _default;
            // Until the resource folders know the chain, ask again once a frame.
            if (_defaultTriedFrame == Time.FrameCount) return null;
            _defaultTriedFrame = Time.FrameCount;
            _default = LoadChain("Fonts/FontChain");
            _defaultLoaded = _default is not null;
            return _default;
        }
        set { _default = value; _defaultLoaded = true; }
    }

    /// <summary>Reads a font chain description (see <see cref="Default"/>).</summary>
    public static Font? LoadChain(string resourcePath)
    {
        var asset = Resources.Load<TextAsset>(resourcePath);
        if (asset is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(asset.Text);
            var root = doc.RootElement;
            if (!root.TryGetProperty("regular", out var reg) || reg.GetString() is not { } regPath) return null;
            var font = Load(regPath);
            if (font is null) return null;
            if (root.TryGetProperty("bold", out var bold) && bold.GetString() is { } boldPath) font.Bold = Load(boldPath);
            var scale = root.TryGetProperty("fallbackScale", out var fs) && fs.ValueKind == JsonValueKind.Number ? fs.GetSingle() : 1f;
            if (root.TryGetProperty("fallbacks", out var fbs) && fbs.ValueKind == JsonValueKind.Array)
                foreach (var fb in fbs.EnumerateArray())
                    if (fb.GetString() is { } p)
                    {
                        // One font for the regular and the bold face, read when either first lacks a character.
                        var later = new Lazy<Font?>(() =>
                        {
                            var f = Load(p);
                            if (f is not null && scale > 0.25f && scale < 4) f.RelativeScale = scale;
                            return f;
                        });
                        font.AddFallbackLater(later);
                        font.Bold?.AddFallbackLater(later);
                    }
            return font;
        }
        catch (JsonException e)
        {
            Log.Warning($"font chain {resourcePath}: {e.Message}");
            return null;
        }
    }

    /// <summary>Forgets the default font (tests, a change of resource folders).</summary>
    public static void ResetDefault() { _default = null; _defaultLoaded = false; _defaultTriedFrame = -1; }

    public override string ToString() => Name;
}
