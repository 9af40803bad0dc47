/*
 * Plays two demo scenes, an ad over a stack of windows and a payment confirmation, and judges each
 * screenshot by its pixels. Shoot runs a scene and loads the picture with the boxes of the named
 * objects; the test then measures which share of a box, or of the frame around some boxes, meets a
 * colour rule. An object measured later therefore has to be among the names given to Shoot.
 */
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
            // The scene presses its button 2.2 s in; the ad it plays then lasts a minute.
            const string Ad = "pupop_sdk_ad";
            var ad = Shoot(dir, "windows_demo_ad", Ad + "/card", Ad + "/btnClose", Ad + "/tag", Ad + "/countdown", "pupop_demo_toast/content");
            // Everything around the card is dimmed, the Float toast on top of the stack included.
            var card = ad.Of(Ad + "/card");
            // The card, close button, tag and countdown belong to the overlay and are left out of
            // the count; the toast is not, so it has to be dimmed like the rest.
            var around = ad.Share(ad.Frame, NamedShot.DimmedBy(0.85), card, ad.Of(Ad + "/btnClose"), ad.Of(Ad + "/tag"), ad.Of(Ad + "/countdown"));
            Assert.True(around > 0.98, $"dimmed around the card: {around:P0}, {ad.Seen(ad.Frame)}");
            // The toast is measured on its own because the frame check tolerates 2%, up to 10,368
            // of 540 x 960 pixels, in which a bright toast could go unnoticed.
            Assert.True(ad.Share(ad.Of("pupop_demo_toast/content"), NamedShot.DimmedBy(0.85), card) > 0.98, "dimmed toast " + ad.Seen("pupop_demo_toast/content"));
            Assert.True(ad.Share(card, p => p is { R: > 220, G: > 210, B: > 190 }) > 0.3, "ad card face " + ad.Seen(card));
            // Red must lead both other channels by more than 80: (200, 100, 90) counts, (200, 130,
            // 90) does not.
            Assert.True(ad.Share(Ad + "/btnClose", p => p.R > 150 && p.R > p.G + 80 && p.R > p.B + 80) > 0.3, "red close button " + ad.Seen(Ad + "/btnClose"));

            const string Pay = "pupop_sdk_payment/Background";
            var buy = Shoot(dir, "windows_demo_buy", Pay, Pay + "/btnBuy", Pay + "/btnCancel", Pay + "/ribbon", Pay + "/glow", Pay + "/btnClose");
            var window = buy.Of(Pay);
            var dimmed = buy.Share(buy.Frame, NamedShot.DimmedBy(0.7), window, buy.Of(Pay + "/ribbon"), buy.Of(Pay + "/glow"), buy.Of(Pay + "/btnClose"));
            Assert.True(dimmed > 0.98, $"dimmed around the window: {dimmed:P0}, {buy.Seen(buy.Frame)}");
            Assert.True(buy.Share(window, p => p is { R: > 220, G: > 210, B: > 190 }) > 0.4, "window face " + buy.Seen(window));
            Assert.True(buy.Share(Pay + "/btnBuy", p => p.G > 100 && p.G > p.R + 40 && p.G > p.B + 40) > 0.5, "green Buy button " + buy.Seen(Pay + "/btnBuy"));
            Assert.True(buy.Share(Pay + "/btnCancel", p => Math.Abs(p.R - p.B) < 40 && p.R is > 80 and < 200) > 0.4, "grey Cancel button " + buy.Seen(Pay + "/btnCancel"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The scene once the first named window has come in, with where each named object is.</summary>
    private static NamedShot Shoot(string dir, string scene, params string[] names)
    {
        var data = Path.Combine(dir, scene);
        Directory.CreateDirectory(data);
        // Only the first name is waited for, so callers must put the window that comes in first.
        var output = WindowTests.Play(data, data,
            [$"wait-for {names[0]} 60", "wait 1", $"screenshot {scene}.png {string.Join(' ', names)}", "quit"], "--scene", scene);
        var shot = NamedShot.Load(Path.Combine(data, scene + ".png"), output);
        Assert.Equal((540, 960), (shot.W, shot.H));
        // A blank picture would pass the size check too, hence the demand for more than 200
        // colours.
        Assert.True(Screenshot.DistinctColours(shot.Rgba) > 200, $"{scene}: the frame is flat");
        return shot;
    }
}
