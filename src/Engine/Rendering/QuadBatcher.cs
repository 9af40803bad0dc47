using System.Numerics;
using TileBlast.Engine.Fonts;

namespace TileBlast.Engine.Rendering;

/// <summary>A pixel rectangle (origin top-left, y down) that drawing is limited to.</summary>
public readonly record struct ClipRect(float X0, float Y0, float X1, float Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public ClipRect Intersect(ClipRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    public bool Contains(Vector2 p) => p.X >= X0 && p.X <= X1 && p.Y >= Y0 && p.Y <= Y1;
}

/// <summary>
/// Records the quads of a pass (each renderer an entry, in draw order), then sends them to the device grouped
/// by texture wherever the order allows: consecutive quads of one texture form a run whichever renderers they
/// come from, and a run may move earlier or later past runs of other textures that it does not overlap. Quads outside the clip are dropped; screen-aligned quads are cut to the clip on the CPU (so
/// masked lists still batch); other quads under a clip fall back to the device's scissor.
/// </summary>
internal sealed class QuadBatcher : IRenderDevice
{
    private struct Run
    {
        public Texture2D Texture;
        public BlendMode Blend;
        public int Scissor;
        public int Start, Count;
        public float X0, Y0, X1, Y1;
        public int Depth;
        /// <summary>First-seen rank of its texture, blend and scissor in the pass.</summary>
        public int Key;
    }

    /// <summary>Side of a cell of the grid that finds the earlier runs a run may overlap, in pixels.</summary>
    private const float CellSize = 32;
    /// <summary>Earlier runs searched in one cell before the cell is taken as overlapping; also the most runs a pass orders pair by pair (64 at most: a bit each).</summary>
    private const int CellScanLimit = 48;

    private QuadVertex[] _verts = new QuadVertex[4096];
    private int _quads;
    private Run[] _runs = new Run[512];
    private int _runCount;
    private long[] _keys = new long[512];
    /// <summary>Per run of a pass of few runs, the earlier runs it overlaps (one bit each); per texture, blend and scissor, its runs not yet drawn.</summary>
    private ulong[] _after = new ulong[64], _keyRuns = new ulong[64];
    private int[] _order = new int[512];
    private readonly List<ClipRect> _scissors = new();
    private (Texture2D Texture, BlendMode Blend, int Scissor)[] _keyList = new (Texture2D, BlendMode, int)[64];
    private int _keyCount;
    private int _gridCols, _gridRows;
    private int[] _cellHead = Array.Empty<int>(), _cellMaxDepth = Array.Empty<int>();
    private int[] _linkRun = new int[2048], _linkNext = new int[2048];
    private int _links;
    private IRenderDevice _target = NullRenderDevice.Instance;
    private ClipRect? _entryClip, _clip;

    public int ScreenWidth => _target.ScreenWidth;
    public int ScreenHeight => _target.ScreenHeight;
    public int LastFrameDrawCalls => _target.LastFrameDrawCalls;
    public int LastFrameQuads => _target.LastFrameQuads;
    public IFontRasterizer FontRasterizer => _target.FontRasterizer;
    /// <summary>Size of the surface being drawn (screen or render texture), for culling.</summary>
    public float SurfaceWidth { get; set; }
    public float SurfaceHeight { get; set; }

    public void Begin(IRenderDevice target, float surfaceWidth, float surfaceHeight)
    {
        _target = target;
        SurfaceWidth = surfaceWidth;
        SurfaceHeight = surfaceHeight;
        _quads = 0; _runCount = 0;
        _scissors.Clear();
        Array.Clear(_keyList, 0, _keyCount);
        _keyCount = 0;
        _entryClip = _clip = null;
    }

    /// <summary>Starts the quads of the next renderer, limited to a clip rectangle when given.</summary>
    public void BeginEntry(ClipRect? clip)
    {
        _entryClip = _clip = clip;
    }

    public void Clear(Color color) { }
    public void ReleaseTexture(Texture2D texture) => _target.ReleaseTexture(texture);

    public void SetScissor(int x, int y, int width, int height)
    {
        var r = new ClipRect(x, y, x + width, y + height);
        _clip = _entryClip is { } e ? e.Intersect(r) : r;
    }

    public void ClearScissor() => _clip = _entryClip;

    public void DrawQuad(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend = BlendMode.Alpha)
    {
        float x0 = Math.Min(Math.Min(a.Position.X, b.Position.X), Math.Min(c.Position.X, d.Position.X));
        float x1 = Math.Max(Math.Max(a.Position.X, b.Position.X), Math.Max(c.Position.X, d.Position.X));
        float y0 = Math.Min(Math.Min(a.Position.Y, b.Position.Y), Math.Min(c.Position.Y, d.Position.Y));
        float y1 = Math.Max(Math.Max(a.Position.Y, b.Position.Y), Math.Max(c.Position.Y, d.Position.Y));
        if (x1 < 0 || y1 < 0 || x0 > SurfaceWidth || y0 > SurfaceHeight || (x1 - x0 <= 0 && y1 - y0 <= 0)) return;
        if (a.Color.A <= 0 && b.Color.A <= 0 && c.Color.A <= 0 && d.Color.A <= 0) return;
        var scissor = -1;
        if (_clip is { } clip)
        {
            if (x1 <= clip.X0 || y1 <= clip.Y0 || x0 >= clip.X1 || y0 >= clip.Y1) return;
            var inside = x0 >= clip.X0 && y0 >= clip.Y0 && x1 <= clip.X1 && y1 <= clip.Y1;
            if (!inside)
            {
                if (IsScreenAligned(a, b, c, d))
                {
                    ClipAligned(texture, blend, a, b, c, d, clip, x0, y0, x1, y1);
                    return;
                }
                scissor = ScissorIndex(clip);
            }
        }
        Append(texture, blend, scissor, a, b, c, d, x0, y0, x1, y1);
    }

    private static bool IsScreenAligned(in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d)
    {
        const float e = 0.01f;
        return MathF.Abs(a.Position.X - b.Position.X) < e && MathF.Abs(c.Position.X - d.Position.X) < e
            && MathF.Abs(a.Position.Y - d.Position.Y) < e && MathF.Abs(b.Position.Y - c.Position.Y) < e;
    }

    private void ClipAligned(Texture2D tex, BlendMode blend, in QuadVertex tl, in QuadVertex bl, in QuadVertex br, in QuadVertex tr, ClipRect clip,
        float x0, float y0, float x1, float y1)
    {
        var cx0 = Math.Max(x0, clip.X0); var cx1 = Math.Min(x1, clip.X1);
        var cy0 = Math.Max(y0, clip.Y0); var cy1 = Math.Min(y1, clip.Y1);
        if (cx1 <= cx0 || cy1 <= cy0) return;
        // Parameters across the quad: s from the left edge (tl.x) to the right (tr.x), t from the top (tl.y) to the bottom (bl.y).
        var w = tr.Position.X - tl.Position.X; var h = bl.Position.Y - tl.Position.Y;
        if (MathF.Abs(w) < 1e-6f || MathF.Abs(h) < 1e-6f) return;
        var ox = tl.Position.X; var oy = tl.Position.Y;
        float S(float x) => (x - ox) / w;
        float T(float y) => (y - oy) / h;
        // Corners in screen terms: the quad may be mirrored, so map the clipped box's corners back by parameter.
        var sl = S(w > 0 ? cx0 : cx1); var sr = S(w > 0 ? cx1 : cx0);
        var tt = T(h > 0 ? cy0 : cy1); var tb = T(h > 0 ? cy1 : cy0);
        var ntl = Lerp2(tl, tr, bl, br, sl, tt);
        var nbl = Lerp2(tl, tr, bl, br, sl, tb);
        var nbr = Lerp2(tl, tr, bl, br, sr, tb);
        var ntr = Lerp2(tl, tr, bl, br, sr, tt);
        Append(tex, blend, -1, ntl, nbl, nbr, ntr, cx0, cy0, cx1, cy1);
    }

    private static QuadVertex Lerp2(in QuadVertex tl, in QuadVertex tr, in QuadVertex bl, in QuadVertex br, float s, float t)
    {
        var top = Lerp(tl, tr, s);
        var bottom = Lerp(bl, br, s);
        return Lerp(top, bottom, t);
    }

    private static QuadVertex Lerp(in QuadVertex x, in QuadVertex y, float t) =>
        new(Vector2.Lerp(x.Position, y.Position, t), Vector2.Lerp(x.Uv, y.Uv, t),
            new Color(x.Color.R + (y.Color.R - x.Color.R) * t, x.Color.G + (y.Color.G - x.Color.G) * t,
                x.Color.B + (y.Color.B - x.Color.B) * t, x.Color.A + (y.Color.A - x.Color.A) * t));

    private int ScissorIndex(ClipRect clip)
    {
        for (var i = 0; i < _scissors.Count; i++) if (_scissors[i] == clip) return i;
        _scissors.Add(clip);
        return _scissors.Count - 1;
    }

    private void Append(Texture2D tex, BlendMode blend, int scissor, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d,
        float x0, float y0, float x1, float y1)
    {
        if ((_quads + 1) * 4 > _verts.Length) Array.Resize(ref _verts, _verts.Length * 2);
        var v = _quads * 4;
        _verts[v] = a; _verts[v + 1] = b; _verts[v + 2] = c; _verts[v + 3] = d;
        if (_runCount > 0)
        {
            ref var last = ref _runs[_runCount - 1];
            if (last.Texture == tex && last.Blend == blend && last.Scissor == scissor && last.Start + last.Count == _quads)
            {
                last.Count++;
                last.X0 = Math.Min(last.X0, x0); last.Y0 = Math.Min(last.Y0, y0);
                last.X1 = Math.Max(last.X1, x1); last.Y1 = Math.Max(last.Y1, y1);
                _quads++;
                return;
            }
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new Run
        {
            Texture = tex, Blend = blend, Scissor = scissor, Start = _quads, Count = 1,
            X0 = x0, Y0 = y0, X1 = x1, Y1 = y1,
        };
        _quads++;
    }

    /// <summary>Orders the recorded runs and draws them on the target device.</summary>
    public void Submit()
    {
        var n = _runCount;
        if (n == 0) return;
        if (_keys.Length < n)
        {
            var size = Math.Max(n, _keys.Length * 2);
            _keys = new long[size]; _order = new int[size];
        }
        if (n <= CellScanLimit) OrderByPairs(n);
        else
        {
            // Depth: a run must come after every earlier run it overlaps; one of the same texture may share its depth.
            DepthsByGrid(n);
            Array.Sort(_keys, _order, 0, n);
        }
        var currentScissor = -1;
        for (var k = 0; k < n; k++)
        {
            ref var r = ref _runs[_order[k]];
            if (r.Scissor != currentScissor)
            {
                if (r.Scissor < 0) _target.ClearScissor();
                else
                {
                    var c = _scissors[r.Scissor];
                    _target.SetScissor((int)MathF.Floor(c.X0), (int)MathF.Floor(c.Y0), (int)MathF.Ceiling(c.X1 - c.X0), (int)MathF.Ceiling(c.Y1 - c.Y0));
                }
                currentScissor = r.Scissor;
            }
            _target.DrawQuads(r.Texture, _verts.AsSpan(r.Start * 4, r.Count * 4), r.Blend);
        }
        if (currentScissor >= 0) _target.ClearScissor();
        _runCount = 0;
        _quads = 0;
    }

    /// <summary>
    /// Order of a pass with few runs (at most 64, one bit each): each run tested against every earlier one for the
    /// runs it must follow, then drawn one texture at a time. Whenever the texture being drawn has no more runs
    /// free to go, the next is the one whose runs are all free to go (it will not come back), else the one with the
    /// most free runs. Unlike sorting by depth, this may hold a run back past later runs it does not overlap, so
    /// that it joins a later run of its texture.
    /// </summary>
    private void OrderByPairs(int n)
    {
        if (_after.Length < n) _after = new ulong[Math.Max(n, _after.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            ref var r = ref _runs[i];
            var after = 0UL;
            for (var j = 0; j < i; j++)
            {
                ref var o = ref _runs[j];
                if (o.X1 <= r.X0 || o.X0 >= r.X1 || o.Y1 <= r.Y0 || o.Y0 >= r.Y1) continue;
                after |= 1UL << j;
            }
            _after[i] = after;
            r.Key = KeyOrder(r.Texture, r.Blend, r.Scissor);
            if (_keyRuns.Length < _keyCount) Array.Resize(ref _keyRuns, Math.Max(_keyCount, _keyRuns.Length * 2));
            _keyRuns[r.Key] |= 1UL << i;
        }
        var drawn = 0UL;
        var k = 0;
        while (k < n)
        {
            var free = 0UL;
            for (var i = 0; i < n; i++)
                if ((drawn & (1UL << i)) == 0 && (_after[i] & ~drawn) == 0) free |= 1UL << i;
            int best = -1, bestFree = 0;
            var bestAll = false;
            for (var key = 0; key < _keyCount; key++)
            {
                var runs = _keyRuns[key];
                var ready = runs & free;
                if (ready == 0) continue;
                var all = ready == runs;
                var count = BitOperations.PopCount(ready);
                // Ties go to the texture of the earliest free run.
                if (best < 0 || (all && !bestAll) || (all == bestAll && (count > bestFree
                    || (count == bestFree && BitOperations.TrailingZeroCount(ready) < BitOperations.TrailingZeroCount(_keyRuns[best] & free)))))
                {
                    best = key; bestFree = count; bestAll = all;
                }
            }
            // Its runs in submission order: one that must follow another of them comes free once that one is drawn.
            var left = _keyRuns[best];
            for (var rest = left; rest != 0; rest &= rest - 1)
            {
                var i = BitOperations.TrailingZeroCount(rest);
                if ((_after[i] & ~drawn) != 0) continue;
                drawn |= 1UL << i;
                left &= ~(1UL << i);
                _order[k++] = i;
            }
            _keyRuns[best] = left;
        }
    }

    /// <summary>
    /// Depths of a pass with many runs: earlier runs are found through the cells of the grid they touch, so each
    /// run is tested only against its neighbours; a crowded cell is not searched to the end but taken as
    /// overlapping (a deeper run, never a wrong order).
    /// </summary>
    private void DepthsByGrid(int n)
    {
        PrepareGrid();
        for (var i = 0; i < n; i++)
        {
            ref var r = ref _runs[i];
            CellRange(r, out var cx0, out var cy0, out var cx1, out var cy1);
            var depth = 0;
            for (var cy = cy0; cy <= cy1; cy++)
                for (var cx = cx0; cx <= cx1; cx++)
                {
                    var cell = cy * _gridCols + cx;
                    if (_cellMaxDepth[cell] + 1 <= depth) continue;
                    var scanned = 0;
                    for (var e = _cellHead[cell]; e >= 0; e = _linkNext[e])
                    {
                        if (++scanned > CellScanLimit) { depth = Math.Max(depth, _cellMaxDepth[cell] + 1); break; }
                        ref var o = ref _runs[_linkRun[e]];
                        if (o.Depth + 1 <= depth) continue;
                        if (o.X1 <= r.X0 || o.X0 >= r.X1 || o.Y1 <= r.Y0 || o.Y0 >= r.Y1) continue;
                        var same = o.Texture == r.Texture && o.Blend == r.Blend && o.Scissor == r.Scissor;
                        var need = same ? o.Depth : o.Depth + 1;
                        if (need > depth) depth = need;
                    }
                }
            r.Depth = depth;
            for (var cy = cy0; cy <= cy1; cy++)
                for (var cx = cx0; cx <= cx1; cx++)
                {
                    var cell = cy * _gridCols + cx;
                    if (_links == _linkRun.Length) { Array.Resize(ref _linkRun, _links * 2); Array.Resize(ref _linkNext, _links * 2); }
                    _linkRun[_links] = i;
                    _linkNext[_links] = _cellHead[cell];
                    _cellHead[cell] = _links++;
                    if (depth > _cellMaxDepth[cell]) _cellMaxDepth[cell] = depth;
                }
            Key(i, depth);
        }
    }

    /// <summary>The sort key of run <paramref name="i"/>: its depth, then the first-seen rank of its texture, blend and scissor, then its place.</summary>
    private void Key(int i, int depth)
    {
        ref var r = ref _runs[i];
        var ko = KeyOrder(r.Texture, r.Blend, r.Scissor);
        _keys[i] = ((long)depth << 40) | ((long)Math.Min(ko, 0xFFFFF) << 20) | (long)i;
        _order[i] = i;
    }

    /// <summary>The first-seen rank of a texture, blend and scissor in this pass (runs of one depth sort by it).</summary>
    private int KeyOrder(Texture2D texture, BlendMode blend, int scissor)
    {
        for (var i = 0; i < _keyCount; i++)
        {
            ref var k = ref _keyList[i];
            if (k.Texture == texture && k.Blend == blend && k.Scissor == scissor) return i;
        }
        if (_keyCount == _keyList.Length) Array.Resize(ref _keyList, _keyCount * 2);
        _keyList[_keyCount] = (texture, blend, scissor);
        return _keyCount++;
    }

    private void PrepareGrid()
    {
        _gridCols = Math.Clamp((int)MathF.Ceiling(SurfaceWidth / CellSize), 1, 256);
        _gridRows = Math.Clamp((int)MathF.Ceiling(SurfaceHeight / CellSize), 1, 256);
        var cells = _gridCols * _gridRows;
        if (_cellHead.Length < cells) { _cellHead = new int[cells]; _cellMaxDepth = new int[cells]; }
        Array.Fill(_cellHead, -1, 0, cells);
        Array.Clear(_cellMaxDepth, 0, cells);
        _links = 0;
    }

    private void CellRange(in Run r, out int cx0, out int cy0, out int cx1, out int cy1)
    {
        cx0 = Math.Clamp((int)(r.X0 / CellSize), 0, _gridCols - 1);
        cx1 = Math.Clamp((int)(r.X1 / CellSize), 0, _gridCols - 1);
        cy0 = Math.Clamp((int)(r.Y0 / CellSize), 0, _gridRows - 1);
        cy1 = Math.Clamp((int)(r.Y1 / CellSize), 0, _gridRows - 1);
    }

    public int RecordedRuns => _runCount;
}
