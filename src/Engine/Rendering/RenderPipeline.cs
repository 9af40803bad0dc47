using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;

namespace TileBlast.Engine.Rendering;

/// <summary>Gives the clip rectangle a mask puts on its children.</summary>
public interface IClipper
{
    /// <summary>The pixel rectangle children are limited to, under the given projection; false when it clips nothing now.</summary>
    bool TryGetClip(in Projection projection, out ClipRect clip);
}

/// <summary>Lays out children (layout groups) or the object itself (size fitters) before a frame is drawn.</summary>
public interface ILayoutController
{
    /// <summary>Lower runs first on one object (fitters size the object before groups place its children).</summary>
    int LayoutPriority { get; }
    void ApplyLayout();
}

/// <summary>
/// Draws a frame: cameras with a target texture first; then the world through each screen camera (by depth),
/// renderers ordered by sorting layer, then sorting order, then hierarchy, with camera canvases placed among
/// them by their own layer and order; then the overlay canvases by sorting order. Inside a canvas renderers
/// draw in hierarchy order; a nested canvas with override sorting forms its own canvas. Each pass goes through
/// a batcher that groups quads by texture where nothing in between overlaps.
/// </summary>
public static class RenderPipeline
{
    private sealed class CanvasPass
    {
        public Canvas Canvas = null!;
        public Projection Projection;
        /// <summary>The canvas's event camera this frame (asked once: it walks up the canvas's parents).</summary>
        public Camera? Camera;
        public int Hierarchy;
        /// <summary>The pass of the canvas this one is nested in (its projection is that one's), or -1 for a root canvas.</summary>
        public int Parent;
        /// <summary>The canvas, or the root canvas above it, is covered this frame: the pass draws nothing.</summary>
        public bool Covered;
        /// <summary>Renderers in draw order, each with the clip node above it (-1: none).</summary>
        public readonly List<(Renderer R, int Clip)> Items = new();
    }

    private struct WorldEntry
    {
        public Renderer? Renderer;
        public CanvasPass? Canvas;
        public WorldClip? Clip;
        public int Layer, Order, Hierarchy;
    }

    private static readonly QuadBatcher Batcher = new();
    private static WorldEntry[] _world = new WorldEntry[256];
    private static int _worldCount;
    private static int[] _worldOrder = new int[256];
    private static long[] _worldKeys = new long[256];
    // A comparison, not a comparer: sorting a list by a comparer wraps it in a new delegate on every call.
    private static readonly Comparison<CanvasPass> OverlaySort = static (x, y) =>
        x.Canvas.SortingOrder != y.Canvas.SortingOrder ? x.Canvas.SortingOrder.CompareTo(y.Canvas.SortingOrder) : x.Hierarchy.CompareTo(y.Hierarchy);
    private static readonly List<CanvasPass> Passes = new();
    private static readonly List<CanvasPass> PassPool = new();
    private static readonly List<CanvasPass> Overlays = new();
    private static readonly List<ClipRect> Clips = new();
    /// <summary>The masks met by the walk, each with the node above it and its pass; evaluated every frame into <see cref="Clips"/>.</summary>
    private static readonly List<(IClipper Clipper, int Parent, int Pass)> ClipNodes = new();
    private static int[] _clipOf = new int[64];
    /// <summary>Objects under a canvas with layout controllers, in walk order.</summary>
    private static readonly List<GameObject> LayoutObjects = new();
    // The walk's result holds while nothing it read has changed: no object, component, parent, sibling order,
    // sorting field or main camera.
    private static bool _walked;
    private static int _walkedVersion;
    private static Camera? _walkedMain;
    /// <summary>
    /// Counts changes to what layout reads (rects, texts, layout settings); with the draw-order version it tells
    /// whether the layout of the last frame still holds.
    /// </summary>
    internal static int LayoutVersion;
    private static (int Layout, int Order) _laidOut = (-1, -1);
    private static readonly List<Camera> Cameras = new();
    private static readonly List<ILayoutController> LayoutScratch = new();
    private static int _hierarchy;
    private static bool _collected;

    public static Color ClearColor { get; set; } = new(0.1f, 0.12f, 0.2f);

    /// <summary>Replaces the whole pipeline (tests that draw by hand, the headless board that draws nothing).</summary>
    [Core.OptionalHook]
    public static Action<IRenderDevice>? Override { get; set; }

    /// <summary>Renderers drawn in the last frame (world and UI).</summary>
    public static int LastFrameRenderers { get; private set; }

    public static void Render(IRenderDevice device)
    {
        if (Override is not null && _tracer is null) { device.Clear(ClearColor); Override(device); return; }
        PrepareFrame();
        _collected = true;
        LastFrameRenderers = 0;

        Cameras.Clear();
        var all = Camera.AllCameras;
        for (var i = 0; i < all.Count; i++) if (all[i].IsActiveAndEnabled) Cameras.Add(all[i]);
        Cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        if (_tracer is null)
        {
            ThreeD.Camera3D.RenderAll(device);
            foreach (var cam in Cameras)
                if (cam.TargetTexture is { } rt) DrawCameraToTarget(device, cam, rt);
        }

        var screenCameras = 0;
        foreach (var cam in Cameras)
        {
            if (cam.TargetTexture is not null) continue;
            screenCameras++;
            if (cam.ClearFlags == CameraClearFlags.SolidColor) device.Clear(cam.BackgroundColor);
            DrawWorld(device, cam.Projection, cam, device.ScreenWidth, device.ScreenHeight);
        }
        if (screenCameras == 0)
        {
            device.Clear(ClearColor);
            DrawWorld(device, Camera.DefaultProjection(device.ScreenWidth, device.ScreenHeight), null, device.ScreenWidth, device.ScreenHeight);
        }
        DrawOverlays(device);
        RenderContext.Camera = null;
    }

    /// <summary>Draws the world through one camera into its target now (used by <see cref="Camera.Render"/>).</summary>
    internal static void RenderCamera(IRenderDevice device, Camera cam)
    {
        if (!_collected) PrepareFrame();
        if (cam.TargetTexture is { } rt) DrawCameraToTarget(device, cam, rt);
        RenderContext.Camera = null;
    }

    private static void DrawCameraToTarget(IRenderDevice device, Camera cam, RenderTexture rt)
    {
        device.SetRenderTarget(rt);
        if (cam.ClearFlags == CameraClearFlags.SolidColor) device.Clear(cam.BackgroundColor);
        DrawWorld(device, cam.Projection, cam, rt.Width, rt.Height);
        device.SetRenderTarget(null);
    }

    private static void DrawWorld(IRenderDevice device, Projection projection, Camera? cam, float w, float h)
    {
        for (var i = 0; i < _worldCount; i++)
        {
            ref var e = ref _world[_worldOrder[i]];
            if (e.Renderer is { } r) Prefetch(r);
            else if (e.Canvas is { } pass && cam is not null && pass.Camera == cam) Prefetch(pass);
        }
        Batcher.Begin(device, w, h);
        // Renderers under one world clip follow each other: its pixel rectangle is worked out once for them.
        WorldClip? lastClip = null;
        var lastRect = default(ClipRect);
        for (var i = 0; i < _worldCount; i++)
        {
            ref var e = ref _world[_worldOrder[i]];
            if (e.Canvas is { } pass)
            {
                if (cam is null || pass.Camera != cam) continue;
                DrawPass(pass);
                continue;
            }
            var r = e.Renderer!;
            if (cam is not null && (cam.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            RenderContext.Current = projection;
            RenderContext.Camera = cam;
            ClipRect? clip = null;
            if (e.Clip is { Enabled: true } wc)
            {
                if (!ReferenceEquals(wc, lastClip)) { lastClip = wc; lastRect = wc.PixelRect(projection); }
                clip = lastRect;
            }
            Batcher.BeginEntry(clip);
            Draw(r);
        }
        Batcher.Submit();
    }

    private static void DrawOverlays(IRenderDevice device)
    {
        Overlays.Clear();
        foreach (var p in Passes) if (p.Canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay || p.Camera is null) Overlays.Add(p);
        if (Overlays.Count == 0) return;
        Overlays.Sort(OverlaySort);
        foreach (var p in Overlays) Prefetch(p);
        Batcher.Begin(device, device.ScreenWidth, device.ScreenHeight);
        foreach (var p in Overlays) DrawPass(p);
        Batcher.Submit();
    }

    private static void DrawPass(CanvasPass pass)
    {
        if (pass.Covered) return;
        RenderContext.Current = pass.Projection;
        RenderContext.Camera = pass.Camera;
        foreach (var (r, node) in pass.Items)
        {
            var clip = node >= 0 ? _clipOf[node] : -1;
            Batcher.BeginEntry(clip >= 0 ? Clips[clip] : null);
            Draw(r);
        }
    }

    private static void Prefetch(CanvasPass pass)
    {
        if (pass.Covered) return;
        var items = pass.Items;
        for (var i = 0; i < items.Count; i++) Prefetch(items[i].R);
    }

    /// <summary>Fetches a renderer about to be drawn, with its object and transform, into the cache (see <see cref="CacheHints"/>).</summary>
    private static void Prefetch(Renderer r)
    {
        CacheHints.Fetch(r, 6);
        if (r._gameObject is not { } go) return;
        CacheHints.Fetch(go, 2);
        CacheHints.Fetch(go.Transform, 4);
    }

    private static void Draw(Renderer r)
    {
        if (_tracer is { } tracer)
        {
            // Each renderer's quads reach the tracer on their own, in draw order.
            Batcher.Submit();
            tracer.Start();
            try { r.Render(Batcher); }
            catch (Exception e) { HookFailures.Report(e, $"render of {r}"); }
            Batcher.Submit();
            tracer.Finish(r);
            return;
        }
        try { r.Render(Batcher); LastFrameRenderers++; }
        catch (Exception e) { HookFailures.Report(e, $"render of {r}"); }
    }

    private static DrawTracer? _tracer;

    /// <summary>
    /// Goes through one frame's drawing as <see cref="Render"/> would, putting nothing on any screen:
    /// <paramref name="drawn"/> hears of every renderer that covers pixels, back to front, with the pixel rectangle
    /// its quads cover after clipping. Cameras with a target texture are left out (what they draw reaches the screen
    /// through the renderer showing their texture). Answers "what draws above what" without a window.
    /// </summary>
    public static void Trace(int width, int height, Action<Renderer, ClipRect> drawn)
    {
        var tracer = new DrawTracer(width, height, drawn);
        _tracer = tracer;
        try { Render(tracer); }
        finally { _tracer = null; }
    }

    /// <summary>The device of a traced frame: the union of the quads a renderer sent, inside the scissor then set.</summary>
    private sealed class DrawTracer(int width, int height, Action<Renderer, ClipRect> drawn) : IRenderDevice
    {
        private ClipRect? _scissor;
        private float _x0, _y0, _x1, _y1;
        private bool _any;

        public int ScreenWidth => width;
        public int ScreenHeight => height;
        public int LastFrameDrawCalls => 0;
        public int LastFrameQuads => 0;
        public void Clear(Color color) { }
        public void ReleaseTexture(Texture2D texture) { }
        public void SetScissor(int x, int y, int w, int h) => _scissor = new ClipRect(x, y, x + w, y + h);
        public void ClearScissor() => _scissor = null;

        public void Start() => _any = false;

        public void Finish(Renderer r)
        {
            var rect = new ClipRect(Math.Max(0, _x0), Math.Max(0, _y0), Math.Min(width, _x1), Math.Min(height, _y1));
            if (_any && !rect.IsEmpty) drawn(r, rect);
            _any = false;
        }

        public void DrawQuad(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend = BlendMode.Alpha)
        {
            var q = new ClipRect(
                Math.Min(Math.Min(a.Position.X, b.Position.X), Math.Min(c.Position.X, d.Position.X)),
                Math.Min(Math.Min(a.Position.Y, b.Position.Y), Math.Min(c.Position.Y, d.Position.Y)),
                Math.Max(Math.Max(a.Position.X, b.Position.X), Math.Max(c.Position.X, d.Position.X)),
                Math.Max(Math.Max(a.Position.Y, b.Position.Y), Math.Max(c.Position.Y, d.Position.Y)));
            if (_scissor is { } s) q = q.Intersect(s);
            if (q.IsEmpty) return;
            if (!_any) { (_x0, _y0, _x1, _y1) = (q.X0, q.Y0, q.X1, q.Y1); _any = true; return; }
            _x0 = Math.Min(_x0, q.X0); _y0 = Math.Min(_y0, q.Y0); _x1 = Math.Max(_x1, q.X1); _y1 = Math.Max(_y1, q.Y1);
        }
    }

    // ----- collection -----

    private static bool WalkIsCurrent => _walked && _walkedVersion == SceneManager.DrawOrderVersion && ReferenceEquals(_walkedMain, Camera.Main);

    /// <summary>The frame's draw list: walked again only when the scene changed; projections, layout and masks every frame.</summary>
    private static void PrepareFrame()
    {
        if (!WalkIsCurrent) Walk();
        for (var i = 0; i < Passes.Count; i++)
        {
            var p = Passes[i];
            if (p.Parent < 0)
            {
                p.Projection = p.Canvas.PlaceForFrame(out p.Camera);
                p.Covered = p.Canvas.Covered;
            }
            else
            {
                p.Projection = Passes[p.Parent].Projection;
                p.Camera = p.Canvas.EventCamera;
                p.Covered = Passes[p.Parent].Covered || p.Canvas.Covered;
            }
        }
        // Layout only after something it reads changed; a layout that moves things runs again the next frame.
        var seen = (LayoutVersion, SceneManager.DrawOrderVersion);
        if (seen != _laidOut)
        {
            _laidOut = seen;
            for (var i = 0; i < LayoutObjects.Count; i++) RunLayout(LayoutObjects[i].ComponentList);
        }
        Clips.Clear();
        if (_clipOf.Length < ClipNodes.Count) _clipOf = new int[Math.Max(ClipNodes.Count, _clipOf.Length * 2)];
        for (var i = 0; i < ClipNodes.Count; i++)
        {
            var (clipper, parent, pass) = ClipNodes[i];
            var clip = parent >= 0 ? _clipOf[parent] : -1;
            if (clipper.TryGetClip(Passes[pass].Projection, out var rect))
            {
                if (clip >= 0) rect = Clips[clip].Intersect(rect);
                Clips.Add(rect);
                clip = Clips.Count - 1;
            }
            _clipOf[i] = clip;
        }
    }

    /// <summary>Walks the scenes for renderers, canvases, masks and layout, and orders the world's renderers.</summary>
    private static void Walk()
    {
        // A change made while walking (or by the layout after it) walks again next frame.
        _walkedVersion = SceneManager.DrawOrderVersion;
        _walkedMain = Camera.Main;
        _walked = true;
        _collected = false;
        var lastCount = _worldCount;
        _worldCount = 0;
        _hierarchy = 0;
        // A pooled pass keeps no canvas or camera: a closed scene's would keep its whole tree alive.
        foreach (var p in Passes) { p.Items.Clear(); p.Canvas = null!; p.Camera = null; PassPool.Add(p); }
        Passes.Clear();
        ClipNodes.Clear();
        LayoutObjects.Clear();
        var roots = SceneManager.ActiveScene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], -1, -1, null);
        roots = SceneManager.PersistentScene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], -1, -1, null);
        // The entries past this walk's end still name the renderers (and clips) of the last, longer walk: let them go,
        // or a closed scene stays reachable through them until a later walk happens to reach as far.
        if (lastCount > _worldCount) Array.Clear(_world, _worldCount, lastCount - _worldCount);
        if (_worldOrder.Length < _worldCount) { _worldOrder = new int[_world.Length]; _worldKeys = new long[_world.Length]; }
        // One key per entry: layer (3 bits), order (32 bits, biased), hierarchy (28 bits); a primitive sort allocates nothing.
        for (var i = 0; i < _worldCount; i++)
        {
            ref var e = ref _world[i];
            _worldOrder[i] = i;
            _worldKeys[i] = ((long)Math.Clamp(e.Layer, 0, 7) << 60) | ((long)((uint)e.Order ^ 0x80000000u) << 28) | (long)(e.Hierarchy & 0x0FFFFFFF);
        }
        Array.Sort(_worldKeys, _worldOrder, 0, _worldCount);
    }

    private static void Visit(GameObject o, int pass, int clip, WorldClip? worldClip)
    {
        if (!o.ActiveInHierarchy) return;
        var hier = _hierarchy++;
        var comps = o.ComponentList;
        var roles = (DrawRoles)0;
        for (var i = 0; i < comps.Count; i++) roles |= comps[i]._drawRoles;
        if ((roles & DrawRoles.Canvas) != 0)
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas { Enabled: true } canvas && (pass < 0 || canvas.OverrideSorting))
                {
                    var p = NewPass(canvas, hier, pass);
                    pass = Passes.Count - 1;
                    if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceCamera && canvas.EventCamera is not null)
                        AddWorld(null, p, SortingLayers.IndexOf(canvas.SortingLayerName), canvas.SortingOrder, hier);
                    break;
                }
            }
        if (pass >= 0 && (roles & DrawRoles.Layout) != 0) LayoutObjects.Add(o);
        var childClip = clip;
        // A world clip (the board's frame) cuts the world sprites below it.
        if (pass < 0)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is WorldClip { Enabled: true } wc) worldClip = wc;
        if ((roles & (DrawRoles.Renderer | DrawRoles.Clipper)) != 0)
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                var role = c._drawRoles;
                if ((role & DrawRoles.Renderer) != 0 && c.Enabled)
                {
                    var r = (Renderer)c;
                    if (pass >= 0) Passes[pass].Items.Add((r, clip));
                    else AddWorld(r, null, SortingLayers.IndexOf(r.SortingLayerName), r.SortingOrder, hier, worldClip);
                }
                if (pass >= 0 && (role & DrawRoles.Clipper) != 0 && c.Enabled)
                {
                    ClipNodes.Add(((IClipper)c, childClip, pass));
                    childClip = ClipNodes.Count - 1;
                }
            }
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, pass, childClip, worldClip);
    }

    private static void RunLayout(List<Component> comps)
    {
        LayoutScratch.Clear();
        for (var i = 0; i < comps.Count; i++)
            if ((comps[i]._drawRoles & DrawRoles.Layout) != 0 && comps[i].Enabled) LayoutScratch.Add((ILayoutController)comps[i]);
        if (LayoutScratch.Count == 0) return;
        if (LayoutScratch.Count > 1) LayoutScratch.Sort(static (a, b) => a.LayoutPriority.CompareTo(b.LayoutPriority));
        for (var i = 0; i < LayoutScratch.Count; i++)
        {
            try { LayoutScratch[i].ApplyLayout(); }
            catch (Exception e) { HookFailures.Report(e, "layout"); }
        }
        LayoutScratch.Clear();
    }

    private static CanvasPass NewPass(Canvas canvas, int hier, int parent)
    {
        CanvasPass p;
        if (PassPool.Count > 0) { p = PassPool[^1]; PassPool.RemoveAt(PassPool.Count - 1); }
        else p = new CanvasPass();
        p.Canvas = canvas;
        p.Projection = default;
        p.Camera = null;
        p.Parent = parent;
        p.Hierarchy = hier;
        Passes.Add(p);
        return p;
    }

    private static void AddWorld(Renderer? r, CanvasPass? pass, int layer, int order, int hier, WorldClip? clip = null)
    {
        if (_worldCount == _world.Length) Array.Resize(ref _world, _world.Length * 2);
        _world[_worldCount++] = new WorldEntry { Renderer = r, Canvas = pass, Layer = layer, Order = order, Hierarchy = hier, Clip = clip };
    }

    // ----- hit testing support -----

    /// <summary>
    /// The UI renderers of every canvas in draw order (back to front), for hit testing. The canvases are ordered
    /// as they are drawn: camera canvases by layer and order, then overlay canvases by order.
    /// </summary>
    internal static void CollectUi(List<(Renderer Renderer, Canvas Canvas)> into)
    {
        if (!WalkIsCurrent) Walk();
        var camera = new List<CanvasPass>();
        var overlay = new List<CanvasPass>();
        foreach (var p in Passes)
            (p.Canvas.RenderMode == CanvasRenderMode.ScreenSpaceCamera && p.Canvas.EventCamera is not null ? camera : overlay).Add(p);
        camera.Sort((a, b) =>
        {
            var la = SortingLayers.IndexOf(a.Canvas.SortingLayerName); var lb = SortingLayers.IndexOf(b.Canvas.SortingLayerName);
            if (la != lb) return la.CompareTo(lb);
            if (a.Canvas.SortingOrder != b.Canvas.SortingOrder) return a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
            return a.Hierarchy.CompareTo(b.Hierarchy);
        });
        overlay.Sort(OverlaySort);
        foreach (var p in camera) foreach (var (r, _) in p.Items) into.Add((r, p.Canvas));
        foreach (var p in overlay) foreach (var (r, _) in p.Items) into.Add((r, p.Canvas));
    }

    /// <summary>Forgets what the last frame collected (tests).</summary>
    internal static void Reset()
    {
        Array.Clear(_world, 0, _worldCount);
        _worldCount = 0;
        Passes.Clear();
        Clips.Clear();
        ClipNodes.Clear();
        LayoutObjects.Clear();
        _walked = false;
        _walkedMain = null;
        _laidOut = (-1, -1);
        _collected = false;
    }

    /// <summary>Pixel bounds of a rect transform under a projection.</summary>
    public static ClipRect PixelBounds(RectTransform rt, in Projection projection)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = projection.ToPixels(corners[i]);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        return new ClipRect(x0, y0, x1, y1);
    }
}
