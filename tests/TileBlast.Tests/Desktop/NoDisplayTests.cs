using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>A machine without a display: the window is refused with a message and an exit code, never a crash.</summary>
public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_code_3()
    {
        var dir = Directory.CreateTempSubdirectory("tb-nodisplay").FullName;
        try
        {
            var (code, output) = TileBlast.Engine.Testing.ChildRun.Dotnet(DesktopProcess.Dll, DesktopProcess.Offline(["--frames", "5", "--data-dir", dir]), "", TimeSpan.FromSeconds(300));
            Assert.True(code == 3, output);
            Assert.Contains("could not open the window: there is no display", output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
