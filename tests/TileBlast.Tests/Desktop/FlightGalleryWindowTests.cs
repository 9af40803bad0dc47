/*
 * Runs the game in its window on the flight_gallery scene, waits for the object named midair and
 * shoots the frame at that moment. The shot is then checked for its size and for more than 200
 * distinct colours, which a blank or one-colour frame cannot reach.
 */
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class FlightGalleryWindowTests
{
    [SkippableFact]
    public void The_flight_gallery_holds_a_frame_with_a_flight_of_every_kind_in_the_air()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-flights").FullName;
        try
        {
            // "midair" shows only while all seven flights are on their curves; the game holds still meanwhile.
            var output = WindowTests.Play(dir, Path.Combine(dir, "data"),
                ["wait-for midair 60", "screenshot flights.png GameLevelScene/Root", "quit"],
                "--scene", "flight_gallery");
            // Ties the shot to the awaited moment through the run's own log.
            Assert.Contains("found midair", output);
            var shot = NamedShot.Load(Path.Combine(dir, "flights.png"), output);
            Assert.Equal((540, 960), (shot.W, shot.H));
            Assert.True(Screenshot.DistinctColours(shot.Rgba) > 200, "the frame is flat");
        }
        finally { Directory.Delete(dir, true); }
    }
}
