using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class SdkWindowsScreenshotTests
{
    [SkippableFact]
    public void The_ad_overlay_covers_the_window_stack_and_the_payment_confirmation_shows_its_buttons()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-sdk-windows").FullName;
        try
        {
            var (w, ad) = Shoot(dir, "windows_demo_ad");
            // Everything around the card is dimmed, the Float toast on top of the stack included.
            Assert.True(Dark(ad, w, 8, 900, 40), $"dimmed corner {Screenshot.At(w, ad, 8, 900)}");
            Assert.True(Dark(ad, w, 300, 150, 70), $"dimmed toast {Screenshot.At(w, ad, 300, 150)}");
            Assert.True(Screenshot.At(w, ad, 80, 500) is { R: > 220, G: > 210, B: > 190 }, $"ad card face {Screenshot.At(w, ad, 80, 500)}");
            Assert.True(Count(ad, w, 460, 25, 55, 55, p => p.R > 180 && p.G < 90 && p.B < 100) > 300, "no red close button at the top right");

            var (w2, buy) = Shoot(dir, "windows_demo_buy");
            Assert.True(Dark(buy, w2, 8, 900, 60), $"dimmed corner {Screenshot.At(w2, buy, 8, 900)}");
            Assert.True(Screenshot.At(w2, buy, 270, 330) is { R: > 220, G: > 210, B: > 190 }, $"window face {Screenshot.At(w2, buy, 270, 330)}");
            Assert.True(Count(buy, w2, 300, 615, 140, 50, p => p.G > 100 && p.G > p.R + 40 && p.G > p.B + 40) > 2000, "no green Buy button");
            Assert.True(Count(buy, w2, 100, 615, 140, 50, p => Math.Abs(p.R - p.B) < 40 && p.R is > 80 and < 200) > 2000, "no grey Cancel button");
        }
        finally { Directory.Delete(dir, true); }
    }

    private static (int W, byte[] Px) Shoot(string dir, string scene)
    {
        var data = Path.Combine(dir, scene);
        Directory.CreateDirectory(data);
        var shot = Path.Combine(dir, scene + ".png");
        // The scene presses its button 2.2 s in; the ad it plays then lasts a minute.
        var (code, output) = DesktopProcess.Run(
            new[] { "--scene", scene, "--frames", "260", "--screenshot", shot, "--data-dir", data }, Display.Name, TimeSpan.FromSeconds(90));
        Assert.True(code == 0, output);
        var (w, h, px) = Screenshot.Load(shot);
        Assert.Equal((540, 960), (w, h));
        Assert.True(Screenshot.DistinctColours(px) > 200, $"{scene}: the frame is flat");
        return (w, px);
    }

    private static bool Dark(byte[] px, int w, int x, int y, int limit)
    {
        var p = Screenshot.At(w, px, x, y);
        return p.R < limit && p.G < limit && p.B < limit;
    }

    private static int Count(byte[] px, int w, int x0, int y0, int width, int height, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
                if (match(Screenshot.At(w, px, x, y))) n++;
        return n;
    }
}
