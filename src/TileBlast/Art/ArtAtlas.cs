using System.Numerics;
using TileBlast.Engine;

namespace TileBlast.Art;

/// <summary>
/// A family of painted sprites packed into texture pages (shelf packing, 2-pixel gutters filled by extruding the
/// edge pixels so that bilinear sampling never bleeds). Sprites are looked up by file name, any case.
/// </summary>
public sealed class ArtAtlas
{
    private const int Gutter = 2;
    private readonly List<Texture2D> _pages = new();
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private int _shelfX, _shelfY, _shelfH;

    public ArtAtlas(string tag, int pageSize)
    {
        Tag = tag;
        PageSize = pageSize;
    }

    public string Tag { get; }
    public string name => Tag;
    public int PageSize { get; }
    public IReadOnlyList<Texture2D> Pages => _pages;
    public int SpriteCount => _sprites.Count;
    public IEnumerable<Sprite> Sprites => _sprites.Values;

    /// <summary>The sprite of that file name (the text after the last "/"), or null.</summary>
    public Sprite? GetSprite(string name)
    {
        var slash = name.LastIndexOf('/');
        var key = ResourcePath.Normalize(slash >= 0 ? name[(slash + 1)..] : name);
        return _sprites.TryGetValue(key, out var s) ? s : null;
    }

    public bool Contains(string name) => GetSprite(name) is not null;

    /// <summary>Places straight RGBA pixels on a page and makes the sprite; a name already packed returns the packed one.</summary>
    public Sprite Add(string name, int width, int height, byte[] rgba, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        var key = ResourcePath.Normalize(name);
        if (_sprites.TryGetValue(key, out var existing)) return existing;
        var (page, x, y) = Place(width, height);
        Blit(page, x, y, width, height, rgba);
        page.Apply();
        var sprite = new Sprite(name, page, new Rect(x, y, width, height), null, pixelsPerUnit, border) { AtlasTag = Tag };
        _sprites[key] = sprite;
        return sprite;
    }

    private (Texture2D Page, int X, int Y) Place(int w, int h)
    {
        var size = Math.Max(PageSize, Math.Max(w, h) + Gutter * 2);
        var gw = w + Gutter * 2; var gh = h + Gutter * 2;
        if (_pages.Count == 0 || _pages[^1].Width < gw || _pages[^1].Height < gh) NewPage(size);
        var page = _pages[^1];
        if (_shelfX + gw > page.Width) { _shelfY += _shelfH; _shelfX = 0; _shelfH = 0; }
        if (_shelfY + gh > page.Height)
        {
            NewPage(size);
            page = _pages[^1];
        }
        var x = _shelfX + Gutter; var y = _shelfY + Gutter;
        _shelfX += gw;
        _shelfH = Math.Max(_shelfH, gh);
        return (page, x, y);
    }

    private void NewPage(int size)
    {
        _pages.Add(new Texture2D($"{Tag}_{_pages.Count}", size, size));
        _shelfX = _shelfY = _shelfH = 0;
    }

    private static void Blit(Texture2D page, int x0, int y0, int w, int h, byte[] rgba)
    {
        var dst = page.Pixels;
        var pw = page.Width;
        for (var y = -Gutter; y < h + Gutter; y++)
        {
            var sy = Math.Clamp(y, 0, h - 1);
            var py = y0 + y;
            if (py < 0 || py >= page.Height) continue;
            for (var x = -Gutter; x < w + Gutter; x++)
            {
                var sx = Math.Clamp(x, 0, w - 1);
                var px = x0 + x;
                if (px < 0 || px >= pw) continue;
                Buffer.BlockCopy(rgba, (sy * w + sx) * 4, dst, (py * pw + px) * 4, 4);
            }
        }
    }
}
