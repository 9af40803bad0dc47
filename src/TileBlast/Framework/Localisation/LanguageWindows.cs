/*
 * Builds the two windows through which a player changes the language, and handles their clicks. A
 * click in the picker goes through PopCheckUI, which keeps the pick in the static temp_language
 * and opens the confirmation. There checklanguagechange reads the pick to compose the question,
 * and the confirm button passes it to LanguageManager, which stores it and loads the first scene.
 * Until that confirmation nothing is stored, so closing or cancelling leaves the language as it
 * was.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.Framework.Localisation;

/// <summary>The language picker window: a button per language; the current language's button is hidden.</summary>
public partial class LanguageUI : BaseWindow
{
    public const string resourceFile = resourcePath;

    /// <summary>The word keys of the language windows' own texts.</summary>
    public const string TitleKey = "Language_Title";
    public const string ConfirmKey = "Btn_Confirm";
    public const string CancelKey = "Btn_Cancel";

    /// <summary>
    /// Null until BuildTemplate assigns them, which is why ShowButtons tests each one.
    /// </summary>
    public Button? EnglishBtn;
    public Button? JapaneseBtn;
    public Button? GermanBtn;

    /// <summary>On the first frame the button of the current language is hidden.</summary>
    protected override void Start()
    {
        // The language field is empty until something has set it, so the stored preference or the
        // system language is then looked up instead.
        var m = LanguageManager.Instance;
        var current = m.language.Length > 0 ? m.language : m.GetCurrentLanguage();
        switch (current)
        {
            case LanguageManager.Japanese: SwitchToJapanese(); break;
            case LanguageManager.German: SwitchToGerman(); break;
            // Any value but the two above plays with the English tables, so a stored "French", for
            // example, also hides the English button.
            default: SwitchToEnglish(); break;
        }
    }

    /// <summary>Keeps the picked language for the confirmation and opens it.</summary>
    public void PopCheckUI(string language)
    {
        // Must be set before the window opens, because the confirmation's text is composed from it
        // in Awake.
        temp_language = language;
        HallFacade.Instance.PopupWindow<CheckLanguageUI>();
    }

    /// <summary>
    /// These three only set which buttons show; the language itself is untouched. The one named is
    /// treated as the current language and hidden.
    /// </summary>
    public void SwitchToEnglish() => ShowButtons(english: false, japanese: true, german: true);
    public void SwitchToJapanese() => ShowButtons(english: true, japanese: false, german: true);
    public void SwitchToGerman() => ShowButtons(english: true, japanese: true, german: false);

    /// <summary>
    /// Sets all three states on each call, so a button hidden by an earlier call comes back.
    /// </summary>
    private void ShowButtons(bool english, bool japanese, bool german)
    {
        EnglishBtn?.GameObject.SetActive(english);
        JapaneseBtn?.GameObject.SetActive(japanese);
        GermanBtn?.GameObject.SetActive(german);
    }

    // The template's buttons are bound to these (a template listener takes no argument).
    private void PickEnglish() => PopCheckUI(LanguageManager.English);
    /// <summary>
    /// The constant doubles as the stored preference and the value TablePath matches; a different
    /// spelling would load the English table.
    /// </summary>
    private void PickJapanese() => PopCheckUI(LanguageManager.Japanese);
    private void PickGerman() => PopCheckUI(LanguageManager.German);

    [SkinTemplate(resourcePath)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<LanguageUI>("pupop_language");
        window.mask = 0.7f;
        window.maskAniTime = 0.3f;
        var root = window.Transform;
        var panel = UiBuild.Frame(root, new Vector2(600, 560), "", "title_banner_blue");
        // The frame gets an empty title because the word key supplies it; the lookup relies on
        // Frame creating a "ribbon/title" child with a Text.
        WordLabel.Bind(panel.Transform.Find("ribbon/title")!.GameObject.GetComponent<Text>()!, TitleKey);
        var p = panel.Transform;
        // The three languages, each named in its own language; the one in use is hidden on the first frame.
        var list = UiBuild.Node(p, "languages", UiBuild.Middle, new Vector2(0, -20), new Vector2(440, 360));
        var vlg = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // Three buttons of height 100 and two gaps of 22 take 344 of the list's 360.
        vlg.Spacing = 22;
        vlg.ChildAlignment = TextAnchor.MiddleCenter;
        // Captions are looked up once, while the template is built, and stay empty if the word
        // table lacks the key.
        window.EnglishBtn = UiBuild.Button(list, "EnglishBtn", "btn_blue", Word.GetWord("Lang_English"), UiBuild.Middle, Vector2.Zero, new Vector2(420, 100), window.PickEnglish, 40);
        window.JapaneseBtn = UiBuild.Button(list, "JapaneseBtn", "btn_orange", Word.GetWord("Lang_Japanese"), UiBuild.Middle, Vector2.Zero, new Vector2(420, 100), window.PickJapanese, 40);
        window.GermanBtn = UiBuild.Button(list, "GermanBtn", "btn_green", Word.GetWord("Lang_German"), UiBuild.Middle, Vector2.Zero, new Vector2(420, 100), window.PickGerman, 40);
        UiBuild.CloseButton(p, window.Close);
        return window.GameObject;
    }
}

/// <summary>The confirmation of a change of language: the text of the two languages, cancel and confirm.</summary>
public partial class CheckLanguageUI : BaseWindow
{
    public const string resourceFile = resourcePath;

    [SkinTemplate(resourcePath)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<CheckLanguageUI>("pupop_check_change_language");
        window.windowType = WindowType.Modal;
        window.mask = 0.5f;
        var root = window.Transform;
        var panel = UiBuild.Frame(root, new Vector2(620, 520), "");
        WordLabel.Bind(panel.Transform.Find("ribbon/title")!.GameObject.GetComponent<Text>()!, LanguageUI.TitleKey);
        var p = panel.Transform;
        var card = UiBuild.Image(p, "card", "card", UiBuild.Middle, new Vector2(0, 20), new Vector2(520, 230), ImageType.Sliced);
        var desc = UiBuild.Label(card.Transform, "desc", "", 32, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(470, 200));
        desc.FontStyle = FontStyle.Normal;
        // Works whether Awake runs before or after label is assigned, since the component falls
        // back to the Text on its own object, which is this same label.
        desc.GameObject.AddComponent<checklanguagechange>().label = desc;
        // Cancel only closes the window; temp_language keeps the pick until the next one
        // overwrites it. Centres 270 apart and widths of 240 leave a gap of 30 between the
        // buttons.
        var cancel = UiBuild.Button(p, "btnCancel", "btn_gray", "", UiBuild.Bottom, new Vector2(-135, 90), new Vector2(240, 100), window.Close, 36);
        WordLabel.Bind(UiBuild.Title(cancel.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(216, 86), UiBuild.ButtonInk("btn_gray")), LanguageUI.CancelKey);
        var confirm = UiBuild.Button(p, "btnConfirm", "btn_green", "", UiBuild.Bottom, new Vector2(135, 90), new Vector2(240, 100), window.StartChangeLanguage, 36);
        WordLabel.Bind(UiBuild.Title(confirm.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(216, 86), UiBuild.ButtonInk("btn_green")), LanguageUI.ConfirmKey);
        return window.GameObject;
    }
}
