using Raylib_cs;
using TileBlast.Engine.Fonts;
using Font = TileBlast.Engine.Fonts.Font;

namespace TileBlast.Engine.Platform;

/// <summary>
/// Glyph bitmaps from raylib's font loader (CPU work on the font file's bytes: no window or GL context is
/// needed, so the headless backend uses it as well).
/// </summary>
public sealed unsafe class NativeFontRasterizer : IFontRasterizer
{
    public static readonly NativeFontRasterizer Shared = new();
    private static bool _quiet;

    public void Rasterize(Font font, int pixelHeight, ReadOnlySpan<int> codepoints, Span<GlyphBitmap> results)
    {
        if (!_quiet) { QuietNativeOutput.PrintWarnings(); _quiet = true; }
        var n = codepoints.Length;
        if (n == 0) return;
        pixelHeight = Math.Clamp(pixelHeight, 1, 512);
        // The loader places glyphs below the top of a line box whose top is the ascent above the baseline.
        var info = font.Info;
        var ascentPx = (int)(info.Ascent * ((float)pixelHeight / Math.Max(1, info.Ascent - info.Descent)));
        var cps = codepoints.ToArray();
        fixed (byte* data = font.Data)
        fixed (int* cp = cps)
        {
            var glyphs = Raylib.LoadFontData(data, font.Data.Length, pixelHeight, cp, n, FontType.Default);
            if (glyphs == null) { results.Clear(); return; }
            try
            {
                for (var i = 0; i < n; i++)
                {
                    var g = glyphs[i];
                    var img = g.Image;
                    if (img.Data == null || img.Width <= 0 || img.Height <= 0 || !info.HasGlyph(cps[i]))
                    {
                        results[i] = new GlyphBitmap(0, 0, 0, 0, null);
                        continue;
                    }
                    var alpha = new byte[img.Width * img.Height];
                    new ReadOnlySpan<byte>(img.Data, alpha.Length).CopyTo(alpha);
                    results[i] = new GlyphBitmap(img.Width, img.Height, g.OffsetX, g.OffsetY - ascentPx, alpha);
                }
            }
            finally { Raylib.UnloadFontData(glyphs, n); }
        }
    }
}
