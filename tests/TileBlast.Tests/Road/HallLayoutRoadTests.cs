using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Road;

/// <summary>The hall's pages and their windows keep their parts inside the frame and apart at each window shape the game lays out for.</summary>
[Collection("World")]
public sealed class HallLayoutRoadTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(540, 1260)]
    [InlineData(768, 1024)]
    public void Every_hall_page_and_window_lays_out_apart_inside_the_frame(int width, int height)
    {
        using var game = new BootedGame(new GameOptions { Level = 12, Seed = 1 }, width, height);
        game.Play(File.ReadAllText(RoadProcess.Script("hall-layout.road")));
    }
}
