/*
 * Checks how ShellFacade picks a skin folder. GetSkinLocation reads the strategy model for the
 * keys in VmConst.ABStrategy and the player's skin number for any other key, while SetSkinLocation
 * turns a digit in text into a folder. Results stay within Skin0/ to Skin6/, and unusable input
 * falls back to Skin1/. The tests register the stub models first, then check both the folder and
 * whether a warning was logged, since some fallbacks are silent.
 */
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Startup;

namespace TileBlast.Tests.Framework;

[Collection("World")]
public sealed class SkinFolderTests : IDisposable
{
    private readonly FrameworkWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Strategy keys give Skin3/, page keys Skin4/ and the tests' player Skin2/, so the returned
    /// folder reveals which source was read.
    /// </summary>
    private const string Strategy = """
        {"FirstLoadingImage0":"Skin3/","HallBackgroundImage":"Skin3/","LevelBackgroundImage":"Skin3/","SolidColorImageGroup":"Skin3/",
         "HallBackgroundMusic":"Skin3/","LevelBackgroundMusic":"Skin3/","LevelDifficultPrompt":"Skin3/","LevelLoadingImage":"Skin3/",
         "BombBootsterResource":"Skin3/","ViewSkin":"Skin3/","page_setting":"Skin4/","hall_home":"Skin4/"}
        """;

    /// <summary>
    /// Taken from the live table: a key added there without an entry in Strategy makes the test
    /// fail.
    /// </summary>
    public static TheoryData<string> StrategyKeys => new(VmConst.ABStrategy.Keys);

    [Theory, MemberData(nameof(StrategyKeys))]
    public void The_ten_strategy_keys_take_the_strategys_folder_whatever_the_players_skin(string key)
    {
        Stubs.Player("""{"skin":2}""");
        Stubs.Strategy(Strategy);
        Assert.Equal("Skin3/", ShellFacade.GetSkinLocation(key));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Skin1/")]
    [InlineData("viewskin")] // the keys are case-sensitive
    [InlineData("hall_home")] // page keys are read elsewhere, not here
    [InlineData("images/ui/btn")]
    public void Any_other_key_takes_the_players_skin_folder(string? key)
    {
        Stubs.Player("""{"skin":2}""");
        Stubs.Strategy(Strategy);
        Assert.Equal("Skin2/", ShellFacade.GetSkinLocation(key));
        // An unknown, empty or null key is an ordinary request, so it must not warn.
        Assert.Empty(_w.Logged(LogLevel.Warning));
    }

    /// <summary>
    /// A whole number from 0 to 6 is accepted, also as text. 4294967298 is 2^32 + 2, so cutting it
    /// to 32 bits would wrongly give Skin2/. A player record without a skin warns as well.
    /// </summary>
    [Theory]
    [InlineData("""{"skin":0}""", "Skin0/", false)]
    [InlineData("""{"skin":6}""", "Skin6/", false)]
    [InlineData("""{"skin":"4"}""", "Skin4/", false)]
    [InlineData("""{"skin":7}""", "Skin1/", true)]
    [InlineData("""{"skin":-1}""", "Skin1/", true)]
    [InlineData("""{"skin":2.5}""", "Skin1/", true)]
    [InlineData("""{"skin":"../2"}""", "Skin1/", true)]
    [InlineData("""{"skin":4294967298}""", "Skin1/", true)]
    [InlineData("""{}""", "Skin1/", true)]
    public void A_skin_index_outside_the_folder_table_falls_back_to_skin_1_with_a_warning(string record, string folder, bool warned)
    {
        Stubs.Player(record);
        Assert.Equal(folder, ShellFacade.GetSkinLocation(""));
        Assert.Equal(warned, _w.Logged(LogLevel.Warning).Any());
    }

    [Fact]
    public void Before_the_models_exist_every_key_reads_skin_1()
    {
        // With no model registered the default comes without a warning, unlike a registered player
        // whose skin is missing.
        Assert.Equal("Skin1/", ShellFacade.GetSkinLocation(""));
        Assert.Equal("Skin1/", ShellFacade.GetSkinLocation("ViewSkin"));
        Assert.Empty(_w.Logged(LogLevel.Warning));
    }

    [Theory]
    [InlineData("""{"ViewSkin":"skin2/"}""", "Skin2/", false)] // folders match in any letter case
    [InlineData("""{}""", "Skin1/", false)]
    [InlineData("""{"ViewSkin":""}""", "Skin1/", false)]
    [InlineData("""{"ViewSkin":"Skin7/"}""", "Skin1/", true)]
    [InlineData("""{"ViewSkin":"../../etc/"}""", "Skin1/", true)]
    public void A_missing_or_unusable_strategy_folder_gives_the_default_folder(string strategy, string folder, bool warned)
    {
        // Skin 5 differs from the default, so Skin1/ shows that a failed strategy lookup does not
        // fall through to the player's folder. A missing or empty entry is silent; a folder
        // outside the table warns.
        Stubs.Player("""{"skin":5}""");
        Stubs.Strategy(strategy);
        Assert.Equal(folder, ShellFacade.GetSkinLocation("ViewSkin"));
        Assert.Equal(warned, _w.Logged(LogLevel.Warning).Any());
    }

    [Theory]
    [InlineData("0", "Skin0/")]
    [InlineData("2", "Skin2/")]
    [InlineData("6", "Skin6/")]
    public void SetSkinLocation_names_the_folder_of_a_digit(string value, string folder) =>
        Assert.Equal(folder, ShellFacade.SetSkinLocation(value));

    /// <summary>
    /// The text must be exactly one digit: "02" and " 2" would pass an integer parse, yet are
    /// refused. Null and empty text warn here too, unlike an empty strategy entry.
    /// </summary>
    [Theory]
    [InlineData("7")]
    [InlineData("-1")]
    [InlineData("02")]
    [InlineData(" 2")]
    [InlineData("2/../../x")]
    [InlineData("../x")]
    [InlineData("a")]
    [InlineData("")]
    [InlineData(null)]
    public void SetSkinLocation_refuses_anything_but_a_digit_0_to_6(string? value)
    {
        Assert.Equal("Skin1/", ShellFacade.SetSkinLocation(value));
        Assert.Single(_w.Logged(LogLevel.Warning));
    }
}
