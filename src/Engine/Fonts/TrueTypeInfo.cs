/*
 * Finds the needed tables in one big-endian byte array, then answers glyph and advance queries by
 * reading that array on demand. The constructor stores the offsets that every later lookup adds
 * to, so it throws if a needed table is missing. Advance goes through GlyphIndex, which tries the
 * format 12 map, then format 4, and caches the answer. Glyph 0 means no mapping was found.
 */
using System.Buffers.Binary;

namespace TileBlast.Engine.Fonts;

/// <summary>
/// The metrics of a TrueType font read straight from its tables: units per em, ascent, descent and line gap
/// (hhea), advance widths (hmtx) and the character map (cmap formats 4 and 12). Layout measures with these
/// alone, so measuring is the same everywhere; only the glyph images come from the rasteriser.
/// </summary>
public sealed class TrueTypeInfo
{
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _numHMetrics;
    private readonly int _cmap4 = -1, _cmap12 = -1;
    /// <summary>
    /// Misses are kept too, as 0, so an unmapped character is searched for once. Queries write
    /// here, so concurrent callers need a lock.
    /// </summary>
    private readonly Dictionary<int, int> _glyphCache = new();

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    public TrueTypeInfo(byte[] data)
    {
        _data = data;
        if (data.Length < 12) throw new InvalidDataException("not a font file");
        var tables = U16(4);
        int head = -1, hhea = -1, maxp = -1, cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 2 starts at 44.
            var rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw new InvalidDataException("font table directory is cut short");
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var offset = (int)U32(rec + 8);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "maxp": maxp = offset; break;
                case "cmap": cmap = offset; break;
                case "hmtx": _hmtx = offset; break;
            }
        }
        // _hmtx starts at 0 rather than -1, so 0 counts as missing here; maxp may be absent.
        if (head < 0 || hhea < 0 || cmap < 0 || _hmtx <= 0) throw new InvalidDataException("font lacks head, hhea, hmtx or cmap");
        UnitsPerEm = U16(head + 18);
        Ascent = S16(hhea + 4);
        Descent = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numHMetrics = U16(hhea + 34);
        GlyphCount = maxp >= 0 ? U16(maxp + 4) : _numHMetrics;
        var subtables = U16(cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            // Subtable offsets count from the start of cmap, not of the file.
            var sub = cmap + (int)U32(rec + 4);
            var format = U16(sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // The first Unicode subtable of each format wins.
            if (format == 4 && _cmap4 < 0) _cmap4 = sub;
            else if (format == 12 && _cmap12 < 0) _cmap12 = sub;
        }
        if (_cmap4 < 0 && _cmap12 < 0) throw new InvalidDataException("font has no Unicode character map");
    }

    /// <summary>The scale that makes ascent minus descent <paramref name="pixelHeight"/> units tall (the rasteriser's size).</summary>
    public float ScaleForPixelHeight(float pixelHeight) => pixelHeight / Math.Max(1, Ascent - Descent);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    public int GlyphIndex(int codepoint)
    {
        if (_glyphCache.TryGetValue(codepoint, out var g)) return g;
        g = _cmap12 >= 0 ? Lookup12(codepoint) : 0;
        // Format 4 holds 16-bit codes only; it is also asked when format 12 exists but has no
        // match.
        if (g == 0 && _cmap4 >= 0 && codepoint <= 0xFFFF) g = Lookup4(codepoint);
        _glyphCache[codepoint] = g;
        return g;
    }

    /// <summary>Advance width in font units.</summary>
    public int Advance(int codepoint)
    {
        var g = GlyphIndex(codepoint);
        if (_numHMetrics == 0) return 0;
        // Glyphs past the last metric share its advance: with 3 metrics, glyph 10 reads entry 2,
        // at byte 8.
        var i = Math.Min(g, _numHMetrics - 1);
        return U16(_hmtx + i * 4);
    }

    private int Lookup4(int c)
    {
        var segX2 = U16(_cmap4 + 6);
        var ends = _cmap4 + 14;
        // The extra 2 skips a padding word after the end codes. With segX2 = 8 the arrays start at
        // 14, 24, 32 and 40 from the subtable.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var end = U16(ends + mid * 2);
            if (end < c) { lo = mid + 1; continue; }
            var start = U16(starts + mid * 2);
            if (start > c) { hi = mid - 1; continue; }
            var delta = S16(deltas + mid * 2);
            var rangeOffset = U16(ranges + mid * 2);
            // The sum wraps at 16 bits: code 5 with delta -10 gives 65531.
            if (rangeOffset == 0) return (c + delta) & 0xFFFF;
            // The offset counts in bytes from its own entry: segment 1, offset 6 and the third
            // code of the range read ranges + 12.
            var at = ranges + mid * 2 + rangeOffset + (c - start) * 2;
            if (at + 2 > _data.Length) return 0;
            var glyph = U16(at);
            // Delta is not added to 0, so a missing glyph stays 0.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Lookup12(int c)
    {
        var groups = (int)U32(_cmap12 + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            // Groups are 12 bytes, sorted by code: start, end, first glyph. A group from 100 to
            // 120 with first glyph 50 maps 103 to 53.
            var rec = _cmap12 + 16 + mid * 12;
            var start = U32(rec); var end = U32(rec + 4);
            if (c < start) hi = mid - 1;
            else if (c > end) lo = mid + 1;
            else return (int)(U32(rec + 8) + (c - start));
        }
        return 0;
    }

    /// <summary>
    /// AsSpan throws when a read would leave the array, so a truncated table raises an exception
    /// instead of yielding a wrong number.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
