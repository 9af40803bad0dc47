using System.Numerics;

namespace TileBlast.Engine;

public enum BlendMode { Alpha, Additive, Multiply }

/// <summary>One corner of a quad in screen pixels (y down), with texture coordinates (v down) and a colour.</summary>
public struct QuadVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public QuadVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position; Uv = uv; Color = color;
    }
}

/// <summary>
/// What the renderer needs of the graphics backend: textures, textured quads in submission order, a scissor
/// rectangle and blending. The backend batches consecutive quads of one texture and blend mode into one draw call.
/// </summary>
public interface IRenderDevice
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Draw calls issued in the last finished frame.</summary>
    int LastFrameDrawCalls { get; }
    /// <summary>Quads submitted in the last finished frame.</summary>
    int LastFrameQuads { get; }
    void Clear(Color color);
    /// <summary>Quad corners in order: top-left, bottom-left, bottom-right, top-right.</summary>
    void DrawQuad(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend = BlendMode.Alpha);
    /// <summary>Restricts drawing to a pixel rectangle (x, y from the top-left), or lifts the restriction.</summary>
    void SetScissor(int x, int y, int width, int height);
    void ClearScissor();
    void ReleaseTexture(Texture2D texture);
}

/// <summary>The graphics device of the running backend, for renderers.</summary>
public static class Graphics
{
    public static IRenderDevice Device { get; internal set; } = NullRenderDevice.Instance;
}

/// <summary>Counts what would be drawn; draws nothing (tests, CI, robot play).</summary>
public sealed class NullRenderDevice : IRenderDevice
{
    public static readonly NullRenderDevice Instance = new();
    private Texture2D? _lastTexture;
    private BlendMode _lastBlend;
    private int _calls, _quads;

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public int LastFrameDrawCalls { get; private set; }
    public int LastFrameQuads { get; private set; }

    public void BeginFrame() { _calls = 0; _quads = 0; _lastTexture = null; }
    public void EndFrame() { LastFrameDrawCalls = _calls; LastFrameQuads = _quads; }
    public void Clear(Color color) { }

    public void DrawQuad(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend = BlendMode.Alpha)
    {
        if (texture != _lastTexture || blend != _lastBlend) { _calls++; _lastTexture = texture; _lastBlend = blend; }
        _quads++;
    }

    public void SetScissor(int x, int y, int width, int height) { _lastTexture = null; }
    public void ClearScissor() { _lastTexture = null; }
    public void ReleaseTexture(Texture2D texture) { }
}
