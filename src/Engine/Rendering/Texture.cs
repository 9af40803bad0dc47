namespace TileBlast.Engine;

/// <summary>An RGBA image that the backend uploads on first use. The pixels stay readable (row 0 is the top).</summary>
public sealed class Texture2D
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Bilinear { get; set; } = true;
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

    private static Texture2D? _white;
    /// <summary>A 4x4 white texture for flat colours.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (_white is not null) return _white;
            var px = new byte[4 * 4 * 4];
            Array.Fill(px, (byte)255);
            return _white = new Texture2D("white", 4, 4, px);
        }
    }
}
