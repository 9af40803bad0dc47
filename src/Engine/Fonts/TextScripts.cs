namespace TileBlast.Engine.Fonts;

/// <summary>
/// What a text needs before it is laid out, beyond its fonts: characters no font has are shown as a visible mark
/// (never as nothing), invisible format characters are left out, Arabic letters take their joined forms where the
/// font has them, and right-to-left runs of a line are put in the order they are read.
/// </summary>
public static class TextScripts
{
    /// <summary>The mark drawn for a character that no font of the chain has.</summary>
    public const int ReplacementMark = 0xFFFD;

    /// <summary>Format characters that take no place: joiners, direction marks, variation selectors, tags.</summary>
    public static bool IsInvisible(int cp) =>
        cp is >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x2069 or >= 0xFE00 and <= 0xFE0F
            or 0xFEFF or >= 0xE0000 and <= 0xE007F;

    /// <summary>Letters of the scripts written from right to left (Hebrew, Arabic and their presentation forms).</summary>
    public static bool IsRightToLeft(int cp) =>
        cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;

    private static bool IsLeftToRight(int cp) => char.IsLetter(cp < 0x10000 ? (char)cp : 'A') && !IsRightToLeft(cp) && cp >= 'A';

    /// <summary>Leaves out the invisible characters and marks the ones no font has; shapes Arabic. In place.</summary>
    public static void Prepare(List<StyledChar> chars, Font font)
    {
        var w = 0;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (IsInvisible(c.Codepoint)) continue;
            if (c.Codepoint >= ' ' && !font.Covers(c.Codepoint))
                c.Codepoint = font.Covers(ReplacementMark) ? ReplacementMark : '?';
            chars[w++] = c;
        }
        chars.RemoveRange(w, chars.Count - w);
        ShapeArabic(chars, font);
    }

    // Arabic letters and the first of their presentation forms (isolated; then final, initial, medial for the letters
    // that join on both sides, final only for those that join to the letter before).
    private static readonly Dictionary<int, (int Isolated, bool Dual)> Forms = new()
    {
        [0x0622] = (0xFE81, false), [0x0623] = (0xFE83, false), [0x0624] = (0xFE85, false), [0x0625] = (0xFE87, false),
        [0x0626] = (0xFE89, true), [0x0627] = (0xFE8D, false), [0x0628] = (0xFE8F, true), [0x0629] = (0xFE93, false),
        [0x062A] = (0xFE95, true), [0x062B] = (0xFE99, true), [0x062C] = (0xFE9D, true), [0x062D] = (0xFEA1, true),
        [0x062E] = (0xFEA5, true), [0x062F] = (0xFEA9, false), [0x0630] = (0xFEAB, false), [0x0631] = (0xFEAD, false),
        [0x0632] = (0xFEAF, false), [0x0633] = (0xFEB1, true), [0x0634] = (0xFEB5, true), [0x0635] = (0xFEB9, true),
        [0x0636] = (0xFEBD, true), [0x0637] = (0xFEC1, true), [0x0638] = (0xFEC5, true), [0x0639] = (0xFEC9, true),
        [0x063A] = (0xFECD, true), [0x0641] = (0xFED1, true), [0x0642] = (0xFED5, true), [0x0643] = (0xFED9, true),
        [0x0644] = (0xFEDD, true), [0x0645] = (0xFEE1, true), [0x0646] = (0xFEE5, true), [0x0647] = (0xFEE9, true),
        [0x0648] = (0xFEED, false), [0x0649] = (0xFEEF, false), [0x064A] = (0xFEF1, true),
    };

    /// <summary>Vowel marks sit on a letter without breaking its joins.</summary>
    private static bool IsMark(int cp) => cp is >= 0x064B and <= 0x065F or 0x0670;

    private static void ShapeArabic(List<StyledChar> chars, Font font)
    {
        var any = false;
        foreach (var c in chars) if (Forms.ContainsKey(c.Codepoint)) { any = true; break; }
        if (!any) return;
        var original = chars.Select(c => c.Codepoint).ToArray();
        for (var i = 0; i < original.Length; i++)
        {
            if (!Forms.TryGetValue(original[i], out var form)) continue;
            var prev = Neighbour(original, i, -1);
            var next = Neighbour(original, i, +1);
            var joinsBefore = prev >= 0 && Forms.TryGetValue(original[prev], out var p) && p.Dual;
            var joinsAfter = form.Dual && next >= 0 && Forms.ContainsKey(original[next]);
            var cp = (joinsBefore, joinsAfter) switch
            {
                (true, true) => form.Isolated + 3,
                (true, false) => form.Isolated + 1,
                (false, true) => form.Isolated + 2,
                _ => form.Isolated,
            };
            if (!font.Covers(cp)) continue;
            var c = chars[i];
            c.Codepoint = cp;
            chars[i] = c;
        }
    }

    private static int Neighbour(int[] cps, int i, int step)
    {
        for (var j = i + step; j >= 0 && j < cps.Length; j += step)
            if (!IsMark(cps[j])) return j;
        return -1;
    }

    /// <summary>
    /// The order in which the characters from <paramref name="start"/> to <paramref name="end"/> (one line, in the
    /// order they are read) are drawn from left to right: right-to-left runs turned around, with the spaces and
    /// punctuation between two of their letters; a line that starts with a right-to-left letter reads from the right
    /// as a whole, its left-to-right words and numbers kept in their own order.
    /// </summary>
    public static void VisualOrder(List<StyledChar> chars, int start, int end, List<int> order)
    {
        order.Clear();
        for (var k = start; k < end; k++) order.Add(k);
        var anyRtl = false;
        for (var k = start; k < end && !anyRtl; k++) anyRtl = IsRightToLeft(chars[k].Codepoint);
        if (!anyRtl) return;
        var rtlLine = false;
        for (var k = start; k < end; k++)
        {
            var cp = chars[k].Codepoint;
            if (IsRightToLeft(cp)) { rtlLine = true; break; }
            if (IsLeftToRight(cp)) break;
        }
        // A level per character: 1 for right to left, 0 for left to right; neutrals take the level of the run they sit
        // in (the line's own level between runs of two levels).
        var n = end - start;
        var level = new int[n];
        for (var i = 0; i < n; i++)
        {
            var cp = chars[start + i].Codepoint;
            level[i] = IsRightToLeft(cp) ? 1 : IsLeftToRight(cp) || char.IsAsciiDigit((char)Math.Min(cp, 0xFFFF)) ? 0 : -1;
        }
        for (var i = 0; i < n; i++)
        {
            if (level[i] >= 0) continue;
            var j = i;
            while (j < n && level[j] < 0) j++;
            var before = i > 0 ? level[i - 1] : rtlLine ? 1 : 0;
            var after = j < n ? level[j] : rtlLine ? 1 : 0;
            var fill = before == after ? before : rtlLine ? 1 : 0;
            for (var k = i; k < j; k++) level[k] = fill;
            i = j - 1;
        }
        if (rtlLine)
        {
            // The whole line from the right, then each left-to-right run back in its own order.
            order.Reverse();
            var levels = order.Select(k => level[k - start]).ToArray();
            ReverseRuns(order, levels, 0);
        }
        else ReverseRuns(order, level, 1);
    }

    private static void ReverseRuns(List<int> order, int[] levels, int runLevel)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (levels[i] != runLevel) continue;
            var j = i;
            while (j < order.Count && levels[j] == runLevel) j++;
            order.Reverse(i, j - i);
            i = j - 1;
        }
    }
}
