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
    /// <summary>The rows the drops reach this frame, widened by the blur's reach; the rest of the picture stays clear.</summary>
    [NotCloned] private int _top, _bottom;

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
        Array.Clear(_water);
        Array.Clear(_magma);
        _anyWater = _anyMagma = false;
        _bottom = _h;
        _top = -1;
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
        for (var i = 0; i < iterations; i++)
        {
            // Rounded to even, the first offset (0.5) reads the 2 × 2 box.
            var o = blurSpread * i + 0.5f;
            if (_anyWater) Blur(_water, o);
            if (_anyMagma) Blur(_magma, o);
        }
        CutOutInto(fill, stroke, lava, crust);
        _texture.SetPixels(0, 0, _w, _h, _rgba);
        _texture.Apply();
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
    /// box between the taps, a whole offset the four diagonal pixels).
    /// </summary>
    private void Blur(float[] field, float o)
    {
        var r = (int)MathF.Round(o);
        for (var y = _bottom; y <= _top; y++)
        {
            var row = y * _w;
            for (var x = 0; x < _w; x++)
                _work[row + x] = r == 0
                    ? (At(field, x, y) + At(field, x + 1, y) + At(field, x, y + 1) + At(field, x + 1, y + 1)) * 0.25f
                    : (At(field, x - r, y - r) + At(field, x - r, y + r) + At(field, x + r, y + r) + At(field, x + r, y - r)) * 0.25f;
        }
        if (_top >= _bottom) Array.Copy(_work, _bottom * _w, field, _bottom * _w, (_top - _bottom + 1) * _w);
    }

    private float At(float[] f, int x, int y) => x < 0 || y < 0 || x >= _w || y >= _h ? 0 : f[y * _w + x];

    /// <summary>The blurred drops cut out sharp: the fill where they are dense, the rim colour at their edge.</summary>
    private void CutOutInto(Color fill, Color stroke, Color lava, Color crust)
    {
        for (var y = 0; y < _h; y++)
        {
            if (y < _bottom || y > _top)
            {
                var row = (_h - 1 - y) * _w * 4;
                for (var x = 0; x < _w; x++) _rgba[row + x * 4 + 3] = 0;
                continue;
            }
            // The texture's first row is the picture's top.
            var dst = (_h - 1 - y) * _w * 4;
            for (var x = 0; x < _w; x++, dst += 4)
            {
                var w = _water[y * _w + x];
                var m = _magma[y * _w + x];
                var v = MathF.Max(w, m);
                if (v < Rim)
                {
                    _rgba[dst + 3] = 0;
                    continue;
                }
                var (inner, edge) = m > w ? (lava, crust) : (fill, stroke);
                var c = v >= CutOut ? Color.Lerp(inner, edge, MathF.Max(0, 0.45f - (v - CutOut)) * 0.5f) : edge;
                _rgba[dst] = (byte)(c.R * 255);
                _rgba[dst + 1] = (byte)(c.G * 255);
                _rgba[dst + 2] = (byte)(c.B * 255);
                _rgba[dst + 3] = (byte)(v >= CutOut ? 235 : 255);
            }
        }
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
