using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using Color = TileBlast.Engine.Rendering.Color;

namespace TileBlast.Board;

/// <summary>
/// The board's bed and frame painted as one sprite for the board's shape: the cells' ground in two soft shades, and
/// round it a band hugging every open side, rounded at the outer corners. Being one piece it shows no seam at the
/// cells; the board's root is shrunk a little when its frame would reach the window's sides.
/// </summary>
public sealed class BoardFrame : Component
{
    /// <summary>The band's width outside the cells, and the room kept between the frame and the window's sides.</summary>
    public const float Band = 0.2f;
    public const float WindowMargin = 0.22f;
    /// <summary>Pixels per cell of the painted sprite.</summary>
    public const int CellPixels = 48;

    public static readonly Color Ground = new(0.2f, 0.15f, 0.44f, 0.9f);
    public static readonly Color GroundAlt = new(0.25f, 0.19f, 0.52f, 0.9f);
    public static readonly Color Rim = new(0.78f, 0.7f, 1f, 1f);
    public static readonly Color RimShade = new(0.42f, 0.32f, 0.78f, 1f);

    [NotCloned] private bool[] _cells = [];
    private int _w, _h;
    [NotCloned] private Texture2D? _texture;
    [NotCloned] private SpriteRenderer? _look;
    private Transform? _root;

    /// <summary>The frame's rectangle in the board root's units (the cells, their band and nothing more).</summary>
    public Rect LocalRect { get; private set; }

    /// <summary>The frame's rectangle in the world, as the root now places and scales it.</summary>
    public Rect WorldRect
    {
        get
        {
            if (_root is null) return LocalRect;
            var s = _root.LossyScale.X;
            var o = _root.Position;
            var r = LocalRect;
            return new Rect(o.X + r.X * s, o.Y + r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>The bounds of a board's cells with their band, centred as the level scene lays its cells out.</summary>
    public static Rect Bounds(bool[] cells, int w, int h)
    {
        int x0 = w, x1 = -1, y0 = h, y1 = -1;
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
            {
                if (!cells[x * h + y]) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        if (x1 < 0) return default;
        var left = x0 - (w - 1) / 2f - 0.5f - Band;
        var bottom = y0 - (h - 1) / 2f - 1 - 0.5f - Band;
        return new Rect(left, bottom, x1 - x0 + 1 + 2 * Band, y1 - y0 + 1 + 2 * Band);
    }

    /// <summary>Lays the frame under the board root for the cells that are on the board (column by column).</summary>
    public void Build(Transform root, bool[] cells, int w, int h)
    {
        _root = root;
        _cells = cells;
        _w = w;
        _h = h;
        LocalRect = Bounds(cells, w, h);
        Transform.SetParent(root, false);
        // The sprite's pivot is its lower left corner.
        Transform.LocalPosition = new Vector3(LocalRect.X, LocalRect.Y, 0);
        // The root's clip ends at the top row's edge, so that cubes coming in stay under the rim; the frame itself is
        // drawn whole.
        var clip = GameObject.GetComponent<WorldClip>() ?? GameObject.AddComponent<WorldClip>();
        clip.LocalRect = new Rect(-Band, -Band, LocalRect.Width + 2 * Band, LocalRect.Height + 2 * Band);
        _look ??= GameObject.GetComponent<SpriteRenderer>() ?? GameObject.AddComponent<SpriteRenderer>();
        _look.SortingLayerName = SortingLayers.Default;
        _look.SortingOrder = BoardLook.FillOrder;
        // A run without a window draws nothing: the bounds serve, the pixels are not painted.
        Fit();
        if (FrameDrawing.Skipped || LocalRect.Width <= 0) { _look.Sprite = null; return; }
        Paint();
    }

    private bool Cell(int x, int y) => x >= 0 && y >= 0 && x < _w && y < _h && _cells[x * _h + y];

    private void Paint()
    {
        var r = LocalRect;
        var pw = Math.Max(1, (int)MathF.Ceiling(r.Width * CellPixels));
        var ph = Math.Max(1, (int)MathF.Ceiling(r.Height * CellPixels));
        var rgba = new byte[pw * ph * 4];
        // Cell (x, y) covers [x - 0.5, x + 0.5] round its centre in grid units; the sprite's pixels map onto the rect.
        var ox = r.X + (_w - 1) / 2f;
        var oy = r.Y + (_h - 1) / 2f + 1;
        var px = 1f / CellPixels;
        for (var j = 0; j < ph; j++)
        {
            var gy = oy + (ph - 1 - j + 0.5f) * px;
            for (var i = 0; i < pw; i++)
            {
                var gx = ox + (i + 0.5f) * px;
                var cx = (int)MathF.Floor(gx + 0.5f);
                var cy = (int)MathF.Floor(gy + 0.5f);
                Color c;
                if (Cell(cx, cy)) c = ((cx + cy) & 1) == 0 ? Ground : GroundAlt;
                else
                {
                    var d = Distance(gx, gy, cx, cy);
                    if (d >= Band + px) continue;
                    // The band: a light rim shading to its outer edge, a fine dark line against the ground.
                    var t = Math.Clamp(d / Band, 0, 1);
                    c = Color.Lerp(Rim, RimShade, t * t);
                    if (d < 0.035f) c = Color.Lerp(RimShade, c, d / 0.035f);
                    var edge = Math.Clamp((Band - d) / px + 0.5f, 0, 1);
                    c = c.WithAlpha(c.A * edge);
                }
                var k = (j * pw + i) * 4;
                rgba[k] = (byte)(c.R * 255);
                rgba[k + 1] = (byte)(c.G * 255);
                rgba[k + 2] = (byte)(c.B * 255);
                rgba[k + 3] = (byte)(c.A * 255);
            }
        }
        if (_texture is null || _texture.Width != pw || _texture.Height != ph)
        {
            _texture?.Destroy();
            _texture = new Texture2D("board_frame", pw, ph, rgba);
        }
        else _texture.SetPixels(0, 0, pw, ph, rgba);
        _look!.Sprite = new Sprite("board_frame", _texture, new Rect(0, 0, pw, ph), new Vector2(0, 0), CellPixels);
    }

    /// <summary>The distance from a point outside the board to the nearest cell on it (searched two cells round).</summary>
    private float Distance(float gx, float gy, int cx, int cy)
    {
        var best = float.MaxValue;
        for (var x = cx - 2; x <= cx + 2; x++)
            for (var y = cy - 2; y <= cy + 2; y++)
            {
                if (!Cell(x, y)) continue;
                var dx = MathF.Max(MathF.Abs(gx - x) - 0.5f, 0);
                var dy = MathF.Max(MathF.Abs(gy - y) - 0.5f, 0);
                best = MathF.Min(best, dx * dx + dy * dy);
            }
        return MathF.Sqrt(best);
    }

    protected override void LateUpdate() => Fit();

    /// <summary>The frame's picture is this level's own: it leaves the device with the board.</summary>
    protected override void OnDestroy()
    {
        _texture?.Destroy();
        _texture = null;
    }

    private void Fit()
    {
        // The frame keeps the window's margin: a board whose frame would reach the sides is shrunk to fit.
        if (_root is null || Camera.Main is not { } cam || LocalRect.Width <= 0) return;
        var half = cam.OrthographicSize * cam.Aspect - WindowMargin;
        var reach = MathF.Max(MathF.Abs(LocalRect.X), MathF.Abs(LocalRect.X + LocalRect.Width));
        var s = half > 0 && reach > half ? half / reach : 1f;
        if (MathF.Abs(_root.LocalScale.X - s) > 1e-4f) _root.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>The dark panel behind the board: it follows the board's frame, a little larger all round.</summary>
public sealed class BoardPanel : Component
{
    /// <summary>The panel's room round the frame, in world units.</summary>
    public const float Padding = 0.16f;

    /// <summary>The frame the panel follows (the level scene's board).</summary>
    public static BoardFrame? Current { get; set; }

    protected override void LateUpdate()
    {
        if (Current is not { IsAlive: true } frame || Transform is not RectTransform rt || rt.Parent is not { } parent) return;
        var r = frame.WorldRect;
        if (r.Width <= 0) return;
        var unit = parent.LossyScale.X;
        if (unit <= 0) return;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var p = parent.Position;
        var size = new Vector2((r.Width + 2 * Padding) / unit, (r.Height + 2 * Padding) / unit);
        var at = new Vector2((centre.X - p.X) / unit, (centre.Y - p.Y) / unit);
        if (Vector2.DistanceSquared(rt.SizeDelta, size) > 0.01f) rt.SizeDelta = size;
        if (Vector2.DistanceSquared(rt.AnchoredPosition, at) > 0.01f) rt.AnchoredPosition = at;
    }
}
