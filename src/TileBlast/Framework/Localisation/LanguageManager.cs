
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Localisation;

/// <summary>
/// The language of the game: the device's system language unless the player chose one; any language other than
/// Japanese and German plays in English. Keeps the resource path of the text renderer's fallback font, which survives
/// a change of language.
/// </summary>
public sealed class LanguageManager : Singleton<LanguageManager>
{
    public const string English = "English";
    public const string Japanese = "Japanese";
    public const string German = "German";
    /// <summary>The preference of the chosen language; absent or "None" for the system language.</summary>
    public const string PrefKey = "newLanguage";
    public const string NoChoice = "None";
    public const string JapaneseFallbackFont = "Fonts/Japanese/Japanese";
    public const string GermanFallbackFont = "Fonts/German/German";
    /// <summary>The first scene, which a change of language reloads.</summary>
    public const int FirstSceneIndex = 0;

    public string language = "";
    /// <summary>The resource path of the current fallback font; empty until Japanese or German was set once.</summary>
    public string address = "";

    /// <summary>The current language (and, as a side effect, its fallback font).</summary>
    public string GetCurrentLanguage()
    {
        var stored = PlayerPrefs.GetString(PrefKey, NoChoice);
        if (stored == NoChoice)
        {
            language = Application.SystemLanguage;
            SetTextFallbackFont();
            if (language is not (German or Japanese)) language = English;
        }
        else
        {
            language = stored;
            SetTextFallbackFont();
        }
        return language;
    }

    /// <summary>
    /// Japanese and German pick their fallback font; any other language keeps the previous one. With a fallback
    /// address, that font becomes the only fallback of the text fonts.
    /// </summary>
    public static void SetTextFallbackFont()
    {
        var m = Instance;
        if (m.language == Japanese) m.address = JapaneseFallbackFont;
        else if (m.language == German) m.address = GermanFallbackFont;
        if (string.IsNullOrEmpty(m.address)) return;
        TextFonts.AttachFallback(m.address);
    }

    /// <summary>
    /// Stores the choice, switches both tables and restarts at the first scene (loaded directly, not through the
    /// empty scene).
    /// </summary>
    public void ChangeLanguage(string newLanguage)
    {
        Player.Analytics.BIClientLog.CHANGE_LANGUAGE(GetCurrentLanguage(), newLanguage);
        PlayerPrefs.SetString(PrefKey, newLanguage);
        PlayerPrefs.Save();
        language = newLanguage;
        SetTextFallbackFont();
        Word.ChangeLanguage(newLanguage);
        Guide.ChangeLanguage(newLanguage);
        SceneManager.LoadScene(FirstSceneIndex);
    }

    /// <summary>The default player name "Player" shows as the word "Player_Key"; any other name is unchanged.</summary>
    public static string ChangeName(string username) => username == "Player" ? Word.GetWord("Player_Key") : username;

    /// <summary>Kept for callers that set a font per language; fonts follow <see cref="SetTextFallbackFont"/>.</summary>
    public static void ChangeXxxFont(string fallbackFontPath, string language)
    {
        _ = fallbackFontPath;
        _ = language;
    }
}
