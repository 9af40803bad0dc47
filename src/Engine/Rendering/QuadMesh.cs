using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Rendering;

/// <summary>
/// Maps world points to the pixels of the target being drawn (origin top-left, y down): an orthographic view
/// centred on <see cref="Center"/>.
/// </summary>
public readonly record struct Projection(Vector2 Center, float PixelsPerUnitX, float PixelsPerUnitY, float TargetWidth, float TargetHeight)
{
    public Vector2 ToPixels(Vector3 world) =>
        new(TargetWidth / 2 + (world.X - Center.X) * PixelsPerUnitX, TargetHeight / 2 - (world.Y - Center.Y) * PixelsPerUnitY);

    /// <summary>A pixel (origin top-left) back to the world plane.</summary>
    public Vector2 FromPixels(Vector2 pixel) =>
        new(Center.X + (pixel.X - TargetWidth / 2) / PixelsPerUnitX, Center.Y - (pixel.Y - TargetHeight / 2) / PixelsPerUnitY);
}

/// <summary>What the pipeline is drawing now: renderers project their world points with it.</summary>
public static class RenderContext
{
    /// <summary>The projection of the camera (or canvas) being drawn.</summary>
    public static Projection Current { get; internal set; } = new(Vector2.Zero, 75, 75, 540, 960);
    /// <summary>The camera being drawn; null for a canvas without one.</summary>
    public static Camera? Camera { get; internal set; }

    public static Vector2 ToPixels(Vector3 world) => Current.ToPixels(world);
}

/// <summary>One quad in an object's local space (y up), with its texture. Corners: top-left, bottom-left, bottom-right, top-right.</summary>
public struct LocalQuad
{
    public Texture2D Texture;
    public BlendMode Blend;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color C0, C1, C2, C3;
}

/// <summary>The quads a graphic or sprite is made of, in local space; filled by the renderer, then projected and drawn.</summary>
public sealed class QuadMesh
{
    private LocalQuad[] _items = new LocalQuad[8];

    public int Count { get; private set; }
    public ref LocalQuad this[int i] => ref _items[i];

    public void Clear() => Count = 0;

    /// <summary>An axis-aligned quad from <paramref name="min"/> (bottom-left) to <paramref name="max"/>; uv is (u0, v0) at the top-left, (u1, v1) at the bottom-right.</summary>
    public void Add(Texture2D texture, Vector2 min, Vector2 max, Vector4 uv, Color color, BlendMode blend = BlendMode.Alpha) =>
        Add(texture, new Vector2(min.X, max.Y), min, new Vector2(max.X, min.Y), max,
            new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y), color, color, color, color, blend);

    /// <summary>An axis-aligned quad with a colour at the top and another at the bottom.</summary>
    public void Add(Texture2D texture, Vector2 min, Vector2 max, Vector4 uv, Color top, Color bottom, BlendMode blend = BlendMode.Alpha) =>
        Add(texture, new Vector2(min.X, max.Y), min, new Vector2(max.X, min.Y), max,
            new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y), top, bottom, bottom, top, blend);

    public void Add(Texture2D texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3,
        Color c0, Color c1, Color c2, Color c3, BlendMode blend = BlendMode.Alpha)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var q = ref _items[Count++];
        q.Texture = texture; q.Blend = blend;
        q.P0 = p0; q.P1 = p1; q.P2 = p2; q.P3 = p3;
        q.Uv0 = uv0; q.Uv1 = uv1; q.Uv2 = uv2; q.Uv3 = uv3;
        q.C0 = c0; q.C1 = c1; q.C2 = c2; q.C3 = c3;
    }

    public void Add(in LocalQuad q)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = q;
    }

    /// <summary>Local bounds of every quad.</summary>
    public Rect Bounds()
    {
        if (Count == 0) return default;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (var i = 0; i < Count; i++)
        {
            ref var q = ref _items[i];
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3)));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3)));
        }
        return Rect.FromMinMax(min, max);
    }
}

/// <summary>Projects local quads to pixels and sends them to the device, applying the material (gray, flow light).</summary>
public static class MeshEmitter
{
    public static void Emit(IRenderDevice device, QuadMesh mesh, in Matrix4x4 localToWorld, Color tint, Material? material, Rect localRect) =>
        Emit(device, mesh, localToWorld, tint, material, localRect, null);

    /// <summary>As above; the quads sent (without the flow light's) are kept in <paramref name="into"/> as well, when given.</summary>
    internal static void Emit(IRenderDevice device, QuadMesh mesh, in Matrix4x4 localToWorld, Color tint, Material? material, Rect localRect, EmittedQuads? into)
    {
        into?.Clear();
        var proj = RenderContext.Current;
        var gray = material is { IsGray: true };
        var variant = default(Variant);
        for (var i = 0; i < mesh.Count; i++)
        {
            ref var q = ref mesh[i];
            var tex = q.Texture;
            Vector2 uv0 = q.Uv0, uv1 = q.Uv1, uv2 = q.Uv2, uv3 = q.Uv3;
            if (gray)
            {
                if (variant.Source != tex) variant = VariantFor(mesh, tex, true);
                tex = variant.Texture;
                variant.Map(ref uv0); variant.Map(ref uv1); variant.Map(ref uv2); variant.Map(ref uv3);
            }
            var a = new QuadVertex(P(q.P0, localToWorld, proj), uv0, Shade(q.C0, tint, gray));
            var b = new QuadVertex(P(q.P1, localToWorld, proj), uv1, Shade(q.C1, tint, gray));
            var c = new QuadVertex(P(q.P2, localToWorld, proj), uv2, Shade(q.C2, tint, gray));
            var d = new QuadVertex(P(q.P3, localToWorld, proj), uv3, Shade(q.C3, tint, gray));
            into?.Add(tex, a, b, c, d, q.Blend);
            device.DrawQuad(tex, a, b, c, d, q.Blend);
        }
        if (material is { IsFlowLight: true } && localRect.Width > 0 && localRect.Height > 0)
            EmitFlowLight(device, mesh, localToWorld, proj, tint.A, material, localRect);
    }

    /// <summary>Pixels kept around the sampled part of a page in a variant, for bilinear filtering at its edges.</summary>
    private const int VariantMargin = 2;

    /// <summary>A gray or silhouette variant of the part of a texture a mesh samples, and how its texture coordinates map.</summary>
    private struct Variant
    {
        public Texture2D? Source;
        public Texture2D Texture { readonly get => _texture!; set => _texture = value; }
        private Texture2D? _texture;
        public bool Whole;
        public float X, Y, W, H, SourceW, SourceH;

        public readonly void Map(ref Vector2 uv)
        {
            if (Whole) return;
            uv = new Vector2((uv.X * SourceW - X) / W, (uv.Y * SourceH - Y) / H);
        }
    }

    /// <summary>The variant covering every quad of the mesh on the texture (a sprite's part of its page).</summary>
    private static Variant VariantFor(QuadMesh mesh, Texture2D tex, bool gray)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (var i = 0; i < mesh.Count; i++)
        {
            ref var q = ref mesh[i];
            if (q.Texture != tex) continue;
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(q.Uv0, q.Uv1), Vector2.Min(q.Uv2, q.Uv3)));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(q.Uv0, q.Uv1), Vector2.Max(q.Uv2, q.Uv3)));
        }
        var x0 = Math.Max(0, (int)MathF.Floor(min.X * tex.Width) - VariantMargin);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y * tex.Height) - VariantMargin);
        var x1 = Math.Min(tex.Width, (int)MathF.Ceiling(max.X * tex.Width) + VariantMargin);
        var y1 = Math.Min(tex.Height, (int)MathF.Ceiling(max.Y * tex.Height) + VariantMargin);
        var v = tex.VariantOf(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0), gray);
        return new Variant
        {
            Source = tex, Texture = v, Whole = v.Width == tex.Width && v.Height == tex.Height,
            X = x0, Y = y0, W = v.Width, H = v.Height, SourceW = tex.Width, SourceH = tex.Height,
        };
    }

    /// <summary>A local corner projected to pixels, with its texture coordinate and colour.</summary>
    internal static QuadVertex Corner(Vector2 local, Vector2 uv, in Matrix4x4 m, in Projection proj, Color color) => new(P(local, m, proj), uv, color);

    private static Vector2 P(Vector2 local, in Matrix4x4 m, in Projection proj) =>
        proj.ToPixels(Vector3.Transform(new Vector3(local, 0), m));

    private static Color Shade(Color c, Color tint, bool gray)
    {
        var r = c * tint;
        if (!gray) return r;
        var l = r.R * 0.299f + r.G * 0.587f + r.B * 0.114f;
        return new Color(l, l, l, r.A);
    }

    /// <summary>The light's travel in rectangle widths per second for each unit of "_MoveSpeed".</summary>
    internal const float FlowWidthsPerSecond = 0.25f;
    /// <summary>Rectangle widths the light travels off the rectangle between two sweeps (the pause).</summary>
    internal const float FlowPauseWidths = 3f;
    /// <summary>Straight pieces each band's rounded profile is drawn with.</summary>
    private const int FlowPieces = 8;

    /// <summary>Where the flow light is at a moment: whether it is on the rectangle, and the centre of its wide band across it.</summary>
    internal readonly record struct FlowLightState(bool Shown, float Centre);

    /// <summary>
    /// The flow light's geometry: a wide soft band and, <c>length</c> widths behind it, a thin bright line, both
    /// leaning forward (the top further right by <c>skew</c> widths over the height), swept from left to right.
    /// The bands' half-widths are the square roots of <c>largeWidth</c> and <c>littleWidth</c> in widths (their
    /// brightness falls off as 1 − d² / width). The light travels <c>speed</c> × <see cref="FlowWidthsPerSecond"/>
    /// widths per second on a track that is the rectangle plus <see cref="FlowPauseWidths"/> widths off it, so a
    /// sweep is followed by a pause and the two repeat for as long as the time runs.
    /// </summary>
    internal readonly record struct FlowLight(float Speed, float LargeWidth, float LittleWidth, float Length, float Skew)
    {
        public static FlowLight Of(Material mat) => new(
            Math.Max(0.01f, mat.GetFloat("_MoveSpeed", 5)),
            Math.Max(1e-6f, mat.GetFloat("_LargeWidth", 0.003f)),
            Math.Max(1e-6f, mat.GetFloat("_LittleWidth", 0.0003f)),
            Math.Clamp(mat.GetFloat("_Lengthlitandlar", 0.1f), 0, 0.5f),
            Math.Clamp(mat.GetFloat("_SkewRadio", 0.2f), 0, 1));

        public float LargeHalf => MathF.Sqrt(LargeWidth);
        public float LittleHalf => MathF.Sqrt(LittleWidth);
        /// <summary>The wide band's centre where the light's front just touches the rectangle.</summary>
        public float Start => -Skew / 2 - LargeHalf;
        /// <summary>The wide band's centre where the thin line's back has just left the rectangle.</summary>
        public float End => 1 + Skew / 2 + Length + LittleHalf;
        public float Velocity => Speed * FlowWidthsPerSecond;

        /// <summary>The light <paramref name="time"/> seconds after its sweeps began.</summary>
        public FlowLightState At(double time)
        {
            var sweep = (End - Start) / Velocity;
            var period = sweep + FlowPauseWidths / Velocity;
            var phase = (float)(Math.Max(0, time) % period);
            return new FlowLightState(phase <= sweep, Start + phase * Velocity);
        }

        /// <summary>The position across the rectangle (0 left, 1 right) along which the bands run, at normalised (x, y), y up.</summary>
        public float Across(float nx, float ny) => nx - Skew * (ny - 0.5f);

        /// <summary>The brightness (before the power) <paramref name="d"/> widths ahead of the wide band's centre.</summary>
        public float Intensity(float d)
        {
            var wide = Math.Max(0, 1 - d * d / LargeWidth);
            var thin = d + Length;
            var core = Math.Max(0, 1 - thin * thin / LittleWidth);
            return wide + core;
        }
    }

    /// <summary>
    /// The flow light of <see cref="FlowLight"/>, at "_MoveTime" seconds (the clock when the material has none),
    /// with the colour "_FlowlightColor" at strength "_Power", added over the sprite's own shape so that its
    /// transparent parts stay dark.
    /// </summary>
    private static void EmitFlowLight(IRenderDevice device, QuadMesh mesh, in Matrix4x4 m, in Projection proj, float alpha, Material mat, Rect rect)
    {
        var light = FlowLight.Of(mat);
        var time = mat.HasProperty("_MoveTime") ? mat.GetFloat("_MoveTime") : Time.TimeSinceStartup;
        var at = light.At(time);
        if (!at.Shown) return;
        var color = mat.GetColor("_FlowlightColor", new Color(1, 0.92156863f, 0.015686275f, 1));
        var power = mat.GetFloat("_Power", 0.55f);
        if (power <= 0 || color.A <= 0 || alpha <= 0) return;
        var variant = default(Variant);
        Span<FlowCorner> polygon = stackalloc FlowCorner[8];
        Span<FlowCorner> scratch = stackalloc FlowCorner[8];
        for (var i = 0; i < mesh.Count; i++)
        {
            ref var q = ref mesh[i];
            if (q.Blend != BlendMode.Alpha) continue;
            if (variant.Source != q.Texture) variant = VariantFor(mesh, q.Texture, false);
            // The wide band, then the thin line, each as straight pieces between lines of equal brightness.
            for (var band = 0; band < 2; band++)
            {
                var half = band == 0 ? light.LargeHalf : light.LittleHalf;
                var mid = band == 0 ? at.Centre : at.Centre - light.Length;
                for (var k = 0; k < FlowPieces; k++)
                {
                    var lo = mid - half + 2 * half * k / FlowPieces;
                    var hi = mid - half + 2 * half * (k + 1) / FlowPieces;
                    var n = ClipBand(q, rect, light, lo, hi, polygon, scratch);
                    if (n < 3) continue;
                    for (var v = 0; v < n; v++)
                    {
                        ref var c = ref polygon[v];
                        var k2 = Math.Clamp(power * light.Intensity(c.S - at.Centre) * color.A * alpha, 0, 1);
                        c.Uv = Map(variant, c.Uv);
                        c.Color = new Color(color.R, color.G, color.B, k2);
                    }
                    // A convex polygon as a fan of quads; an odd corner left over closes a last, folded quad.
                    for (var v = 1; v + 1 < n; v += 2)
                    {
                        var d = Math.Min(v + 2, n - 1);
                        device.DrawQuad(variant.Texture, polygon[0].Vertex(m, proj), polygon[v].Vertex(m, proj),
                            polygon[v + 1].Vertex(m, proj), polygon[d].Vertex(m, proj), BlendMode.Additive);
                    }
                }
            }
        }
    }

    private static Vector2 Map(in Variant variant, Vector2 uv)
    {
        variant.Map(ref uv);
        return uv;
    }

    /// <summary>A corner of a piece of the light: local position, texture coordinate, place across the rectangle.</summary>
    private struct FlowCorner
    {
        public Vector2 P, Uv;
        public float S;
        public Color Color;

        public readonly QuadVertex Vertex(in Matrix4x4 m, in Projection proj) => Corner(P, Uv, m, proj, Color);

        public static FlowCorner Lerp(in FlowCorner a, in FlowCorner b, float t) => new()
        {
            P = Vector2.Lerp(a.P, b.P, t), Uv = Vector2.Lerp(a.Uv, b.Uv, t), S = a.S + (b.S - a.S) * t,
        };
    }

    /// <summary>
    /// The part of the quad whose place across the rectangle lies between <paramref name="lo"/> and
    /// <paramref name="hi"/>, as a convex polygon (corners in the quad's own turning order) in <paramref name="into"/>;
    /// its corner count.
    /// </summary>
    private static int ClipBand(in LocalQuad q, Rect rect, FlowLight light, float lo, float hi, Span<FlowCorner> into, Span<FlowCorner> scratch)
    {
        FlowCorner C(Vector2 p, Vector2 uv) => new() { P = p, Uv = uv, S = light.Across((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height) };
        scratch[0] = C(q.P0, q.Uv0); scratch[1] = C(q.P1, q.Uv1); scratch[2] = C(q.P2, q.Uv2); scratch[3] = C(q.P3, q.Uv3);
        var n = Clip(scratch, 4, into, lo, true);
        n = Clip(into, n, scratch, hi, false);
        scratch[..n].CopyTo(into);
        return n;
    }

    /// <summary>One side of a band: keeps the corners at or above (or at or below) the line, cutting the edges that cross it.</summary>
    private static int Clip(Span<FlowCorner> from, int count, Span<FlowCorner> into, float line, bool above)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            ref var a = ref from[i];
            ref var b = ref from[(i + 1) % count];
            var ina = above ? a.S >= line : a.S <= line;
            var inb = above ? b.S >= line : b.S <= line;
            if (ina) into[n++] = a;
            if (ina != inb && n < into.Length) into[n++] = FlowCorner.Lerp(a, b, (line - a.S) / (b.S - a.S));
        }
        return n;
    }
}

/// <summary>
/// One axis-aligned quad of a texture with one tint, as a renderer last projected it to pixels: drawn again as it
/// was while the transform, the projection, the rectangle, the texture coordinates and the tint are the same.
/// </summary>
internal struct PlainQuad
{
    private QuadVertex _c0, _c1, _c2, _c3;
    private Transform? _transform;
    private int _version;
    private Projection _projection;
    private Rect _rect;
    private Vector4 _uv;
    private Color _color;

    /// <summary>The quad over <paramref name="rect"/> (local units, y up) with uv (u0, v0) at the top-left and (u1, v1) at the bottom-right.</summary>
    public void Draw(IRenderDevice device, Texture2D texture, Transform transform, Rect rect, Vector4 uv, Color color)
    {
        var version = transform.Version;
        var proj = RenderContext.Current;
        if (!ReferenceEquals(_transform, transform) || _version != version || _projection != proj || _rect != rect || _uv != uv || _color != color)
        {
            // The corners and colours of QuadMesh.Add's axis-aligned quad, shaded by MeshEmitter with no material.
            var m = transform.LocalToWorld;
            var min = rect.Min; var max = rect.Max;
            var shade = Color.White * color;
            _c0 = MeshEmitter.Corner(new Vector2(min.X, max.Y), new Vector2(uv.X, uv.Y), m, proj, shade);
            _c1 = MeshEmitter.Corner(min, new Vector2(uv.X, uv.W), m, proj, shade);
            _c2 = MeshEmitter.Corner(new Vector2(max.X, min.Y), new Vector2(uv.Z, uv.W), m, proj, shade);
            _c3 = MeshEmitter.Corner(max, new Vector2(uv.Z, uv.Y), m, proj, shade);
            _transform = transform; _version = version; _projection = proj; _rect = rect; _uv = uv; _color = color;
        }
        device.DrawQuad(texture, _c0, _c1, _c2, _c3);
    }
}

/// <summary>The quads a renderer last sent, kept to be sent again while nothing they were made from has changed.</summary>
internal sealed class EmittedQuads
{
    private QuadVertex[] _corners = new QuadVertex[32];
    private Texture2D[] _textures = new Texture2D[8];
    private BlendMode[] _blends = new BlendMode[8];
    private int _count;

    public void Clear() => _count = 0;

    public void Add(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend)
    {
        if (_count == _textures.Length)
        {
            Array.Resize(ref _textures, _count * 2);
            Array.Resize(ref _blends, _count * 2);
            Array.Resize(ref _corners, _count * 8);
        }
        var v = _count * 4;
        _corners[v] = a; _corners[v + 1] = b; _corners[v + 2] = c; _corners[v + 3] = d;
        _textures[_count] = texture;
        _blends[_count++] = blend;
    }

    /// <summary>Sends the kept quads again, in their order.</summary>
    public void Replay(IRenderDevice device)
    {
        for (var i = 0; i < _count; i++)
        {
            var v = i * 4;
            device.DrawQuad(_textures[i], _corners[v], _corners[v + 1], _corners[v + 2], _corners[v + 3], _blends[i]);
        }
    }
}
