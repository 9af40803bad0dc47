using System.Text;
using System.Text.RegularExpressions;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;

namespace TileBlast.Framework.Filters;

/// <summary>What the edit check decides for the text of a name field.</summary>
/// <param name="ShowNext">the next-step button is shown (more than 2 characters)</param>
/// <param name="ShowDisable">the disabled button is shown (fewer than 3 characters)</param>
/// <param name="Text">the text the field is to hold</param>
/// <param name="ShowTip">the tip "Enter_name_unEn" is to be shown</param>
public readonly record struct InputCheck(bool ShowNext, bool ShowDisable, string Text, bool ShowTip);

/// <summary>
/// The check of the name fields of team creation and team search, run on every edit: only printable ASCII, no runs
/// of white space, a text of blanks is cleared. Characters outside the allowed set are removed, with a tip.
/// </summary>
public partial class InputRegex : Component
{
    /// <summary>The field checked on every edit.</summary>
    public InputField? txtContent;
    /// <summary>A plain field: when set, the check only drives the two buttons.</summary>
    public InputField? txt_Content;
    public GameObject? btnNext;
    public GameObject? btnDisable;

    /// <summary>The check the owning view runs on every edit of the field.</summary>
    public void OnInputChange()
    {
        var field = txtContent ?? txt_Content;
        var text = field?.text ?? "";
        var check = Evaluate(text, txt_Content is not null);
        btnNext?.SetActive(check.ShowNext);
        btnDisable?.SetActive(check.ShowDisable);
        if (check.ShowTip) Startup.HallFacade.Instance.PopupWindow<Hall.Frame.HallTipWindow>(Word.GetWord(TipWordKey));
        if (field is not null && check.Text != text) field.text = check.Text;
    }

    public const string TipWordKey = "Enter_name_unEn";

    /// <summary>
    /// Matches exactly the texts whose every character is a decimal digit or lies in U+0020 to U+007F: each
    /// blank-dash-character group of the class is a range that begins at the blank. The text must end at the end of
    /// the pattern (a "$" would also let a final line feed through).
    /// </summary>
    public static readonly Regex Regx = new(@"^[\da - zA - Z \x21 -\x2f\x3a -\x40\x5b -\x60\x7B -\x7F]*\z", RegexOptions.CultureInvariant);
    /// <summary>Two or more white-space characters in a row.</summary>
    public static readonly Regex Regx2 = new(@"\s{2,}", RegexOptions.CultureInvariant);
    /// <summary>A Chinese character.</summary>
    public static readonly Regex Regx4 = new(@"[\u4e00-\u9fa5]", RegexOptions.CultureInvariant);

    private static readonly string[] BadChars = ["@", "*", "#", "€", "£", "'", "--", "^", "<", ">", "|", "[", "]", "{", "}", "\"", "\"\""];

    /// <summary>
    /// The decision for a text. With <paramref name="buttonsOnly"/> (a plain field) only the buttons follow the
    /// length. Otherwise: blanks only give empty text; a character outside the allowed set gives the tip and the text
    /// without every such character; a run of white space gives the tip and drops the last character.
    /// </summary>
    public static InputCheck Evaluate(string? text, bool buttonsOnly)
    {
        text ??= "";
        var next = text.Length > 2;
        var disable = text.Length < 3;
        if (buttonsOnly) return new InputCheck(next, disable, text, false);
        if (IsSpace(text)) return new InputCheck(next, disable, "", false);
        if (!Regx.IsMatch(text)) return new InputCheck(next, disable, RemoveDisallowed(text), true);
        if (Regx2.IsMatch(text)) return new InputCheck(next, disable, text[..^1], true);
        return new InputCheck(next, disable, text, false);
    }

    /// <summary>True when the text is empty after trimming white space from both ends.</summary>
    public static bool IsSpace(string? nameSpace) => string.IsNullOrWhiteSpace(nameSpace);

    /// <summary>The text without its Chinese characters (U+4E00 to U+9FA5); unchanged when it has none.</summary>
    public static string Delete(string str) => Regx4.IsMatch(str) ? Regx4.Replace(str, "") : str;

    /// <summary>The text without every character outside the allowed set (digits and U+0020 to U+007F).</summary>
    public static string RemoveDisallowed(string str)
    {
        var sb = new StringBuilder(str.Length);
        foreach (var c in str)
            if (CommonRegex.IsAllowed(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>True when the text contains any of the characters (or pairs) that names may not hold.</summary>
    public static bool ChkBadChar(string? str)
    {
        if (string.IsNullOrEmpty(str)) return false;
        foreach (var bad in BadChars)
            if (str.Contains(bad, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The text with each of those characters removed, in list order.</summary>
    public static string ReplaceBadChar(string? str)
    {
        if (string.IsNullOrEmpty(str)) return "";
        foreach (var bad in BadChars) str = str.Replace(bad, "", StringComparison.Ordinal);
        return str;
    }
}
