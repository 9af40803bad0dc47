namespace TileBlast.Engine.Rendering;

/// <summary>An RGBA image that the backend uploads on first use. The pixels stay readable (row 0 is the top).</summary>
public sealed class Texture2D
{
    private static int _nextId;
    private Texture2D? _gray, _silhouette;
    private int _grayVersion = -1, _silhouetteVersion = -1;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Bilinear { get; set; } = true;
    /// <summary>A small number unique to this texture (the batcher groups by it).</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);
    /// <summary>True when every pixel is white and only the alpha varies (glyph pages): tinting says it all.</summary>
    public bool AlphaOnly { get; set; }
    /// <summary>The colour attachment of a render texture: its pixels live on the device.</summary>
    public bool IsRenderTarget { get; internal init; }
    internal int Handle = -1;
    internal int UploadedVersion = -1;
    public int Version { get; private set; }

    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
    }

    public int width => Width;
    public int height => Height;

    /// <summary>Call after changing <see cref="Pixels"/> so the backend uploads them again.</summary>
    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Bilinear sample at normalised (u, v), v = 0 at the bottom like texture coordinates.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = u * Width - 0.5f;
        var fy = (1 - v) * Height - 0.5f;
        var x0 = (int)MathF.Floor(fx); var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0; var ty = fy - y0;
        var top = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var bottom = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(top, bottom, ty);
    }

    /// <summary>A desaturated copy (luminance in every channel, alpha kept), rebuilt when the pixels change.</summary>
    public Texture2D Grayscale
    {
        get
        {
            if (AlphaOnly || IsRenderTarget) return this;
            if (_gray is not null && _grayVersion == Version) return _gray;
            var px = _gray?.Pixels ?? new byte[Pixels.Length];
            for (var i = 0; i < px.Length; i += 4)
            {
                var l = (byte)Math.Clamp((int)(Pixels[i] * 0.299f + Pixels[i + 1] * 0.587f + Pixels[i + 2] * 0.114f + 0.5f), 0, 255);
                px[i] = px[i + 1] = px[i + 2] = l;
                px[i + 3] = Pixels[i + 3];
            }
            _gray ??= new Texture2D(Name + "#gray", Width, Height, px) { Bilinear = Bilinear };
            _gray.Apply();
            _grayVersion = Version;
            return _gray;
        }
    }

    /// <summary>A white copy with this texture's alpha: the base of additive highlights that follow a sprite's shape.</summary>
    public Texture2D Silhouette
    {
        get
        {
            if (AlphaOnly || IsRenderTarget) return this;
            if (_silhouette is not null && _silhouetteVersion == Version) return _silhouette;
            var px = _silhouette?.Pixels ?? new byte[Pixels.Length];
            for (var i = 0; i < px.Length; i += 4)
            {
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = Pixels[i + 3];
            }
            _silhouette ??= new Texture2D(Name + "#silhouette", Width, Height, px) { Bilinear = Bilinear, AlphaOnly = true };
            _silhouette.Apply();
            _silhouetteVersion = Version;
            return _silhouette;
        }
    }

    private Dictionary<(int X, int Y, int W, int H, bool Gray), (Texture2D Texture, int Version)>? _regions;

    /// <summary>
    /// The <see cref="Grayscale"/> (or <see cref="Silhouette"/>) of one region of pixels only, for a sprite on a page
    /// of many: the page itself is not copied. The whole texture gives the whole-texture variant.
    /// </summary>
    public Texture2D VariantOf(int x, int y, int w, int h, bool gray)
    {
        if (AlphaOnly || IsRenderTarget) return this;
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        w = Math.Clamp(w, 1, Width - x); h = Math.Clamp(h, 1, Height - y);
        if (x == 0 && y == 0 && w == Width && h == Height) return gray ? Grayscale : Silhouette;
        _regions ??= new();
        var key = (x, y, w, h, gray);
        if (_regions.TryGetValue(key, out var held) && held.Version == Version) return held.Texture;
        var t = held.Texture ?? new Texture2D(Name + (gray ? "#gray" : "#silhouette") + $"@{x},{y}", w, h) { Bilinear = Bilinear, AlphaOnly = !gray };
        var px = t.Pixels;
        for (var row = 0; row < h; row++)
        {
            var from = ((y + row) * Width + x) * 4;
            var to = row * w * 4;
            for (var i = 0; i < w * 4; i += 4)
            {
                var s = from + i;
                var l = gray ? (byte)Math.Clamp((int)(Pixels[s] * 0.299f + Pixels[s + 1] * 0.587f + Pixels[s + 2] * 0.114f + 0.5f), 0, 255) : (byte)255;
                px[to + i] = px[to + i + 1] = px[to + i + 2] = l;
                px[to + i + 3] = Pixels[s + 3];
            }
        }
        t.Apply();
        _regions[key] = (t, Version);
        return t;
    }

    private static Texture2D? _white;
    /// <summary>A 4x4 white texture for flat colours.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (_white is not null) return _white;
            var px = new byte[4 * 4 * 4];
            Array.Fill(px, (byte)255);
            return _white = new Texture2D("white", 4, 4, px) { AlphaOnly = true };
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

/// <summary>
/// A texture a camera draws into. Its <see cref="Texture"/> can be shown by sprites and raw images like any
/// texture; <see cref="ReadPixels"/> copies the device's image back into the texture's pixel buffer.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render-texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Texture = new Texture2D(name, width, height) { IsRenderTarget = true };
    }

    public int Width { get; }
    public int Height { get; }
    public int width => Width;
    public int height => Height;
    public Texture2D Texture { get; }
    /// <summary>The device's object for this target (set by the backend).</summary>
    internal object? DeviceHandle;

    /// <summary>Copies what was drawn into <see cref="Texture"/>'s pixels (row 0 at the top); false where the device keeps no image.</summary>
    public bool ReadPixels()
    {
        var ok = Graphics.Device.ReadPixels(this, Texture.Pixels);
        if (ok) Texture.Apply();
        return ok;
    }

    /// <summary>Frees the device's image (it is made again on the next use).</summary>
    public void Release() => Graphics.Device.ReleaseRenderTexture(this);
}
