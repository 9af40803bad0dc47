
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.Localisation;

/// <summary>The language picker: the language picked and waiting for the player's confirmation.</summary>
public partial class LanguageUI
{
    public const string resourcePath = "prefabs/hall_prefabs/pupop_language";

    /// <summary>The language picked in the picker, waiting for confirmation; empty at first.</summary>
    public static string temp_language = "";
}

/// <summary>The confirmation of a change of language.</summary>
public partial class CheckLanguageUI
{
    public const string resourcePath = "prefabs/hall_prefabs/pupop_check_change_language";

    /// <summary>The confirm button: switches to the picked language (the game restarts at its first scene).</summary>
    public void StartChangeLanguage() => LanguageManager.Instance.ChangeLanguage(LanguageUI.temp_language);
}

// The component keeps the lower-case name its templates refer to.
#pragma warning disable CS8981
/// <summary>The text of the confirmation: the current language's first half and the picked language's second half.</summary>
public partial class checklanguagechange : Component
#pragma warning restore CS8981
{
    /// <summary>The label the text goes into; the component's own label when not set.</summary>
    public Text? label;

    protected override void Awake()
    {
        label ??= GameObject.GetComponent<Text>();
        if (label is not null) label.text = ComposeText();
    }

    /// <summary>The word of current language + "1" followed by the word of the picked language + "2".</summary>
    public static string ComposeText() =>
        Word.GetWord(CurrentLanguage() + "1") + Word.GetWord(LanguageUI.temp_language + "2");

    private static string CurrentLanguage()
    {
        var m = LanguageManager.Instance;
        return m.language.Length > 0 ? m.language : m.GetCurrentLanguage();
    }
}
