using TileBlast.Engine.Content;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Settings;
using TileBlast.Platform;
using TileBlast.Protocol.Native;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Hall.Settings;

/// <summary>
/// The settings' web pages in the booted game: each button hands its page, as kept in the desktop SDK's
/// configuration, to the system's page opener as its one argument; with no opener the player is told.
/// </summary>
[Collection("World")]
public sealed class WebPageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pages-").FullName;
    private string Record => Path.Combine(_dir, "opened");

    public void Dispose()
    {
        Application.PageOpener = "";
        Directory.Delete(_dir, true);
    }

    /// <summary>A stand-in for the system's opener: it writes each page it is given on a line of its own.</summary>
    private string Opener()
    {
        var opener = Path.Combine(_dir, "open-page");
        File.WriteAllText(opener, "#!/bin/sh\n[ \"$#\" = 1 ] && printf '%s\\n' \"$1\" >> '" + Record + "'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return opener;
    }

    private string[] Opened(int count)
    {
        for (var i = 0; i < 400 && (!File.Exists(Record) || File.ReadAllLines(Record).Length < count); i++) Thread.Sleep(50);
        return File.Exists(Record) ? File.ReadAllLines(Record) : [];
    }

    [Fact]
    public void Like_rate_terms_and_privacy_open_their_configured_pages_in_the_browser()
    {
        using var game = new BootedGame();
        game.Play(SettingsRoads.ToTheSettings);
        var pages = DesktopSdk.Current!.Settings;
        // The game took the opener from its configuration; the stand-in takes the system's place.
        Assert.Equal("true", Application.PageOpener);
        Application.PageOpener = Opener();
        // Each opener is a process of its own: a page is read before the next button is tapped, so that two
        // processes started close together cannot write their lines in either order.
        string[] expected = [pages.SocialPage, pages.StorePage + Uri.EscapeDataString(AndroidSDKClass.UniqueID), pages.TermsPage, pages.PrivacyPage];
        string[] roads =
        [
            "click-on btnFollow\nwait 0.5",
            "click-on btnRate\nwait 0.5",
            "click-on btnAbout\nwait-for pupop_PrivacyPolicy 5\nwait 1\nclick-on btnTerms\nwait 1",
            "click-on btnAbout\nwait-for pupop_PrivacyPolicy 5\nwait 1\nclick-on btnPolicy\nwait 1",
        ];
        for (var i = 0; i < roads.Length; i++)
        {
            game.Play(roads[i]);
            Assert.Equal(expected[..(i + 1)], Opened(i + 1));
        }
        Assert.StartsWith("https://", pages.StorePage, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_browser_the_player_is_told_in_a_toast()
    {
        using var game = new BootedGame();
        game.Play(SettingsRoads.ToTheSettings);
        Application.PageOpener = Path.Combine(_dir, "no-browser-here");
        game.Play("click-on btnFollow\nwait 0.3");
        Assert.Equal(Word.GetWord(SettingsPages.NoBrowserKey), ViewFactory.Instance.GetWindow<HallTipWindow>()?.tip?.text);
    }
}
