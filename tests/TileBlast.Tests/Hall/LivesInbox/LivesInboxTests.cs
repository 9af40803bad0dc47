/*
 * Tests the lives inbox window of the hall, where gifted lives are listed and collected one at a
 * time. A HallReturnWorld supplies the player's record, and Open writes hearts and entries into it
 * before it shows the window. The tests then tap rows through OnClickGetLiveBtn and compare the
 * record, the notices collected in _heard, the logged BI records and the window's layers. xUnit
 * creates the class anew for each test, so world and notices start fresh every time.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.LivesInbox;
using TileBlast.Player;
using TileBlast.Player.Catalogue;
using TileBlast.Startup;
using TileBlast.Tests.Hall.Return;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.LivesInbox;

[Collection("World")]
public sealed class LivesInboxTests : IDisposable
{
    private readonly HallReturnWorld _w = new();
    /// <summary>
    /// The notices heard since the constructor, in the order they were sent. Tests compare this
    /// order, and an empty list proves that a tap changed nothing.
    /// </summary>
    private readonly List<(string Name, object? Payload)> _heard = new();

    public LivesInboxTests()
    {
        foreach (var n in new[] { Ev.NOTICE_GET_HEART_POS, PropHelper.NOTICE_PROPS_CHANGE, Ev.NOTICE_GIFT_LIFE_CHANGE })
            EventManager.Instance.RegisterListener(n, p => _heard.Add((n, p)), this);
        // Comes last, as the windows opened by the tests need the hall scene.
        _w.EnterHall();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// An entry with a giver holds an object with the name in from_user_info. Without one, the
    /// field is a plain string that repeats the type, so the reader has to cope with both shapes.
    /// </summary>
    private static JObject Life(string type, string? name = null) => new()
    {
        ["type"] = type, ["from_user_info"] = name is null ? type : new JObject { ["name"] = name },
    };

    /// <summary>
    /// Hearts and entries must be in the record before the window opens, because it fills its list
    /// and logs its show record from them. The two steps let the rows be built before a test picks
    /// one.
    /// </summary>
    private HallLivesWindow Open(int hearts, params JObject[] lives)
    {
        _w.Server["heart"] = hearts;
        _w.Server["lives_list"] = new JArray(lives.Cast<object>().ToArray());
        var window = HallLivesWindow.Open(VmConst.LiveWindowFrom.AddLiveWindow)!;
        _w.Step(2);
        return window;
    }

    private HallLivesCell Row(HallLivesWindow window, int index) => window.scroll!.VisibleCells[index].GetComponent<HallLivesCell>()!;

    /// <summary>
    /// Takes the last record of its kind, so an earlier showing of the window does not disturb the
    /// check.
    /// </summary>
    private string LastShowRecord() => _w.BiLogs.Last(b => b.Id == HallLivesWindow.BiShow).Json!;

    /// <summary>
    /// Entry, expected title and expected line. The type is matched with its case: STAR_CHEST has
    /// its own title, while star_chest falls back to the general Hb_lives, as TEAM_CHEST does. A
    /// teammate's name has its angle brackets escaped, so that it is not read as markup.
    /// </summary>
    public static TheoryData<JObject, string, string> Rows => new()
    {
        { Life("help", "<color=red>Ann</color>"), "&lt;color=red&gt;Ann&lt;/color&gt;", "Lives_bar_stn" },
        { Life("DAILY_REWARD"), "Lives_bar_title2", "Lives_bar_stn2" },
        { Life("STAR_CHEST"), "Lives_bar_title", "Lives_bar_stn2" },
        { Life("Month_chest2"), "SQ30day_title", "Lives_bar_stn2" },
        { Life("star_chest"), "Hb_lives", "Lives_bar_stn2" },
        { Life("TEAM_CHEST"), "Hb_lives", "Lives_bar_stn2" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_names_the_giver_by_the_entry_type_and_shows_a_teammate_name_as_plain_text(JObject entry, string title, string line)
    {
        var (t, m) = HallLivesCell.Texts(entry);
        // An expected title that starts with & is the escaped name itself; the others are word
        // keys to be looked up first.
        Assert.Equal(title.StartsWith('&') ? title : Word.GetWord(title), t);
        Assert.Equal(Word.GetWord(line), m);
        Assert.NotEqual("", m);
    }

    [Fact]
    public void An_empty_inbox_shows_the_mailbox_and_reports_no_live()
    {
        var window = Open(2);
        Assert.False(window.livesLayer!.ActiveSelf);
        Assert.True(window.noLivesLayer!.ActiveSelf);
        Assert.Contains("\"param_0\":\"AddLiveWindow\",\"param_1\":\"no_live\",\"param_2\":\"0\",\"param_3\":\"2\"", LastShowRecord(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Collects the middle one of three entries, so that the check on the remaining types shows
    /// that exactly this entry went and the order of the others held.
    /// </summary>
    [Fact]
    public void Collecting_a_row_adds_one_life_removes_that_entry_and_flies_a_heart_from_it()
    {
        var window = Open(3, Life("help", "Ann"), Life("DAILY_REWARD"), Life("Month_chest1"));
        Assert.Contains("\"param_1\":\"have_live\",\"param_2\":\"3\"", LastShowRecord(), StringComparison.Ordinal);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Word.GetWord(HallLivesWindow.CountKey), 3), window.totalLivesText!.text);
        var row = Row(window, 1);
        // Read before the tap, because the list is rebuilt after it and the row may have moved or
        // gone by then.
        var from = row._heartTrans!.Position;

        window.OnClickGetLiveBtn(row);

        Assert.Equal(4, JsonEx.GetInt(_w.Server, "heart"));
        Assert.Equal(["help", "Month_chest1"], _w.Record.LiveList.Select(e => JsonEx.GetString(e, "type")));
        // The position notice comes first: whoever flies the heart has to know the start before
        // the change of lives is announced.
        Assert.Equal([Ev.NOTICE_GET_HEART_POS, PropHelper.NOTICE_PROPS_CHANGE, Ev.NOTICE_GIFT_LIFE_CHANGE], _heard.Select(h => h.Name));
        Assert.Equal(from, (Vector3)_heard[0].Payload!);
        var heart = Assert.Single(((Dictionary<int, List<PropInfo>>)_heard[1].Payload!)[2]);
        Assert.Equal(-1, heart.count);
        // The count goes from 3 to 2 with a short delay, so the text is compared only after 0.3 s.
        _w.Seconds(0.3f);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Word.GetWord(HallLivesWindow.CountKey), 2), window.totalLivesText.text);
        Assert.Equal(2, window.scroll!.DataCount);
        var got = Assert.Single(_w.BiLogs, b => b.Id == (int)BiEventHall.BI_HALL_PAGELIVES_GET).Json!;
        Assert.Contains("DAILY_REWARD", got, StringComparison.Ordinal);
        Assert.Contains(Word.GetWord("Lives_bar_title2"), got, StringComparison.Ordinal);
    }

    /// <summary>
    /// At the cap a life would be lost, so the tap leaves hearts and entry as they are, sends no
    /// notice and just shows the toast.
    /// </summary>
    [Fact]
    public void At_the_lives_cap_the_toast_shows_and_the_entry_stays()
    {
        var window = Open(HeartHelper.Cap, Life("STAR_CHEST"));
        window.OnClickGetLiveBtn(Row(window, 0));
        Assert.Equal(HeartHelper.Cap, JsonEx.GetInt(_w.Server, "heart"));
        Assert.Single(_w.Record.LiveList);
        Assert.Equal(Word.GetWord("Tips_lives_full"), ViewFactory.Instance.GetWindow<HallTipWindow>()!.GetComponentInChildren<Text>(true)!.text);
        Assert.Empty(_heard);
    }

    [Fact]
    public void A_row_whose_entry_left_the_inbox_meanwhile_gives_no_life()
    {
        var window = Open(1, Life("help", "Ann"), Life("help", "Bo"));
        var row = Row(window, 0);
        // A refreshed inbox: the row's entry is gone, an equal-looking one stands in its place.
        _w.Server["lives_list"] = new JArray(Life("help", "Bo"));
        window.OnClickGetLiveBtn(row);
        Assert.Equal(1, JsonEx.GetInt(_w.Server, "heart"));
        Assert.Single(_w.Record.LiveList);
        // The tap still refreshes the list: the window drops from two rows to the one that the
        // inbox now holds.
        Assert.Equal(1, window.scroll!.DataCount);
        Assert.Empty(_heard);
    }

    [Fact]
    public void Collecting_the_last_life_switches_to_the_empty_layer_without_the_pulse()
    {
        var window = Open(1, Life("help", "Ann"));
        window.OnClickGetLiveBtn(Row(window, 0));
        Assert.Empty(_w.Record.LiveList);
        Assert.True(window.noLivesLayer!.ActiveSelf);
        Assert.False(window.livesLayer!.ActiveSelf);
        // The pulse would scale the count text. A scale of exactly one right after the tap shows
        // that it was not started for a layer that is now hidden.
        Assert.Equal(Vector3.One, window.totalLivesText!.Transform.LocalScale);
    }

    [Theory]
    [InlineData("AddLiveWindow", 1)]
    [InlineData("TeamView", 2)]
    public void Ask_for_lives_goes_to_the_team_page_only_from_the_out_of_lives_window(string from, int page)
    {
        var pages = _w.Scene!.PagetView!;
        // Both cases start on page 2, so the case that must not change pages differs visibly from
        // the one that goes to page 1.
        pages.SetPage(2);
        var window = HallFacade.Instance.PopupWindow<HallLivesWindow>(from)!;
        window.OnClickAskLivesBtn();
        Assert.Equal(page, pages.currentPageIndex);
        Assert.Null(ViewFactory.Instance.GetWindow<HallLivesWindow>());
        Assert.Contains(_w.BiLogs, b => b.Id == HallLivesWindow.BiAsk);
    }
}
