using System.Text.RegularExpressions;

namespace TileBlast.Framework.Filters;

/// <summary>The check of a name's characters: digits and printable ASCII only.</summary>
public static class CommonRegex
{
    public static bool TestNameLegal(string? text) => InputRegex.Regx.IsMatch(text ?? "");

    /// <summary>One character of the set that names may hold (a decimal digit, or U+0020 to U+007F).</summary>
    public static bool IsAllowed(char c) => AllowedChar.IsMatch(c.ToString());

    private static readonly Regex AllowedChar = new(@"^[\da - zA - Z \x21 -\x2f\x3a -\x40\x5b -\x60\x7B -\x7F]\z", RegexOptions.CultureInvariant);
}
