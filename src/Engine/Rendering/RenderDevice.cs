using System.Numerics;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Platform;

namespace TileBlast.Engine.Rendering;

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
/// rectangle, blending, render targets and a glyph rasteriser. The backend batches consecutive quads of one
/// texture and blend mode into one draw call.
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
    /// <summary>Consecutive quads of one texture and blend mode, four corners each (in the order of <see cref="DrawQuad"/>).</summary>
    void DrawQuads(Texture2D texture, ReadOnlySpan<QuadVertex> corners, BlendMode blend)
    {
        for (var v = 0; v + 3 < corners.Length; v += 4) DrawQuad(texture, corners[v], corners[v + 1], corners[v + 2], corners[v + 3], blend);
    }
    /// <summary>Restricts drawing to a pixel rectangle (x, y from the top-left), or lifts the restriction.</summary>
    void SetScissor(int x, int y, int width, int height);
    void ClearScissor();
    void ReleaseTexture(Texture2D texture);
    /// <summary>Copies an uploaded texture's image into an RGBA buffer (row 0 at the top); false where the device keeps none.</summary>
    bool ReadTexture(Texture2D texture, byte[] rgba) => false;
    /// <summary>Hands everything submitted so far to the GPU (the window draws a frame's batches in one go).</summary>
    void Flush() { }

    /// <summary>Draws into a render texture from now on; null draws to the screen again.</summary>
    void SetRenderTarget(RenderTexture? target) { }
    /// <summary>Copies a render texture's image into an RGBA buffer (row 0 at the top); false where there is none.</summary>
    bool ReadPixels(RenderTexture target, byte[] rgba) => false;
    void ReleaseRenderTexture(RenderTexture target) { }
    /// <summary>
    /// Clears a render texture to a colour and draws lit triangles into it with a depth test: three vertices per
    /// triangle, positions in normalised device coordinates (x right, y up, z depth from -1 near to 1 far).
    /// </summary>
    void DrawTriangles3D(RenderTexture target, Color clear, ReadOnlySpan<ThreeD.Vertex3D> vertices) { }
    /// <summary>
    /// Clears the camera's target to its background colour and draws the meshes into it, lit, with a depth test. A
    /// device that keeps meshes of its own uploads each once and places and lights it there; by default the
    /// triangles are worked out here and handed to <see cref="DrawTriangles3D"/>.
    /// </summary>
    void DrawMeshes3D(ThreeD.Camera3D camera, ReadOnlySpan<ThreeD.MeshRenderer3D> renderers) =>
        DrawTriangles3D(camera.TargetTexture!, camera.BackgroundColor, camera.Triangles(renderers));
    /// <summary>Bytes of texture images the device holds (where its memory is the process's, as with a software renderer).</summary>
    long TextureBytes => 0;
    /// <summary>Turns glyph outlines into coverage bitmaps (CPU work: the same with or without a window).</summary>
    IFontRasterizer FontRasterizer => NativeFontRasterizer.Shared;
}

/// <summary>The graphics device of the running backend, for renderers.</summary>
public static class Graphics
{
    public static IRenderDevice Device { get; internal set; } = NullRenderDevice.Instance;
}

/// <summary>
/// Counts draw calls the way the GL batch does: a call per change of texture or blend mode, a new one after a
/// scissor or target change, and a split when the batch buffer fills. Both devices count with it, so the
/// headless count is the window's count.
/// </summary>
public sealed class DrawCallCounter
{
    /// <summary>Quads the GL batch holds before it must be drawn and refilled.</summary>
    public const int BatchQuadLimit = 8192;
    private Texture2D? _texture;
    private BlendMode _blend;
    private int _pending;

    public int Calls { get; private set; }
    public int Quads { get; private set; }

    public void BeginFrame() { Calls = 0; Quads = 0; _texture = null; _blend = BlendMode.Alpha; _pending = 0; }

    /// <summary>Counts one quad; true when it starts a new draw call.</summary>
    public bool Quad(Texture2D texture, BlendMode blend)
    {
        var flushed = false;
        if (_pending + 1 >= BatchQuadLimit) { _pending = 0; flushed = true; }
        var fresh = texture != _texture || blend != _blend;
        if (fresh || flushed) Calls++;
        _texture = texture;
        _blend = blend;
        _pending++;
        Quads++;
        return fresh;
    }

    /// <summary>Quads of the texture and blend mode of the last one that may still join its call before the batch fills.</summary>
    internal int Room => BatchQuadLimit - 1 - _pending;

    /// <summary>Counts <paramref name="quads"/> more quads of the last one's texture and blend mode, at most <see cref="Room"/>: none starts a call.</summary>
    internal void Join(int quads)
    {
        _pending += quads;
        Quads += quads;
    }

    /// <summary>The batch was drawn (scissor or target change): the next quad starts a call.</summary>
    public void Break() { _texture = null; _pending = 0; }
}

/// <summary>Counts what would be drawn; draws nothing (tests, CI, robot play).</summary>
public sealed class NullRenderDevice : IRenderDevice
{
    public static readonly NullRenderDevice Instance = new();
    private readonly DrawCallCounter _counter = new();

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public int LastFrameDrawCalls { get; private set; }
    public int LastFrameQuads { get; private set; }
    /// <summary>Draw calls counted so far in the frame being drawn.</summary>
    public int CurrentDrawCalls => _counter.Calls;

    public void BeginFrame() => _counter.BeginFrame();
    public void EndFrame() { LastFrameDrawCalls = _counter.Calls; LastFrameQuads = _counter.Quads; }
    public void Clear(Color color) => _counter.Break();

    public void DrawQuad(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend = BlendMode.Alpha) =>
        _counter.Quad(texture, blend);

    public void SetScissor(int x, int y, int width, int height) => _counter.Break();
    public void ClearScissor() => _counter.Break();
    public void ReleaseTexture(Texture2D texture) { }
    public void SetRenderTarget(RenderTexture? target) => _counter.Break();

    /// <summary>Triangles of the 3D views in the frames so far.</summary>
    public long Triangles3D { get; private set; }

    public void DrawTriangles3D(RenderTexture target, Color clear, ReadOnlySpan<ThreeD.Vertex3D> vertices)
    {
        _counter.Break();
        Triangles3D += vertices.Length / 3;
    }

    /// <summary>Counts the meshes' triangles; nothing is placed or lit where nothing is drawn.</summary>
    public void DrawMeshes3D(ThreeD.Camera3D camera, ReadOnlySpan<ThreeD.MeshRenderer3D> renderers)
    {
        _counter.Break();
        foreach (var r in renderers) Triangles3D += r.Mesh?.TriangleCount ?? 0;
    }
}
