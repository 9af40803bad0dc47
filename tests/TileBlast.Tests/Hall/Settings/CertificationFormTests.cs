/*
 * Fills in the real-name form from the settings popup and follows each entry to a toast, an SDK
 * call or a closed form. Fields are checked in the form first, and entries that pass go on to the
 * SDK, whose verdict the test sets beforehand. The first test is one long story whose steps build
 * on each other: refused fields, a refusing verdict, a confirming verdict, then a search of the
 * written files. The second covers what follows when the form is closed without an answer.
 */
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Settings;
using TileBlast.Platform;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;
using TileBlast.Startup.AntiAddiction;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Hall.Settings;

/// <summary>The real-name form reached from the settings popup, with the desktop SDK's verdicts scripted.</summary>
[Collection("World")]
public sealed class CertificationFormTests
{
    /// <summary>
    /// 18 characters long, the length the form asks for. The refusal cases are cut or extended from
    /// it.
    /// </summary>
    private const string Id = "11010519491231002X";
    private const string Name = "王小明";

    /// <summary>
    /// The path ends at the settings popup. The form itself is opened from there by a click or a
    /// direct call.
    /// </summary>
    private const string ToTheForm = SettingsRoads.ToTheSettings;

    private static HallCertificationWindow? Form => ViewFactory.Instance.IsWindowOpen<HallCertificationWindow>() ? ViewFactory.Instance.GetWindow<HallCertificationWindow>() : null;

    private static string Toast() => ViewFactory.Instance.GetWindow<HallTipWindow>()?.tip?.text ?? "";

    /// <summary>
    /// Counts the requests for a verdict. As long as it is 0, an entry was stopped by the form
    /// itself.
    /// </summary>
    private static int Surveys() => DesktopSdk.Current!.Calls.Count(c => c.Method == "SurveyBean");

    /// <summary>
    /// Delivers the record as text through the notification centre, the way an SDK event comes in,
    /// so the parsing of bad text is tested too.
    /// </summary>
    private static void AntiAddictionRecord(string text) =>
        SdkNotificationCenter.defaultCenter.dispatchEventLisener(SdkEventType.ANTIADDICTION_USERINFO_CHANGE, null, text);

    [Fact]
    public void The_form_refuses_bad_fields_waits_for_the_verdict_stays_open_after_a_refusal_and_closes_for_good_on_a_confirmation()
    {
        using var game = new BootedGame();
        game.Play(ToTheForm);
        // The window is kept in a variable because its button is tried again at the very end,
        // after the form has closed.
        var settings = ViewFactory.Instance.GetWindow<HallSettingsWindow>()!;
        // The button shows only for a record whose "varified" is the text "false".
        foreach (var (record, shown) in new[] { ("not json", false), ("{\"varified\": \"true\"}", false), ("{\"varified\": false}", false), ("{\"varified\": \"false\"}", true) })
        {
            // The showing record comes last in the list, which leaves the button visible for the
            // script that clicks it next. A bare false does not count, as the text "false" is
            // required.
            AntiAddictionRecord(record);
            Assert.True(settings.btnCertitle!.ActiveSelf == shown, record);
        }
        game.Play("""
            click-on btnCertitle
            wait-for pupop_certification 5
            wait 1
            click-on nameInputField
            type 王
            click-on idInputField
            type 11010519491231002X
            click-on Submit
            wait 0.5
            """);
        var form = Form!;
        // Without a stored limit the explanation states 0 hours.
        Assert.Contains("最多0小时", form.desc!.text, StringComparison.Ordinal);
        // The typed name has a single character, so the form answers with its refusal toast
        // although the number has the right length.
        Assert.Equal(Word.GetWord("Setting_certi1"), Toast());

        // Each row spoils one field. The numbers of 17 and 19 characters sit on either side of the
        // accepted 18, and the last row leaves the name empty.
        var refused = new (string Name, string Id)[]
        {
            ("王", Id), (Name, Id[..17]), (Name, Id + "1"), ("shit王", Id), ("", Id),
        };
        foreach (var (name, id) in refused)
        {
            form.nameInputField!.text = name;
            form.idInputField!.text = id;
            form.OnClickSubmitBtn();
            // A refusal means two things together: no request went to the SDK, and the form is
            // still open for another try.
            Assert.True(Surveys() == 0 && Form is not null, $"{name} / {id} was accepted");
        }

        // Two characters and 18 of any kind pass; the SDK refuses them: the player is told and may try again.
        DesktopSdk.Current!.Settings.Survey = SdkOutcome.Failure;
        form.nameInputField!.text = "王明";
        // Four characters plus fourteen nines make 18, which shows that the form checks the length
        // and not the kind of character.
        form.idInputField!.text = "ab!-" + new string('9', 14);
        game.Play("""
            click-on Submit
            wait 0.5
            """);
        // Single also proves that one submit made one request. The number is passed before the
        // name.
        Assert.Equal(["ab!-99999999999999", "王明"], DesktopSdk.Current.Calls.Single(c => c.Method == "SurveyBean").Args);
        Assert.Equal(Word.GetWord("Setting_certi_fail"), Toast());
        // The fallback is 1, so this passes if the flag was not written or is still 1. A refusal
        // must not mark the player as certified.
        Assert.Equal(1, PlayerPrefs.GetInt(VmConst.KEY_IS_FIRST_CERTIFICATION, 1));
        // The submit button has to be usable again after the verdict, or the player could not
        // correct the entry.
        Assert.True(Form is not null && form.Submit!.Interactable);

        DesktopSdk.Current.Settings.Survey = SdkOutcome.Success;
        form.nameInputField.text = Name;
        form.idInputField.text = Id;
        game.Play("""
            click-on Submit
            wait 0.5
            """);
        Assert.Null(Form);
        Assert.Equal(Word.GetWord("Setting_certi"), Toast());
        // A confirmation stores 0. The fallback of 1 makes sure that the 0 was really written.
        Assert.Equal(0, PlayerPrefs.GetInt(VmConst.KEY_IS_FIRST_CERTIFICATION, 1));
        // Done: the settings' button now only says so.
        settings.OnClickCertitlebtn();
        Assert.Null(Form);

        // Neither the number nor the name reached a log line, the analytics file or the stored preferences.
        PlayerPrefs.Save();
        // Writes the preferences to disk first, as the search below reads the file and not the
        // values in memory.
        var written = string.Join("\n", game.LogLines.Select(l => l.Text))
            + File.ReadAllText(Path.Combine(game.DataDir, "analytics.jsonl"))
            + File.ReadAllText(Path.Combine(game.DataDir, PlayerPrefs.FileName));
        // Includes the shortened number and the refused entries, so that text the form or the SDK
        // turned down is covered as well.
        foreach (var secret in new[] { Id, Id[..17], "ab!-99999999999999", Name, "王明" })
            Assert.DoesNotContain(secret, written, StringComparison.Ordinal);
    }

    [Fact]
    public void Closing_the_form_unanswered_opens_the_limit_window_while_the_record_limits_play_else_a_waiting_level_banner_goes_on()
    {
        using var game = new BootedGame();
        game.Play(ToTheForm);
        // The record is set before the form is closed, because closing is the moment at which it
        // decides what comes next.
        ShellFacade.Instance.antiAddictionData = Newtonsoft.Json.Linq.JObject.Parse("{\"isLimited\": true}");
        HallFacade.Instance.PopupWindow<HallCertificationWindow>()!.Close();
        Assert.True(ViewFactory.Instance.IsWindowOpen<HallAddictionLimit>());
        // The limit window is closed again, so that the check in the second half cannot be met by
        // this one.
        ViewFactory.Instance.GetWindow<HallAddictionLimit>()!.Close();

        // Without a record no limit applies, and closing the form turns to the waiting banner
        // instead.
        ShellFacade.Instance.antiAddictionData = null;
        PlayerPrefs.SetInt(VmConst.ANTIADDICTION_PAUSE_GUIDE, 1);
        HallFacade.Instance.PopupWindow<HallCertificationWindow>()!.Close();
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallAddictionLimit>());
        // The flag falls from 1 to 0, which shows that the waiting step was taken up and will not
        // run a second time.
        Assert.Equal(0, PlayerPrefs.GetInt(VmConst.ANTIADDICTION_PAUSE_GUIDE, 0));
    }
}
