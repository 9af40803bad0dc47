/*
 * Paints sprites in code, pixel by pixel, and packs them into one atlas that callers read by name.
 * Each sprite starts as a transparent canvas and is built from one or more shading passes, where a
 * function turns a pixel centre into a colour and an alpha, usually by way of a signed distance.
 * Passes blend over what is already there, so their order is the layer order: shadow first, then
 * body, then highlights. The first request for the atlas paints the whole set and registers it;
 * later requests reuse the cached atlas while it still holds sprites. Coordinates are in pixels
 * with y growing downward, so gradients run from top to bottom.
 */
using System.Numerics;
using TileBlast.Engine.Rendering;

namespace TileBlast.Gallery;

/// <summary>A small RGBA canvas with soft shapes, for the gallery's own sprites.</summary>
internal sealed class PaintCanvas
{
    /// <summary>
    /// A new byte array is all zeros, so a canvas starts fully transparent and the first pass needs
    /// no clearing.
    /// </summary>
    public PaintCanvas(int w, int h) { W = w; H = h; Px = new byte[w * h * 4]; }

    public int W { get; }
    public int H { get; }
    /// <summary>
    /// Four bytes per pixel in the order red, green, blue, alpha, row by row from y = 0. Colour is
    /// not premultiplied by alpha; Blend relies on this when it divides by the resulting alpha.
    /// </summary>
    public byte[] Px { get; }

    /// <summary>Signed distance to a rounded rectangle (negative inside).</summary>
    public static float RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        var cx = (x0 + x1) / 2; var cy = (y0 + y1) / 2;
        // The half extents are shrunk by r, and r is subtracted again at the end, which rounds the
        // corners. Keep r at or below half the shorter side, or these turn negative and the shape
        // is no longer the requested rectangle.
        var hw = (x1 - x0) / 2 - r; var hh = (y1 - y0) / 2 - r;
        var qx = MathF.Abs(x - cx) - hw; var qy = MathF.Abs(y - cy) - hh;
        var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
        // The root measures points beyond the shrunken box and the Min term measures points within
        // it. For the box 2..38 with r = 12, the half extent is 6: at (20, 2) the result is 12 + 0
        // - 12 = 0, on the edge, and at the centre (20, 20) it is 0 - 6 - 12 = -18.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>
    /// Uses the same sign rule as RoundRect, so either result can go straight into Cover. With r =
    /// 0 it is the plain distance from the centre.
    /// </summary>
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>Coverage of a shape edge: 1 inside, 0 outside, a pixel of soft edge.</summary>
    public static float Cover(float sd, float soft = 1f) => Math.Clamp(0.5f - sd / soft, 0, 1);

    public void Blend(int x, int y, Color c, float alpha)
    {
        // Pixels off the canvas are ignored, so the index below cannot run past the row or the
        // buffer.
        if (x < 0 || y < 0 || x >= W || y >= H) return;
        // The colour's own alpha and the shape's coverage multiply, so a translucent colour stays
        // translucent inside the shape and still gets a soft edge.
        var a = Math.Clamp(c.A * alpha, 0, 1);
        if (a <= 0) return;
        var i = (y * W + x) * 4;
        var da = Px[i + 3] / 255f;
        // Source-over blending: the old pixel only counts for the share the new one leaves open.
        // Painting alpha 0.5 over an existing 0.5 gives 0.5 + 0.5 * 0.5 = 0.75.
        var oa = a + da * (1 - a);
        if (oa <= 0) return;
        // Weights both colours by alpha, then divides by the combined alpha to get back to
        // unpremultiplied colour. On an empty pixel da is 0 and the result is exactly s, so soft
        // edges do not pick up black from the blank canvas.
        float Mix(float s, byte d) => (s * a + d / 255f * da * (1 - a)) / oa;
        // Adding 0.5 before the cast rounds to the nearest byte, since the cast alone would cut
        // the fraction off. Alpha has to be written after the three colours only in the sense that
        // da was read beforehand.
        Px[i] = (byte)Math.Clamp(Mix(c.R, Px[i]) * 255 + 0.5f, 0, 255);
        Px[i + 1] = (byte)Math.Clamp(Mix(c.G, Px[i + 1]) * 255 + 0.5f, 0, 255);
        Px[i + 2] = (byte)Math.Clamp(Mix(c.B, Px[i + 2]) * 255 + 0.5f, 0, 255);
        Px[i + 3] = (byte)Math.Clamp(oa * 255 + 0.5f, 0, 255);
    }

    /// <summary>Paints every pixel with a colour and coverage computed from its centre.</summary>
    public void Shade(Func<float, float, (Color Color, float Alpha)> f)
    {
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                // The half-pixel offset samples the centre, which keeps shapes symmetric on the
                // canvas. Passes may return any colour with alpha 0 to leave a pixel untouched.
                var (c, a) = f(x + 0.5f, y + 0.5f);
                if (a > 0) Blend(x, y, c, a);
            }
    }
}

/// <summary>
/// Paints the gallery's sprites into one atlas: glossy rounded cubes in six colours, panels, buttons, rows,
/// toggles and icons. (The game's own sprite painter replaces these later.)
/// </summary>
internal static class GalleryArt
{
    /// <summary>
    /// The names become part of the sprite keys: "red" is stored as "cube_red". Renaming an entry
    /// changes the key callers must pass to Get.
    /// </summary>
    public static readonly (string Name, Color Color)[] CubeColours =
    {
        ("red", Color.FromBytes(238, 62, 76)), ("yellow", Color.FromBytes(255, 200, 36)), ("blue", Color.FromBytes(52, 132, 246)),
        ("green", Color.FromBytes(70, 196, 78)), ("purple", Color.FromBytes(164, 82, 230)), ("orange", Color.FromBytes(255, 130, 34)),
    };

    private static SpriteAtlas? _atlas;

    /// <summary>
    /// Paints on first use and also repaints if the cached atlas reports no sprites, so an emptied
    /// atlas is replaced instead of being returned.
    /// </summary>
    public static SpriteAtlas Atlas => _atlas is { SpriteCount: > 0 } a ? a : _atlas = Paint();

    /// <summary>
    /// The name must match a key added in Paint; an unknown one throws with that name as the
    /// message instead of returning null.
    /// </summary>
    public static Sprite Get(string name) => Atlas.GetSprite(name) ?? throw new KeyNotFoundException(name);

    /// <summary>
    /// WithAlpha puts back the alpha of c, so mixing towards white changes only the colour
    /// channels. Darken does the same towards black.
    /// </summary>
    private static Color Lighten(Color c, float k) => Color.Lerp(c, Color.White, k).WithAlpha(c.A);
    private static Color Darken(Color c, float k) => Color.Lerp(c, Color.Black, k).WithAlpha(c.A);

    private static SpriteAtlas Paint()
    {
        var atlas = new SpriteAtlas("gallery", 1024);
        foreach (var (name, colour) in CubeColours) Add(atlas, "cube_" + name, Cube(colour), pivot: new Vector2(0.5f, 0.46f));
        // A border goes with the corner size of its drawing. The cell's corner, for example, ends
        // 2 + 12 = 14 pixels in, which is its border value, so check the border whenever an inset
        // or radius changes.
        Add(atlas, "board", Board(), border: new Vector4(40, 40, 40, 40));
        Add(atlas, "cell", Cell(), border: new Vector4(14, 14, 14, 14));
        Add(atlas, "panel", Panel(), border: new Vector4(52, 52, 52, 52));
        Add(atlas, "card", Card(), border: new Vector4(36, 36, 36, 36));
        Add(atlas, "ribbon", Ribbon(), border: new Vector4(60, 30, 60, 30));
        foreach (var (name, c) in new[] { ("green", Color.FromBytes(92, 206, 64)), ("blue", Color.FromBytes(56, 160, 250)), ("orange", Color.FromBytes(255, 156, 40)), ("red", Color.FromBytes(240, 84, 84)), ("purple", Color.FromBytes(156, 96, 240)) })
            Add(atlas, "btn_" + name, Button(c), border: new Vector4(40, 44, 40, 44));
        Add(atlas, "row", Row(Color.FromBytes(255, 255, 255), Color.FromBytes(226, 236, 252)), border: new Vector4(28, 28, 28, 28));
        Add(atlas, "row_me", Row(Color.FromBytes(255, 244, 196), Color.FromBytes(255, 214, 110)), border: new Vector4(28, 28, 28, 28));
        Add(atlas, "pill", Pill(), border: new Vector4(34, 30, 34, 30));
        Add(atlas, "switch_off", Switch(Color.FromBytes(178, 186, 206)), border: new Vector4(34, 30, 34, 30));
        Add(atlas, "switch_on", Switch(Color.FromBytes(86, 204, 84)), border: new Vector4(34, 30, 34, 30));
        Add(atlas, "knob", Knob());
        Add(atlas, "coin", Coin());
        Add(atlas, "heart", Heart());
        Add(atlas, "star", Star(Color.FromBytes(255, 206, 40)));
        Add(atlas, "badge", Badge(Color.FromBytes(255, 178, 40)));
        Add(atlas, "badge_plain", Badge(Color.FromBytes(120, 150, 220)));
        Add(atlas, "gear", Gear());
        Add(atlas, "close", Close());
        Add(atlas, "bg", Background());
        Add(atlas, "glow", Glow());
        Add(atlas, "white", Solid(8, 8, Color.White));
        // Registered only after the last sprite is added, so the manager receives a filled atlas.
        SpriteAtlasManager.Register(atlas);
        return atlas;
    }

    /// <summary>
    /// Only the cubes pass a pivot; for the others null goes on to the atlas. The size comes from
    /// the canvas itself, so it agrees with the length of the buffer.
    /// </summary>
    private static void Add(SpriteAtlas atlas, string name, PaintCanvas c, Vector2? pivot = null, Vector4 border = default) =>
        atlas.Add(name, c.W, c.H, c.Px, pivot, 100, border);

    private static PaintCanvas Solid(int w, int h, Color c)
    {
        var p = new PaintCanvas(w, h);
        p.Shade((_, _) => (c, 1));
        return p;
    }

    /// <summary>A rounded cube: soft shadow, dark rim, bevelled face graded top to bottom, a gloss on the upper half.</summary>
    private static PaintCanvas Cube(Color c)
    {
        const int S = 112;
        var p = new PaintCanvas(S, S);
        // The face is 96 pixels square, from (8, 5) to (104, 101). The space left below it is for
        // the shadow.
        float x0 = 8, y0 = 5, x1 = S - 8, y1 = S - 11, r = 24;
        p.Shade((x, y) =>
        {
            // The same shape moved down 7 pixels. Its bottom edge lies at 108 and the 5-pixel fade
            // ends at 110.5, just inside the 112-pixel canvas; a larger offset would cut the
            // shadow off.
            var sd = PaintCanvas.RoundRect(x, y, x0, y0 + 7, x1, y1 + 7, r);
            return (new Color(0.05f, 0.05f, 0.2f), 0.32f * Math.Clamp(0.5f - sd / 5f, 0, 1));
        });
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.RoundRect(x, y, x0, y0, x1, y1, r);
            // With a softness of 1.2, coverage is 1 at sd = -0.6, 0.5 on the edge and 0 at sd =
            // 0.6.
            var cover = PaintCanvas.Cover(sd, 1.2f);
            if (cover <= 0) return (c, 0);
            var t = (y - y0) / (y1 - y0);
            var face = Color.Lerp(Lighten(c, 0.32f), Darken(c, 0.12f), t);
            // Bevel: the outer band is lighter at the top and darker at the bottom.
            var inner = PaintCanvas.RoundRect(x, y, x0 + 7, y0 + 6, x1 - 7, y1 - 10, r - 7);
            // Positive means outside the inner face but still on the cube. The band is 7 pixels
            // wide at the sides, 6 at the top and 10 at the bottom, which makes the lower edge
            // look thicker.
            if (inner > 0)
            {
                // The bevel grows from nothing at the inner face to 85 percent at 7 pixels out, so
                // no hard line shows where it starts.
                var k = Math.Clamp(inner / 7f, 0, 1);
                var bevel = t < 0.5f ? Lighten(c, 0.45f) : Darken(c, 0.32f);
                face = Color.Lerp(face, bevel, k * 0.85f);
            }
            // Rim.
            var rim = Math.Clamp((sd + 2.6f) / 2.2f, 0, 1);
            // The rim starts 2.6 pixels inside the edge and is full at 0.4. It is mixed in after
            // the bevel so that it covers it.
            face = Color.Lerp(face, Darken(c, 0.5f), rim);
            return (face, cover);
        });
        // Gloss on the upper half of the face.
        p.Shade((x, y) =>
        {
            // An ellipse centred at (56, 30) with radii 34 and 15. Nothing clips it to the cube,
            // so it must stay within the face; it spans x 22 to 90 and y 15 to 45.
            var nx = (x - S / 2f) / 34f; var ny = (y - 30f) / 15f;
            var d = nx * nx + ny * ny;
            if (d >= 1) return (Color.White, 0);
            var fade = Math.Clamp(1 - (y - 18) / 26f, 0, 1);
            // Strongest near the middle and zero at the ellipse's edge, with the lower part dimmed
            // by fade. At the centre d is 0 and fade is about 0.54, giving an alpha of about 0.39.
            return (Color.White, 0.55f * (1 - d) * (0.35f + 0.65f * fade));
        });
        // A sparkle at the top-left corner.
        p.Shade((x, y) => (Color.White, 0.9f * PaintCanvas.Cover(PaintCanvas.Circle(x, y, 27, 22, 5.2f), 1.5f)));
        return p;
    }

    private static PaintCanvas Board()
    {
        var p = new PaintCanvas(112, 112);
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.RoundRect(x, y, 4, 4, 108, 108, 34);
            // Runs from 0 at 5 pixels inside the edge to 1 at 2 pixels inside, turning the
            // translucent fill into an opaque light border.
            var edge = Math.Clamp((sd + 5) / 3f, 0, 1);
            var face = Color.Lerp(Color.FromBytes(40, 52, 130, 215), Color.FromBytes(150, 190, 255, 255), edge);
            return (face, PaintCanvas.Cover(sd, 1.2f));
        });
        return p;
    }

    private static PaintCanvas Cell()
    {
        var p = new PaintCanvas(40, 40);
        // The low alpha of 40 is multiplied by the coverage, so the cell is a faint white tint
        // over whatever lies behind it.
        p.Shade((x, y) => (Color.FromBytes(255, 255, 255, 40), PaintCanvas.Cover(PaintCanvas.RoundRect(x, y, 2, 2, 38, 38, 12), 1.2f)));
        return p;
    }

    /// <summary>The popup body: a deep outline, a cream face with a soft top light and an inner line.</summary>
    private static PaintCanvas Panel()
    {
        const int S = 128;
        var p = new PaintCanvas(S, S);
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.RoundRect(x, y, 2, 6, S - 2, S - 2, 44);
            return (new Color(0.05f, 0.05f, 0.25f), 0.35f * Math.Clamp(0.5f - sd / 5f, 0, 1));
        });
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.RoundRect(x, y, 4, 2, S - 4, S - 8, 42);
            var cover = PaintCanvas.Cover(sd, 1.2f);
            if (cover <= 0) return (Color.White, 0);
            var outline = Color.FromBytes(56, 70, 168);
            // The outer 7 pixels are a flat outline. Returning here keeps the gradient and the
            // inner line off it.
            if (sd > -7) return (outline, cover);
            var t = y / S;
            var face = Color.Lerp(Color.FromBytes(255, 253, 246), Color.FromBytes(236, 242, 255), t);
            var inner = PaintCanvas.RoundRect(x, y, 14, 12, S - 14, S - 18, 32);
            if (inner > -1.5f && inner < 1.5f) face = Color.Lerp(face, Color.FromBytes(200, 214, 250), 0.8f * (1 - Math.Abs(inner) / 1.5f));
            return (face, cover);
        });
        return p;
    }

    private static PaintCanvas Card()
    {
        const int S = 96;
        var p = new PaintCanvas(S, S);
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.RoundRect(x, y, 3, 3, S - 3, S - 3, 30);
            var cover = PaintCanvas.Cover(sd, 1.2f);
            // Blends fill into border between 4 and 1.5 pixels inside the edge; both colours are
            // translucent, so the card is see-through throughout.
            var edge = Math.Clamp((sd + 4) / 2.5f, 0, 1);
            var face = Color.Lerp(Color.FromBytes(34, 44, 110, 200), Color.FromBytes(120, 150, 240, 230), edge);
            return (face, cover);
        });
        return p;
    }

    private static PaintCanvas Ribbon()
    {
        var p = new PaintCanvas(160, 80);
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.RoundRect(x, y, 4, 6, 156, 74, 30);
            var cover = PaintCanvas.Cover(sd, 1.2f);
            if (cover <= 0) return (Color.White, 0);
            if (sd > -5) return (Color.FromBytes(170, 52, 30), cover);
            var t = y / 80f;
            var face = Color.Lerp(Color.FromBytes(255, 170, 70), Color.FromBytes(240, 96, 46), t);
            // The extra light falls to zero at y = 32, exactly where the condition stops, so no
            // seam appears.
            if (y < 32) face = Color.Lerp(face, Color.White, 0.18f * (1 - y / 32f));
            return (face, cover);
        });
        return p;
    }

    /// <summary>A glossy button: dark lip at the bottom, bright face, a highlight band across the top.</summary>
    private static PaintCanvas Button(Color c)
    {
        const int W = 96, H = 100;
        var p = new PaintCanvas(W, H);
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.RoundRect(x, y, 3, 8, W - 3, H - 2, 34);
            return (new Color(0, 0, 0.15f), 0.3f * Math.Clamp(0.5f - sd / 4f, 0, 1));
        });
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.RoundRect(x, y, 4, 3, W - 4, H - 5, 34);
            var cover = PaintCanvas.Cover(sd, 1.2f);
            if (cover <= 0) return (c, 0);
            var dark = Darken(c, 0.45f);
            if (sd > -3.5f) return (dark, cover);
            var face = PaintCanvas.RoundRect(x, y, 7, 6, W - 7, H - 16, 30);
            // The lip is what lies between the outline and the face. The face stops 11 pixels
            // above the body's bottom but only 3 from its top and sides, where the 3.5-pixel
            // outline hides the gap, so the lip shows at the bottom.
            if (face > 0) return (Darken(c, 0.28f), cover);
            // Scaled to the face, which runs from y = 6 to 84: 0 at its top and 1 at its bottom.
            var t = (y - 6) / (H - 22f);
            var col = Color.Lerp(Lighten(c, 0.28f), c, t);
            if (y < 40)
            {
                // The radius of 14 is half the band's height of 28, which gives it round ends. The
                // highlight builds up over 3 pixels inward, and the band ends at 38, before the y
                // < 40 limit.
                var band = PaintCanvas.RoundRect(x, y, 16, 10, W - 16, 38, 14);
                if (band < 0) col = Color.Lerp(col, Color.White, 0.3f * Math.Clamp(-band / 3, 0, 1));
            }
            return (col, cover);
        });
        return p;
    }

    private static PaintCanvas Row(Color top, Color bottom)
    {
        const int S = 72;
        var p = new PaintCanvas(S, S);
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.RoundRect(x, y, 2, 2, S - 2, S - 4, 22);
            var cover = PaintCanvas.Cover(sd, 1.2f);
            var face = Color.Lerp(top, bottom, y / S);
            // Overrides the gradient in the outer 2.5 pixels with a darker shade of the bottom
            // colour, so the outline follows whichever pair of colours is passed in.
            if (sd > -2.5f) face = Darken(bottom, 0.18f);
            return (face, cover);
        });
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.RoundRect(x, y, 2, 6, S - 2, S - 1, 22);
            return (Color.FromBytes(60, 80, 150), sd > 0 && y > S - 8 ? 0.25f * PaintCanvas.Cover(sd - 2, 2) : 0);
        });
        return p;
    }

    private static PaintCanvas Pill()
    {
        var p = new PaintCanvas(80, 64);
        p.Shade((x, y) =>
        {
            // The radius of 30 is half the 60-pixel height, so the ends are half circles.
            var sd = PaintCanvas.RoundRect(x, y, 2, 2, 78, 62, 30);
            var cover = PaintCanvas.Cover(sd, 1.2f);
            var face = Color.Lerp(Color.FromBytes(30, 40, 100, 210), Color.FromBytes(20, 26, 70, 230), y / 64f);
            if (sd > -3) face = Color.FromBytes(130, 160, 255, 230);
            return (face, cover);
        });
        return p;
    }

    private static PaintCanvas Switch(Color c)
    {
        var p = new PaintCanvas(80, 64);
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.RoundRect(x, y, 2, 2, 78, 62, 30);
            var cover = PaintCanvas.Cover(sd, 1.2f);
            // Darker at the top and lighter at the bottom, the reverse of Badge, which makes the
            // track look sunken.
            var face = Color.Lerp(Darken(c, 0.15f), Lighten(c, 0.15f), y / 64f);
            if (sd > -3) face = Darken(c, 0.4f);
            return (face, cover);
        });
        return p;
    }

    private static PaintCanvas Knob()
    {
        var p = new PaintCanvas(56, 56);
        // The shadow circle is 4 pixels lower and 1 pixel larger than the disc painted over it, so
        // it shows mainly underneath.
        p.Shade((x, y) => (new Color(0, 0, 0.2f), 0.3f * Math.Clamp(0.5f - PaintCanvas.Circle(x, y, 28, 31, 24) / 3, 0, 1)));
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.Circle(x, y, 28, 27, 23);
            var face = Color.Lerp(Color.White, Color.FromBytes(214, 222, 240), y / 56f);
            if (sd > -2) face = Color.FromBytes(150, 160, 190);
            return (face, PaintCanvas.Cover(sd, 1.2f));
        });
        return p;
    }

    private static PaintCanvas Coin()
    {
        var p = new PaintCanvas(64, 64);
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.Circle(x, y, 32, 32, 29);
            var cover = PaintCanvas.Cover(sd, 1.2f);
            var face = Color.Lerp(Color.FromBytes(255, 236, 120), Color.FromBytes(246, 166, 22), y / 64f);
            if (sd > -4) face = Color.FromBytes(196, 110, 10);
            var ring = PaintCanvas.Circle(x, y, 32, 32, 19);
            // A ring 4.4 pixels wide centred on radius 19, mixed at 80 percent so that some of the
            // gradient remains.
            if (Math.Abs(ring) < 2.2f) face = Color.Lerp(face, Color.FromBytes(214, 130, 14), 0.8f);
            return (face, cover);
        });
        p.Shade((x, y) => (Color.White, 0.7f * PaintCanvas.Cover(PaintCanvas.Circle(x, y, 22, 20, 5), 1.5f)));
        return p;
    }

    private static PaintCanvas Heart()
    {
        var p = new PaintCanvas(64, 64);
        p.Shade((x, y) =>
        {
            // Two circles and a triangle-ish bottom: the classic heart.
            float u = (x - 32) / 26f, v = (y - 30) / 26f;
            // One implicit curve gives the whole outline, with negative values inside; -v turns
            // the downward y axis up. At u = v = 0 it is (-0.5) cubed, or -0.125, which is inside.
            // The value is not a distance in pixels, so it cannot feed Cover, and the edge is a
            // hard 1 or 0.
            var f = MathF.Pow(u * u + v * v - 0.5f, 3) - u * u * (-v) * (-v) * (-v) * 0.9f;
            var inside = f < 0;
            var face = Color.Lerp(Color.FromBytes(255, 110, 130), Color.FromBytes(220, 30, 60), y / 64f);
            return (face, inside ? 1 : 0);
        });
        p.Shade((x, y) => (Color.White, 0.6f * PaintCanvas.Cover(PaintCanvas.Circle(x, y, 21, 20, 5), 1.5f)));
        return p;
    }

    private static PaintCanvas Star(Color c)
    {
        var p = new PaintCanvas(64, 64);
        p.Shade((x, y) =>
        {
            var dx = x - 32; var dy = y - 34;
            // The quarter turn puts angle 0 straight up, so one of the five points faces the top.
            var ang = MathF.Atan2(dy, dx) + MathF.PI / 2;
            var rad = MathF.Sqrt(dx * dx + dy * dy);
            var k = MathF.Cos(5 * ang) * 0.5f + 0.5f;
            // The radius swings between 29 at the points (k = 1) and 14 in the notches (k = 0, 36
            // degrees away). The exponent above 1 makes the points narrower.
            var edge = 14 + 15 * MathF.Pow(k, 1.6f);
            // Measured along the radius, not square to the outline, so the dark rim looks thinner
            // on the slanted sides than at the tips.
            var sd = rad - edge;
            var face = Color.Lerp(Lighten(c, 0.4f), Darken(c, 0.15f), y / 64f);
            if (sd > -3) face = Darken(c, 0.45f);
            return (face, PaintCanvas.Cover(sd, 1.2f));
        });
        return p;
    }

    private static PaintCanvas Badge(Color c)
    {
        var p = new PaintCanvas(64, 64);
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.Circle(x, y, 32, 32, 29);
            var face = Color.Lerp(Lighten(c, 0.3f), Darken(c, 0.1f), y / 64f);
            // A flat dark rim 3.5 pixels wide replaces the gradient at the edge.
            if (sd > -3.5f) face = Darken(c, 0.45f);
            return (face, PaintCanvas.Cover(sd, 1.2f));
        });
        return p;
    }

    private static PaintCanvas Gear()
    {
        var p = new PaintCanvas(64, 64);
        p.Shade((x, y) =>
        {
            var dx = x - 32; var dy = y - 32;
            var ang = MathF.Atan2(dy, dx);
            var rad = MathF.Sqrt(dx * dx + dy * dy);
            // The cosine peaks eight times per turn, giving eight teeth. The radius jumps between
            // 27 and 22, so the sides of the teeth are sharp while the round edges are softened by
            // Cover.
            var teeth = MathF.Cos(8 * ang) > 0.2f ? 27f : 22f;
            // The larger value keeps only points that are inside the outer edge and outside the
            // centre hole of radius 9. At rad = 5 it is max(-22, 4) = 4 on a tooth, so the hole
            // stays transparent.
            var sd = Math.Max(rad - teeth, 9 - rad);
            return (Color.Lerp(Color.White, Color.FromBytes(200, 214, 255), y / 64f), PaintCanvas.Cover(sd, 1.2f));
        });
        return p;
    }

    private static PaintCanvas Close()
    {
        var p = new PaintCanvas(72, 72);
        p.Shade((x, y) =>
        {
            var sd = PaintCanvas.Circle(x, y, 36, 36, 33);
            var face = Color.Lerp(Color.FromBytes(255, 120, 110), Color.FromBytes(214, 48, 48), y / 72f);
            if (sd > -4) face = Color.FromBytes(120, 20, 30);
            return (face, PaintCanvas.Cover(sd, 1.2f));
        });
        p.Shade((x, y) =>
        {
            var dx = x - 36; var dy = y - 36;
            // Distances to the two diagonals through the centre; 1.414 approximates the square
            // root of 2.
            float a = MathF.Abs(dx + dy) / 1.414f, b = MathF.Abs(dx - dy) / 1.414f;
            var len = MathF.Sqrt(dx * dx + dy * dy);
            // Taking the nearer diagonal joins two bars, each 9 pixels wide, into a cross. The
            // length test below trims the ends to a circle of radius 17, well inside the rim.
            var sd = Math.Min(a, b) - 4.5f;
            return (Color.White, len < 17 ? PaintCanvas.Cover(sd, 1.2f) : 0);
        });
        return p;
    }

    /// <summary>A sky: deep blue at the bottom to bright blue-violet at the top, with faint bubbles.</summary>
    private static PaintCanvas Background()
    {
        const int W = 64, H = 256;
        var p = new PaintCanvas(W, H);
        p.Shade((x, y) =>
        {
            var t = y / H;
            // Both halves meet at the same middle colour at t = 0.5, so the gradient has no step.
            // The colour depends on y alone.
            var c = t < 0.5f
                ? Color.Lerp(Color.FromBytes(98, 132, 255), Color.FromBytes(70, 96, 226), t * 2)
                : Color.Lerp(Color.FromBytes(70, 96, 226), Color.FromBytes(44, 46, 150), (t - 0.5f) * 2);
            return (c, 1);
        });
        return p;
    }

    private static PaintCanvas Glow()
    {
        var p = new PaintCanvas(64, 64);
        p.Shade((x, y) =>
        {
            // Radius 0 yields the plain distance, scaled to reach 1 at 31 pixels. The outermost
            // pixel centres are at least 31.5 away, so the glow ends before the canvas does and no
            // square edge shows.
            var d = PaintCanvas.Circle(x, y, 32, 32, 0) / 31f;
            // Squaring makes the light drop quickly and then tail off gently: halfway out the
            // alpha is 0.25, not 0.5.
            return (Color.White, Math.Clamp(1 - d, 0, 1) * Math.Clamp(1 - d, 0, 1));
        });
        return p;
    }
}
