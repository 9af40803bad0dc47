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
    private const int FlowStrips = 24;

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

    /// <summary>
    /// The flow light: a soft wide band and a bright narrow core, skewed, sweeping across the rectangle from left
    /// to right. "_MoveSpeed" is the sweep speed in rectangle widths per second, "_MoveTime" the period of the
    /// repeat (a pause follows a sweep that is shorter), "_LargeWidth" and "_LittleWidth" the widths of the two
    /// bands as fractions of the width, "_Lengthlitandlar" the offset of the core from the wide band,
    /// "_SkewRadio" the horizontal shift per unit of height and "_Power" the strength. The band is drawn
    /// additively over the sprite's own shape, so transparent parts stay dark.
    /// </summary>
    private static void EmitFlowLight(IRenderDevice device, QuadMesh mesh, in Matrix4x4 m, in Projection proj, float alpha, Material mat, Rect rect)
    {
        var color = mat.GetColor("_FlowlightColor", new Color(1, 1, 0.85f, 1));
        var power = mat.GetFloat("_Power", 1);
        var speed = Math.Max(0.01f, mat.GetFloat("_MoveSpeed", 1));
        var large = Math.Max(0.001f, mat.GetFloat("_LargeWidth", 0.3f));
        var little = Math.Max(0.001f, mat.GetFloat("_LittleWidth", 0.08f));
        var skew = mat.GetFloat("_SkewRadio", 0.3f);
        var gap = mat.GetFloat("_Lengthlitandlar", 0);
        var margin = large / 2 + little / 2 + Math.Abs(skew) * (rect.Height / rect.Width) / 2 + Math.Abs(gap);
        var sweep = (1 + 2 * margin) / speed;
        var period = Math.Max(sweep, mat.GetFloat("_MoveTime", sweep));
        var t = (float)(Time.TimeSinceStartup % period);
        if (t > sweep) return;
        var centre = -margin + t * speed;

        float Intensity(Vector2 local)
        {
            var nx = (local.X - rect.X) / rect.Width;
            var ny = (local.Y - rect.Y) / rect.Height;
            var s = nx + skew * (ny - 0.5f) * rect.Height / rect.Width;
            var d = s - centre;
            var wide = Math.Max(0, 1 - Math.Abs(d) / (large / 2));
            var core = Math.Max(0, 1 - Math.Abs(d - gap) / (little / 2));
            return Math.Clamp(power * (0.45f * wide * wide + core), 0, 4);
        }

        var variant = default(Variant);
        for (var i = 0; i < mesh.Count; i++)
        {
            ref var q = ref mesh[i];
            if (q.Blend != BlendMode.Alpha) continue;
            if (variant.Source != q.Texture) variant = VariantFor(mesh, q.Texture, false);
            var tex = variant.Texture;
            float x0 = q.P0.X, x1 = q.P3.X;
            if (x1 <= x0) continue;
            var step = rect.Width / FlowStrips;
            var a = x0;
            while (a < x1 - 1e-4f)
            {
                var next = rect.X + (MathF.Floor((a - rect.X) / step + 1e-3f) + 1) * step;
                var b = Math.Min(x1, next);
                float sa = (a - x0) / (x1 - x0), sb = (b - x0) / (x1 - x0);
                Vector2 tl = Vector2.Lerp(q.P0, q.P3, sa), tr = Vector2.Lerp(q.P0, q.P3, sb);
                Vector2 bl = Vector2.Lerp(q.P1, q.P2, sa), br = Vector2.Lerp(q.P1, q.P2, sb);
                float itl = Intensity(tl), itr = Intensity(tr), ibl = Intensity(bl), ibr = Intensity(br);
                if (itl + itr + ibl + ibr > 0.001f)
                {
                    Color C(float k) => new(color.R, color.G, color.B, Math.Clamp(color.A * k * alpha, 0, 1));
                    Vector2 Uv(Vector2 uv) { variant.Map(ref uv); return uv; }
                    device.DrawQuad(tex,
                        new QuadVertex(P(tl, m, proj), Uv(Vector2.Lerp(q.Uv0, q.Uv3, sa)), C(itl)),
                        new QuadVertex(P(bl, m, proj), Uv(Vector2.Lerp(q.Uv1, q.Uv2, sa)), C(ibl)),
                        new QuadVertex(P(br, m, proj), Uv(Vector2.Lerp(q.Uv1, q.Uv2, sb)), C(ibr)),
                        new QuadVertex(P(tr, m, proj), Uv(Vector2.Lerp(q.Uv0, q.Uv3, sb)), C(itr)),
                        BlendMode.Additive);
                }
                a = b;
            }
        }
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
