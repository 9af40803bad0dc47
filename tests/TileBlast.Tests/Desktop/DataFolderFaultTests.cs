using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>A data folder the game cannot use never stops it: a flag naming a file is refused with a message, and a
/// folder that cannot be made leaves the game running, saying once that it cannot save.</summary>
public sealed class DataFolderFaultTests
{
    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_and_one_that_cannot_be_made_still_runs_the_game()
    {
        var dir = Directory.CreateTempSubdirectory("tb-datafault").FullName;
        try
        {
            var file = Path.Combine(dir, "not-a-folder");
            File.WriteAllText(file, "x");
            var (code, output) = DesktopProcess.Run(["--headless", "--frames", "5", "--data-dir", file], null, TimeSpan.FromSeconds(300));
            Assert.Equal(2, code);
            Assert.Contains("is a file, not a folder", output);

            var (ran, log) = DesktopProcess.Run(["--headless", "--frames", "30", "--data-dir", Path.Combine(file, "sub")], null, TimeSpan.FromSeconds(300));
            Assert.True(ran == 0, log);
            Assert.Contains("the data folder cannot be made", log);
            Assert.Single(log.Split('\n'), l => l.Contains("prefs.json could not be saved", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
