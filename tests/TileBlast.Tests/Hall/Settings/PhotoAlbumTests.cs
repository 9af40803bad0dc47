/*
 * Opens the photo album by way of the settings popup and checks how chapter data turns into pages,
 * and what a tap on a picture does. The first test uses a fresh player record, whose one chapter
 * is still locked, and changes the jigsaw event data between taps. The second edits the chapter
 * data in the player record before the album opens, as the pages are built from it. Taps and waits
 * are scripts run by game.Play, and the results are read from the first visible cells, the toast
 * and the open windows.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Settings;
using TileBlast.Player;
using TileBlast.Player.Jigsaw;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Hall.Settings;

/// <summary>The photo album as a player reaches it: the album button of the settings popup.</summary>
[Collection("World")]
public sealed class PhotoAlbumTests
{
    /// <summary>
    /// Adds the step from the settings popup to the album. The line break in between is needed
    /// because a script holds one command per line.
    /// </summary>
    private const string ToTheAlbum = SettingsRoads.ToTheSettings + "\n" + """
        click-on btnPhoto
        wait-for hall_map_episode 5
        wait 1
        """;

    private static ChapterWindow? Album => ViewFactory.Instance.IsWindowOpen<ChapterWindow>() ? ViewFactory.Instance.GetWindow<ChapterWindow>() : null;

    /// <summary>
    /// Gives an empty text when no tip window is open, so "no toast" can be checked by comparing
    /// with an empty string.
    /// </summary>
    private static string Toast() => ViewFactory.Instance.IsWindowOpen<HallTipWindow>() ? ViewFactory.Instance.GetWindow<HallTipWindow>()!.tip!.text : "";

    /// <summary>
    /// Takes the first visible cell, so the album must be open. On a fresh record this is the one
    /// page there is.
    /// </summary>
    private static ChapterActiveWindow Page() => Album!.chapterListView!.VisibleCells[0].GetComponent<ChapterActiveWindow>()!;

    /// <summary>
    /// Sets the jigsaw event as if the server had sent it. The album reads it at the tap, so it can
    /// be changed while the album stays open.
    /// </summary>
    private static void Jigsaw(bool open, string sn, int startLevel, bool finished) =>
        JigsawModel.Instance.SetServerData(new JObject { ["is_open"] = open, ["sn"] = sn, ["start_level"] = startLevel, ["is_finish"] = finished });

    [Fact]
    public void A_fresh_record_shows_its_beach_picture_grey_at_0_of_9_and_a_tap_leads_to_the_running_jigsaw_or_says_why_not()
    {
        using var game = new BootedGame();
        game.Play(ToTheAlbum);
        Assert.Single(Album!.pages);
        var page = Page();
        // None of nine pieces is collected, so the text reads 0/9 and the bar is at 0.
        Assert.Equal(("Summer Beach", "0/9", 0f), (page.title_lable!.text, page.slider_num!.text, page.barProgress!.FillAmount));
        Assert.True(page.islock);
        Assert.Same(Material.Gray, page.top_image!.Material);
        // The picture itself is grey too, not only its frame.
        Assert.Same(Material.Gray, page.center_image!.Material);
        // This sprite is what a page shows when its picture cannot be found, so any other name
        // means that the real picture was loaded.
        Assert.NotEqual("card_purple", page.center_image!.Sprite?.Name);
        // The settings' photo button is the album entry that reads the chapter configuration.
        var entry = ViewFactory.Instance.GetWindow<HallSettingsWindow>()!.chapterView!;
        Assert.Equal("Summer Beach", JsonEx.GetString(entry.dataJson, "Summer Beach", "title"));
        // The page carries one of the fixed decoration arrangements.
        Assert.InRange(page.GetComponent<DecorationRandom>()!.chosen, 0, 9);

        // The player's own level is the base for a start level just out of reach: level + 1 is one
        // too high.
        var level = UserInfoModel.Current!.currentLevel;
        foreach (var (open, sn, start, finished, toast) in new[]
                 {
                     (false, "Summer Beach", 1, false, "Unlocked_evnttip"),
                     (true, "Summer Beach", level + 1, false, "Unlocked_evnttip"),
                     (true, "Winter Lake", 1, false, "Jigsaw_tip3"),
                     (true, "Summer Beach", 1, true, "Jigsaw_tip3"),
                 })
        {
            // An event that is closed or starts above the player's level gives the "unlocked"
            // toast. One for another picture, or already finished, gives the other tip.
            Jigsaw(open, sn, start, finished);
            game.Play("click-on center_image\nwait 0.3");
            Assert.Equal(Word.GetWord(toast), Toast());
            // A refused tap leaves the album open, which the next round of the loop needs for its
            // own click.
            Assert.NotNull(Album);
        }

        // The event is open, names this picture, starts at level 1 and is not finished. It passes
        // each condition that one of the rows above failed.
        Jigsaw(true, "Summer Beach", 1, false);
        game.Play("click-on center_image\nwait 1");
        Assert.True(ViewFactory.Instance.IsWindowOpen<TileBlast.Monetisation.Jigsaw.JigsawPuzzleWindow>());
        // The album closes when the jigsaw opens, so the two windows do not lie on top of each
        // other.
        Assert.Null(Album);
    }

    [Fact]
    public void A_finished_picture_is_in_colour_and_does_nothing_on_a_tap_and_bad_chapter_values_show_safely()
    {
        using var game = new BootedGame();
        // Waits for the consent box, by which time the player record is loaded and can be edited,
        // while the album has not been built yet.
        game.Play("wait-for consent/box/accept");
        var chapters = (JObject)UserInfoModel.Current!.GetValue("server", "chapterData")!;
        chapters["Summer Beach"]!["lock"] = false;
        // The count is given as text on purpose. It must still be read as the number 9 and fill
        // the bar.
        chapters["Summer Beach"]!["bar_count"] = "9";
        // Combines several odd values in one chapter: the lock as text, a picture path that does
        // not exist, and a maximum of 0.
        chapters["Broken"] = new JObject { ["title"] = "Broken", ["type"] = "active", ["lock"] = "true", ["image"] = "no/such/picture", ["bar_count"] = 2, ["max_count"] = 0 };
        game.Play(ToTheAlbum);
        var cells = Album!.chapterListView!.VisibleCells;
        var done = cells[0].GetComponent<ChapterActiveWindow>()!;
        Assert.Equal(("9/9", 1f, false), (done.slider_num!.text, done.barProgress!.FillAmount, done.islock));
        // An unlocked page has no material set on its frame or its picture, which is what shows it
        // in colour.
        Assert.Null(done.top_image!.Material);
        Assert.Null(done.center_image!.Material);
        game.Play("click-on center_image\nwait 0.3");
        // The tap on a finished picture brings up no toast, so it is ignored and not refused.
        Assert.Equal("", Toast());
        var broken = cells[1].GetComponent<ChapterActiveWindow>()!;
        // With a maximum of 0 the bar stays at 0 instead of showing the result of 2 divided by 0.
        // The text "true" is read as locked.
        Assert.Equal(("2/0", 0f, true), (broken.slider_num!.text, broken.barProgress!.FillAmount, broken.islock));
        Assert.Equal("card_purple", broken.center_image!.Sprite?.Name);
        // The missing picture is also logged with the chapter's name, so bad data can be traced
        // although the page still shows.
        Assert.Contains(game.LogLines, l => l.Text.Contains("picture of chapter Broken was not found", StringComparison.Ordinal));
    }
}
