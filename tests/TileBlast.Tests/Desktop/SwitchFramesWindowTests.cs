using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>
/// The first switches of a new player in the window, frame by frame (a screenshot at every frame): from the
/// consent's accept into level 1, and from the failed window's way out into the hall.
/// </summary>
public sealed class SwitchFramesWindowTests
{
    private const string Splash = "loginImage";
    private const string FirstLogo = "Canvas/logo";
    private const string Goal = "goalRoot/goal0";
    private const string HallLogo = "hall_home/logo";
    private const string Element = "loadingCharacter1";

    /// <summary>The share of the pixels of a box that differ from those of another shot by more than a trace.</summary>
    private static double Changed(NamedShot shot, NamedShot other, PixelBox box)
    {
        int all = 0, changed = 0;
        for (var y = box.Y; y < box.YMax; y++)
            for (var x = box.X; x < box.XMax; x++)
            {
                var (a, b) = (shot.At(x, y), other.At(x, y));
                all++;
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 40) changed++;
            }
        return all == 0 ? 0 : (double)changed / all;
    }

    [SkippableFact]
    public void Every_frame_from_accept_to_level_1_and_from_level_1_to_the_hall_shows_one_logo_and_a_built_level()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-switch-frames").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            const int IntoLevel = 60, IntoHall = 80;
            var script = new List<string> { "wait-for consent/box/accept 60", "wait 0.5", "click-on accept" };
            for (var i = 0; i < IntoLevel; i++) script.Add($"screenshot a{i:D2}.png {Splash} {FirstLogo} {Goal} moveText");
            script.AddRange(["wait-scene game_level_scene 60", "wait-for nowHand 60", "wait 0.8", "tap-on nowHand", "wait 2.5", "click 270 600", "wait 1",
                "click-on setBtn", "wait 1", "click-on exitNode", "wait 1", "click-on btnQuit", "wait-for pupop_fail 60", "wait 1", "click-on btnClose"]);
            for (var i = 0; i < IntoHall; i++) script.Add($"screenshot b{i:D2}.png {HallLogo} {Element} {Goal}");
            script.Add("quit");
            var road = Path.Combine(dir, "switch.road");
            File.WriteAllLines(road, script);
            var (code, output) = TileBlast.Tests.Road.RoadProcess.Play(road, data, dir, Display.Name);
            Assert.True(code == 0, output);

            // Into the level: the first scene's own picture covers the frame until the level shows with its goals.
            var splashFrames = 0;
            var levelFrames = 0;
            for (var i = 0; i < IntoLevel; i++)
            {
                var shot = NamedShot.Load(Path.Combine(dir, $"a{i:D2}.png"), output);
                if (shot.Shows(Splash))
                {
                    splashFrames++;
                    var box = shot.Of(Splash);
                    Assert.True(box.X <= shot.Frame.X && box.Y <= shot.Frame.Y && box.XMax >= shot.Frame.XMax && box.YMax >= shot.Frame.YMax,
                        $"frame {i}: the splash {box} does not cover the game's frame {shot.Frame}");
                    continue;
                }
                Assert.False(shot.Shows(FirstLogo), $"frame {i}: the first scene shows without the splash over it");
                Assert.True(shot.Shows(Goal), $"frame {i}: the level shows without its goals");
                levelFrames++;
            }
            Assert.True(splashFrames > 0 && levelFrames > 0, $"{splashFrames} splash frames, {levelFrames} level frames");

            // Into the hall: the loading element has left before the hall shows through the curtain. The curtain's own
            // picture is that of the frames between the level and the hall (neither on screen).
            var shots = Enumerable.Range(0, IntoHall).Select(i => NamedShot.Load(Path.Combine(dir, $"b{i:D2}.png"), output)).ToList();
            var shut = shots.LastOrDefault(s => !s.Shows(Goal) && !s.Shows(HallLogo));
            Assert.True(shut is not null, "no frame showed the shut curtain alone");
            var logoBox = shots.Last(s => s.Shows(HallLogo)).Of(HallLogo);
            var hallFrames = 0;
            for (var i = 0; i < IntoHall; i++)
            {
                var shot = shots[i];
                if (!shot.Shows(HallLogo)) continue;
                var through = Changed(shot, shut!, logoBox);
                if (through > 0.3) hallFrames++;
                if (shot.Shows(Element) && shot.Of(Element).W > 8)
                    Assert.True(through < 0.02, $"frame {i}: the loading element {shot.Of(Element)} shows over the hall's name ({through:P0} of {logoBox} shows through the curtain)");
            }
            Assert.True(hallFrames > 0, "the hall's name never showed");
        }
        finally { Directory.Delete(dir, true); }
    }
}
