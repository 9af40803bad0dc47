namespace TileBlast.Art.Raster;

/// <summary>
/// Drawing in design units: the canvas is 100 units wide (the height in the same units), so one painter serves every
/// size. Holds the house style: soft shadows, glossy bodies with bevelled rims, sphere shading, outlines.
/// </summary>
public sealed class Sketch
{
    public Sketch(PixelCanvas canvas)
    {
        PixelCanvas = canvas;
        K = canvas.Width / 100f;
    }

    public PixelCanvas PixelCanvas { get; }
    /// <summary>Pixels per design unit.</summary>
    public float K { get; }
    public float H => PixelCanvas.Height / K;

    // Shapes in design units.
    public Sdf Circle(float cx, float cy, float r) => Shapes.Circle(cx * K, cy * K, r * K);
    public Sdf Box(float left, float top, float w, float h, float radius) => Shapes.Box(left * K, top * K, w * K, h * K, radius * K);
    public Sdf RoundRect(float cx, float cy, float hw, float hh, float radius) => Shapes.RoundRect(cx * K, cy * K, hw * K, hh * K, radius * K);
    public Sdf Ellipse(float cx, float cy, float rx, float ry) => Shapes.Ellipse(cx * K, cy * K, rx * K, ry * K);
    public Sdf Capsule(float ax, float ay, float bx, float by, float r) => Shapes.Capsule(ax * K, ay * K, bx * K, by * K, r * K);
    public Sdf Ring(float cx, float cy, float r, float t) => Shapes.Ring(cx * K, cy * K, r * K, t * K);
    public Sdf Star(float cx, float cy, float outer, float inner, int tips = 5, float round = 0, float rot = 0) =>
        Shapes.Star(cx * K, cy * K, outer * K, inner * K, tips, round * K, rot);
    public Sdf Heart(float cx, float cy, float size) => Shapes.Heart(cx * K, cy * K, size * K);
    public Sdf Poly(params float[] pts) => Shapes.Polygon(pts.Select(p => p * K).ToArray());
    public Sdf Offset(Sdf s, float by) => Shapes.Offset(s, by * K);
    public Sdf Rotate(Sdf s, float cx, float cy, float degrees) => Shapes.Rotate(s, cx * K, cy * K, degrees * MathF.PI / 180f);
    public Sdf Stroke(Sdf s, float width) => Shapes.Stroke(s, width * K);

    public Paint Vertical(float top, float bottom, params (float, Rgba)[] stops) => PixelCanvas.Vertical(top * K, bottom * K, stops);
    public Paint Linear(float x0, float y0, float x1, float y1, params (float, Rgba)[] stops) => PixelCanvas.Linear(x0 * K, y0 * K, x1 * K, y1 * K, stops);
    public Paint Radial(float cx, float cy, float r, params (float, Rgba)[] stops) => PixelCanvas.Radial(cx * K, cy * K, r * K, stops);

    public void Fill(Sdf s, Rgba c, Blend b = Blend.Over, float opacity = 1f) => PixelCanvas.Fill(s, c, b, opacity);
    public void Fill(Sdf s, Paint p, Blend b = Blend.Over, float opacity = 1f) => PixelCanvas.Fill(s, p, b, opacity);
    /// <summary>A blurred edge of the given width in design units.</summary>
    public void Soft(Sdf s, Rgba c, float softness, Blend b = Blend.Over) => PixelCanvas.Fill(s, PixelCanvas.Solid(c), b, 1f, MathF.Max(1f, softness * K));

    /// <summary>The soft drop shadow every piece stands on.</summary>
    public void Shadow(Sdf s, float dy = 3f, float blur = 3.5f, float alpha = 0.35f) =>
        PixelCanvas.Shadow(s, 0, dy * K, blur * K, new Rgba(0.05f, 0.02f, 0.12f, alpha));

    /// <summary>An outer glow painted behind what is there.</summary>
    public void Glow(Sdf s, Rgba c, float radius) => PixelCanvas.Glow(s, radius * K, c);

    /// <summary>
    /// A glossy body: a dark rim, a top-lit gradient, a bevel that catches light on the upper-left edges and
    /// darkens the lower-right ones, and a clipped white gloss over the upper part.
    /// </summary>
    public void Glossy(Sdf s, Rgba baseColor, float top, float bottom, float rim = 1.6f, float bevel = 7f, float gloss = 0.55f, bool shine = true)
    {
        var dark = baseColor.Darken(0.45f).Shift(0.0f, 1.1f);
        if (rim > 0) Fill(Offset(s, rim), dark);
        var light = baseColor.Lighten(0.28f);
        var low = baseColor.Darken(0.18f);
        var grad = Vertical(top, bottom, (0f, light), (0.45f, baseColor), (1f, low));
        var bw = bevel * K;
        var e = 0.75f;
        PixelCanvas.Fill(s, (x, y, d) =>
        {
            var c = grad(x, y);
            var inner = -d;
            if (inner >= bw) return c;
            var nx = s(x + e, y) - d;
            var ny = s(x, y + e) - d;
            var len = MathF.Sqrt(nx * nx + ny * ny) + 1e-6f;
            nx /= len; ny /= len;
            var shade = -(nx * -0.45f + ny * -0.89f); // light from the upper left, on outward normals
            var t = 1 - inner / bw;
            t = t * t;
            return shade < 0 ? c.Lighten(-shade * t * 0.55f) : c.Darken(shade * t * 0.38f);
        });
        if (gloss > 0)
        {
            var g = Shapes.Intersect(Offset(s, -bevel * 0.45f), Shapes.Ellipse(50 * K, top * K, 60 * K, (bottom - top) * 0.5f * K));
            PixelCanvas.Fill(g, Vertical(top, top + (bottom - top) * 0.55f, (0f, Rgba.White.WithAlpha(gloss)), (1f, Rgba.White.WithAlpha(0.02f))), Blend.Atop);
        }
        if (shine) Sparkle(Lerp(50, 18, 0.55f), top + (bottom - top) * 0.18f, (bottom - top) * 0.06f);
    }

    /// <summary>A sphere: an offset radial light, a dark rim and a crisp highlight.</summary>
    public void Ball(Sdf s, float cx, float cy, float r, Rgba baseColor, float rim = 1.4f, float gloss = 0.7f)
    {
        if (rim > 0) Fill(Offset(s, rim), baseColor.Darken(0.5f));
        Fill(s, Radial(cx - r * 0.35f, cy - r * 0.4f, r * 1.5f,
            (0f, baseColor.Lighten(0.45f)), (0.35f, baseColor.Lighten(0.1f)), (0.75f, baseColor), (1f, baseColor.Darken(0.35f))));
        // Bounce light along the lower edge.
        Fill(Shapes.Intersect(s, Ring(cx, cy + r * 0.05f, r * 0.92f, r * 0.16f)), Vertical(cy, cy + r, (0f, Rgba.Clear), (1f, baseColor.Lighten(0.35f).WithAlpha(0.45f))), Blend.Atop);
        if (gloss > 0)
        {
            Fill(Ellipse(cx - r * 0.28f, cy - r * 0.45f, r * 0.45f, r * 0.28f), Vertical(cy - r * 0.75f, cy - r * 0.15f, (0f, Rgba.White.WithAlpha(gloss)), (1f, Rgba.White.WithAlpha(0))), Blend.Atop);
            Soft(Circle(cx - r * 0.5f, cy - r * 0.5f, r * 0.09f), Rgba.White.WithAlpha(0.95f), r * 0.06f, Blend.Atop);
        }
    }

    /// <summary>A four-pointed twinkle.</summary>
    public void Sparkle(float cx, float cy, float r, float alpha = 0.95f)
    {
        if (r <= 0.2f) return;
        var star = Shapes.Union(Ellipse(cx, cy, r * 0.28f, r * 1.6f), Ellipse(cx, cy, r * 1.6f, r * 0.28f));
        Soft(star, Rgba.White.WithAlpha(alpha), 0.6f);
        Soft(Circle(cx, cy, r * 0.45f), Rgba.White.WithAlpha(alpha), r * 0.3f);
    }

    /// <summary>A flat shape with a darker outline, for details.</summary>
    public void Outlined(Sdf s, Rgba fill, Rgba line, float width)
    {
        Fill(Offset(s, width), line);
        Fill(s, fill);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
