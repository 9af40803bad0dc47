/*
 * Checks, in world units, the geometry of the board's frame on real levels. A theory case pairs a
 * level file with a window size; the test resizes the window, enters the level in a LevelWorld and
 * steps it, then compares nested rectangles: the cells' extent, the frame round it, the panel
 * behind, and the camera's left and right edges. The sizes rotate over the sorted files, so a
 * level meets one shape only.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Tests.Levels;
using TileBlast.Tests.LevelScene;

namespace TileBlast.Tests.Board;

/// <summary>The board's one-piece frame and the dark panel behind it, on the level scene, for every shipped board.</summary>
[Collection("World")]
public sealed class BoardFrameTests
{
    private static readonly (int W, int H)[] Sizes = [(540, 960), (800, 600), (1920, 1080), (360, 640), (1080, 1350), (2560, 1080)];

    /// <summary>Every shipped level, each at one of the window shapes in turn.</summary>
    public static TheoryData<int, int, int> Levels()
    {
        // Ordinal sorting keeps the pairing stable, as the file system promises no order. A file
        // whose name is no number is skipped before i advances, so it uses up no size; the seventh
        // numbered file gets 540x960 again.
        var data = new TheoryData<int, int, int>();
        var i = 0;
        foreach (var f in Directory.GetFiles(Path.Combine(ShippedLevelTests.RepoRoot, "levels"), "*.json").Order(StringComparer.Ordinal))
        {
            if (!int.TryParse(Path.GetFileNameWithoutExtension(f), out var n)) continue;
            var (w, h) = Sizes[i++ % Sizes.Length];
            data.Add(n, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_frame_holds_every_cell_fits_its_panel_and_keeps_off_the_window_sides(int level, int width, int height)
    {
        using var w = new LevelWorld();
        // The resize comes before the level is entered, so the scene is laid out for this window.
        w.World.Engine.Backend.Resize(width, height);
        var doc = JObject.Parse(File.ReadAllText(Path.Combine(ShippedLevelTests.RepoRoot, "levels", level.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + ".json")));
        w.Enter(doc).Play();
        w.Step(2);
        var scene = w.Scene;
        var frame = scene.boardFrame!;
        var r = frame.WorldRect;
        var scale = scene.ballRoot!.LossyScale.X;
        // Every cell on the board lies inside the frame with the band round it; no side of the frame is empty.
        var onBoard = scene.slots.Where((c, i) => scene.level!.borderFlags[i].borders[Const.BorderFlag.Center] == 4).ToList();
        Assert.NotEmpty(onBoard);
        // A cell is one unit wide in board space, so its half is 0.5 * scale here: at scale 0.8 a
        // cell centred on x = 2 spans 1.6 to 2.4.
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var c in onBoard)
        {
            var p = c.Transform.Position;
            x0 = MathF.Min(x0, p.X - 0.5f * scale); x1 = MathF.Max(x1, p.X + 0.5f * scale);
            y0 = MathF.Min(y0, p.Y - 0.5f * scale); y1 = MathF.Max(y1, p.Y + 0.5f * scale);
        }
        var band = BoardFrame.Band * scale;
        Assert.Equal(x0 - band, r.XMin, 3);
        Assert.Equal(x1 + band, r.XMax, 3);
        Assert.Equal(y0 - band, r.YMin, 3);
        Assert.Equal(y1 + band, r.YMax, 3);

        // The dark panel holds the whole frame.
        var panel = UiFinderPanel();
        // Corners 0 and 2 are used as a diagonal pair; Min and Max make the result independent of
        // which is lower.
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        var px0 = MathF.Min(corners[0].X, corners[2].X);
        var px1 = MathF.Max(corners[0].X, corners[2].X);
        var py0 = MathF.Min(corners[0].Y, corners[2].Y);
        var py1 = MathF.Max(corners[0].Y, corners[2].Y);
        Assert.True(px0 <= r.XMin && px1 >= r.XMax && py0 <= r.YMin && py1 >= r.YMax,
            $"level {level} at {width}x{height}: the frame {r} sticks out of its panel ({px0}, {py0})-({px1}, {py1})");
        // Neither reaches the window's sides: the frame keeps its margin.
        var cam = Camera.Main!;
        // Only X is compared, so the frame's distance from the window's top and bottom is not
        // covered.
        var left = cam.ViewportToWorldPoint(Vector3.Zero).X;
        var right = cam.ViewportToWorldPoint(Vector3.One).X;
        Assert.True(r.XMin >= left + BoardFrame.WindowMargin - 0.01f && r.XMax <= right - BoardFrame.WindowMargin + 0.01f,
            $"level {level} at {width}x{height}: the frame {r} reaches the window's sides ({left} to {right})");
    }

    private static Engine.Core.RectTransform UiFinderPanel() =>
        (Engine.Core.RectTransform)TileBlast.Road.UiFinder.FindActive("board_frame")!.Transform;
}
