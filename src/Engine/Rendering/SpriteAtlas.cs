using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Rendering;

/// <summary>Places rectangles on a page in rows (shelves): fast, and tight enough for sprites of similar heights.</summary>
public sealed class ShelfPacker
{
    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _top;

    public ShelfPacker(int width, int height) { Width = width; Height = height; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Finds room for a w x h rectangle; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Width || h > Height) return false;
        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height >= h && s.Height <= h * 2 + 4 && Width - s.X >= w && (best < 0 || s.Height < _shelves[best].Height)) best = i;
        }
        if (best < 0)
        {
            if (_top + h > Height) return false;
            _shelves.Add((_top, h, 0));
            best = _shelves.Count - 1;
            _top += h;
        }
        var shelf = _shelves[best];
        x = shelf.X;
        y = shelf.Y;
        _shelves[best] = (shelf.Y, shelf.Height, shelf.X + w);
        return true;
    }

    public void Reset() { _shelves.Clear(); _top = 0; }
}

/// <summary>
/// Sprites packed at run time into pages of one texture each, looked up by name. Painted or decoded pixels go
/// in with <see cref="Add"/>; every sprite keeps a padding with its edge pixels repeated, so bilinear filtering
/// never bleeds a neighbour in. Sprites of one atlas page draw in one batch.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _order = new();
    private readonly List<Texture2D> _pages = new();
    private readonly List<ShelfPacker> _packers = new();

    /// <param name="pageWidth">The width of a page when it differs from its height (see <see cref="SnugPageWidth"/>).</param>
    public SpriteAtlas(string tag, int pageSize = 2048, int padding = 2, int pageWidth = 0)
    {
        Tag = tag;
        PageSize = pageSize;
        PageWidth = pageWidth > 0 ? Math.Min(pageWidth, pageSize) : pageSize;
        Padding = Math.Max(0, padding);
    }

    public string Tag { get; }
    public string tag => Tag;
    /// <summary>The height of a page (and its width unless <see cref="PageWidth"/> says otherwise).</summary>
    public int PageSize { get; }
    public int PageWidth { get; }

    /// <summary>
    /// The page width, at most <paramref name="pageSize"/>, that packs sprites of these sizes (in the order they will
    /// be added) into the fewest texels the device keeps (the rows in use, counted in steps of 64), with no more pages
    /// than full-width pages would need: six 360-wide backgrounds fill three columns of two rows, not five and one.
    /// </summary>
    public static int SnugPageWidth(IReadOnlyList<(int W, int H)> sizes, int pageSize, int padding)
    {
        if (sizes.Count == 0) return pageSize;
        var widest = sizes.Max(s => s.W) + padding * 2;
        if (widest >= pageSize) return pageSize;
        var (pages, _) = Texels(sizes, pageSize, pageSize, padding);
        var best = pageSize;
        var bestTexels = long.MaxValue;
        for (var w = pageSize; w >= widest; w -= 8)
        {
            var (n, texels) = Texels(sizes, w, pageSize, padding);
            if (n <= pages && texels < bestTexels) (best, bestTexels) = (w, texels);
        }
        return best;
    }

    private static (int Pages, long Texels) Texels(IReadOnlyList<(int W, int H)> sizes, int width, int height, int padding)
    {
        var packers = new List<ShelfPacker>();
        var rows = new List<int>();
        foreach (var (sw, sh) in sizes)
        {
            int w = sw + padding * 2, h = sh + padding * 2, i = 0;
            for (; i < packers.Count; i++)
                if (packers[i].TryPlace(w, h, out _, out var y)) { rows[i] = Math.Max(rows[i], y + h); break; }
            if (i < packers.Count) continue;
            var packer = new ShelfPacker(Math.Max(width, w), Math.Max(height, h));
            packer.TryPlace(w, h, out _, out var py);
            packers.Add(packer);
            rows.Add(py + h);
        }
        long texels = 0;
        for (var i = 0; i < packers.Count; i++) texels += (long)packers[i].Width * Math.Min(packers[i].Height, (rows[i] + 63) / 64 * 64);
        return (packers.Count, texels);
    }
    public int Padding { get; }
    public int SpriteCount => _sprites.Count;
    public int spriteCount => SpriteCount;
    public IReadOnlyList<Texture2D> Pages => _pages;

    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
    public bool Contains(string name) => _sprites.ContainsKey(name);
    public IEnumerable<Sprite> GetSprites() { foreach (var n in _order) yield return _sprites[n]; }

    /// <summary>
    /// Packs RGBA pixels (row 0 at the top) as a sprite. A name already present is replaced. Pixels larger than a
    /// page get a page of their own size.
    /// </summary>
    public Sprite Add(string name, int width, int height, ReadOnlySpan<byte> rgba, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
        var sprite = Reserve(name, width, height, pivot, pixelsPerUnit, border);
        var r = sprite.Rect;
        sprite.Texture.PutRegion((int)r.X - Padding, (int)r.Y - Padding, width + Padding * 2, height + Padding * 2, Padded(width, height, rgba));
        return sprite;
    }

    /// <summary>
    /// Places a sprite as <see cref="Add(string, int, int, ReadOnlySpan{byte}, Vector2?, float, Vector4)"/> would, without
    /// writing its pixels: for pages that make them again when drawn (see <see cref="RestoreWith"/>).
    /// </summary>
    public Sprite Reserve(string name, int width, int height, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        var (page, x, y) = Place(width + Padding * 2, height + Padding * 2);
        var sprite = new Sprite(name, page, new Rect(x + Padding, y + Padding, width, height), pivot, pixelsPerUnit, border) { AtlasTag = Tag };
        if (!_sprites.ContainsKey(name)) _order.Add(name);
        _sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Packs a whole texture's pixels (or a rectangle of them, y from the top).</summary>
    public Sprite Add(string name, Texture2D source, Rect? area = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        var r = area ?? new Rect(0, 0, source.Width, source.Height);
        int w = (int)r.Width, h = (int)r.Height, sx = (int)r.X, sy = (int)r.Y;
        var px = new byte[w * h * 4];
        source.ReadPixels(sx, sy, w, h, px);
        return Add(name, w, h, px, pivot, pixelsPerUnit, border);
    }

    private (Texture2D Page, int X, int Y) Place(int w, int h)
    {
        for (var i = 0; i < _packers.Count; i++)
            if (_packers[i].TryPlace(w, h, out var x, out var y))
            {
                _pages[i].UsedRows = Math.Max(_pages[i].UsedRows, y + h);
                return (_pages[i], x, y);
            }
        int width = Math.Max(PageWidth, w), height = Math.Max(PageSize, h);
        var packer = new ShelfPacker(width, height);
        // Once on the device, a page's pixels live there only; a sprite added later goes in as a region.
        var page = new Texture2D($"{Tag}#{_pages.Count}", width, height) { ReleasePixelsAfterUpload = true };
        _packers.Add(packer);
        _pages.Add(page);
        packer.TryPlace(w, h, out var px, out var py);
        page.UsedRows = py + h;
        return (page, px, py);
    }

    /// <summary>
    /// Lets the pages make again the pixels the device does not hold (see <see cref="Texture2D.Restore"/>):
    /// <paramref name="source"/> is given the names of the sprites wanted and hands back each one's pixels as they
    /// were added (in any order). With <paramref name="whole"/> the device still takes each page whole (see
    /// <see cref="Texture2D.WholeOnDevice"/>).
    /// </summary>
    public void RestoreWith(Action<IReadOnlyList<string>, Action<string, ReadOnlySpan<byte>>> source, bool whole = false)
    {
        foreach (var page in _pages)
        {
            var p = page;
            page.WholeOnDevice = whole;
            page.Restore = (from, to, write) =>
            {
                var wanted = new List<string>();
                foreach (var s in _sprites.Values)
                    if (s.Texture == p && s.Rect.Y - Padding < to && s.Rect.Y + s.Rect.Height + Padding > from) wanted.Add(s.Name);
                if (wanted.Count == 0) return;
                // The writer takes each sprite before the next comes: one buffer serves them all.
                byte[] scratch = [];
                source(wanted, (name, rgba) =>
                {
                    if (GetSprite(name) is not { } s || s.Texture != p) return;
                    int w = (int)s.Rect.Width, h = (int)s.Rect.Height;
                    if (rgba.Length != w * h * 4) return;
                    int pw = w + Padding * 2, ph = h + Padding * 2;
                    if (scratch.Length < pw * ph * 4) scratch = new byte[Math.Max(pw * ph * 4, scratch.Length * 2)];
                    Pad(w, h, rgba, scratch);
                    write((int)s.Rect.X - Padding, (int)s.Rect.Y - Padding, pw, ph, scratch.AsSpan(0, pw * ph * 4));
                });
            };
        }
    }

    /// <summary>The sprite's pixels inside its padding, the edge pixels repeated into it.</summary>
    private byte[] Padded(int w, int h, ReadOnlySpan<byte> rgba)
    {
        var dst = new byte[(w + Padding * 2) * 4 * (h + Padding * 2)];
        Pad(w, h, rgba, dst);
        return dst;
    }

    /// <summary>The sprite's pixels inside its padding into the start of <paramref name="dst"/> (every byte of the padded rectangle is written).</summary>
    private void Pad(int w, int h, ReadOnlySpan<byte> rgba, byte[] dst)
    {
        var p = Padding;
        var stride = (w + p * 2) * 4;
        for (var row = 0; row < h; row++)
            rgba.Slice(row * w * 4, w * 4).CopyTo(dst.AsSpan((p + row) * stride + p * 4));
        // Repeat the edge pixels into the padding: columns first, then whole rows (corners included).
        for (var k = 1; k <= p; k++)
            for (var row = 0; row < h; row++)
            {
                var o = (p + row) * stride;
                Buffer.BlockCopy(dst, o + p * 4, dst, o + (p - k) * 4, 4);
                Buffer.BlockCopy(dst, o + (p + w - 1) * 4, dst, o + (p + w - 1 + k) * 4, 4);
            }
        for (var k = 1; k <= p; k++)
        {
            Buffer.BlockCopy(dst, p * stride, dst, (p - k) * stride, stride);
            Buffer.BlockCopy(dst, (p + h - 1) * stride, dst, (p + h - 1 + k) * stride, stride);
        }
    }

    /// <summary>Frees the pages on the device and forgets every sprite.</summary>
    public void Unload()
    {
        foreach (var p in _pages) Graphics.Device.ReleaseTexture(p);
        _pages.Clear();
        _packers.Clear();
        _sprites.Clear();
        _order.Clear();
    }
}

/// <summary>
/// The loaded atlases by tag, in the order they were registered, with the two hooks the game installs: one told
/// when an atlas is registered, one asked for an atlas that is not loaded (it may deliver one).
/// </summary>
public static class SpriteAtlasManager
{
    private static readonly List<SpriteAtlas> Loaded = new();

    public static event Action<SpriteAtlas>? AtlasRegistered;
    /// <summary>Asked for a tag that is not loaded; the handler calls the delivery action with the atlas, now or later.</summary>
    public static event Action<string, Action<SpriteAtlas>>? AtlasRequested;

    public static IReadOnlyList<SpriteAtlas> Atlases => Loaded;

    public static void Register(SpriteAtlas atlas)
    {
        Loaded.RemoveAll(a => a.Tag.Equals(atlas.Tag, StringComparison.OrdinalIgnoreCase));
        Loaded.Add(atlas);
        AtlasRegistered?.Invoke(atlas);
    }

    public static SpriteAtlas? Get(string tag)
    {
        foreach (var a in Loaded) if (a.Tag.Equals(tag, StringComparison.OrdinalIgnoreCase)) return a;
        return null;
    }

    /// <summary>The atlas of a tag; when it is not loaded the request hook may deliver it (then it is registered).</summary>
    public static SpriteAtlas? Request(string tag)
    {
        var a = Get(tag);
        if (a is not null) return a;
        AtlasRequested?.Invoke(tag, Register);
        return Get(tag);
    }

    /// <summary>The first sprite of that name in the loaded atlases, in registration order.</summary>
    public static Sprite? GetSprite(string name)
    {
        foreach (var a in Loaded)
        {
            var s = a.GetSprite(name);
            if (s is not null) return s;
        }
        return null;
    }

    public static bool Unload(string tag)
    {
        var a = Get(tag);
        if (a is null) return false;
        a.Unload();
        Loaded.Remove(a);
        return true;
    }

    public static void UnloadAll()
    {
        foreach (var a in Loaded) a.Unload();
        Loaded.Clear();
    }

    internal static void Reset()
    {
        Loaded.Clear();
        AtlasRegistered = null;
        AtlasRequested = null;
    }
}
