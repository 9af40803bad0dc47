using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Minigames.Fluid;

/// <summary>
/// The liquid look of the drops: every frame the drops are stamped into a picture at a quarter of the design
/// resolution, blurred <see cref="iterations"/> times with four taps at growing offsets, and cut out at a threshold,
/// so that neighbouring drops merge into one surface with a brighter rim (the pool's stroke colour) around its fill
/// colour. The picture lies over the terrain; the drops' own sprites are hidden while it is on. Switched off, the
/// drops are drawn as they are.
/// </summary>
public sealed class DropCameraEffect : Component
{
    /// <summary>Pixels of the picture per world unit (a quarter of the design's 100).</summary>
    public const float PixelsPerUnit = 25;
    public const float CutOut = 0.32f, Rim = 0.2f;

    public int iterations = 3;
    public float blurSpread = 0.6f;
    /// <summary>The world area the picture covers, centred on the camera.</summary>
    public Vector2 area = new(7.2f, 16f);

    [NotCloned] private Texture2D? _texture;
    [NotCloned] private SpriteRenderer? _view;
    [NotCloned] private float[] _water = [], _magma = [], _work = [];
    [NotCloned] private byte[] _rgba = [];
    [NotCloned] private int _w, _h;
    [NotCloned] private readonly List<Pool> _pools = new();
    [NotCloned] private int _poolsFrame = -1;
    [NotCloned] private bool _anyWater, _anyMagma;
    /// <summary>
    /// The box the drops reach this frame (rows and columns), widened by the blur's reach; the rest of the picture
    /// stays clear. Last frame's box is what the fields and the picture must be cleared of.
    /// </summary>
    [NotCloned] private int _top, _bottom, _left, _right;
    [NotCloned] private int _lastTop = -1, _lastBottom, _lastLeft, _lastRight;

    public Texture2D? Picture => _texture;

    protected override void Start()
    {
        _w = Math.Max(1, (int)(area.X * PixelsPerUnit));
        _h = Math.Max(1, (int)(area.Y * PixelsPerUnit));
        _water = new float[_w * _h];
        _magma = new float[_w * _h];
        _work = new float[_w * _h];
        _rgba = new byte[_w * _h * 4];
        _texture = new Texture2D("liquid", _w, _h, _rgba);
        var view = new GameObject("Liquid");
        view.Transform.SetParent(Transform, false);
        view.Transform.LocalPosition = new Vector3(0, 0, 10);
        _view = view.AddComponent<SpriteRenderer>();
        _view.Sprite = new Sprite("liquid", _texture, new Rect(0, 0, _w, _h), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        _view.SortingOrder = 4;
    }

    /// <summary>The liquid's picture is this stage's own: it leaves the device with the stage.</summary>
    protected override void OnDestroy()
    {
        _texture?.Destroy();
        _texture = null;
    }

    protected override void OnDisable()
    {
        // The drops show themselves again.
        foreach (var pool in _pools)
            if (pool.IsAlive)
                foreach (var d in pool.dropsObjects)
                    if (d.IsAlive && d.GetComponent<SpriteRenderer>() is { } r) r.Enabled = true;
        if (_view.Alive()) _view!.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (_view.Alive()) _view!.Enabled = true;
    }

    protected override void LateUpdate()
    {
        if (_texture is null) return;
        FindPools();
        // Only last frame's box holds anything: the rest of both fields is clear already.
        ClearBox(_water);
        ClearBox(_magma);
        _anyWater = _anyMagma = false;
        _bottom = _h;
        _top = -1;
        _left = _w;
        _right = -1;
        Color fill = new(0, 112 / 255f, 1), stroke = new(4 / 255f, 156 / 255f, 1), lava = Color.FromBytes(255, 92, 20), crust = Color.FromBytes(255, 200, 40);
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y) - area / 2;
        foreach (var pool in _pools)
        {
            if (!pool.IsAlive) continue;
            foreach (var d in pool.dropsObjects)
            {
                if (!d.IsAlive || !d.Active) continue;
                if (d.GetComponent<SpriteRenderer>() is { Enabled: true } r) r.Enabled = false;
                var magma = d is MagmaDrop;
                if (magma) _anyMagma = true;
                else _anyWater = true;
                if (magma) (lava, crust) = (pool.FillColor, pool.StrokeColor);
                else (fill, stroke) = (pool.FillColor, pool.StrokeColor);
                var p = d.Transform.Position;
                Stamp(magma ? _magma : _water, (p.X - origin.X) * PixelsPerUnit, (p.Y - origin.Y) * PixelsPerUnit,
                    MathF.Max(1.5f, TerrainKit.DropRadius * MathF.Abs(d.Transform.LossyScale.X) * PixelsPerUnit * 1.2f));
            }
        }
        var reach = 2;
        for (var i = 0; i < iterations; i++) reach += (int)MathF.Round(blurSpread * i + 0.5f) + 1;
        _bottom = Math.Max(0, _bottom - reach);
        _top = Math.Min(_h - 1, _top + reach);
        _left = Math.Max(0, _left - reach);
        _right = Math.Min(_w - 1, _right + reach);
        for (var i = 0; i < iterations; i++)
        {
            // Rounded to even, the first offset (0.5) reads the 2 × 2 box.
            var o = blurSpread * i + 0.5f;
            if (_anyWater) Blur(_water, o);
            if (_anyMagma) Blur(_magma, o);
        }
        CutOutInto(fill, stroke, lava, crust);
        (_lastTop, _lastBottom, _lastLeft, _lastRight) = (_top, _bottom, _left, _right);
        _texture.SetPixels(0, 0, _w, _h, _rgba);
        _texture.Apply();
    }

    /// <summary>Clears last frame's box of a field.</summary>
    private void ClearBox(float[] field)
    {
        if (_lastTop < _lastBottom || _lastRight < _lastLeft) return;
        for (var y = _lastBottom; y <= _lastTop; y++) Array.Clear(field, y * _w + _lastLeft, _lastRight - _lastLeft + 1);
    }

    private void FindPools()
    {
        // The terrain comes after the camera; its pools are looked up again once a second.
        if (_poolsFrame >= 0 && Time.FrameCount - _poolsFrame < 60) return;
        _poolsFrame = Time.FrameCount;
        _pools.Clear();
        _pools.AddRange(GameObject.FindObjectsOfType<Pool>());
    }

    /// <summary>A filled disc of the drop, in picture pixels (row 0 at the bottom).</summary>
    private void Stamp(float[] field, float cx, float cy, float r)
    {
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(_w - 1, (int)(cx + r));
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(_h - 1, (int)(cy + r));
        _bottom = Math.Min(_bottom, y0);
        _top = Math.Max(_top, y1);
        _left = Math.Min(_left, x0);
        _right = Math.Max(_right, x1);
        var r2 = r * r;
        for (var y = y0; y <= y1; y++)
        {
            var dy = y + 0.5f - cy;
            var row = y * _w;
            for (var x = x0; x <= x1; x++)
            {
                var dx = x + 0.5f - cx;
                if (dx * dx + dy * dy <= r2) field[row + x] = 1;
            }
        }
    }

    /// <summary>
    /// A four-tap blur at the offset: taps at (±o, ±o), the offset taken to the nearest half pixel (0.5 reads the 2 × 2
    /// box between the taps, a whole offset the four diagonal pixels). Only the box is blurred (outside it the field
    /// is clear, before and after); the pixels whose taps all fall inside the picture are read without bounds checks.
    /// </summary>
    private void Blur(float[] field, float o)
    {
        if (_top < _bottom || _right < _left) return;
        var r = (int)MathF.Round(o);
        // The taps reach from -r to +r (the 2 × 2 box: 0 to +1) around each pixel.
        int lo = r == 0 ? 0 : r, hi = r == 0 ? 1 : r;
        int x0 = Math.Max(_left, lo), x1 = Math.Min(_right, _w - 1 - hi);
        var w = _w;
        var work = _work.AsSpan();
        var f = field.AsSpan();
        for (var y = _bottom; y <= _top; y++)
        {
            var row = y * w;
            var inside = y - lo >= 0 && y + hi < _h;
            var x = _left;
            // The edge pixels of the picture read zero past it.
            for (; x <= _right && (!inside || x < x0); x++) work[row + x] = Tap(field, x, y, r);
            if (inside && x0 <= x1)
            {
                // The four taps of each pixel, as a run of pixels at a time and then one by one: a, b, c, d in that
                // order of adding, the same sums either way.
                int a, b, c, d;
                if (r == 0) (a, b, c, d) = (row, row + 1, row + w, row + w + 1);
                else (a, b, c, d) = (row - r * w - r, row + r * w - r, row + r * w + r, row - r * w + r);
                var lanes = Vector<float>.Count;
                var quarter = new Vector<float>(0.25f);
                for (; x + lanes - 1 <= x1; x += lanes)
                    ((new Vector<float>(f[(a + x)..]) + new Vector<float>(f[(b + x)..]) + new Vector<float>(f[(c + x)..]) + new Vector<float>(f[(d + x)..])) * quarter)
                        .CopyTo(work[(row + x)..]);
                for (; x <= x1; x++) work[row + x] = (f[a + x] + f[b + x] + f[c + x] + f[d + x]) * 0.25f;
            }
            for (; x <= _right; x++) work[row + x] = Tap(field, x, y, r);
        }
        var width = _right - _left + 1;
        for (var y = _bottom; y <= _top; y++) Array.Copy(_work, y * w + _left, field, y * w + _left, width);
    }

    private float Tap(float[] field, int x, int y, int r) => r == 0
        ? (At(field, x, y) + At(field, x + 1, y) + At(field, x, y + 1) + At(field, x + 1, y + 1)) * 0.25f
        : (At(field, x - r, y - r) + At(field, x - r, y + r) + At(field, x + r, y + r) + At(field, x + r, y - r)) * 0.25f;

    private float At(float[] f, int x, int y) => x < 0 || y < 0 || x >= _w || y >= _h ? 0 : f[y * _w + x];

    /// <summary>
    /// The blurred drops cut out sharp: the fill where they are dense, the rim colour at their edge. Only the box is
    /// cut out; what last frame's box showed outside it turns clear (the rest of the picture is clear already).
    /// </summary>
    private void CutOutInto(Color fill, Color stroke, Color lava, Color crust)
    {
        var water = new Shade(fill, stroke);
        var magma = new Shade(lava, crust);
        var rgba = _rgba;
        if (_lastTop >= _lastBottom && _lastRight >= _lastLeft)
            for (var y = _lastBottom; y <= _lastTop; y++)
            {
                var inRows = y >= _bottom && y <= _top;
                var row = (_h - 1 - y) * _w * 4;
                for (var x = _lastLeft; x <= _lastRight; x++)
                    if (!inRows || x < _left || x > _right) rgba[row + x * 4 + 3] = 0;
            }
        for (var y = _bottom; y <= _top; y++)
        {
            // The texture's first row is the picture's top.
            var dst = ((_h - 1 - y) * _w + _left) * 4;
            var src = y * _w + _left;
            for (var x = _left; x <= _right; x++, dst += 4, src++)
            {
                var w = _water[src];
                var m = _magma[src];
                var v = MathF.Max(w, m);
                if (v < Rim)
                {
                    rgba[dst + 3] = 0;
                    continue;
                }
                ref readonly var k = ref m > w ? ref magma : ref water;
                if (v >= CutOut)
                {
                    // Towards the rim colour near the edge (a quarter of the way at most): a blend as Color.Lerp makes it.
                    var t = MathF.Max(0, 0.45f - (v - CutOut)) * 0.5f;
                    rgba[dst] = (byte)((k.R + k.DR * t) * 255);
                    rgba[dst + 1] = (byte)((k.G + k.DG * t) * 255);
                    rgba[dst + 2] = (byte)((k.B + k.DB * t) * 255);
                    rgba[dst + 3] = 235;
                }
                else
                {
                    rgba[dst] = k.EdgeR;
                    rgba[dst + 1] = k.EdgeG;
                    rgba[dst + 2] = k.EdgeB;
                    rgba[dst + 3] = 255;
                }
            }
        }
    }

    /// <summary>A liquid's fill, the step from it to its rim colour, and the rim colour's bytes.</summary>
    private readonly struct Shade(Color inner, Color edge)
    {
        public readonly float R = inner.R, G = inner.G, B = inner.B;
        public readonly float DR = edge.R - inner.R, DG = edge.G - inner.G, DB = edge.B - inner.B;
        public readonly byte EdgeR = (byte)(edge.R * 255), EdgeG = (byte)(edge.G * 255), EdgeB = (byte)(edge.B * 255);
    }

    /// <summary>The picture's colour at a world point (transparent outside the liquid).</summary>
    public Color ColorAt(Vector2 world)
    {
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y) - area / 2;
        var x = (int)((world.X - origin.X) * PixelsPerUnit);
        var y = (int)((world.Y - origin.Y) * PixelsPerUnit);
        if (x < 0 || y < 0 || x >= _w || y >= _h) return Color.Clear;
        var i = ((_h - 1 - y) * _w + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }
}
