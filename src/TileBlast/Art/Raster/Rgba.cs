/*
 * Holds a colour as floats, nominally 0 to 1, and derives new colours from it without changing the
 * original. Hex and Bytes divide 8-bit channels by 255. Lighten goes through Mix, while Shift goes
 * through ToHsv and FromHsv, where hue is a fraction of a turn. ToColor hands the four channels to
 * the renderer's type.
 */
using System.Globalization;
using TileBlast.Engine.Rendering;

namespace TileBlast.Art.Raster;

/// <summary>A straight (not premultiplied) colour with float channels, for painting.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        var v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Six digits carry no alpha, so they move up a byte and gain an opaque one: 3366CC becomes
        // 3366CCFF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Rgba((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public static Rgba Bytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// White takes this colour's alpha first, so the blend leaves opacity unchanged.
    /// </summary>
    public Rgba Lighten(float t) => Mix(this, White with { A = A }, t);

    public Rgba Darken(float t) => new(R * (1 - t), G * (1 - t), B * (1 - t), A);

    /// <summary>Rotates the hue by a fraction of a full turn and scales the saturation.</summary>
    public Rgba Shift(float hueTurns, float saturation = 1f, float value = 1f)
    {
        ToHsv(out var h, out var s, out var v);
        // The hue sum may leave 0 to 1 because FromHsv wraps it.
        return FromHsv(h + hueTurns, Math.Clamp(s * saturation, 0, 1), Math.Clamp(v * value, 0, 1), A);
    }

    public static Rgba Mix(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public void ToHsv(out float h, out float s, out float v)
    {
        var max = Math.Max(R, Math.Max(G, B));
        var min = Math.Min(R, Math.Min(G, B));
        var d = max - min;
        v = max;
        s = max <= 0 ? 0 : d / max;
        // Greys have no hue, and stopping here avoids dividing by a zero spread.
        if (d <= 1e-6f) { h = 0; return; }
        if (max == R) h = (G - B) / d / 6f;
        else if (max == G) h = (2 + (B - R) / d) / 6f;
        else h = (4 + (R - G) / d) / 6f;
        // Reds leaning to blue come out negative: magenta gives -1/6, which wraps to 5/6.
        if (h < 0) h += 1;
    }

    public static Rgba FromHsv(float h, float s, float v, float a = 1f)
    {
        h -= MathF.Floor(h);
        // A tiny negative hue can round up to exactly 1 after wrapping; the remainder turns sector
        // 6 back into 0.
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return i switch
        {
            0 => new Rgba(v, t, p, a),
            1 => new Rgba(q, v, p, a),
            2 => new Rgba(p, v, t, a),
            3 => new Rgba(p, q, v, a),
            4 => new Rgba(t, p, v, a),
            _ => new Rgba(v, p, q, a),
        };
    }

    public Color ToColor() => new(R, G, B, A);
}
