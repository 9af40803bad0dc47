using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Fonts;

/// <summary>A glyph in the cache: where its image is on a page and how it sits on the baseline (pixels, y down).</summary>
public sealed class GlyphEntry
{
    public Texture2D? Page;
    /// <summary>Texture coordinates: u0, v0 at the top-left; u1, v1 at the bottom-right.</summary>
    public System.Numerics.Vector4 Uv;
    public int Width, Height, OffsetX, OffsetY;
    public bool IsEmpty => Page is null;
}

/// <summary>
/// The dynamic glyph cache: glyphs are rasterised on first use, per font, pixel size and style, into shared
/// white-with-alpha pages, so any text (kanji and Chinese included) can be drawn and every text batches with
/// every other. When the pages are full the cache starts over and <see cref="Generation"/> changes, which
/// tells texts to fetch their glyphs again.
/// </summary>
public static class GlyphCache
{
    public const int PageSize = 1024;
    public const int MaxPages = 6;
    private const int Pad = 1;

    private readonly record struct Key(int Font, int Pixels, int Codepoint, byte Bold, byte Outline);

    private static readonly Dictionary<Key, GlyphEntry> Entries = new();
    private static readonly List<Texture2D> PageList = new();
    private static readonly List<ShelfPacker> Packers = new();
    private static readonly List<int> Missing = new();
    private static GlyphBitmap[] _results = new GlyphBitmap[64];
    private static int[] _codepoints = new int[64];

    public static int Generation { get; private set; }
    public static IReadOnlyList<Texture2D> Pages => PageList;
    public static int Count => Entries.Count;
    /// <summary>The rasteriser used; the running device's unless set.</summary>
    public static IFontRasterizer? Rasterizer { get; set; }

    /// <summary>The cached glyph, rasterised now when missing.</summary>
    public static GlyphEntry Get(Font font, int pixels, int codepoint, bool bold = false, int outline = 0)
    {
        var key = new Key(font.Id, pixels, codepoint, bold ? (byte)1 : (byte)0, (byte)Math.Clamp(outline, 0, 16));
        if (Entries.TryGetValue(key, out var e)) return e;
        Span<int> one = stackalloc int[1];
        one[0] = codepoint;
        Prepare(font, pixels, one, bold, outline);
        return Entries[key];
    }

    /// <summary>Rasterises the listed codepoints that are not cached yet, in one call to the rasteriser.</summary>
    public static void Prepare(Font font, int pixels, ReadOnlySpan<int> codepoints, bool bold = false, int outline = 0)
    {
        outline = Math.Clamp(outline, 0, 16);
        Missing.Clear();
        foreach (var cp in codepoints)
        {
            var key = new Key(font.Id, pixels, cp, bold ? (byte)1 : (byte)0, (byte)outline);
            if (!Entries.ContainsKey(key) && !Missing.Contains(cp)) Missing.Add(cp);
        }
        if (Missing.Count == 0) return;
        if (_results.Length < Missing.Count) { _results = new GlyphBitmap[Missing.Count * 2]; _codepoints = new int[Missing.Count * 2]; }
        for (var i = 0; i < Missing.Count; i++) _codepoints[i] = Missing[i];
        var rasterizer = Rasterizer ?? Graphics.Device.FontRasterizer;
        var results = _results.AsSpan(0, Missing.Count);
        results.Clear();
        try { rasterizer.Rasterize(font, pixels, _codepoints.AsSpan(0, Missing.Count), results); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("glyphs cannot be rasterised: " + ex.Message);
        }
        for (var i = 0; i < Missing.Count; i++)
        {
            var bmp = results[i];
            if (bold && !bmp.IsEmpty) bmp = Thicken(bmp, Math.Max(1, pixels / 22));
            if (outline > 0 && !bmp.IsEmpty) bmp = Dilate(bmp, outline);
            var key = new Key(font.Id, pixels, Missing[i], bold ? (byte)1 : (byte)0, (byte)outline);
            Entries[key] = Store(bmp);
        }
    }

    private static GlyphEntry Store(in GlyphBitmap bmp)
    {
        var entry = new GlyphEntry { Width = bmp.Width, Height = bmp.Height, OffsetX = bmp.OffsetX, OffsetY = bmp.OffsetY };
        if (bmp.IsEmpty || IsBlank(bmp.Alpha!)) return entry;
        var (page, x, y) = Place(bmp.Width + Pad * 2, bmp.Height + Pad * 2);
        // White with the glyph's alpha, its padding clear, written as one region of the page.
        int w = bmp.Width + Pad * 2, h = bmp.Height + Pad * 2;
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i += 4) px[i] = px[i + 1] = px[i + 2] = 255;
        for (var row = 0; row < bmp.Height; row++)
        {
            var o = ((Pad + row) * w + Pad) * 4;
            for (var col = 0; col < bmp.Width; col++) px[o + col * 4 + 3] = bmp.Alpha![row * bmp.Width + col];
        }
        page.SetPixels(x, y, w, h, px);
        entry.Page = page;
        entry.Uv = new System.Numerics.Vector4((x + Pad) / (float)PageSize, (y + Pad) / (float)PageSize,
            (x + Pad + bmp.Width) / (float)PageSize, (y + Pad + bmp.Height) / (float)PageSize);
        return entry;
    }

    private static bool IsBlank(byte[] alpha)
    {
        foreach (var a in alpha) if (a != 0) return false;
        return true;
    }

    private static (Texture2D, int, int) Place(int w, int h)
    {
        for (var i = 0; i < Packers.Count; i++)
            if (Packers[i].TryPlace(w, h, out var x, out var y))
            {
                PageList[i].UsedRows = Math.Max(PageList[i].UsedRows, y + h);
                return (PageList[i], x, y);
            }
        if (PageList.Count >= MaxPages) Clear();
        var page = NewPage();
        Packers[^1].TryPlace(w, h, out var nx, out var ny);
        page.UsedRows = ny + h;
        return (page, nx, ny);
    }

    private static Texture2D NewPage()
    {
        var px = new byte[PageSize * PageSize * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = px[i + 1] = px[i + 2] = 255; }
        var page = new Texture2D($"glyphs#{PageList.Count}", PageSize, PageSize, px) { AlphaOnly = true, ReleasePixelsAfterUpload = true };
        PageList.Add(page);
        StartMarks.Mark("glyph page " + PageList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Packers.Add(new ShelfPacker(PageSize, PageSize));
        return page;
    }

    /// <summary>Forgets every glyph (the pages are reused); texts fetch their glyphs again.</summary>
    public static void Clear()
    {
        Entries.Clear();
        foreach (var p in PageList) Graphics.Device.ReleaseTexture(p);
        PageList.Clear();
        Packers.Clear();
        Generation++;
    }

    /// <summary>Bold by thickening: each row is smeared to the right by a few pixels.</summary>
    private static GlyphBitmap Thicken(in GlyphBitmap b, int by)
    {
        var w = b.Width + by;
        var a = new byte[w * b.Height];
        for (var y = 0; y < b.Height; y++)
            for (var x = 0; x < w; x++)
            {
                var m = 0;
                for (var k = 0; k <= by; k++)
                {
                    var sx = x - k;
                    if (sx >= 0 && sx < b.Width) m = Math.Max(m, b.Alpha![y * b.Width + sx]);
                }
                a[y * w + x] = (byte)m;
            }
        return new GlyphBitmap(w, b.Height, b.OffsetX, b.OffsetY, a);
    }

    /// <summary>The glyph grown by a disc of the given radius: the shape of its outline.</summary>
    /// <remarks>
    /// Each pixel takes the largest alpha under the disc around it. The disc is a stack of row spans, so the largest
    /// value of every span width is found once per source row, widening the span by one pixel on each side at a time,
    /// and a pixel then looks at one value per disc row instead of every pixel of the disc (a title's outline of 7
    /// pixels reads about fifteen values a pixel instead of about two hundred).
    /// </remarks>
    internal static GlyphBitmap Dilate(in GlyphBitmap b, int r)
    {
        int w = b.Width + r * 2, h = b.Height + r * 2;
        var rr = (r + 0.5f) * (r + 0.5f);
        // The half width of the disc's row dy: the offsets dx with dx² + dy² within the radius.
        var half = new int[r * 2 + 1];
        for (var dy = -r; dy <= r; dy++)
        {
            var k = r;
            while (k > 0 && k * k + dy * dy > rr) k--;
            half[dy + r] = k * k + dy * dy > rr ? -1 : k;
        }
        // spans[(row * (r + 1) + k) * w + x]: the largest alpha of source row `row` from column x - r - k to x - r + k.
        var spans = new byte[b.Height * (r + 1) * w];
        var alpha = b.Alpha!;
        for (var row = 0; row < b.Height; row++)
        {
            var src = alpha.AsSpan(row * b.Width, b.Width);
            var narrow = spans.AsSpan(row * (r + 1) * w, w);
            for (var x = 0; x < w; x++)
            {
                var sx = x - r;
                narrow[x] = sx >= 0 && sx < b.Width ? src[sx] : (byte)0;
            }
            for (var k = 1; k <= r; k++)
            {
                var prev = spans.AsSpan((row * (r + 1) + k - 1) * w, w);
                var wide = spans.AsSpan((row * (r + 1) + k) * w, w);
                for (var x = 0; x < w; x++)
                {
                    var m = prev[x];
                    int left = x - r - k, right = x - r + k;
                    if (left >= 0 && left < b.Width && src[left] > m) m = src[left];
                    if (right >= 0 && right < b.Width && src[right] > m) m = src[right];
                    wide[x] = m;
                }
            }
        }
        var a = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            var outRow = a.AsSpan(y * w, w);
            for (var dy = -r; dy <= r; dy++)
            {
                var sy = y - r + dy;
                var k = half[dy + r];
                if (sy < 0 || sy >= b.Height || k < 0) continue;
                var span = spans.AsSpan((sy * (r + 1) + k) * w, w);
                for (var x = 0; x < w; x++)
                    if (span[x] > outRow[x]) outRow[x] = span[x];
            }
        }
        return new GlyphBitmap(w, h, b.OffsetX - r, b.OffsetY - r, a);
    }
}
