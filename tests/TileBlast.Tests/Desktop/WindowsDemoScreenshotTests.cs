/*
 * Starts the windows demo scene once per language and checks its stacked windows by pixel colour.
 * The language is chosen by a prefs file written before the launch, and WindowTests.Play runs the
 * script and returns the output from which NamedShot takes the objects' boxes. The shots are
 * collected by language, so that after the last run the titles can be compared pair by pair
 * through Differing.
 */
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
            const string Boosters = "pupop_demo_boosters/Background", Tip = "pupop_demo_tip/Background";
            var shots = new Dictionary<string, NamedShot>();
            foreach (var language in new[] { "English", "Japanese", "German" })
            {
                // This folder serves as both script folder and data folder, so the runs share
                // neither preferences nor screenshots.
                var data = Path.Combine(dir, language);
                Directory.CreateDirectory(data);
                // The language the player chose last time, as the picker stores it.
                File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"newLanguage\":\"" + language + "\"}");
                // The stack is whole once its toast is up.
                var output = WindowTests.Play(data, data,
                    ["wait-for pupop_demo_toast/content 60", "wait 1",
                     $"screenshot {language}.png {Boosters} {Boosters}/ribbon {Boosters}/glow {Boosters}/btnClose {Tip} {Tip}/ribbon {Tip}/glow {Tip}/btnClose pupop_demo_toast/content topbar/ribbon/title", "quit"],
                    "--scene", "windows_demo");
                var shot = NamedShot.Load(Path.Combine(data, language + ".png"), output);
                Assert.Equal((540, 960), (shot.W, shot.H));
                Assert.True(Screenshot.DistinctColours(shot.Rgba) > 200, $"{language}: the frame is flat");
                // The booster window's face between its tiles, and the dimmed background beside the windows.
                var face = shot.Of(Boosters);
                Assert.True(shot.Share(face, p => p is { R: > 200, G: > 190, B: > 160 }) > 0.4, $"{language}: booster window face {shot.Seen(face)}");
                // The windows, their ribbons, glows and close buttons, and the toast are cut out
                // of the frame, since they are drawn over the dimming; what remains must be almost
                // wholly dimmed.
                var dimmed = shot.Share(shot.Frame, NamedShot.DimmedBy(0.6),
                    face, shot.Of(Boosters + "/ribbon"), shot.Of(Boosters + "/glow"), shot.Of(Boosters + "/btnClose"),
                    shot.Of(Tip), shot.Of(Tip + "/ribbon"), shot.Of(Tip + "/glow"), shot.Of(Tip + "/btnClose"), shot.Of("pupop_demo_toast/content"));
                Assert.True(dimmed > 0.98, $"{language}: dimmed background {dimmed:P0}, {shot.Seen(shot.Frame)}");
                shots[language] = shot;
            }
            // Each language writes its own texts: the title differs between any two.
            foreach (var (a, b) in new[] { ("English", "Japanese"), ("English", "German"), ("Japanese", "German") })
                Assert.True(Differing(shots[a], shots[b], "topbar/ribbon/title") > 150, $"{a} and {b} draw the same title");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Counts the pixels of the named object that clearly differ between two shots.
    /// </summary>
    private static int Differing(NamedShot a, NamedShot b, string name)
    {
        var box = a.Of(name);
        // Pixels are compared at equal coordinates, which means something only while the object
        // has the same box in both shots.
        Assert.Equal(box, b.Of(name));
        var n = 0;
        for (var y = box.Y; y < box.YMax; y++)
            for (var x = box.X; x < box.XMax; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                // The three channel differences are added up and must exceed 60, so slight shade
                // changes do not count: grey 200 against 180 gives exactly 60 and is ignored,
                // against 179 it gives 63 and counts.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
            }
        return n;
    }
}
