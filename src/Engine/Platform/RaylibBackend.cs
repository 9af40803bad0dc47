using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using BlendMode = TileBlast.Engine.Rendering.BlendMode;
using Color = TileBlast.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Texture2D = TileBlast.Engine.Rendering.Texture2D;

namespace TileBlast.Engine.Platform;

/// <summary>A real window through raylib: GL drawing of textured quads, the mouse as the touch, Escape as the back key.</summary>
public sealed unsafe partial class RaylibBackend : IBackend
{
    private readonly RaylibDevice _device = new();
    private bool _open;
    private bool _first = true;
    // Frames until the native heap is trimmed after a scene let its assets go (-1: none asked for).
    private int _trimIn = -1;
    // Frames until the native heap is trimmed after a texture grew or went inside a scene (-1: none asked for).
    private int _heapTrimIn = -1;
    // The free bytes inside the native heap at the last trim, or the fewest seen since (see CheckFreeHeap).
    private long _freeAfterTrim = long.MaxValue;
    private int _heapCheckIn = HeapCheckFrames;
    // The frame cap, kept here on a running schedule: a wait that wakes late shortens the next one, where a wait
    // measured from each frame alone (raylib's) loses the late part for good and a second falls short of its frames.
    private long _frameTicks;
    private long _nextFrameAt;
    private long _lastFrameStart;

    /// <summary>Frames after the last unload of unused assets before the freed native memory is handed back.</summary>
    private const int TrimAfterFrames = 30;

    public bool IsHeadless => false;
    public IRenderDevice Device => _device;
    public bool CloseRequested => _open && Raylib.WindowShouldClose();
    public bool IsPaused => _open && Raylib.IsWindowMinimized();

    public void Open(WindowOptions options)
    {
        QuietNativeOutput.PrintWarnings();
        // Before the driver allocates: its textures are blocks of their own, given back when the texture goes.
        NativeHeap.KeepLargeBlocksApart();
        // No multisampling: every edge is already soft in the sprites and glyphs, and it quadruples the fill cost.
        var flags = ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        // Without a display raylib goes on past its failed start into the graphics set-up and the process dies: the
        // missing display is told here instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("there is no display (DISPLAY is not set); run under a display, or with --headless");
        // Opened small and hidden first: the screen's size is known only once the window system is up, and a
        // window larger than the screen either fails in the window system or draws far more than can be seen.
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Core.StartMarks.Mark("window opening");
        Raylib.InitWindow(Math.Min(options.Width, 320), Math.Min(options.Height, 320), options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be opened (is there a display?)");
        Core.StartMarks.Mark("GL ready");
        var monitor = Raylib.GetCurrentMonitor();
        var (width, height) = FitScreen(options.Width, options.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if ((width, height) != (options.Width, options.Height))
            Core.Log.Warning($"a window of {options.Width}x{options.Height} does not fit the screen of {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}; it opens at {width}x{height}");
        Raylib.SetWindowSize(width, height);
        var (screenW, screenH) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (screenW > 0 && screenH > 0) Raylib.SetWindowPosition(Math.Max(0, (screenW - width) / 2), Math.Max(0, (screenH - height) / 2));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        Content.Application.SystemClipboard = text => Raylib.SetClipboardText(text);
        _frameTicks = options.TargetFps > 0 ? Stopwatch.Frequency / options.TargetFps : 0;
        // Mirrored objects (a negative scale) turn their quads around; they are drawn all the same.
        Rlgl.DisableBackfaceCulling();
        AssetMemory.UnloadingUnused += TrimSoon;
        AssetMemory.GiveBackAtSwitches = true;
        _open = true;
    }

    /// <summary>The largest side of a window when the screen's size is not known.</summary>
    public const int MaxUnknownScreenSide = 4096;

    /// <summary>
    /// The window size asked for, made smaller in its own proportions until it fits the screen (a screen of unknown
    /// size counts as <see cref="MaxUnknownScreenSide"/> square).
    /// </summary>
    public static (int Width, int Height) FitScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) (screenWidth, screenHeight) = (MaxUnknownScreenSide, MaxUnknownScreenSide);
        if (width <= screenWidth && height <= screenHeight) return (width, height);
        var scale = Math.Min(screenWidth / (double)width, screenHeight / (double)height);
        // Rounded, not cut: a side that fills the screen comes out at the screen's size, never one pixel short.
        return (Math.Clamp((int)Math.Round(width * scale), 1, screenWidth), Math.Clamp((int)Math.Round(height * scale), 1, screenHeight));
    }

    /// <summary>A scene switch let assets go: once the new scene has drawn a few frames, its leftovers go back to the system.</summary>
    private void TrimSoon() => _trimIn = TrimAfterFrames;

    public float NextFrameDelta()
    {
        var now = Stopwatch.GetTimestamp();
        var last = _lastFrameStart;
        _lastFrameStart = now;
        if (_first) { _first = false; return 1f / 60f; }
        return (float)Math.Min(Stopwatch.GetElapsedTime(last, now).TotalSeconds, 0.25);
    }

    private static readonly (KeyboardKey Key, KeyCode Code)[] KeyMap =
    [
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Enter),
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2),
        (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F12, KeyCode.F12), (KeyboardKey.Left, KeyCode.Left),
        (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
        (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Delete, KeyCode.Delete),
        // The digit row and the letters: raylib numbers them as their ASCII codes, in order.
        .. Enumerable.Range(0, 10).Select(i => ((KeyboardKey)((int)KeyboardKey.Zero + i), KeyCode.Alpha0 + i)),
        .. Enumerable.Range(0, 26).Select(i => ((KeyboardKey)((int)KeyboardKey.A + i), KeyCode.A + i)),
    ];

    public void PollInput(InputSnapshot into)
    {
        // The window may have been resized: the game's frame in it is found again before the game sees the input.
        _device.SetFrame(ScreenFrame.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        into.PointerPixels = Raylib.GetMousePosition() - new Vector2(_device.Frame.X, _device.Frame.Y);
        into.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.WheelDelta = Raylib.GetMouseWheelMove();
        into.KeysDown.Clear();
        foreach (var (key, code) in KeyMap) if (Raylib.IsKeyDown(key)) into.KeysDown.Add(code);
        into.TypedChars.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) into.TypedChars.Add((char)c);
    }

    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        _device.BeginFrame();
        _device.UseFrame();
    }

    public void EndFrame()
    {
        _device.Flush();
        // EndDrawing's own steps, with this backend's wait for the frame's slot between the swap and the input poll.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        WaitForFrameSlot();
        Raylib.PollInputEvents();
        _device.EndFrame();
        if (_trimIn >= 0 && _trimIn-- == 0)
        {
            AssetMemory.Settle();
            NativeHeap.TrimLater();
            if (Log.Wants(LogLevel.Debug)) Log.Debug(_device.DescribeHeld());
        }
        // A page that grows as a level draws further down it frees its old image and the copy it was carried over
        // in, and the driver keeps those blocks in its heap: handed back a little later, once the growing is done.
        if (_device.TakeFreed()) _heapTrimIn = TrimAfterFrames;
        if (_heapTrimIn >= 0 && _heapTrimIn-- == 0) NativeHeap.TrimLater();
        if (--_heapCheckIn <= 0) CheckFreeHeap();
    }

    private const int HeapCheckFrames = 120;
    private const long FreeHeapGrowth = 4 << 20;

    /// <summary>
    /// Every two seconds or so: when the driver has freed a few MB more inside the heap since the last trim (the
    /// first time a level draws something new, the driver's work for it is made and let go again), the heap is
    /// trimmed, rather than holding that memory until the next scene switch. A trim hands back free pages but the
    /// heap still counts them free, so growth is measured from the count at the last trim.
    /// </summary>
    private void CheckFreeHeap()
    {
        _heapCheckIn = HeapCheckFrames;
        var free = NativeHeap.FreeBytes();
        if (free < 0) return;
        if (free < _freeAfterTrim) _freeAfterTrim = free;
        else if (free - _freeAfterTrim > FreeHeapGrowth)
        {
            NativeHeap.TrimLater();
            _freeAfterTrim = free;
        }
    }

    /// <summary>Sleeps until the next slot of the frame cap, then spins out the last part a sleep may overshoot.</summary>
    private void WaitForFrameSlot()
    {
        if (_frameTicks == 0) return;
        var now = Stopwatch.GetTimestamp();
        _nextFrameAt += _frameTicks;
        // More than a frame behind (a scene load, a stall): start the schedule again rather than rush to catch up.
        if (now - _nextFrameAt > _frameTicks) { _nextFrameAt = now; return; }
        var sleepMs = (int)(Stopwatch.GetElapsedTime(now, _nextFrameAt).TotalMilliseconds - 0.5);
        if (sleepMs > 0) Thread.Sleep(sleepMs);
        while (Stopwatch.GetTimestamp() < _nextFrameAt) Thread.SpinWait(64);
    }

    public bool SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, Path.GetFullPath(path)); }
        finally { Raylib.UnloadImage(image); }
    }

    public void Resize(int width, int height)
    {
        if (_open) Raylib.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
    }

    public void Dispose()
    {
        if (!_open) return;
        AssetMemory.UnloadingUnused -= TrimSoon;
        AssetMemory.GiveBackAtSwitches = false;
        Content.Application.SystemClipboard = null;
        _device.ReleaseAll();
        Raylib.CloseWindow();
        _open = false;
    }

    private sealed partial class RaylibDevice : IRenderDevice
    {
        private readonly List<Texture2D> _uploaded = new();
        private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new();
        private readonly DrawCallCounter _counter = new();
        private BlendMode _blend = BlendMode.Alpha;
        private bool _inBatch;
        private bool _flipV;
        // A page kept on the device only as far down as it is used: its v coordinates are scaled to those rows.
        private float _vScale = 1;
        private RenderTexture? _target;
        // The frame's vertices and what to do with them, drawn in one go: one buffer upload, then per batch a
        // texture bind and an indexed draw, with the scissor and blend changes in their places.
        private readonly GpuVertex[] _vertices = new GpuVertex[DrawCallCounter.BatchQuadLimit * 4];
        private int _vertexCount, _batchQuads;
        private Command[] _commands = new Command[64];
        private int _commandCount;
        private uint _vao, _vbo, _ebo;

        private struct GpuVertex
        {
            public float X, Y, U, V;
            public uint Rgba;
        }

        private enum CommandKind : byte { Draw, Blend, Scissor, NoScissor }

        private struct Command
        {
            public CommandKind Kind;
            public BlendMode Blend;
            public uint Texture;
            public int FirstQuad, Quads;
            public int X, Y, Width, Height;
        }

        public int ScreenWidth { get; private set; } = 540;
        public int ScreenHeight { get; private set; } = 960;
        /// <summary>Where the game draws in the window; outside it the window's clear colour shows as bars.</summary>
        public FrameRect Frame { get; private set; } = new(0, 0, 540, 960);

        public void SetFrame(FrameRect frame)
        {
            Frame = frame;
            ScreenWidth = frame.Width;
            ScreenHeight = frame.Height;
        }

        /// <summary>Draws into the frame: its viewport, and pixels from its top-left corner.</summary>
        public void UseFrame()
        {
            Rlgl.DrawRenderBatchActive();
            var windowHeight = Raylib.GetRenderHeight();
            Rlgl.Viewport(Frame.X, windowHeight - Frame.Y - Frame.Height, Frame.Width, Frame.Height);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, Frame.Width, Frame.Height, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }
        public int LastFrameDrawCalls { get; private set; }
        public int LastFrameQuads { get; private set; }

        public void BeginFrame()
        {
            _counter.BeginFrame();
            _inBatch = false;
            // The GPU keeps the last frame's blend mode: put it back in step with what this device believes.
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            _blend = BlendMode.Alpha;
        }
        public void EndFrame()
        {
            LastFrameDrawCalls = _counter.Calls;
            LastFrameQuads = _counter.Quads;
            SweepMeshes();
        }

        public void Clear(Color color)
        {
            Flush();
            Rlgl.DrawRenderBatchActive();
            _counter.Break();
            var (r, g, b, a) = color.ToBytes();
            Raylib.ClearBackground(new RColor(r, g, b, a));
        }

        /// <param name="reach">The rows from the top the quad being drawn samples (a page that can restore its pixels is kept on the device only that far).</param>
        private uint Upload(Texture2D t, int reach)
        {
            if (t.IsRenderTarget) return t.Handle >= 0 ? (uint)t.Handle : Rlgl.GetTextureIdDefault();
            if (t.Handle >= 0 && t.UploadedVersion == t.Version) return (uint)t.Handle;
            var (whole, regions, version) = t.TakeUpload();
            if (t.Handle < 0)
            {
                // A page that can make its pixels again goes to the device only as far as it is drawn; the regions
                // below are made again when they are first drawn.
                Create(t, t.Restore is not null && !t.WholeOnDevice ? ReachRows(t, Math.Max(1, reach)) : RowsFor(t, t.UsedRows), whole);
                _uploaded.Add(t);
                // A page let go earlier: the rows it takes are made again before what was written since.
                if (whole is null && t.MadeAgainOnUpload) MakeAgain(t);
                // A page that kept only its regions: they go onto the clear image.
                if (whole is null && regions is not null)
                    foreach (var (x, y, w, h, rgba) in regions) Put(t, x, y, w, h, rgba);
            }
            else
            {
                // Batches recorded before the change draw what the texture held then.
                if (_commandCount > 0) Flush();
                var needed = Math.Max(whole is not null ? t.UsedRows : t.DeviceRows, reach);
                if (regions is not null) foreach (var r in regions) needed = Math.Max(needed, r.Y + r.H);
                if (RowsFor(t, needed) > t.DeviceRows) Grow(t, RowsFor(t, Math.Max(needed, t.Restore is not null && !t.WholeOnDevice ? 0 : t.DeviceRows * 2)), whole);
                else if (whole is not null)
                    fixed (byte* p = whole) Write(t, 0, 0, t.Width, t.DeviceRows, p);
                if (whole is null && regions is not null)
                    foreach (var (x, y, w, h, rgba) in regions) Put(t, x, y, w, h, rgba);
            }
            t.Uploaded(version);
            return (uint)t.Handle;
        }

        /// <summary>
        /// A let-go page's rows made again onto the device. Apart from <see cref="Upload"/> so that the closure over
        /// the texture is made only here: a captured parameter makes its closure on entry to the method, and the
        /// upload runs for every draw call, mostly returning at once.
        /// </summary>
        private void MakeAgain(Texture2D t) => t.Restore?.Invoke(0, t.DeviceRows, (x, y, w, h, rgba) => Put(t, x, y, w, h, rgba));

        /// <summary>A region onto the device's image, as far down as the device holds the texture.</summary>
        private static void Put(Texture2D t, int x, int y, int w, int h, ReadOnlySpan<byte> rgba)
        {
            h = Math.Min(h, t.DeviceRows - y);
            if (h <= 0) return;
            fixed (byte* p = rgba) Write(t, x, y, w, h, p);
        }

        /// <summary>
        /// The device's format of a texture: white with alpha (glyph pages, silhouettes) as two channels, the
        /// shader reading them as white with that alpha; else four.
        /// </summary>
        private static PixelFormat FormatOf(Texture2D t) => t.AlphaOnly ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;

        private static int BytesPerTexel(Texture2D t) => t.AlphaOnly ? 2 : 4;

        // Two-channel rows on their way to the device, a band at a time (a small buffer, reused).
        private static readonly byte[] GrayAlpha = new byte[65536];

        /// <summary>Rows of RGBA pixels (w wide, packed) onto the device's image at (x, y), in the device's format.</summary>
        private static void Write(Texture2D t, int x, int y, int w, int h, byte* rgba)
        {
            if (!t.AlphaOnly)
            {
                Rlgl.UpdateTexture((uint)t.Handle, x, y, w, h, PixelFormat.UncompressedR8G8B8A8, rgba);
                return;
            }
            var band = Math.Max(1, GrayAlpha.Length / 2 / w);
            fixed (byte* g = GrayAlpha)
                for (var top = 0; top < h; top += band)
                {
                    var rows = Math.Min(band, h - top);
                    var from = rgba + (long)top * w * 4;
                    for (var i = 0; i < rows * w; i++)
                    {
                        g[i * 2] = from[i * 4];
                        g[i * 2 + 1] = from[i * 4 + 3];
                    }
                    Rlgl.UpdateTexture((uint)t.Handle, x, y + top, w, rows, PixelFormat.UncompressedGrayAlpha, g);
                }
        }

        /// <summary>The rows of a texture the device holds: its used rows rounded up to 64, all rows when it does not say.</summary>
        private static int RowsFor(Texture2D t, int used) => used <= 0 ? t.Height : Math.Min(t.Height, (used + 63) / 64 * 64);

        /// <summary>
        /// The rows of a page that makes its pixels again, to reach a drawn row: in steps of 256, so that a level's
        /// first frames grow a page a few times, not once per sprite.
        /// </summary>
        private static int ReachRows(Texture2D t, int reach) => Math.Min(t.Height, (reach + 255) / 256 * 256);

        /// <summary>The texture on the device with these rows of the image; without pixels, a clear image.</summary>
        private static void Create(Texture2D t, int rows, byte[]? pixels)
        {
            fixed (byte* p = t.AlphaOnly ? null : pixels)
                t.Handle = (int)Rlgl.LoadTexture(p, t.Width, rows, FormatOf(t), 1);
            t.DeviceRows = rows;
            if (pixels is not null && t.AlphaOnly)
                fixed (byte* p = pixels) Write(t, 0, 0, t.Width, rows, p);
            else if (pixels is null)
            {
                // Cleared a band at a time: the clear image is never made whole in memory.
                var band = Math.Min(rows, 64);
                var clear = new byte[t.Width * band * 4];
                fixed (byte* c = clear)
                    for (var y = 0; y < rows; y += band)
                        Write(t, 0, y, t.Width, Math.Min(band, rows - y), c);
            }
            var filter = t.Bilinear ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_NEAREST;
            Rlgl.TextureParameters((uint)t.Handle, Rlgl.TEXTURE_MAG_FILTER, filter);
            Rlgl.TextureParameters((uint)t.Handle, Rlgl.TEXTURE_MIN_FILTER, filter);
            Rlgl.TextureParameters((uint)t.Handle, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters((uint)t.Handle, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        }

        /// <summary>
        /// A page used further down than the device holds it: made again with more rows, its image carried over on
        /// the device's side, the rows below made again by the page where it can.
        /// </summary>
        private void Grow(Texture2D t, int rows, byte[]? whole)
        {
            Rlgl.DrawRenderBatchActive();
            _freed = true;
            var held = t.DeviceRows;
            var old = whole is null ? (byte*)Rlgl.ReadTexturePixels((uint)t.Handle, t.Width, held, FormatOf(t)) : null;
            Rlgl.UnloadTexture((uint)t.Handle);
            Create(t, rows, whole);
            if (whole is not null) return;
            if (old is not null)
            {
                Rlgl.UpdateTexture((uint)t.Handle, 0, 0, t.Width, held, FormatOf(t), old);
                Raylib.MemFree(old);
            }
            t.Restore?.Invoke(held, rows, (x, y, w, h, rgba) => Put(t, x, y, w, h, rgba));
        }

        private static void ReadRows(Texture2D t, byte[] rgba)
        {
            Rlgl.DrawRenderBatchActive();
            var p = (byte*)Rlgl.ReadTexturePixels((uint)t.Handle, t.Width, t.DeviceRows, FormatOf(t));
            if (p == null) return;
            try
            {
                if (!t.AlphaOnly) new ReadOnlySpan<byte>(p, t.Width * t.DeviceRows * 4).CopyTo(rgba);
                else
                    for (var i = 0; i < t.Width * t.DeviceRows; i++)
                    {
                        rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = p[i * 2];
                        rgba[i * 4 + 3] = p[i * 2 + 1];
                    }
            }
            finally { Raylib.MemFree(p); }
        }

        public bool ReadTexture(Texture2D texture, byte[] rgba)
        {
            if (texture.Handle < 0 || texture.IsRenderTarget || rgba.Length < texture.Width * texture.Height * 4) return false;
            // Rows below the ones the device holds are blank here (a page that can make them again fills them in).
            Array.Clear(rgba, texture.Width * texture.DeviceRows * 4, (texture.Height - texture.DeviceRows) * texture.Width * 4);
            ReadRows(texture, rgba);
            return true;
        }

        public void DrawQuad(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend = BlendMode.Alpha)
        {
            StartQuad(texture, blend, texture.Restore is null ? 0 : Reach(texture, a, b, c, d));
            Put(a); Put(b); Put(c); Put(d);
        }

        public void DrawQuads(Texture2D texture, ReadOnlySpan<QuadVertex> corners, BlendMode blend)
        {
            if (texture.Restore is not null)
            {
                // Each quad may reach further down its page, which then grows first.
                for (var v = 0; v + 3 < corners.Length; v += 4)
                {
                    StartQuad(texture, blend, Reach(texture, corners[v], corners[v + 1], corners[v + 2], corners[v + 3]));
                    Put(corners[v]); Put(corners[v + 1]); Put(corners[v + 2]); Put(corners[v + 3]);
                }
                return;
            }
            var at = 0;
            while (at + 3 < corners.Length)
            {
                StartQuad(texture, blend, 0);
                // The quads after it have its texture and blend mode: they join its batch at once while the batch,
                // the vertex buffer and the call being counted have room, as StartQuad would let each of them.
                var quads = Math.Min((corners.Length - at) / 4, 1 + Math.Min(Math.Min(_counter.Room, DrawCallCounter.BatchQuadLimit - 1 - _batchQuads),
                    (_vertices.Length - _vertexCount - 4) / 4));
                _counter.Join(quads - 1);
                _commands[_commandCount - 1].Quads += quads - 1;
                _batchQuads += quads - 1;
                var end = at + quads * 4;
                for (; at < end; at++) Put(corners[at]);
            }
        }

        /// <summary>The rows from the top a quad samples.</summary>
        private static int Reach(Texture2D t, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d) =>
            (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Uv.Y, b.Uv.Y), MathF.Max(c.Uv.Y, d.Uv.Y)) * t.Height);

        /// <summary>Makes room for one quad of the texture and blend mode, starting a batch when it cannot join the open one.</summary>
        private void StartQuad(Texture2D texture, BlendMode blend, int reach)
        {
            if (reach > texture.DeviceRows && texture.Handle >= 0 && texture.UploadedVersion == texture.Version)
            {
                // A sprite below the rows the device holds of its page: what is recorded draws first, then the page grows.
                Flush();
                Grow(texture, ReachRows(texture, reach), null);
                _counter.Break();
            }
            var fresh = _counter.Quad(texture, blend);
            if (_vertexCount + 4 > _vertices.Length) Flush();
            if (fresh || !_inBatch || _batchQuads + 1 >= DrawCallCounter.BatchQuadLimit)
            {
                // First: a texture whose pixels changed draws what is recorded before it is uploaded again.
                var id = Upload(texture, reach);
                if (blend != _blend)
                {
                    Add(new Command { Kind = CommandKind.Blend, Blend = blend });
                    _blend = blend;
                }
                Add(new Command { Kind = CommandKind.Draw, Texture = id, FirstQuad = _vertexCount / 4 });
                _inBatch = true;
                _batchQuads = 0;
                // Render textures hold their image bottom-up.
                _flipV = texture.IsRenderTarget;
                _vScale = texture.IsRenderTarget || texture.DeviceRows <= 0 ? 1 : (float)texture.Height / texture.DeviceRows;
            }
            _commands[_commandCount - 1].Quads++;
            _batchQuads++;
        }

        private void Add(in Command c)
        {
            if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commandCount * 2);
            _commands[_commandCount++] = c;
        }

        private void Put(in QuadVertex v)
        {
            ref var o = ref _vertices[_vertexCount++];
            o.X = v.Position.X; o.Y = v.Position.Y;
            o.U = v.Uv.X; o.V = _flipV ? 1 - v.Uv.Y : v.Uv.Y * _vScale;
            o.Rgba = v.Color.ToRgba32();
        }

        /// <summary>Draws everything recorded since the last flush: one upload of the vertices, then the commands in order.</summary>
        public void Flush()
        {
            _inBatch = false;
            if (_commandCount == 0) return;
            EnsureBuffers();
            // Anything raylib itself holds is drawn first, so the order stays the submission order.
            Rlgl.DrawRenderBatchActive();
            if (_vertexCount > 0)
                fixed (GpuVertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, _vertexCount * sizeof(GpuVertex), 0);
            var bound = false;
            for (var i = 0; i < _commandCount; i++)
            {
                ref var c = ref _commands[i];
                switch (c.Kind)
                {
                    case CommandKind.Draw:
                        if (c.Quads == 0) break;
                        if (!bound) { BindBatchState(); bound = true; }
                        Rlgl.EnableTexture(c.Texture);
                        Rlgl.DrawVertexArrayElements(c.FirstQuad * 6, c.Quads * 6, null);
                        break;
                    case CommandKind.Blend:
                        // raylib's state calls may bind their own program and arrays: ours are bound again after.
                        if (bound) { UnbindBatchState(); bound = false; }
                        Rlgl.SetBlendMode(c.Blend switch
                        {
                            BlendMode.Additive => Raylib_cs.BlendMode.Additive,
                            BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
                            _ => Raylib_cs.BlendMode.Alpha,
                        });
                        break;
                    case CommandKind.Scissor:
                        if (bound) { UnbindBatchState(); bound = false; }
                        Raylib.BeginScissorMode(c.X, c.Y, c.Width, c.Height);
                        break;
                    case CommandKind.NoScissor:
                        if (bound) { UnbindBatchState(); bound = false; }
                        Raylib.EndScissorMode();
                        break;
                }
            }
            if (bound) UnbindBatchState();
            _commandCount = 0;
            _vertexCount = 0;
        }

        private void BindBatchState()
        {
            var locs = Rlgl.GetShaderLocsDefault();
            Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Rlgl.GetMatrixModelview() * Rlgl.GetMatrixProjection());
            var white = new Vector4(1, 1, 1, 1);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            var slot = 0;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableVertexArray(_vao);
        }

        private static void UnbindBatchState()
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }

        /// <summary>The vertex array of the batches: positions, texture coordinates and packed colours in one buffer, quads as two triangles.</summary>
        private void EnsureBuffers()
        {
            if (_vao != 0) return;
            var locs = Rlgl.GetShaderLocsDefault();
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _vertices.Length * sizeof(GpuVertex), true);
            var stride = sizeof(GpuVertex);
            Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, Rlgl.FLOAT, false, stride, 0);
            Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, stride, 8);
            Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, stride, 16);
            var indices = new ushort[DrawCallCounter.BatchQuadLimit * 6];
            for (var q = 0; q < DrawCallCounter.BatchQuadLimit; q++)
            {
                var v = (ushort)(q * 4);
                indices[q * 6] = v; indices[q * 6 + 1] = (ushort)(v + 1); indices[q * 6 + 2] = (ushort)(v + 2);
                indices[q * 6 + 3] = v; indices[q * 6 + 4] = (ushort)(v + 2); indices[q * 6 + 5] = (ushort)(v + 3);
            }
            fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }

        private static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
        {
            if (location < 0) return;
            Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
            Rlgl.EnableVertexAttribute((uint)location);
        }

        private void ReleaseBuffers()
        {
            if (_vao == 0) return;
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            Rlgl.UnloadVertexArray(_vao);
            _vao = _vbo = _ebo = 0;
        }

        public void SetScissor(int x, int y, int width, int height)
        {
            // On the screen the scissor is in window pixels; in a render texture, in the texture's.
            if (_target is null) { x += Frame.X; y += Frame.Y; }
            Add(new Command { Kind = CommandKind.Scissor, X = x, Y = y, Width = width, Height = height });
            _inBatch = false;
            _counter.Break();
        }

        public void ClearScissor()
        {
            Add(new Command { Kind = CommandKind.NoScissor });
            _inBatch = false;
            _counter.Break();
        }

        public void SetRenderTarget(RenderTexture? target)
        {
            if (target == _target) return;
            Flush();
            if (_target is not null) Raylib.EndTextureMode();
            _target = target;
            if (target is not null) Raylib.BeginTextureMode(TargetOf(target));
            else UseFrame();
            _counter.Break();
        }

        public void DrawTriangles3D(RenderTexture target, Color clear, ReadOnlySpan<Rendering.ThreeD.Vertex3D> vertices)
        {
            const int glTriangles = 0x0004;
            const int chunk = 3 * 1024;
            var previous = _target;
            SetRenderTarget(target);
            Flush();
            Rlgl.DrawRenderBatchActive();
            var (r, g, b, a) = clear.ToBytes();
            Raylib.ClearBackground(new RColor(r, g, b, a));
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            for (var start = 0; start < vertices.Length; start += chunk)
            {
                var end = Math.Min(vertices.Length, start + chunk);
                Rlgl.CheckRenderBatchLimit(end - start);
                Rlgl.Begin(glTriangles);
                for (var i = start; i < end; i++)
                {
                    var v = vertices[i];
                    var (vr, vg, vb, va) = v.Color.ToBytes();
                    Rlgl.Color4ub(vr, vg, vb, va);
                    Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
                }
                Rlgl.End();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.DisableDepthTest();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.PopMatrix();
            SetRenderTarget(previous);
            _counter.Break();
        }

        /// <summary>What the device holds: each texture's name, size and rows held, and the render targets, largest first.</summary>
        public string DescribeHeld()
        {
            var held = new List<(long Bytes, string What)>();
            foreach (var t in _uploaded)
                if (t.Handle >= 0) held.Add(((long)t.Width * t.DeviceRows * BytesPerTexel(t), $"{t.Name} {t.Width}x{t.DeviceRows}/{t.Height}{(t.AlphaOnly ? " a" : "")}"));
            foreach (var rt in _targets.Keys)
                held.Add(((long)rt.Width * rt.Height * 8, $"target {rt.Width}x{rt.Height} (with depth)"));
            held.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
            var sum = held.Sum(h => h.Bytes);
            return $"device holds {held.Count} textures, {sum / 1048576.0:F1} MB: " + string.Join(", ", held.Select(h => $"{h.What} {h.Bytes / 1048576.0:F2} MB"));
        }

        private RenderTexture2D TargetOf(RenderTexture rt)
        {
            if (_targets.TryGetValue(rt, out var t)) return t;
            t = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            _targets[rt] = t;
            rt.Texture.Handle = (int)t.Texture.Id;
            return t;
        }

        public bool ReadPixels(RenderTexture target, byte[] rgba)
        {
            if (!_targets.TryGetValue(target, out var t)) return false;
            Flush();
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromTexture(t.Texture);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var w = target.Width; var h = target.Height;
                var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
                // The GL image is bottom-up.
                for (var y = 0; y < h; y++) src.Slice((h - 1 - y) * w * 4, w * 4).CopyTo(rgba.AsSpan(y * w * 4, w * 4));
                return true;
            }
            finally { Raylib.UnloadImage(image); }
        }

        public void ReleaseRenderTexture(RenderTexture target)
        {
            if (!_targets.Remove(target, out var t)) return;
            Flush();
            Raylib.UnloadRenderTexture(t);
            target.Texture.Handle = -1;
        }

        public void ReleaseTexture(Texture2D texture) => Release(texture, false);

        public long TextureBytes
        {
            get
            {
                long bytes = 0;
                foreach (var t in _uploaded) bytes += (long)t.Width * t.DeviceRows * BytesPerTexel(t);
                return bytes;
            }
        }

        private void Release(Texture2D texture, bool closing)
        {
            if (texture.Handle < 0 || texture.IsRenderTarget) return;
            Flush();
            // A texture whose only copy is on the device takes it back first, so it can be drawn again later.
            texture.KeepBeforeRelease(closing);
            Rlgl.UnloadTexture((uint)texture.Handle);
            texture.Handle = -1;
            _uploaded.Remove(texture);
            _freed = true;
        }

        // A texture's image was freed (let go, or made again larger) since the backend last asked.
        private bool _freed;

        /// <summary>Whether a texture's image was freed since the last call.</summary>
        public bool TakeFreed()
        {
            var freed = _freed;
            _freed = false;
            return freed;
        }

        public void ReleaseAll()
        {
            foreach (var t in _uploaded.ToArray()) Release(t, true);
            foreach (var rt in _targets.Keys.ToArray()) ReleaseRenderTexture(rt);
            ReleaseBuffers();
            ReleaseMeshes();
        }
    }
}
