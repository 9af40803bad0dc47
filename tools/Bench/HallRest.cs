/*
 * Measures the hall's frame time against a bare replay of the same frame, passing the data between
 * child processes. Rows drives it: its callback starts one child that ends in RunGame, which times
 * frames and saves one frame's geometry to a file, then another that ends in RunRaw, which loads
 * that file and has it drawn again. The two sides share only that file, laid out by Write, and the
 * printed lines, which Rows picks apart with regular expressions. A change to the layout or to the
 * wording has to be made at both ends.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Platform;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Rendering.ThreeD;
using TileBlast.Engine.Testing;
using TileBlast.Minigames.Aquarium;
using TileBlast.Road;
using TileBlast.Startup;

namespace TileBlast.Bench;

/// <summary>
/// The hall at rest in the window, with six fish in the aquarium behind it: its frame uncapped beside raw raylib
/// drawing the same frame (the same quads in the same runs, and the aquarium's triangles from a mesh uploaded once),
/// alternated in processes of their own; and its frame rate at the 60 Hz cap.
/// </summary>
internal static class HallRest
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// Both sides time this many frames, and the percentile indexes in RunGame are computed from
    /// it.
    /// </summary>
    private const int Frames = 600;

    /// <summary>A frame's quads and 3D triangles as the pipeline submits them, for the raw baseline to draw again.</summary>
    private sealed class Recorder : IRenderDevice
    {
        private readonly List<Texture2D> _textures = new();
        public readonly List<RawRaylibBaseline.RecordedQuad> Quads = new();
        public Vertex3D[] Triangles = [];
        public int ScreenWidth => Screen.Width;
        public int ScreenHeight => Screen.Height;
        public int LastFrameDrawCalls => 0;
        public int LastFrameQuads => Quads.Count;
        public void Clear(Color color) { }
        public void DrawQuad(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend = BlendMode.Alpha)
        {
            // Textures are numbered in order of first use, so a frame using A, B, A records 0, 1,
            // 0. A render target gets -1 and never enters the list, which keeps the numbers of the
            // others dense.
            var index = texture.IsRenderTarget ? -1 : _textures.IndexOf(texture);
            if (index < 0 && !texture.IsRenderTarget) { index = _textures.Count; _textures.Add(texture); }
            Quads.Add(new RawRaylibBaseline.RecordedQuad(index, a, b, c, d));
        }
        public void SetScissor(int x, int y, int width, int height) { }
        public void ClearScissor() { }
        public void ReleaseTexture(Texture2D texture) { }
        public void DrawTriangles3D(RenderTexture target, Color clear, ReadOnlySpan<Vertex3D> vertices)
        {
            // Only the longest batch of a frame is kept, and the first one on a tie. The span is
            // copied because it is valid only during the call.
            if (vertices.Length > Triangles.Length) Triangles = vertices.ToArray();
        }
    }

    /// <summary>
    /// In this process, in the window: the hall with the fish, frames timed one by one uncapped (or the frame rate at
    /// the cap), then one frame recorded into <paramref name="recordTo"/> for the baseline. Prints one line.
    /// </summary>
    public static int RunGame(string work, string recordTo, bool capped)
    {
        var data = Path.Combine(work, "hall-rest");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), AquariumFigures.Prefs(true).ToString());
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        using var host = new GameHost(new RaylibBackend(), new WindowOptions(540, 960, TargetFps: capped ? 60 : 0));
        var options = new GameOptions { DataDir = data, Seed = 2 };
        GameBoot.Prepare(options);
        TileBlast.Art.ArtKit.PaintAll();
        GameBoot.Start(options);
        // Looked up afresh on each call, because the scene does not exist until the hall has
        // opened; until then the result is null and the wait below goes on.
        MariVelRoot? Tank() => HallFacade.Instance.instanceScene?.MariVelRoot as MariVelRoot;
        if (!host.StepUntil(() => RoadFacts.Settled && Tank() is { Fish.Count: 6 }, 20000))
        {
            Console.WriteLine("hall rest: the hall or its fish never came");
            return 1;
        }
        // The hall's entry and the fish swimming in, at the frames' own pace.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 6) host.Frame();
        // Allocated before the loop, so that storing a reading adds no garbage to the frames being
        // timed.
        var times = new double[Frames];
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var device = host.Backend.Device;
        // Read before the extra render below, so that the counts belong to the last timed frame.
        var (quads, calls, triangles) = (device.LastFrameQuads, device.LastFrameDrawCalls, Tank()!._3DCamera!.LastTriangles);
        var recorder = new Recorder();
        // Runs the pipeline once more, outside the timed loop, with the recorder as its device:
        // the quads are collected instead of drawn.
        RenderPipeline.Render(recorder);
        Write(recordTo, recorder);
        Log.Sink = log;
        // Sorted for the indexes below: with 600 frames the median is element 300 and the 99th
        // percentile element 594.
        Array.Sort(times);
        var slow = times.Count(t => t > 1000.0 / 50);
        // Rows finds its figures in this text, so the words around the numbers are part of the
        // contract. The invariant culture keeps the decimal point that its patterns expect.
        Console.WriteLine(string.Create(Inv,
            $"hall rest: {times.Average():F3} ms mean, {times[Frames / 2]:F3} median, {times[Frames * 99 / 100]:F3} p99, {Frames / seconds:F1} fps, {slow} frames over 20 ms, {quads} quads, {calls} calls, {triangles} triangles"));
        return 0;
    }

    /// <summary>
    /// Layout: the quad count, then for each quad its texture number and four corners of eight
    /// floats (132 bytes); then the vertex count, and for each vertex three floats and a packed
    /// colour (16 bytes). RunRaw reads the fields in exactly this order, with no header or version
    /// to reveal a mismatch.
    /// </summary>
    private static void Write(string path, Recorder r)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(r.Quads.Count);
        foreach (var q in r.Quads)
        {
            w.Write(q.Texture);
            foreach (var v in new[] { q.A, q.B, q.C, q.D })
            {
                w.Write(v.Position.X); w.Write(v.Position.Y); w.Write(v.Uv.X); w.Write(v.Uv.Y);
                w.Write(v.Color.R); w.Write(v.Color.G); w.Write(v.Color.B); w.Write(v.Color.A);
            }
        }
        w.Write(r.Triangles.Length);
        foreach (var v in r.Triangles)
        {
            w.Write(v.Position.X); w.Write(v.Position.Y); w.Write(v.Position.Z);
            var (cr, cg, cb, ca) = v.Color.ToBytes();
            // Red goes in the lowest byte and alpha in the highest: channels 1, 2, 3, 4 become
            // 0x04030201.
            w.Write((uint)(cr | cg << 8 | cb << 16 | ca << 24));
        }
    }

    /// <summary>Raw raylib drawing the recorded frame, uncapped; prints one line.</summary>
    public static int RunRaw(string recorded)
    {
        using var rd = new BinaryReader(File.OpenRead(recorded));
        var quads = new List<RawRaylibBaseline.RecordedQuad>();
        for (var n = rd.ReadInt32(); n > 0; n--)
        {
            var texture = rd.ReadInt32();
            // C# evaluates arguments from left to right, so the nested reads consume the floats in
            // the order Write stored them; the four V() calls below rely on the same rule for the
            // corners.
            QuadVertex V() => new(new Vector2(rd.ReadSingle(), rd.ReadSingle()), new Vector2(rd.ReadSingle(), rd.ReadSingle()),
                new Color(rd.ReadSingle(), rd.ReadSingle(), rd.ReadSingle(), rd.ReadSingle()));
            quads.Add(new RawRaylibBaseline.RecordedQuad(texture, V(), V(), V(), V()));
        }
        // This counts vertices, not triangles, hence the division by three in the printed line.
        var count = rd.ReadInt32();
        var positions = new Vector3[count];
        var colors = new uint[count];
        for (var i = 0; i < count; i++)
        {
            positions[i] = new Vector3(rd.ReadSingle(), rd.ReadSingle(), rd.ReadSingle());
            colors[i] = rd.ReadUInt32();
        }
        // The frame count and the 540 by 960 size match RunGame's; otherwise the two means would
        // not be comparable.
        var ms = RawRaylibBaseline.HallFrame(quads, positions, colors, Frames, 540, 960);
        Console.WriteLine(string.Create(Inv, $"raw hall: {ms:F3} ms mean, {quads.Count} quads, {count / 3} triangles"));
        return 0;
    }

    /// <summary>The rows: the game and raw raylib alternated, three processes each, then one capped run.</summary>
    public static void Rows(string work, string display, Action<string, string, string, bool?> row, Func<string[], (int Code, string Output)> bench)
    {
        var game = new List<double>();
        var raw = new List<double>();
        var gameLine = "";
        // Each round runs the game first, because the raw run replays the file that the game run
        // has just written. Alternating them also spreads a drift in the machine's load over both
        // sides.
        for (var run = 0; run < 3; run++)
        {
            var file = Path.Combine(work, $"hall-frame-{run}.bin");
            var (code, output) = bench(["--hall-rest", file]);
            // The trailing .* stops at the line's end, so the match holds the whole figure line
            // for the report while group 1 holds just the mean.
            var m = System.Text.RegularExpressions.Regex.Match(output, @"hall rest: ([\d.]+) ms mean.*");
            // A failed child or a missing figure line adds one row with the last line of its
            // output, marked as not met, and ends the method, so no median is taken over fewer
            // than three runs.
            if (code != 0 || !m.Success) { row("hall at rest, window, uncapped", "the run failed: " + output.Trim().Split('\n')[^1], "", false); return; }
            game.Add(double.Parse(m.Groups[1].Value, Inv));
            gameLine = m.Value;
            (code, output) = bench(["--raw-hall", file]);
            var r = System.Text.RegularExpressions.Regex.Match(output, @"raw hall: ([\d.]+) ms mean");
            if (code != 0 || !r.Success) { row("raw raylib hall frame", "the run failed: " + output.Trim().Split('\n')[^1], "", false); return; }
            raw.Add(double.Parse(r.Groups[1].Value, Inv));
        }
        var g = Median(game);
        var b = Median(raw);
        // With medians of 3.00 ms for the game and 2.50 ms for raw raylib the row shows 1.20x and
        // is met, the limit being 3.75 ms.
        row($"hall at rest with 6 fish, window, uncapped: mean frame (median of 3 alternated; {Load()})",
            $"{g.ToString("F2", Inv)} ms ({string.Join(", ", game.Select(x => x.ToString("F2", Inv)))}): {(g / b).ToString("F2", Inv)}x", "at most 1.5x raw", g <= 1.5 * b);
        row("  beside raw raylib drawing the same quads and the aquarium's triangles from an uploaded mesh",
            $"{b.ToString("F2", Inv)} ms ({string.Join(", ", raw.Select(x => x.ToString("F2", Inv)))})", "report", null);
        row("  the game's last run", gameLine, "report", null);
        // The last argument makes RunGame open its window at 60 fps. The frame file is still
        // written, but no raw run follows it.
        var (cc, capped) = bench(["--hall-rest", Path.Combine(work, "hall-frame-capped.bin"), "capped"]);
        var c = System.Text.RegularExpressions.Regex.Match(capped, @"([\d.]+) fps, (\d+) frames over 20 ms");
        if (cc != 0 || !c.Success) { row("hall at rest at the 60 Hz cap", "the run failed", "", false); return; }
        var fps = double.Parse(c.Groups[1].Value, Inv);
        // The target is met from 59 fps up, which leaves room for a little timing noise below the
        // nominal 60.
        row($"hall at rest at the 60 Hz cap, window: frame rate over {Frames} frames (frames over 20 ms)", $"{fps.ToString("F1", Inv)} fps ({c.Groups[2].Value})", "60 fps", fps >= 59);
    }

    /// <summary>The machine's load averages, for figures read on a shared host.</summary>
    internal static string Load()
    {
        // The first three fields are the averages over 1, 5 and 15 minutes. A system without this
        // file raises a kind of IOException and gets the fallback text.
        try { return "load " + string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "load unknown"; }
    }

    private static double Median(List<double> xs)
    {
        // Takes the middle of an odd count, or the upper middle of an even one. The list must not
        // be empty; Rows passes three values.
        var s = xs.Order().ToArray();
        return s[s.Length / 2];
    }
}
