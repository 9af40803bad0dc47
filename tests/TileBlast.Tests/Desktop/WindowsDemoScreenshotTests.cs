using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class WindowsDemoScreenshotTests
{
    [SkippableFact]
    public void The_windows_demo_draws_its_stacked_windows_in_each_language()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-windows-demo").FullName;
        try
        {
            var shots = new Dictionary<string, byte[]>();
            foreach (var language in new[] { "English", "Japanese", "German" })
            {
                var data = Path.Combine(dir, language);
                Directory.CreateDirectory(data);
                // The language the player chose last time, as the picker stores it.
                File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"newLanguage\":\"" + language + "\"}");
                var shot = Path.Combine(dir, language + ".png");
                var (code, output) = DesktopProcess.Run(
                    new[] { "--scene", "windows_demo", "--frames", "200", "--screenshot", shot, "--data-dir", data },
                    Display.Name, TimeSpan.FromSeconds(90));
                Assert.True(code == 0, output);
                var (w, h, px) = Screenshot.Load(shot);
                Assert.Equal((540, 960), (w, h));
                Assert.True(Screenshot.DistinctColours(px) > 200, $"{language}: the frame is flat");
                // The booster window's face between its tiles, and the dimmed background beside it.
                var face = Screenshot.At(w, px, 270, 500);
                Assert.True(face is { R: > 200, G: > 190, B: > 160 }, $"{language}: booster window face {face}");
                var dimmed = Screenshot.At(w, px, 8, 620);
                Assert.True(dimmed.R < 110 && dimmed.G < 130 && dimmed.B < 130, $"{language}: dimmed background {dimmed}");
                shots[language] = px;
            }
            // Each language writes its own texts: the title ribbon differs between any two.
            foreach (var (a, b) in new[] { ("English", "Japanese"), ("English", "German"), ("Japanese", "German") })
                Assert.True(Differing(shots[a], shots[b], 540, 40, 20, 250, 60) > 150, $"{a} and {b} draw the same title");
        }
        finally { Directory.Delete(dir, true); }
    }

    private static int Differing(byte[] a, byte[] b, int w, int x0, int y0, int width, int height)
    {
        var n = 0;
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
            {
                var i = (y * w + x) * 4;
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60) n++;
            }
        return n;
    }
}
