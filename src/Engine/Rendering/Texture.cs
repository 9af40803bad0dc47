namespace TileBlast.Engine.Rendering;

/// <summary>Takes one region of pixels (row 0 at its top) placed at (x, y) of a texture.</summary>
public delegate void RegionWriter(int x, int y, int w, int h, ReadOnlySpan<byte> rgba);

/// <summary>
/// An RGBA image that the backend uploads on first use (row 0 is the top). Its pixels stay readable in memory,
/// unless <see cref="ReleasePixelsAfterUpload"/> is set (atlas and glyph pages): then the device's copy is the only
/// one once it is uploaded, changes go in by <see cref="SetPixels"/> as regions, and reading the pixels reads them
/// back from the device (a slow path for the rare reader).
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;
    private Texture2D? _gray, _silhouette;
    private int _grayVersion = -1, _silhouetteVersion = -1;
    private byte[]? _pixels;
    // Regions written while the device holds the only copy, uploaded with the next draw.
    private List<(int X, int Y, int W, int H, byte[] Rgba)>? _pending;
    // A page that lets its pixels go and was never uploaded keeps only the regions written into it (everything else
    // is clear): no whole image is made for the device to copy and drop.
    private bool _sparse;
    // A page that makes its pixels again whose device copy was let go: the next upload makes its rows again.
    private bool _dropped;
    // A copy read back for this frame's readers (variants, hit masks), dropped when the frame ends.
    private byte[]? _readBack;
    private int _readBackVersion = -1;
    // One bit a pixel: alpha above zero (hit tests on a texture whose pixels are not held).
    private ulong[]? _coverage;
    private int _coverageVersion = -1;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public bool Bilinear { get; set; } = true;
    /// <summary>A small number unique to this texture (the batcher groups by it).</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);
    /// <summary>True when every pixel is white and only the alpha varies (glyph pages): tinting says it all.</summary>
    public bool AlphaOnly { get; set; }
    /// <summary>The colour attachment of a render texture: its pixels live on the device.</summary>
    public bool IsRenderTarget { get; internal init; }
    /// <summary>Once uploaded, the memory copy of the pixels is let go: the device holds them.</summary>
    public bool ReleasePixelsAfterUpload { get; set; }
    /// <summary>
    /// Rows from the top that hold anything (an atlas page filled so far); the device may keep only those. 0: all.
    /// </summary>
    public int UsedRows { get; set; }
    /// <summary>
    /// For a page whose pixels can be made again (an atlas page of painted sprites): hands the writer every region
    /// that meets rows [from, to) as it was first written. With it the device keeps such a page only as far down as
    /// its drawn sprites reach; the rows below are made again when a sprite there is first drawn or read.
    /// </summary>
    public Action<int, int, RegionWriter>? Restore { get; set; }
    /// <summary>
    /// A page that can make its pixels again (<see cref="Restore"/>) but is drawn nearly whole wherever it is drawn:
    /// the device takes all its <see cref="UsedRows"/> at once, as for a page without <see cref="Restore"/>.
    /// </summary>
    public bool WholeOnDevice { get; set; }
    /// <summary>Rows the device holds (set by the backend).</summary>
    internal int DeviceRows;
    /// <summary>Rows from the top the device holds now (0 before the first upload).</summary>
    public int RowsOnDevice => Handle >= 0 ? DeviceRows : 0;
    internal int Handle = -1;
    internal int UploadedVersion = -1;
    public int Version { get; private set; }

    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        if (rgba is not null && rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
        _pixels = rgba;
        // A blank texture gets its buffer on first use (a render target's only when it is read back).
        if (rgba is null) _blank = true;
    }

    private bool _blank;

    /// <summary>
    /// The pixels. For a texture whose memory copy was let go after the upload they are read back from the device
    /// and held again (until the next upload): a slow path for tools and captures, not for every frame.
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            lock (this)
            {
                if (_pixels is not null) return _pixels;
                if (_blank) { _blank = false; return _pixels = new byte[Width * Height * 4]; }
                if (_sparse && Handle < 0) return Whole();
                var px = new byte[Width * Height * 4];
                if (!ReadBackInto(px)) throw new InvalidOperationException($"texture {Name}: the pixels are on a device that cannot give them back");
                _dropped = false;
                return _pixels = px;
            }
        }
    }

    /// <summary>True while the pixels are held in memory (not only on the device).</summary>
    public bool HoldsPixels
    {
        get { lock (this) return _pixels is not null || _blank || _sparse; }
    }

    public int width => Width;
    public int height => Height;

    /// <summary>Call after changing <see cref="Pixels"/> so the backend uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Writes a rectangle of RGBA pixels (row 0 at its top) at (x, y) and marks the texture changed: into the memory
    /// copy when there is one, else as a region the device takes with the next draw.
    /// </summary>
    public void SetPixels(int x, int y, int w, int h, ReadOnlySpan<byte> rgba)
    {
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > Width || y + h > Height) throw new ArgumentOutOfRangeException(nameof(x), $"{x},{y} {w}x{h} is outside {this}");
        if (rgba.Length < w * h * 4) throw new ArgumentException("pixel buffer too small", nameof(rgba));
        lock (this)
        {
            if (_blank && ReleasePixelsAfterUpload && Handle < 0) { _blank = false; _sparse = true; }
            if (_blank) { _blank = false; _pixels = new byte[Width * Height * 4]; }
            if (_pixels is not null) CopyRows(rgba, w * 4, _pixels, (y * Width + x) * 4, Width * 4, w * 4, h);
            else (_pending ??= new()).Add((x, y, w, h, rgba[..(w * h * 4)].ToArray()));
            if (_readBack is not null) CopyRows(rgba, w * 4, _readBack, (y * Width + x) * 4, Width * 4, w * 4, h);
            Version++;
            _readBackVersion = Version;
        }
    }

    /// <summary>
    /// <see cref="SetPixels"/> of a whole buffer of w x h pixels that the caller gives up: a texture holding only
    /// regions keeps that buffer as it is instead of a copy.
    /// </summary>
    public void PutRegion(int x, int y, int w, int h, byte[] rgba)
    {
        if (rgba.Length != w * h * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
        lock (this)
        {
            if (_blank && ReleasePixelsAfterUpload && Handle < 0) { _blank = false; _sparse = true; }
            if (_pixels is not null || _blank || _readBack is not null || x < 0 || y < 0 || x + w > Width || y + h > Height)
            {
                SetPixels(x, y, w, h, rgba);
                return;
            }
            (_pending ??= new()).Add((x, y, w, h, rgba));
            Version++;
            _readBackVersion = Version;
        }
    }

    private static void CopyRows(ReadOnlySpan<byte> from, int fromStride, Span<byte> to, int toStart, int toStride, int rowBytes, int rows)
    {
        for (var row = 0; row < rows; row++) from.Slice(row * fromStride, rowBytes).CopyTo(to.Slice(toStart + row * toStride, rowBytes));
    }

    /// <summary>
    /// Copies a rectangle of the pixels (row 0 at its top) into <paramref name="into"/>. A texture whose pixels are
    /// on the device only is read back once for the frame: the readers of one frame share that copy.
    /// </summary>
    public void ReadPixels(int x, int y, int w, int h, Span<byte> into)
    {
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > Width || y + h > Height) throw new ArgumentOutOfRangeException(nameof(x), $"{x},{y} {w}x{h} is outside {this}");
        lock (this)
        {
            if (_blank) { into[..(w * h * 4)].Clear(); return; }
            var source = _pixels ?? (_sparse && Handle < 0 ? Whole() : FrameCopy());
            CopyRows(source.AsSpan((y * Width + x) * 4), Width * 4, into, 0, w * 4, w * 4, h);
        }
    }

    /// <summary>A page never uploaded made whole in memory from its regions, for a reader (under the lock).</summary>
    private byte[] Whole()
    {
        var px = new byte[Width * Height * 4];
        if (_pending is not null)
            foreach (var (x, y, w, h, rgba) in _pending) CopyRows(rgba, w * 4, px, (y * Width + x) * 4, Width * 4, w * 4, h);
        _pending = null;
        _sparse = false;
        return _pixels = px;
    }

    /// <summary>The device's pixels read back for this frame (under the lock).</summary>
    private byte[] FrameCopy()
    {
        if (_readBack is not null && _readBackVersion == Version) return _readBack;
        var px = _readBack ?? new byte[Width * Height * 4];
        if (!ReadBackInto(px)) throw new InvalidOperationException($"texture {Name}: the pixels are on a device that cannot give them back");
        _readBack = px;
        _readBackVersion = Version;
        lock (FrameCopies) FrameCopies.Add(this);
        return px;
    }

    private static readonly List<Texture2D> FrameCopies = new();

    /// <summary>Lets go of the copies read back during the frame (the host calls it when a frame ends).</summary>
    public static void EndFrame()
    {
        Texture2D[] copies;
        lock (FrameCopies)
        {
            if (FrameCopies.Count == 0) return;
            copies = FrameCopies.ToArray();
            FrameCopies.Clear();
        }
        // Each texture's own lock is taken outside the list's: a reader holds its texture's lock while it adds to the list.
        foreach (var t in copies)
            lock (t) t._readBack = null;
    }

    /// <summary>The device's image plus the regions written since it was uploaded (under the lock).</summary>
    private bool ReadBackInto(byte[] px)
    {
        if (Handle < 0 && _dropped && Restore is { } again)
        {
            // Let go by the device: every row is made again.
            Array.Clear(px);
            again(0, Height, (x, y, w, h, rgba) => CopyRows(rgba, w * 4, px, (y * Width + x) * 4, Width * 4, w * 4, h));
        }
        else if (Handle < 0 || !Graphics.Device.ReadTexture(this, px)) return false;
        // Rows the device never took are made again where they can be.
        else if (Restore is { } restore && DeviceRows < Height)
        {
            var top = DeviceRows;
            restore(top, Height, (x, y, w, h, rgba) =>
            {
                var skip = Math.Max(0, top - y);
                if (skip < h) CopyRows(rgba[(skip * w * 4)..], w * 4, px, ((y + skip) * Width + x) * 4, Width * 4, w * 4, h - skip);
            });
        }
        if (_pending is not null)
            foreach (var (x, y, w, h, rgba) in _pending) CopyRows(rgba, w * 4, px, (y * Width + x) * 4, Width * 4, w * 4, h);
        ReadBacks++;
        return true;
    }

    /// <summary>Textures read back from the device so far (the bench reports it: it should stay rare).</summary>
    public static int ReadBacks { get; private set; }

    /// <summary>
    /// What the device uploads now: the whole image (first upload, or a memory copy), else the regions written since
    /// (for a first upload of a page that kept only its regions, onto a clear image; for a page the device let go,
    /// onto the rows it makes again: see <see cref="MadeAgainOnUpload"/>).
    /// </summary>
    internal (byte[]? Whole, List<(int X, int Y, int W, int H, byte[] Rgba)>? Regions, int Version) TakeUpload()
    {
        lock (this)
        {
            if (_dropped && Handle < 0 && _pixels is null)
            {
                var since = _pending ?? new();
                _pending = null;
                return (null, since, Version);
            }
            if (_sparse && Handle < 0)
            {
                _sparse = false;
                var written = _pending ?? new();
                _pending = null;
                return (null, written, Version);
            }
            if (_blank || (_pixels is null && Handle < 0)) { _blank = false; _pixels ??= new byte[Width * Height * 4]; }
            if (_pixels is not null) { _pending = null; return (_pixels, null, Version); }
            var regions = _pending;
            _pending = null;
            return (null, regions, Version);
        }
    }

    /// <summary>
    /// The owner is done with the texture (a board's frame when its level closes): the device lets go of it and of
    /// the variants made from it, and no copy is kept. The device otherwise holds every texture it was given until it
    /// closes, and the texture's memory copy with it. Drawn again after this, it is a clear image.
    /// </summary>
    public void Destroy()
    {
        lock (this)
        {
            _pixels = null;
            _pending = null;
            _readBack = null;
            _coverage = null;
            _sparse = false;
            _dropped = false;
            _blank = true;
        }
        Graphics.Device.ReleaseTexture(this);
        _gray?.Destroy();
        _silhouette?.Destroy();
        _gray = _silhouette = null;
        if (_regions is not null)
            foreach (var (variant, _) in _regions.Values) variant.Destroy();
        _regions = null;
    }

    /// <summary>The device holds that version: the memory copy goes when the texture lets it go.</summary>
    internal void Uploaded(int version)
    {
        lock (this)
        {
            UploadedVersion = version;
            _dropped = false;
            if (ReleasePixelsAfterUpload && version == Version && _pending is null) _pixels = null;
        }
    }

    /// <summary>
    /// A page that can make its pixels again (<see cref="Restore"/>) and was never uploaded lets go of the regions it
    /// holds in memory (a page not written yet, of the regions it will be given): they are made again when it is
    /// first drawn or read. False when there was nothing to let go.
    /// </summary>
    public bool LetGoOfRegions()
    {
        lock (this)
        {
            if (Restore is null || Handle >= 0 || !(_sparse || _blank)) return false;
            _sparse = false;
            _blank = false;
            _pending = null;
            _dropped = true;
            return true;
        }
    }

    /// <summary>
    /// True while the device has let go of a page that makes its pixels again (<see cref="Restore"/>): its next
    /// upload makes the rows it takes again, then puts the regions written since.
    /// </summary>
    internal bool MadeAgainOnUpload
    {
        get { lock (this) return _dropped; }
    }

    /// <summary>
    /// Before the device forgets its image: a texture whose only copy it is takes its pixels back; a page that can
    /// make them again (<see cref="Restore"/>) keeps nothing and makes them again when it is next drawn or read.
    /// </summary>
    internal void KeepBeforeRelease(bool deviceClosing)
    {
        lock (this)
        {
            if (_pixels is not null || _blank || IsRenderTarget) return;
            if (deviceClosing) { _blank = true; _pending = null; _dropped = false; return; }
            if (Restore is not null) { _dropped = true; return; }
            var px = new byte[Width * Height * 4];
            _pixels = ReadBackInto(px) ? px : null;
            if (_pixels is null) _blank = true;
            _pending = null;
        }
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        Span<byte> p = stackalloc byte[4];
        lock (this)
        {
            if (_pixels is not null) _pixels.AsSpan((y * Width + x) * 4, 4).CopyTo(p);
            else ReadPixels(x, y, 1, 1, p);
        }
        return Color.FromBytes(p[0], p[1], p[2], p[3]);
    }

    /// <summary>Bilinear sample at normalised (u, v), v = 0 at the bottom like texture coordinates.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = u * Width - 0.5f;
        var fy = (1 - v) * Height - 0.5f;
        var x0 = (int)MathF.Floor(fx); var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0; var ty = fy - y0;
        var top = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var bottom = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(top, bottom, ty);
    }

    /// <summary>
    /// True when the bilinear alpha at (u, v) is above zero (v = 0 at the bottom). Without the pixels in memory it
    /// reads a one-bit mask of the alpha, made once per change of the texture: a hit test costs no read-back.
    /// </summary>
    public bool CoversBilinear(float u, float v)
    {
        lock (this)
        {
            if (_pixels is not null || _blank || _sparse && Handle < 0) return GetPixelBilinear(u, v).A > 0;
            if (_coverage is null || _coverageVersion != Version)
            {
                var px = FrameCopy();
                var bits = new ulong[(Width * Height + 63) / 64];
                for (var i = 0; i < Width * Height; i++)
                    if (px[i * 4 + 3] != 0) bits[i >> 6] |= 1UL << (i & 63);
                _coverage = bits;
                _coverageVersion = Version;
            }
        }
        var fx = u * Width - 0.5f;
        var fy = (1 - v) * Height - 0.5f;
        var x0 = (int)MathF.Floor(fx); var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0; var ty = fy - y0;
        return tx < 1 && ty < 1 && Covered(x0, y0)
            || tx > 0 && ty < 1 && Covered(x0 + 1, y0)
            || tx < 1 && ty > 0 && Covered(x0, y0 + 1)
            || tx > 0 && ty > 0 && Covered(x0 + 1, y0 + 1);
    }

    private bool Covered(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = y * Width + x;
        return (_coverage![i >> 6] >> (i & 63) & 1) != 0;
    }

    /// <summary>A desaturated copy (luminance in every channel, alpha kept), rebuilt when the pixels change.</summary>
    public Texture2D Grayscale
    {
        get
        {
            if (AlphaOnly || IsRenderTarget) return this;
            if (_gray is not null && _grayVersion == Version) return _gray;
            _gray = MakeVariant(_gray, 0, 0, Width, Height, true);
            _grayVersion = Version;
            return _gray;
        }
    }

    /// <summary>A white copy with this texture's alpha: the base of additive highlights that follow a sprite's shape.</summary>
    public Texture2D Silhouette
    {
        get
        {
            if (AlphaOnly || IsRenderTarget) return this;
            if (_silhouette is not null && _silhouetteVersion == Version) return _silhouette;
            _silhouette = MakeVariant(_silhouette, 0, 0, Width, Height, false);
            _silhouetteVersion = Version;
            return _silhouette;
        }
    }

    private Dictionary<(int X, int Y, int W, int H, bool Gray), (Texture2D Texture, int Version)>? _regions;

    /// <summary>
    /// The <see cref="Grayscale"/> (or <see cref="Silhouette"/>) of one region of pixels only, for a sprite on a page
    /// of many: the page itself is not copied. The whole texture gives the whole-texture variant.
    /// </summary>
    public Texture2D VariantOf(int x, int y, int w, int h, bool gray)
    {
        if (AlphaOnly || IsRenderTarget) return this;
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        w = Math.Clamp(w, 1, Width - x); h = Math.Clamp(h, 1, Height - y);
        if (x == 0 && y == 0 && w == Width && h == Height) return gray ? Grayscale : Silhouette;
        _regions ??= new();
        var key = (x, y, w, h, gray);
        if (_regions.TryGetValue(key, out var held) && held.Version == Version) return held.Texture;
        var t = MakeVariant(held.Texture, x, y, w, h, gray);
        _regions[key] = (t, Version);
        return t;
    }

    /// <summary>
    /// The gray (luminance, alpha kept) or silhouette (white, alpha kept) of a region, into the earlier variant when
    /// there is one. A variant of a page whose pixels are let go after upload lets its own go too.
    /// </summary>
    private Texture2D MakeVariant(Texture2D? into, int x, int y, int w, int h, bool gray)
    {
        var px = new byte[w * h * 4];
        ReadPixels(x, y, w, h, px);
        for (var i = 0; i < px.Length; i += 4)
        {
            var l = gray ? (byte)Math.Clamp((int)(px[i] * 0.299f + px[i + 1] * 0.587f + px[i + 2] * 0.114f + 0.5f), 0, 255) : (byte)255;
            px[i] = px[i + 1] = px[i + 2] = l;
        }
        if (into is null)
        {
            var name = Name + (gray ? "#gray" : "#silhouette") + (w == Width && h == Height ? "" : $"@{x},{y}");
            return new Texture2D(name, w, h, px) { Bilinear = Bilinear, AlphaOnly = !gray, ReleasePixelsAfterUpload = ReleasePixelsAfterUpload };
        }
        into.SetPixels(0, 0, w, h, px);
        return into;
    }

    private static Texture2D? _white;
    /// <summary>A 4x4 white texture for flat colours.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (_white is not null) return _white;
            var px = new byte[4 * 4 * 4];
            Array.Fill(px, (byte)255);
            return _white = new Texture2D("white", 4, 4, px) { AlphaOnly = true };
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

/// <summary>
/// A texture a camera draws into. Its <see cref="Texture"/> can be shown by sprites and raw images like any
/// texture; <see cref="ReadPixels"/> copies the device's image back into the texture's pixel buffer.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render-texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Texture = new Texture2D(name, width, height) { IsRenderTarget = true };
    }

    public int Width { get; }
    public int Height { get; }
    public int width => Width;
    public int height => Height;
    public Texture2D Texture { get; }
    /// <summary>The device's object for this target (set by the backend).</summary>
    internal object? DeviceHandle;

    /// <summary>Copies what was drawn into <see cref="Texture"/>'s pixels (row 0 at the top); false where the device keeps no image.</summary>
    public bool ReadPixels()
    {
        var ok = Graphics.Device.ReadPixels(this, Texture.Pixels);
        if (ok) Texture.Apply();
        return ok;
    }

    /// <summary>Frees the device's image (it is made again on the next use).</summary>
    public void Release() => Graphics.Device.ReleaseRenderTexture(this);
}
