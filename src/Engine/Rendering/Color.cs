using System.Globalization;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace TileBlast.Engine.Rendering;

/// <summary>A colour with float channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public float r => R; public float g => G; public float b => B; public float a => A;

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    public (byte R, byte G, byte B, byte A) ToBytes() =>
        ((byte)Math.Round(Math.Clamp(R, 0, 1) * 255), (byte)Math.Round(Math.Clamp(G, 0, 1) * 255),
         (byte)Math.Round(Math.Clamp(B, 0, 1) * 255), (byte)Math.Round(Math.Clamp(A, 0, 1) * 255));

    /// <summary>
    /// The bytes of <see cref="ToBytes"/> in one word, red in the lowest (a vertex colour): all four channels are
    /// clamped, scaled and rounded (to the nearest, an even one on a tie) at once.
    /// </summary>
    internal uint ToRgba32()
    {
        if (!Sse41.IsSupported)
        {
            var (r, g, b, a) = ToBytes();
            return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
        }
        var v = Vector128.Create(R, G, B, A);
        // The processor's max gives its second operand when the first is not a number: such a channel ends as 0, as in ToBytes.
        v = Sse.Min(Sse.Max(v, Vector128<float>.Zero), Vector128.Create(1f));
        var n = Sse2.ConvertToVector128Int32(Sse41.RoundToNearestInteger(Sse.Multiply(v, Vector128.Create(255f))));
        var words = Sse2.PackSignedSaturate(n, n);
        return Sse2.PackUnsignedSaturate(words, words).AsUInt32().ToScalar();
    }

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" (the hash optional); false for anything else.</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        color = White;
        var s = text.Trim().TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public string ToHtml() { var (r, g, b, a) = ToBytes(); return $"#{r:X2}{g:X2}{b:X2}{a:X2}"; }
}
