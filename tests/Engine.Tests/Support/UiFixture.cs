using System.Numerics;
using System.Runtime.CompilerServices;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Engine.Tests.Support;

/// <summary>The game's shipped fonts, read from the repository, and small builders for UI test scenes.</summary>
public static class UiFixture
{
    public static string FontsDir([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "TileBlast", "Resources", "Fonts"));

    private static Font? _latin;

    /// <summary>The Latin font with the CJK font as its fallback.</summary>
    public static Font Latin
    {
        get
        {
            if (_latin is not null) return _latin;
            var f = Font.FromFile(Path.Combine(FontsDir(), "Comfortaa-Regular.ttf"));
            f.Bold = Font.FromFile(Path.Combine(FontsDir(), "Comfortaa-Bold.ttf"));
            var cjk = Font.FromFile(Path.Combine(FontsDir(), "DroidSansFallbackFull.ttf"));
            f.Fallbacks.Add(cjk);
            f.Bold.Fallbacks.Add(cjk);
            return _latin = f;
        }
    }

    /// <summary>A root canvas (no camera: one unit is 0.75 pixels on the 540-pixel-wide test screen, origin at the centre).</summary>
    public static Canvas Canvas(string name = "Canvas")
    {
        var o = GameObject.CreateUI(name);
        return o.AddComponent<Canvas>();
    }

    public static RectTransform Node(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = GameObject.CreateUI(name);
        o.Transform.SetParent(parent, false);
        return o.RectTransform!.Place(new Vector2(0.5f, 0.5f), position, size);
    }

    public static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Texture2D? texture = null)
    {
        var img = Node(parent, name, position, size).GameObject.AddComponent<Image>();
        if (texture is not null) img.Sprite = Sprite.FromTexture(texture);
        return img;
    }

    public static Texture2D Texture(string name, Color? colour = null, int size = 8)
    {
        var px = new byte[size * size * 4];
        var (r, g, b, a) = (colour ?? Color.White).ToBytes();
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture2D(name, size, size, px);
    }

    /// <summary>Canvas units (no camera) to the screen point the pointer gives (pixels, origin bottom-left).</summary>
    public static Vector2 ScreenOf(Vector2 canvasPoint) => new(270 + canvasPoint.X * 0.75f, 480 + canvasPoint.Y * 0.75f);

    /// <summary>Canvas units (no camera) to window pixels (origin top-left), as the backend's pointer takes them.</summary>
    public static Vector2 PixelOf(Vector2 canvasPoint) => new(270 + canvasPoint.X * 0.75f, 480 - canvasPoint.Y * 0.75f);
}

/// <summary>A device that records what is drawn, in order.</summary>
public sealed class RecordingDevice : IRenderDevice
{
    public readonly record struct Quad(Texture2D Texture, BlendMode Blend, QuadVertex A, QuadVertex B, QuadVertex C, QuadVertex D)
    {
        public float X0 => Math.Min(Math.Min(A.Position.X, B.Position.X), Math.Min(C.Position.X, D.Position.X));
        public float X1 => Math.Max(Math.Max(A.Position.X, B.Position.X), Math.Max(C.Position.X, D.Position.X));
        public float Y0 => Math.Min(Math.Min(A.Position.Y, B.Position.Y), Math.Min(C.Position.Y, D.Position.Y));
        public float Y1 => Math.Max(Math.Max(A.Position.Y, B.Position.Y), Math.Max(C.Position.Y, D.Position.Y));
    }

    private readonly DrawCallCounter _counter = new();
    public readonly List<Quad> Quads = new();
    public readonly List<string> Events = new();

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public int LastFrameDrawCalls => _counter.Calls;
    public int LastFrameQuads => _counter.Quads;

    public void Clear(Color color) { _counter.Break(); Events.Add("clear"); }
    public void DrawQuad(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend = BlendMode.Alpha)
    {
        _counter.Quad(texture, blend);
        Quads.Add(new Quad(texture, blend, a, b, c, d));
    }
    public void SetScissor(int x, int y, int width, int height) { _counter.Break(); Events.Add($"scissor {x},{y},{width},{height}"); }
    public void ClearScissor() { _counter.Break(); Events.Add("noscissor"); }
    public void ReleaseTexture(Texture2D texture) { }
    public void SetRenderTarget(RenderTexture? target) { _counter.Break(); Events.Add(target is null ? "screen" : "target " + target.Texture.Name); }

    /// <summary>Textures in draw order with consecutive repeats folded.</summary>
    public List<string> TextureRuns()
    {
        var list = new List<string>();
        foreach (var q in Quads) if (list.Count == 0 || list[^1] != q.Texture.Name) list.Add(q.Texture.Name);
        return list;
    }

    /// <summary>Draws one frame of the current scenes through the pipeline into this device.</summary>
    public void Frame()
    {
        Quads.Clear(); Events.Clear();
        _counter.BeginFrame();
        var previous = Graphics.Device;
        Graphics.Device = this;
        try { RenderPipeline.Render(this); }
        finally { Graphics.Device = previous; }
    }
}
