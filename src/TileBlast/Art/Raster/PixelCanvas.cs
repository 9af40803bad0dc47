namespace TileBlast.Art.Raster;

/// <summary>A colour as a function of the pixel position.</summary>
public delegate Rgba Paint(float x, float y);

public enum Blend
{
    /// <summary>Source over destination.</summary>
    Over,
    /// <summary>Only where the destination is already painted, keeping its alpha.</summary>
    Atop,
    Multiply,
    Add,
    Screen,
    /// <summary>Removes the destination where the source covers it.</summary>
    Erase,
    /// <summary>Destination over source: paints behind what is there.</summary>
    Under,
}

/// <summary>
/// A software canvas of premultiplied float RGBA pixels. Shapes are signed distance functions, so every edge is
/// anti-aliased by its distance; painting is deterministic (same inputs, same bytes).
/// </summary>
public sealed class PixelCanvas
{
    private const int Tile = 8;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Premultiplied RGBA, row 0 at the top.</summary>
    public float[] Px { get; }

    public static Paint Solid(Rgba c) => (_, _) => c;

    /// <summary>A gradient along the line from (x0, y0) to (x1, y1), stops as (position, colour) pairs.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params (float At, Rgba Color)[] stops)
    {
        var dx = x1 - x0; var dy = y1 - y0;
        var len2 = dx * dx + dy * dy + 1e-9f;
        return (x, y) => Sample(stops, ((x - x0) * dx + (y - y0) * dy) / len2);
    }

    public static Paint Vertical(float top, float bottom, params (float At, Rgba Color)[] stops) => Linear(0, top, 0, bottom, stops);

    public static Paint Radial(float cx, float cy, float r, params (float At, Rgba Color)[] stops) =>
        (x, y) => Sample(stops, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);

    public static Rgba Sample((float At, Rgba Color)[] stops, float t)
    {
        if (t <= stops[0].At) return stops[0].Color;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                var a = stops[i - 1]; var b = stops[i];
                return Rgba.Mix(a.Color, b.Color, (t - a.At) / MathF.Max(b.At - a.At, 1e-6f));
            }
        }
        return stops[^1].Color;
    }

    /// <summary>Coverage of a pixel by a shape from its signed distance (one pixel of smoothing, or more).</summary>
    public static float Coverage(float d, float soft = 1f) => Math.Clamp(0.5f - d / soft, 0, 1);

    /// <summary>Fills a shape with a paint.</summary>
    public void Fill(Sdf shape, Paint paint, Blend blend = Blend.Over, float opacity = 1f, float soft = 1f) =>
        Fill(shape, (x, y, _) => paint(x, y), blend, opacity, soft);

    /// <summary>Fills a shape with a paint that also reads the signed distance at the pixel (for bevels and rims).</summary>
    public void Fill(Sdf shape, Func<float, float, float, Rgba> paint, Blend blend = Blend.Over, float opacity = 1f, float soft = 1f)
    {
        var reach = soft + 1.5f;
        for (var ty = 0; ty < Height; ty += Tile)
        {
            for (var tx = 0; tx < Width; tx += Tile)
            {
                var tw = Math.Min(Tile, Width - tx); var th = Math.Min(Tile, Height - ty);
                var dc = shape(tx + tw * 0.5f, ty + th * 0.5f);
                var half = MathF.Sqrt(tw * tw + th * th) * 0.5f;
                if (dc > half * 1.25f + reach) continue;
                var inside = dc < -(half * 1.25f + reach);
                for (var y = ty; y < ty + th; y++)
                {
                    for (var x = tx; x < tx + tw; x++)
                    {
                        float fx = x + 0.5f, fy = y + 0.5f;
                        var d = shape(fx, fy);
                        var cov = inside ? 1f : Coverage(d, soft);
                        if (cov <= 0) continue;
                        var c = paint(fx, fy, d);
                        Put(x, y, c, cov * opacity, blend);
                    }
                }
            }
        }
    }

    public void Fill(Sdf shape, Rgba color, Blend blend = Blend.Over, float opacity = 1f, float soft = 1f) =>
        Fill(shape, Solid(color), blend, opacity, soft);

    /// <summary>Paints every pixel (a background).</summary>
    public void FillAll(Paint paint, Blend blend = Blend.Over, float opacity = 1f)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                Put(x, y, paint(x + 0.5f, y + 0.5f), opacity, blend);
    }

    /// <summary>Blends one colour into one pixel with a coverage.</summary>
    public void Put(int x, int y, Rgba c, float cov, Blend blend)
    {
        var i = (y * Width + x) * 4;
        var p = Px;
        var sa = Math.Clamp(c.A * cov, 0, 1);
        if (sa <= 0) return;
        float sr = c.R * sa, sg = c.G * sa, sb = c.B * sa;
        var da = p[i + 3];
        switch (blend)
        {
            case Blend.Over:
                p[i] = sr + p[i] * (1 - sa); p[i + 1] = sg + p[i + 1] * (1 - sa); p[i + 2] = sb + p[i + 2] * (1 - sa);
                p[i + 3] = sa + da * (1 - sa);
                break;
            case Blend.Atop:
                p[i] = sr * da + p[i] * (1 - sa); p[i + 1] = sg * da + p[i + 1] * (1 - sa); p[i + 2] = sb * da + p[i + 2] * (1 - sa);
                break;
            case Blend.Multiply:
                // Tints what is there: the destination times the colour, faded in by the coverage.
                p[i] *= 1 - sa + sa * c.R; p[i + 1] *= 1 - sa + sa * c.G; p[i + 2] *= 1 - sa + sa * c.B;
                break;
            case Blend.Add:
                p[i] = MathF.Min(p[i] + sr * Math.Max(da, 0), da); p[i + 1] = MathF.Min(p[i + 1] + sg * da, da); p[i + 2] = MathF.Min(p[i + 2] + sb * da, da);
                break;
            case Blend.Screen:
                p[i] = p[i] + sr * da - p[i] * sr; p[i + 1] = p[i + 1] + sg * da - p[i + 1] * sg; p[i + 2] = p[i + 2] + sb * da - p[i + 2] * sb;
                break;
            case Blend.Erase:
                p[i] *= 1 - sa; p[i + 1] *= 1 - sa; p[i + 2] *= 1 - sa; p[i + 3] *= 1 - sa;
                break;
            case Blend.Under:
                var k = 1 - da;
                p[i] += sr * k; p[i + 1] += sg * k; p[i + 2] += sb * k; p[i + 3] = da + sa * k;
                break;
        }
    }

    /// <summary>A soft shadow of a shape, offset and blurred, painted over what is there.</summary>
    public void Shadow(Sdf shape, float dx, float dy, float blur, Rgba color, Blend blend = Blend.Over)
    {
        var mask = CoverageMask(Shapes.Translate(shape, dx, dy));
        if (blur >= 1) BlurMask(mask, Width, Height, (int)MathF.Round(blur / 1.7f));
        for (var i = 0; i < mask.Length; i++)
            if (mask[i] > 0) Put(i % Width, i / Width, color, mask[i], blend);
    }

    /// <summary>The coverage of a shape per pixel, evaluating the distance only on tiles near its edge.</summary>
    public float[] CoverageMask(Sdf shape)
    {
        var mask = new float[Width * Height];
        for (var ty = 0; ty < Height; ty += Tile)
        {
            for (var tx = 0; tx < Width; tx += Tile)
            {
                var tw = Math.Min(Tile, Width - tx); var th = Math.Min(Tile, Height - ty);
                var dc = shape(tx + tw * 0.5f, ty + th * 0.5f);
                var reach = MathF.Sqrt(tw * tw + th * th) * 0.5f * 1.25f + 2.5f;
                if (dc > reach) continue;
                var inside = dc < -reach;
                for (var y = ty; y < ty + th; y++)
                    for (var x = tx; x < tx + tw; x++)
                        mask[y * Width + x] = inside ? 1f : Coverage(shape(x + 0.5f, y + 0.5f));
            }
        }
        return mask;
    }

    /// <summary>A glow: the shape grown and blurred, added behind.</summary>
    public void Glow(Sdf shape, float radius, Rgba color) => Shadow(Shapes.Offset(shape, radius * 0.3f), 0, 0, radius, color, Blend.Under);

    /// <summary>Three box blurs, close to a Gaussian of about 1.7 × radius.</summary>
    public static void BlurMask(float[] m, int w, int h, int radius)
    {
        if (radius < 1) return;
        var tmp = new float[m.Length];
        for (var pass = 0; pass < 3; pass++)
        {
            BoxH(m, tmp, w, h, radius);
            BoxV(tmp, m, w, h, radius);
        }
    }

    private static void BoxH(float[] src, float[] dst, int w, int h, int r)
    {
        var inv = 1f / (2 * r + 1);
        for (var y = 0; y < h; y++)
        {
            var row = y * w;
            float acc = 0;
            for (var x = -r; x <= r; x++) acc += src[row + Math.Clamp(x, 0, w - 1)] * (x < 0 || x >= w ? 0 : 1);
            for (var x = 0; x < w; x++)
            {
                dst[row + x] = acc * inv;
                var add = x + r + 1; var rem = x - r;
                if (add < w) acc += src[row + add];
                if (rem >= 0) acc -= src[row + rem];
            }
        }
    }

    private static void BoxV(float[] src, float[] dst, int w, int h, int r)
    {
        var inv = 1f / (2 * r + 1);
        for (var x = 0; x < w; x++)
        {
            float acc = 0;
            for (var y = 0; y <= r && y < h; y++) acc += src[y * w + x];
            for (var y = 0; y < h; y++)
            {
                dst[y * w + x] = acc * inv;
                var add = y + r + 1; var rem = y - r;
                if (add < h) acc += src[add * w + x];
                if (rem >= 0) acc -= src[rem * w + x];
            }
        }
    }

    /// <summary>Draws another canvas at an offset, scaled, with bilinear sampling.</summary>
    public void Draw(PixelCanvas src, float x, float y, float scale = 1f, float opacity = 1f)
    {
        var w = (int)MathF.Ceiling(src.Width * scale); var h = (int)MathF.Ceiling(src.Height * scale);
        var x0 = Math.Max(0, (int)MathF.Floor(x)); var y0 = Math.Max(0, (int)MathF.Floor(y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(x + w)); var y1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                var sx = (px + 0.5f - x) / scale - 0.5f; var sy = (py + 0.5f - y) / scale - 0.5f;
                src.SamplePremul(sx, sy, out var r, out var g, out var b, out var a);
                a *= opacity; r *= opacity; g *= opacity; b *= opacity;
                if (a <= 0) continue;
                var i = (py * Width + px) * 4;
                Px[i] = r + Px[i] * (1 - a); Px[i + 1] = g + Px[i + 1] * (1 - a); Px[i + 2] = b + Px[i + 2] * (1 - a);
                Px[i + 3] = a + Px[i + 3] * (1 - a);
            }
        }
    }

    private void SamplePremul(float x, float y, out float r, out float g, out float b, out float a)
    {
        var x0 = (int)MathF.Floor(x); var y0 = (int)MathF.Floor(y);
        var tx = x - x0; var ty = y - y0;
        r = g = b = a = 0;
        for (var j = 0; j < 2; j++)
        {
            for (var i = 0; i < 2; i++)
            {
                var xx = x0 + i; var yy = y0 + j;
                if (xx < 0 || yy < 0 || xx >= Width || yy >= Height) continue;
                var wgt = (i == 0 ? 1 - tx : tx) * (j == 0 ? 1 - ty : ty);
                var k = (yy * Width + xx) * 4;
                r += Px[k] * wgt; g += Px[k + 1] * wgt; b += Px[k + 2] * wgt; a += Px[k + 3] * wgt;
            }
        }
    }

    /// <summary>Alpha at a pixel (0 outside).</summary>
    public float AlphaAt(int x, int y) => x < 0 || y < 0 || x >= Width || y >= Height ? 0 : Px[(y * Width + x) * 4 + 3];

    /// <summary>Straight 8-bit RGBA.</summary>
    public byte[] ToBytes()
    {
        var o = new byte[Width * Height * 4];
        for (var i = 0; i < Px.Length; i += 4)
        {
            var a = Math.Clamp(Px[i + 3], 0, 1);
            if (a <= 0.5f / 255f) continue;
            o[i] = Q(Px[i] / a); o[i + 1] = Q(Px[i + 1] / a); o[i + 2] = Q(Px[i + 2] / a); o[i + 3] = Q(a);
        }
        return o;

        static byte Q(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    }
}
