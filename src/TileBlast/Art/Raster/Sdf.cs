namespace TileBlast.Art.Raster;

/// <summary>A signed distance in pixels from a point to a shape's edge: negative inside, positive outside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>Signed distance shapes and their combinations, in pixel coordinates (y grows downwards).</summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>A rectangle centred on (cx, cy) with half extents and corner radius.</summary>
    public static Sdf RoundRect(float cx, float cy, float hw, float hh, float radius)
    {
        radius = Math.Min(radius, Math.Min(hw, hh));
        return (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - hw + radius;
            var qy = MathF.Abs(y - cy) - hh + radius;
            var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        };
    }

    /// <summary>A rounded rectangle given by its box (left, top, width, height).</summary>
    public static Sdf Box(float left, float top, float width, float height, float radius) =>
        RoundRect(left + width / 2, top + height / 2, width / 2, height / 2, radius);

    /// <summary>An ellipse (a close approximation of the true distance, exact on the axes).</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        var px = (x - cx) / rx; var py = (y - cy) / ry;
        var k0 = MathF.Sqrt(px * px + py * py);
        if (k0 < 1e-5f) return -MathF.Min(rx, ry);
        var k1 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        return k0 * (k0 - 1) / k1;
    };

    /// <summary>A thick segment with round ends.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        var h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay + 1e-9f), 0, 1);
        var dx = pax - bax * h; var dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    public static Sdf Ring(float cx, float cy, float r, float thickness)
    {
        var c = Circle(cx, cy, r);
        return (x, y) => MathF.Abs(c(x, y)) - thickness / 2;
    }

    /// <summary>A closed polygon; points as x0, y0, x1, y1, ...</summary>
    public static Sdf Polygon(params float[] pts)
    {
        var n = pts.Length / 2;
        return (x, y) =>
        {
            var d = (x - pts[0]) * (x - pts[0]) + (y - pts[1]) * (y - pts[1]);
            var s = 1f;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                float vix = pts[i * 2], viy = pts[i * 2 + 1], vjx = pts[j * 2], vjy = pts[j * 2 + 1];
                float ex = vjx - vix, ey = vjy - viy, wx = x - vix, wy = y - viy;
                var h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey + 1e-9f), 0, 1);
                float bx = wx - ex * h, by = wy - ey * h;
                d = MathF.Min(d, bx * bx + by * by);
                var c1 = y >= viy; var c2 = y < vjy; var c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>Points of a star with n tips (first tip straight up), for <see cref="Polygon"/>.</summary>
    public static float[] StarPoints(float cx, float cy, float outer, float inner, int tips, float rotation = 0)
    {
        var pts = new float[tips * 4];
        for (var i = 0; i < tips * 2; i++)
        {
            var a = -MathF.PI / 2 + rotation + i * MathF.PI / tips;
            var r = i % 2 == 0 ? outer : inner;
            pts[i * 2] = cx + MathF.Cos(a) * r;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }
        return pts;
    }

    /// <summary>A star with rounded tips.</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int tips = 5, float round = 0, float rotation = 0) =>
        Offset(Polygon(StarPoints(cx, cy, outer - round, inner - round * 0.6f, tips, rotation)), round);

    /// <summary>A heart centred on (cx, cy) with the given width.</summary>
    public static Sdf Heart(float cx, float cy, float size)
    {
        // The classic two-circle heart, in a unit frame with the tip at y = 0 and the lobes near y = 1.
        var scale = size / 1.25f;
        return (x, y) =>
        {
            var px = MathF.Abs((x - cx) / scale);
            var py = (cy - y) / scale + 0.55f;
            float d;
            if (py + px > 1)
            {
                var dx = px - 0.25f; var dy = py - 0.75f;
                d = MathF.Sqrt(dx * dx + dy * dy) - MathF.Sqrt(2) / 4;
            }
            else
            {
                var a = px * px + (py - 1) * (py - 1);
                var m = 0.5f * MathF.Max(px + py, 0);
                var b = (px - m) * (px - m) + (py - m) * (py - m);
                d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(px - py);
            }
            return d * scale;
        };
    }

    public static Sdf Union(params Sdf[] s) => (x, y) =>
    {
        var d = s[0](x, y);
        for (var i = 1; i < s.Length; i++) d = MathF.Min(d, s[i](x, y));
        return d;
    };

    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => (x, y) =>
    {
        var da = a(x, y); var db = b(x, y);
        var h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0, 1);
        return db + (da - db) * h - k * h * (1 - h);
    };

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Grows (positive) or shrinks (negative) a shape.</summary>
    public static Sdf Offset(Sdf s, float by) => (x, y) => s(x, y) - by;

    /// <summary>The band of a shape's outline.</summary>
    public static Sdf Stroke(Sdf s, float width) => (x, y) => MathF.Abs(s(x, y)) - width / 2;

    public static Sdf Translate(Sdf s, float dx, float dy) => (x, y) => s(x - dx, y - dy);

    /// <summary>Rotates a shape about (cx, cy) by an angle in radians (clockwise on screen).</summary>
    public static Sdf Rotate(Sdf s, float cx, float cy, float angle)
    {
        var c = MathF.Cos(-angle); var sn = MathF.Sin(-angle);
        return (x, y) =>
        {
            var dx = x - cx; var dy = y - cy;
            return s(cx + dx * c - dy * sn, cy + dx * sn + dy * c);
        };
    }

    /// <summary>Scales a shape about (cx, cy).</summary>
    public static Sdf Scale(Sdf s, float cx, float cy, float sx, float sy) =>
        (x, y) => s(cx + (x - cx) / sx, cy + (y - cy) / sy) * MathF.Min(sx, sy);
}
