using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace TileBlast.Engine.Platform;

/// <summary>
/// What raylib alone costs, for the bench to print beside the game's figures: opening a window and drawing one
/// frame, and submitting a frame of textured quads straight through raylib's own drawing call.
/// </summary>
public static class RawRaylibBaseline
{
    /// <summary>
    /// Opens a window, clears and shows one frame, closes it: the milliseconds since the process started, and those the
    /// window's opening (<c>InitWindow</c>) took. <paramref name="asTheGame"/> opens it as the game's window opens:
    /// hidden at 320x320 at most, then sized, centred and shown.
    /// </summary>
    public static (double Total, double Opening) WindowAndOneFrame(int width, int height, bool asTheGame = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(asTheGame ? ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow : ConfigFlags.VSyncHint);
        var before = Stopwatch.GetTimestamp();
        if (asTheGame) Raylib.InitWindow(Math.Min(width, 320), Math.Min(height, 320), "baseline");
        else Raylib.InitWindow(width, height, "baseline");
        var opening = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
        if (asTheGame)
        {
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition(Math.Max(0, (Raylib.GetMonitorWidth(monitor) - width) / 2), Math.Max(0, (Raylib.GetMonitorHeight(monitor) - height) / 2));
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(26, 31, 51, 255));
        Raylib.EndDrawing();
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Raylib.CloseWindow();
        return (ms, opening);
    }

    /// <summary>The process's working set with a window open and a few frames drawn, in bytes.</summary>
    public static long WorkingSetWithWindow(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "baseline");
        for (var f = 0; f < 10; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(26, 31, 51, 255));
            Raylib.EndDrawing();
        }
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        var bytes = p.WorkingSet64;
        Raylib.CloseWindow();
        return bytes;
    }

    /// <summary>
    /// Submits <paramref name="quads"/> quads a frame in <paramref name="runs"/> runs of one texture each (as many
    /// textures as the game's atlas pages), uncapped; the mean CPU milliseconds per frame from the start of the frame
    /// (clear included) to the batch handed to the GPU, without the buffer swap, over <paramref name="frames"/> frames
    /// after a warm-up. The quads are rotated and tinted, or with <paramref name="plain"/> upright and untinted (the
    /// cheapest path of raylib's call).
    /// </summary>
    public static double SubmitQuads(int quads, int runs, int frames, int width, int height, bool plain = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "baseline");
        Raylib.SetTargetFPS(0);
        runs = Math.Max(1, runs);
        var textures = new Raylib_cs.Texture2D[Math.Min(runs, 8)];
        for (var i = 0; i < textures.Length; i++)
        {
            var image = Raylib.GenImageChecked(1024, 1024, 32, 32, new Raylib_cs.Color(200, 80 + i * 20, 60, 255), new Raylib_cs.Color(40, 60, 200, 255));
            textures[i] = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        var random = new Random(1);
        var places = new (Vector2 At, float Size, float Angle, Raylib_cs.Color Tint)[quads];
        for (var i = 0; i < quads; i++)
        {
            places[i] = (new Vector2(random.Next(width), random.Next(height)), 20 + random.Next(60), random.Next(360),
                new Raylib_cs.Color(255, 255, 255, 128 + random.Next(128)));
            if (plain) places[i] = places[i] with { Angle = 0, Tint = new Raylib_cs.Color(255, 255, 255, 255) };
        }
        var perRun = Math.Max(1, quads / runs);
        var watch = new Stopwatch();
        for (var f = -30; f < frames; f++)
        {
            if (f == 0) watch.Restart();
            else watch.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(26, 31, 51, 255));
            for (var i = 0; i < quads; i++)
            {
                var t = textures[Math.Min(i / perRun, runs - 1) % textures.Length];
                var (at, size, angle, tint) = places[i];
                Raylib.DrawTexturePro(t, new Rectangle(i % 16 * 64, i / 16 % 16 * 64, 64, 64), new Rectangle(at.X, at.Y, size, size),
                    plain ? Vector2.Zero : new Vector2(size / 2, size / 2), angle, tint);
            }
            Rlgl.DrawRenderBatchActive();
            watch.Stop();
            Raylib.EndDrawing();
        }
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.CloseWindow();
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>One quad of a recorded frame: its texture (an index, or -1 for the 3D view's render texture) and corners.</summary>
    public readonly record struct RecordedQuad(int Texture, Rendering.QuadVertex A, Rendering.QuadVertex B, Rendering.QuadVertex C, Rendering.QuadVertex D);

    /// <summary>
    /// A frame of the hall drawn by raylib alone, uncapped: the 3D view's triangles (normalised device coordinates
    /// and lit colours, as the game worked them out) uploaded once as a mesh and drawn into a render texture with a
    /// depth test, then the frame's quads in their order through raylib's own immediate mode, the render texture
    /// among them. The mean wall milliseconds per frame, buffer swap included, over <paramref name="frames"/> frames
    /// after a warm-up.
    /// </summary>
    public static unsafe double HallFrame(IReadOnlyList<RecordedQuad> quads, ReadOnlySpan<Vector3> positions, ReadOnlySpan<uint> colors,
        int frames, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "baseline");
        Raylib.SetTargetFPS(0);
        Rlgl.DisableBackfaceCulling();
        var textures = new Raylib_cs.Texture2D[8];
        for (var i = 0; i < textures.Length; i++)
        {
            var image = Raylib.GenImageChecked(1024, 1024, 32, 32, new Raylib_cs.Color(200, 80 + i * 20, 60, 255), new Raylib_cs.Color(40, 60, 200, 255));
            textures[i] = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        var target = Raylib.LoadRenderTexture(width, height);
        var mesh = new Mesh { VertexCount = positions.Length, TriangleCount = positions.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Length * 12));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(positions.Length * 4));
        for (var i = 0; i < positions.Length; i++)
        {
            mesh.Vertices[i * 3] = positions[i].X; mesh.Vertices[i * 3 + 1] = positions[i].Y; mesh.Vertices[i * 3 + 2] = positions[i].Z;
            ((uint*)mesh.Colors)[i] = colors[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        var material = Raylib.LoadMaterialDefault();
        var watch = new Stopwatch();
        for (var f = -60; f < frames; f++)
        {
            if (f == 0) watch.Restart();
            Raylib.BeginDrawing();
            if (positions.Length > 0)
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Raylib_cs.Color(18, 70, 120, 255));
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.LoadIdentity();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.EnableDepthTest();
                Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
                Rlgl.DisableDepthTest();
                Raylib.EndTextureMode();
            }
            Raylib.ClearBackground(new Raylib_cs.Color(26, 31, 51, 255));
            var bound = -2;
            foreach (var q in quads)
            {
                if (q.Texture != bound)
                {
                    if (bound != -2) Rlgl.End();
                    bound = q.Texture;
                    Rlgl.SetTexture(q.Texture < 0 ? target.Texture.Id : textures[q.Texture % textures.Length].Id);
                    Rlgl.Begin(DrawMode.Quads);
                }
                Corner(q.A); Corner(q.B); Corner(q.C); Corner(q.D);
            }
            if (bound != -2) Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndDrawing();
        }
        var ms = watch.Elapsed.TotalMilliseconds / frames;
        Raylib.UnloadMaterial(material);
        Raylib.UnloadMesh(mesh);
        Raylib.UnloadRenderTexture(target);
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.CloseWindow();
        return ms;
    }

    private static void Corner(in Rendering.QuadVertex v)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }
}
