using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Tests.Rendering;

/// <summary>
/// Atlas pages that let their memory copy go once the device holds them: what the device holds, what is read
/// back, and what is made from it must be what a page that kept its pixels gives.
/// </summary>
public sealed class DevicePixelsTests : IDisposable
{
    private readonly GpuMemory _device = new();
    private readonly IRenderDevice _previous = Graphics.Device;

    public DevicePixelsTests() => Graphics.Device = _device;

    public void Dispose()
    {
        Texture2D.EndFrame();
        Graphics.Device = _previous;
    }

    /// <summary>Two atlases with the same sprites: one uploaded (its pages let go), one never drawn.</summary>
    private static (SpriteAtlas Dropped, SpriteAtlas Kept) Twins(int sprites)
    {
        var dropped = new SpriteAtlas("dropped", 64, 2);
        var kept = new SpriteAtlas("kept", 64, 2);
        for (var i = 0; i < sprites; i++)
        {
            var (w, h, px) = Picture(i);
            dropped.Add("s" + i, w, h, px);
            kept.Add("s" + i, w, h, px);
        }
        return (dropped, kept);
    }

    /// <summary>A small picture with colour and a transparent corner.</summary>
    private static (int W, int H, byte[] Rgba) Picture(int seed)
    {
        int w = 9 + seed, h = 7 + seed % 3;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                px[i] = (byte)(x * 20 + seed); px[i + 1] = (byte)(y * 30); px[i + 2] = (byte)(seed * 40);
                px[i + 3] = (byte)(x + y < 3 ? 0 : 255);
            }
        return (w, h, px);
    }

    [Fact]
    public void An_uploaded_page_lets_its_pixels_go_and_a_sprite_added_later_reaches_the_device_as_a_region()
    {
        var (dropped, kept) = Twins(2);
        var page = dropped.Pages[0];
        _device.Upload(page);
        Assert.False(page.HoldsPixels);

        // Added after the upload: only its padded rectangle travels.
        var (w, h, px) = Picture(2);
        var late = dropped.Add("late", w, h, px);
        kept.Add("late", w, h, px);
        Assert.Same(page, late.Texture);
        _device.Upload(page);
        Assert.Equal([(w + 4) * (h + 4) * 4], _device.RegionBytes);
        Assert.False(page.HoldsPixels);

        Assert.Equal(kept.Pages[0].Pixels, _device.Image(page));
        // The slow path for the rare reader: the whole page read back.
        Assert.Equal(kept.Pages[0].Pixels, page.Pixels);
    }

    [Fact]
    public void A_page_never_drawn_holds_only_its_sprites_and_goes_up_as_them_onto_a_clear_image()
    {
        var (dropped, kept) = Twins(3);
        var page = dropped.Pages[0];
        Assert.True(page.HoldsPixels);
        _device.Upload(page);
        // No whole image travels: the three padded sprites do, onto the cleared page.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => Picture(i)).Select(p => (p.W + 4) * (p.H + 4) * 4), _device.RegionBytes);
        Assert.False(page.HoldsPixels);
        // What the device holds is what a reader of the never-drawn twin gets: the whole page.
        Assert.Equal(kept.Pages[0].Pixels, _device.Image(page));
    }

    public static TheoryData<int, int, int, int> Shelves => new()
    {
        // count, width, height, page size: what the widest shelf of one page wastes is cut down
        { 6, 360, 640, 2048 },
        { 12, 128, 128, 1024 },
        { 40, 90, 60, 512 },
    };

    [Theory, MemberData(nameof(Shelves))]
    public void A_snug_page_holds_the_same_sprites_in_no_more_pages_and_fewer_texels(int count, int w, int h, int size)
    {
        var sizes = Enumerable.Repeat((w, h), count).ToList();
        var width = SpriteAtlas.SnugPageWidth(sizes, size, 2);
        Assert.InRange(width, w + 4, size - 1);
        var (full, snug) = (new SpriteAtlas("full", size, 2), new SpriteAtlas("snug", size, 2, width));
        var px = new byte[w * h * 4];
        for (var i = 0; i < count; i++) { full.Add("s" + i, w, h, px); snug.Add("s" + i, w, h, px); }
        Assert.True(snug.Pages.Count <= full.Pages.Count);
        Assert.All(snug.Pages, p => Assert.Equal(width, p.Width));
        long Texels(SpriteAtlas a) => a.Pages.Sum(p => (long)p.Width * ((p.UsedRows + 63) / 64 * 64));
        Assert.True(Texels(snug) < Texels(full), $"{Texels(snug)} texels against {Texels(full)}");
        Assert.All(snug.GetSprites(), s => Assert.True(s.Rect.X + s.Rect.Width <= width));
    }

    [Fact]
    public void Variants_and_hit_tests_of_a_let_go_page_match_a_kept_page_and_share_one_read_back_a_frame()
    {
        var (dropped, kept) = Twins(3);
        _device.Upload(dropped.Pages[0]);
        var reads = Texture2D.ReadBacks;
        foreach (var gray in new[] { true, false })
            for (var i = 0; i < 3; i++)
            {
                var r = dropped.GetSprite("s" + i)!.Rect;
                var a = dropped.Pages[0].VariantOf((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, gray);
                var b = kept.Pages[0].VariantOf((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, gray);
                Assert.Equal(b.Pixels, a.Pixels);
            }
        Assert.Equal(reads + 1, Texture2D.ReadBacks);

        Texture2D.EndFrame();
        var s = dropped.GetSprite("s1")!;
        for (var u = 0f; u <= 1; u += 0.05f)
            for (var v = 0f; v <= 1; v += 0.05f)
            {
                var (tu, tv) = ((s.Rect.X + u * s.Rect.Width) / 64, 1 - (s.Rect.Y + (1 - v) * s.Rect.Height) / 64);
                Assert.Equal(kept.Pages[0].GetPixelBilinear(tu, tv).A > 0, dropped.Pages[0].CoversBilinear(tu, tv));
            }
        // The mask is made once for the page's version: later hit tests read no pixels back.
        Assert.Equal(reads + 2, Texture2D.ReadBacks);
    }

    [Fact]
    public void A_page_the_device_forgets_takes_its_pixels_back_first()
    {
        var (dropped, kept) = Twins(2);
        var page = dropped.Pages[0];
        _device.Upload(page);
        _device.ReleaseTexture(page);
        Assert.True(page.HoldsPixels);
        Assert.Equal(kept.Pages[0].Pixels, page.Pixels);
    }

    [Fact]
    public void A_destroyed_texture_leaves_the_device_with_its_variants_and_reads_nothing_back()
    {
        var (w, h, px) = Picture(3);
        var frame = new Texture2D("frame", w, h, px);
        _device.Upload(frame);
        var gray = frame.Grayscale;
        var corner = frame.VariantOf(0, 0, 4, 4, gray: false);
        _device.Upload(gray);
        _device.Upload(corner);
        var reads = Texture2D.ReadBacks;
        frame.Destroy();
        Assert.False(_device.Holds(frame));
        Assert.False(_device.Holds(gray));
        Assert.False(_device.Holds(corner));
        Assert.Equal(reads, Texture2D.ReadBacks);
        // Drawn again by mistake, it is a clear image, not the old picture.
        _device.Upload(frame);
        Assert.All(_device.Image(frame), b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_page_that_makes_its_pixels_again_keeps_nothing_when_the_device_forgets_it_and_comes_back_the_same()
    {
        var (dropped, kept) = Twins(3);
        var painted = Enumerable.Range(0, 3).ToDictionary(i => "s" + i, i => Picture(i).Rgba);
        var made = new List<string>();
        dropped.RestoreWith((names, give) =>
        {
            made.AddRange(names);
            foreach (var name in names) give(name, painted[name]);
        });
        var page = dropped.Pages[0];
        _device.Upload(page);
        _device.ReleaseTexture(page);
        Assert.False(page.HoldsPixels);
        Assert.Empty(made);

        // A sprite added while the page is off the device: its rows are made again with the others.
        var (w, h, px) = Picture(3);
        dropped.Add("late", w, h, px);
        kept.Add("late", w, h, px);
        painted["late"] = px;
        _device.Upload(page);
        Assert.Equal(["late", "s0", "s1", "s2"], made.Order());
        Assert.Equal(kept.Pages[0].Pixels, _device.Image(page));
        Assert.False(page.HoldsPixels);

        // A reader of a page off the device gets every row made again.
        _device.ReleaseTexture(page);
        Assert.Equal(kept.Pages[0].Pixels, page.Pixels);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_page_never_drawn_lets_go_of_its_sprites_and_makes_them_again_the_same(bool reservedOnly)
    {
        var (held, kept) = Twins(3);
        var painted = Enumerable.Range(0, 3).ToDictionary(i => "s" + i, i => Picture(i).Rgba);
        // Without a way to make them again the sprites stay where they are.
        Assert.False(held.Pages[0].LetGoOfRegions());
        Assert.True(held.Pages[0].HoldsPixels);
        var atlas = held;
        if (reservedOnly)
        {
            // Placed without pixels: every pixel comes from the source when drawn.
            atlas = new SpriteAtlas("reserved", 64, 2);
            for (var i = 0; i < 3; i++) atlas.Reserve("s" + i, Picture(i).W, Picture(i).H);
            Assert.Equal(kept.GetSprite("s2")!.Rect, atlas.GetSprite("s2")!.Rect);
        }
        atlas.RestoreWith((names, give) => { foreach (var name in names) give(name, painted[name]); }, whole: true);
        var page = atlas.Pages[0];
        Assert.True(page.LetGoOfRegions());
        Assert.False(page.HoldsPixels);
        Assert.False(page.LetGoOfRegions());
        // A reader gets every sprite made again (for its frame only); so does the device.
        var read = new byte[64 * 64 * 4];
        page.ReadPixels(0, 0, 64, 64, read);
        Assert.Equal(kept.Pages[0].Pixels, read);
        Texture2D.EndFrame();
        Assert.False(page.HoldsPixels);
        _device.Upload(page);
        Assert.Equal(kept.Pages[0].Pixels, _device.Image(page));
    }

    /// <summary>A device that keeps each texture's image as the GPU would, and counts what travels to it.</summary>
    private sealed class GpuMemory : IRenderDevice
    {
        private readonly Dictionary<Texture2D, byte[]> _images = new();
        private int _next = 1;

        public List<int> RegionBytes { get; } = new();
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public int LastFrameDrawCalls => 0;
        public int LastFrameQuads => 0;

        public byte[] Image(Texture2D t) => _images[t];

        public bool Holds(Texture2D t) => _images.ContainsKey(t);

        public void Upload(Texture2D t)
        {
            RegionBytes.Clear();
            var (whole, regions, version) = t.TakeUpload();
            if (t.Handle < 0) { t.Handle = _next++; _images[t] = new byte[t.Width * t.Height * 4]; t.DeviceRows = t.Height; }
            var image = _images[t];
            if (whole is null && t.MadeAgainOnUpload)
                t.Restore!(0, t.Height, (x, y, w, h, rgba) =>
                {
                    for (var row = 0; row < h; row++) rgba.Slice(row * w * 4, w * 4).CopyTo(image.AsSpan(((y + row) * t.Width + x) * 4));
                });
            if (whole is not null) whole.CopyTo(image, 0);
            else
                foreach (var (x, y, w, h, rgba) in regions!)
                {
                    RegionBytes.Add(rgba.Length);
                    for (var row = 0; row < h; row++) Array.Copy(rgba, row * w * 4, image, ((y + row) * t.Width + x) * 4, w * 4);
                }
            t.Uploaded(version);
        }

        public bool ReadTexture(Texture2D texture, byte[] rgba)
        {
            if (!_images.TryGetValue(texture, out var image)) return false;
            image.CopyTo(rgba, 0);
            return true;
        }

        public void ReleaseTexture(Texture2D texture)
        {
            if (texture.Handle < 0) return;
            texture.KeepBeforeRelease(false);
            _images.Remove(texture);
            texture.Handle = -1;
        }

        public void Clear(Color color) { }
        public void DrawQuad(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend = BlendMode.Alpha) => Upload(texture);
        public void SetScissor(int x, int y, int width, int height) { }
        public void ClearScissor() { }
    }
}
