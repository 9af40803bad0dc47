/*
 * Shows the about and follow popups and leads from their buttons to web pages. SettingsPages
 * supplies the addresses, taken from the running desktop SDK or from default settings, and its
 * Open method is the shared way to the system browser, used by the promotion window of the hall as
 * well. In both popups a page button calls Open and then Close, while the close button and the
 * back key only close. HallAboutUsWindow fills its texts at each showing; the words of
 * FKLikeWindow are already set up in its template.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Platform;

namespace TileBlast.Hall.Settings;

/// <summary>The web pages the settings open: the game's social page, its store page, the terms and the privacy policy.</summary>
public static class SettingsPages
{
    /// <summary>
    /// Evaluated at each access, so the addresses change from the defaults to the SDK's own
    /// settings as soon as DesktopSdk.Current exists. Keeping the result in a field would freeze
    /// whichever came first.
    /// </summary>
    private static DesktopSdkSettings Pages => DesktopSdk.Current?.Settings ?? Defaults;
    private static readonly DesktopSdkSettings Defaults = new();

    public static string SocialPage => Pages.SocialPage;
    public static string TermsPage => Pages.TermsPage;
    public static string PrivacyPage => Pages.PrivacyPage;

    /// <summary>The store page of the application with the given package id.</summary>
    public static string StorePage(string packageId) => Pages.StorePage + Uri.EscapeDataString(packageId);

    /// <summary>
    /// Opens a page in the system browser; when no browser could be started the player is told in a toast (a
    /// refused address only writes its log line).
    /// </summary>
    public static bool Open(string url)
    {
        // A false result has two causes, and IsWebAddress tells them apart: a valid web address
        // means that the browser did not start, which the player should hear about, while any
        // other address returns false without a toast.
        if (Application.OpenURL(url)) return true;
        if (Application.IsWebAddress(url, out _)) HallTipWindow.ShowWord(NoBrowserKey);
        return false;
    }

    /// <summary>
    /// A word key for HallTipWindow.ShowWord, not the text that the player reads.
    /// </summary>
    public const string NoBrowserKey = "Web_no_browser";
}

/// <summary>The about popup: the version, a line about the game, and the terms of service and privacy policy pages.</summary>
public sealed class HallAboutUsWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_PrivacyPolicy";
    public new const string resourceSkin = "ViewSkin";

    public Text? version;
    public GameObject? announce;
    public Text? label;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        // The word is a format string and needs {0} where the version goes. Without it the number
        // is missing from the popup, and a stray brace in a translation makes string.Format throw.
        if (version is not null) version.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("AU_version"), VmConst.NowVersion);
        // The template builds this as an empty node, and it is hidden again at each showing.
        announce?.SetActive(false);
        // The template leaves this label and the version empty, so they get their words here, at
        // each showing, instead of through WordLabel.Bind like the buttons.
        if (label is not null) label.text = Word.GetWord("AU_stn1");
    }

    public void OnClickTermsBtn()
    {
        // The result is not used: the popup closes even when no browser started, and the toast
        // raised by Open is then what the player sees.
        SettingsPages.Open(SettingsPages.TermsPage);
        Close();
    }

    public void OnClickPolicyBtn()
    {
        SettingsPages.Open(SettingsPages.PrivacyPage);
        Close();
    }

    public override void OnClickReturnBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallAboutUsWindow>("pupop_PrivacyPolicy");
        var panel = UiBuild.WordFrame(window, new Vector2(600, 640), "Setting_about", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.Close);
        var card = UiBuild.Image(p, "card", "card", UiBuild.Middle, new Vector2(0, 60), new Vector2(520, 250), ImageType.Sliced);
        window.label = UiBuild.Label(card.Transform, "label", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 22), new Vector2(470, 170), bold: false);
        window.version = UiBuild.Label(card.Transform, "version", "", 24, Color.FromBytes(110, 96, 150), UiBuild.Bottom, new Vector2(0, 30), new Vector2(470, 40), bold: false);
        window.announce = UiBuild.Node(p, "announce", UiBuild.Top, new Vector2(0, -110), new Vector2(500, 40)).GameObject;
        // Two buttons 250 wide, centred at -135 and 135, cover -260 to -10 and 10 to 260. That
        // leaves a gap of 20 between them and 40 to each edge of the 600 wide panel, so a wider
        // button needs new offsets.
        var terms = UiBuild.Button(p, "btnTerms", "btn_blue", "", UiBuild.Bottom, new Vector2(-135, 90), new Vector2(250, 96), window.OnClickTermsBtn);
        // The button is created with an empty caption, and this bound title is its visible text.
        // At 226 wide it keeps 12 free on each side of the button.
        WordLabel.Bind(UiBuild.Title(terms.Transform, "label", "", 28, UiBuild.Middle, new Vector2(0, 4), new Vector2(226, 76), UiBuild.ButtonInk("btn_blue")), "AU_terms");
        var policy = UiBuild.Button(p, "btnPolicy", "btn_green", "", UiBuild.Bottom, new Vector2(135, 90), new Vector2(250, 96), window.OnClickPolicyBtn);
        WordLabel.Bind(UiBuild.Title(policy.Transform, "label", "", 28, UiBuild.Middle, new Vector2(0, 4), new Vector2(226, 76), UiBuild.ButtonInk("btn_green")), "AU_policy");
        return window.GameObject;
    }
}

/// <summary>The invitation to like the game's social page (no screen of the game opens it).</summary>
public sealed class FKLikeWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_FKLike";
    public new const string resourceSkin = "ViewSkin";

    public void OnClickLikeBtn()
    {
        // The address is read at the press, not when the template is built, so it follows the SDK
        // settings in force at that moment.
        SettingsPages.Open(SettingsPages.SocialPage);
        Close();
    }

    public override void OnClickReturnBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<FKLikeWindow>("pupop_FKLike");
        // The frame title and the like button share the word key "Setting_follow", so a changed
        // translation shows in both places.
        var panel = UiBuild.WordFrame(window, new Vector2(560, 460), "Setting_follow", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.Close);
        UiBuild.Image(p, "heart", "icon_heart", UiBuild.Middle, new Vector2(0, 20), new Vector2(150, 150));
        var like = UiBuild.Button(p, "btnLike", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(280, 100), window.OnClickLikeBtn);
        WordLabel.Bind(UiBuild.Title(like.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(250, 80), UiBuild.ButtonInk("btn_green")), "Setting_follow");
        return window.GameObject;
    }
}
