using System.Numerics;

namespace TileBlast.Engine;

/// <summary>Screen size in pixels.</summary>
public static class Screen
{
    public static int Width => Graphics.Device.ScreenWidth;
    public static int Height => Graphics.Device.ScreenHeight;
    public static int width => Width;
    public static int height => Height;
}

/// <summary>
/// A component that draws. World renderers are ordered by sorting layer, then sorting order, then hierarchy;
/// UI renderers under a canvas draw in hierarchy order (first child at the back).
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Named layer of the world's draw order (see <see cref="SortingLayers"/>).</summary>
    public string SortingLayerName { get; set; } = SortingLayers.Default;
    public int SortingOrder { get; set; }

    public abstract void Render(IRenderDevice device);
}

/// <summary>The named sorting layers of the world, back to front.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    public static readonly string[] Names =
    {
        "Default", "render_hinder_group", "render_item_group", "render_chip_group", "render_ui_group", "render_top_group", "render_max_group",
    };

    /// <summary>The position of a layer in the draw order; unknown names draw with the default layer.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        return 0;
    }
}

/// <summary>
/// A canvas of reference units, 720 wide, that scales to the screen's width; its origin is the screen's centre
/// and y goes up. UI graphics under it draw in its space.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    public int SortingOrder { get; set; }
    public bool OverrideSorting { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public static float ScaleFactor => Screen.Width / ReferenceWidth;

    protected override void Awake() => Fit();
    protected override void Update() => Fit();

    private void Fit()
    {
        if (Transform is not RectTransform rt || Transform.Parent is not null) return;
        var h = ReferenceWidth * Screen.Height / Math.Max(1, Screen.Width);
        var size = new Vector2(ReferenceWidth, h);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }

    /// <summary>Canvas units (origin at the centre, y up) to screen pixels (origin top-left, y down).</summary>
    public static Vector2 ToScreenPixels(Vector3 canvasPoint)
    {
        var s = ScaleFactor;
        return new Vector2(Screen.Width / 2f + canvasPoint.X * s, Screen.Height / 2f - canvasPoint.Y * s);
    }

    /// <summary>Screen position (origin bottom-left, y up, as <see cref="Input"/> gives it) to canvas units.</summary>
    public static Vector2 FromScreen(Vector2 screen)
    {
        var s = ScaleFactor;
        return new Vector2((screen.X - Screen.Width / 2f) / s, (screen.Y - Screen.Height / 2f) / s);
    }
}

/// <summary>A flat or vertically graded rectangle of a UI object, optionally with rounded corners.</summary>
public sealed class Panel : Renderer
{
    public Color Color = Color.White;
    /// <summary>Colour at the bottom edge; the top uses <see cref="Color"/>.</summary>
    public Color? BottomColor;
    public float CornerRadius;

    public override void Render(IRenderDevice device)
    {
        if (Transform is not RectTransform rt) return;
        var r = rt.Rect;
        var top = Color;
        var bottom = BottomColor ?? Color;
        if (CornerRadius <= 0)
        {
            Quad(device, Texture2D.WhiteTexture, r.XMin, r.YMin, r.XMax, r.YMax, new Vector4(0, 0, 1, 1), top, bottom);
            return;
        }
        // Nine pieces of a rounded mask texture: the corners keep their radius whatever the size.
        var tex = RoundedMask.Texture;
        var rad = Math.Min(CornerRadius, Math.Min(r.Width, r.Height) / 2);
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + rad, r.XMax - rad, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + rad, r.YMax - rad, r.YMax };
        Span<float> us = stackalloc float[] { 0, 0.5f, 0.5f, 1 };
        Span<float> vs = stackalloc float[] { 1, 0.5f, 0.5f, 0 };
        for (var ix = 0; ix < 3; ix++)
            for (var iy = 0; iy < 3; iy++)
            {
                float t0 = (ys[iy + 1] - r.YMin) / r.Height, t1 = (ys[iy] - r.YMin) / r.Height;
                Quad(device, tex, xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], new Vector4(us[ix], vs[iy + 1], us[ix + 1], vs[iy]),
                    Color.Lerp(bottom, top, t0), Color.Lerp(bottom, top, t1));
            }
    }

    private void Quad(IRenderDevice d, Texture2D tex, float x0, float y0, float x1, float y1, Vector4 uv, Color top, Color bottom)
    {
        var m = Transform.LocalToWorld;
        Vector2 P(float x, float y) => Canvas.ToScreenPixels(Vector3.Transform(new Vector3(x, y, 0), m));
        d.DrawQuad(tex,
            new QuadVertex(P(x0, y1), new Vector2(uv.X, uv.Y), top),
            new QuadVertex(P(x0, y0), new Vector2(uv.X, uv.W), bottom),
            new QuadVertex(P(x1, y0), new Vector2(uv.Z, uv.W), bottom),
            new QuadVertex(P(x1, y1), new Vector2(uv.Z, uv.Y), top));
    }
}

/// <summary>A white disc with a soft edge; its quarters make rounded corners.</summary>
internal static class RoundedMask
{
    private static Texture2D? _texture;

    public static Texture2D Texture => _texture ??= Make(64);

    private static Texture2D Make(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dist = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                var a = Math.Clamp(c - dist + 0.5f, 0, 1);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return new Texture2D("rounded-mask", size, size, px);
    }
}

/// <summary>Draws every active renderer of the loaded scenes, scene roots in order and children after parents.</summary>
public static class RenderPipeline
{
    public static Color ClearColor { get; set; } = new(0.1f, 0.12f, 0.2f);

    /// <summary>Replaces the default tree walk (the full renderer with sorting layers installs itself here).</summary>
    public static Action<IRenderDevice>? Override { get; set; }

    public static void Render(IRenderDevice device)
    {
        device.Clear(ClearColor);
        if (Override is not null) { Override(device); return; }
        var roots = SceneManager.ActiveScene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], device);
        roots = SceneManager.PersistentScene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], device);
    }

    private static void Visit(GameObject o, IRenderDevice device)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer { Enabled: true } r) r.Render(device);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, device);
    }
}
