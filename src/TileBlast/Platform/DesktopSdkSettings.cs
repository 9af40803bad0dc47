using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Protocol;

namespace TileBlast.Platform;

/// <summary>How the desktop SDK answers one kind of call.</summary>
public enum SdkOutcome
{
    /// <summary>Answers with success.</summary>
    Success,
    /// <summary>Answers with failure.</summary>
    Failure,
    /// <summary>Answers with a cancel (the player backed out).</summary>
    Cancel,
    /// <summary>Never answers (for time-outs).</summary>
    Never,
    /// <summary>A token login answers as an expired token; a payment asks the player for a confirmation.</summary>
    Special,
}

/// <summary>
/// The scripted outcomes of the desktop SDK, from "Configs/DesktopSdk": each of "login", "tokenLogin", "bind",
/// "payList", "charge", "survey", "adInit", "rewardLoad", "rewardPlay", "interstitialLoad", "interstitialPlay",
/// "bannerLoad", "nativeFeedLoad" is "success", "failure", "cancel" or "never"; "tokenLogin" also takes "expired",
/// "charge" also "ask" (a confirmation through the payment hook). A value that is missing or unknown is "success"
/// (for "charge": "ask"), with a log line for an unknown one.
/// </summary>
public sealed class DesktopSdkSettings
{
    public SdkOutcome Login { get; set; } = SdkOutcome.Success;
    public SdkOutcome TokenLogin { get; set; } = SdkOutcome.Success;
    public SdkOutcome Bind { get; set; } = SdkOutcome.Success;
    public SdkOutcome PayList { get; set; } = SdkOutcome.Success;
    public SdkOutcome Charge { get; set; } = SdkOutcome.Special;
    public SdkOutcome Survey { get; set; } = SdkOutcome.Success;
    public SdkOutcome AdInit { get; set; } = SdkOutcome.Success;
    public SdkOutcome RewardLoad { get; set; } = SdkOutcome.Success;
    /// <summary>Success: watched to the end; cancel: closed early; failure: a playback error.</summary>
    public SdkOutcome RewardPlay { get; set; } = SdkOutcome.Success;
    public SdkOutcome InterstitialLoad { get; set; } = SdkOutcome.Success;
    public SdkOutcome InterstitialPlay { get; set; } = SdkOutcome.Success;
    public SdkOutcome BannerLoad { get; set; } = SdkOutcome.Success;
    public SdkOutcome NativeFeedLoad { get; set; } = SdkOutcome.Success;

    /// <summary>The guest account's SDK user id; 0 makes one at the first login and keeps it in the preferences.</summary>
    public int GuestUserId { get; set; }
    public string UserName { get; set; } = "Player";
    /// <summary>Frames between a call and its answer (at least 1: answers always arrive on a later frame).</summary>
    public int AnswerDelayFrames { get; set; } = 1;
    /// <summary>Frames an ad shows when no overlay view is installed.</summary>
    public int AdFrames { get; set; } = 90;
    public bool PushPermission { get; set; } = true;
    public string AdvertisingId { get; set; } = "00000000-0000-0000-0000-000000000000";
    /// <summary>The price list's entries, answered as {"info": [...]}.</summary>
    public JArray Products { get; set; } = new();
    /// <summary>A file name in the data folder that receives the analytics records as JSON lines; empty: none.</summary>
    public string AnalyticsFile { get; set; } = string.Empty;

    /// <summary>The environment variable that names another page opener (a machine without a desktop, the tests).</summary>
    public const string PageOpenerVariable = "TILEBLAST_PAGE_OPENER";
    /// <summary>The environment variable that names another notifier.</summary>
    public const string NotifierVariable = "TILEBLAST_NOTIFIER";

    /// <summary>The program that opens a web page in the system browser ("pages"."opener"); empty: pages are only logged.</summary>
    public string PageOpener { get; set; } = Environment.GetEnvironmentVariable(PageOpenerVariable) ?? "xdg-open";
    /// <summary>The game's page on the social network ("pages"."social").</summary>
    public string SocialPage { get; set; } = "https://social.tileblast.example/TileBlast";
    /// <summary>The store's app-details address; the package id follows ("pages"."store").</summary>
    public string StorePage { get; set; } = "https://play.google.com/store/apps/details?id=";
    public string TermsPage { get; set; } = "https://tileblast.example/terms";
    public string PrivacyPage { get; set; } = "https://tileblast.example/privacy";
    /// <summary>The program that shows a desktop notification: title and message as its two last arguments; empty: none.</summary>
    public string Notifier { get; set; } = Environment.GetEnvironmentVariable(NotifierVariable) ?? "notify-send";

    public static DesktopSdkSettings Load() => FromJson(JsonEx.TryParseObject(Resources.Load<TextAsset>(SDKBaseInfo.SettingsResource)?.Text));

    public static DesktopSdkSettings FromJson(JObject? o)
    {
        var s = new DesktopSdkSettings();
        if (o is null) return s;
        s.Login = Read(o, "login", SdkOutcome.Success);
        s.TokenLogin = Read(o, "tokenLogin", SdkOutcome.Success, "expired");
        s.Bind = Read(o, "bind", SdkOutcome.Success);
        s.PayList = Read(o, "payList", SdkOutcome.Success);
        s.Charge = Read(o, "charge", SdkOutcome.Special, "ask");
        s.Survey = Read(o, "survey", SdkOutcome.Success);
        s.AdInit = Read(o, "adInit", SdkOutcome.Success);
        s.RewardLoad = Read(o, "rewardLoad", SdkOutcome.Success);
        s.RewardPlay = Read(o, "rewardPlay", SdkOutcome.Success);
        s.InterstitialLoad = Read(o, "interstitialLoad", SdkOutcome.Success);
        s.InterstitialPlay = Read(o, "interstitialPlay", SdkOutcome.Success);
        s.BannerLoad = Read(o, "bannerLoad", SdkOutcome.Success);
        s.NativeFeedLoad = Read(o, "nativeFeedLoad", SdkOutcome.Success);
        s.GuestUserId = Math.Max(0, JsonEx.GetInt(o, "guestUserId"));
        if (JsonEx.GetString(o, "userName") is { Length: > 0 } name) s.UserName = name;
        if (o["answerDelayFrames"] is not null) s.AnswerDelayFrames = JsonEx.GetInt(o, "answerDelayFrames");
        if (o["adFrames"] is not null) s.AdFrames = JsonEx.GetInt(o, "adFrames");
        if (s.AnswerDelayFrames < 1) s.AnswerDelayFrames = 1;
        if (s.AdFrames < 1) s.AdFrames = 1;
        if (o["pushPermission"] is not null) s.PushPermission = JsonEx.GetBool(o, "pushPermission");
        if (JsonEx.GetString(o, "advertisingId") is { Length: > 0 } ad) s.AdvertisingId = ad;
        if (o["products"] is JArray products) s.Products = products;
        s.AnalyticsFile = JsonEx.GetString(o, "analyticsFile");
        if (o["pages"] is JObject pages)
        {
            if (pages["opener"] is JValue { Type: JTokenType.String } opener) s.PageOpener = (string)opener!;
            s.SocialPage = Page(pages, "social", s.SocialPage);
            s.StorePage = Page(pages, "store", s.StorePage);
            s.TermsPage = Page(pages, "terms", s.TermsPage);
            s.PrivacyPage = Page(pages, "privacy", s.PrivacyPage);
        }
        if (o["notifier"] is JValue { Type: JTokenType.String } notifier) s.Notifier = (string)notifier!;
        if (Environment.GetEnvironmentVariable(PageOpenerVariable) is { } openerOverride) s.PageOpener = openerOverride;
        if (Environment.GetEnvironmentVariable(NotifierVariable) is { } notifierOverride) s.Notifier = notifierOverride;
        return s;
    }

    /// <summary>A page address of the configuration: only an absolute web address replaces the built-in one.</summary>
    private static string Page(JObject pages, string key, string fallback)
    {
        var text = JsonEx.GetString(pages, key);
        if (text.Length == 0) return fallback;
        if (Application.IsWebAddress(text, out _)) return text;
        SafeLog.Warning($"desktop SDK setting pages.{key} is no web address; the built-in page stays");
        return fallback;
    }

    private static SdkOutcome Read(JObject o, string key, SdkOutcome fallback, string? special = null)
    {
        var text = JsonEx.GetString(o, key);
        if (text.Length == 0) return fallback;
        switch (text.ToLowerInvariant())
        {
            case "success": return SdkOutcome.Success;
            case "failure": return SdkOutcome.Failure;
            case "cancel": return SdkOutcome.Cancel;
            case "never": return SdkOutcome.Never;
        }
        if (special is not null && string.Equals(text, special, StringComparison.OrdinalIgnoreCase)) return SdkOutcome.Special;
        SafeLog.Warning($"desktop SDK setting {key}: unknown outcome \"{text}\"");
        return fallback;
    }
}
