/*
 * Turns the text of a road script into a list of checked commands. Parse cuts the text into lines
 * and words, looks the first word up in the Verbs table, tests the argument count against that
 * entry, and hands the command to Check, which tests the argument values. The first bad line
 * throws a RoadScriptException, so a caller gets either the full list or nothing. Arguments stay
 * strings in RoadCommand and are converted only when Number or Timeout is called, which relies on
 * Check having accepted them.
 */
using System.Globalization;

namespace TileBlast.Road;

/// <summary>What a road command does.</summary>
public enum RoadVerb { Click, ClickOn, TapOn, Wait, WaitFor, WaitScene, WaitOnline, Robot, Play, Screenshot, Expect, Layout, Resize, Type, Sheet, ClosePopups, Quit }

/// <summary>One command of a road script, with the line it came from.</summary>
public sealed record RoadCommand(int Line, string Text, RoadVerb Verb, IReadOnlyList<string> Args)
{
    public string Arg(int i) => Args[i];
    /// <summary>
    /// Parses with the same style and culture as Check, so an argument that passed there converts
    /// here whatever the machine's locale. On an unchecked word, such as a NAME, it can throw
    /// FormatException.
    /// </summary>
    public float Number(int i) => float.Parse(Args[i], NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The optional timeout in seconds at argument <paramref name="i"/>, else the default.</summary>
    public float Timeout(int i, float fallback) => Args.Count > i ? Number(i) : fallback;
}

/// <summary>A script that is not well formed: the line and what is wrong with it.</summary>
public sealed class RoadScriptException(int line, string text, string problem)
    : Exception($"line {line.ToString(CultureInfo.InvariantCulture)}: {problem}: {text}")
{
    public int Line { get; } = line;
}

/// <summary>
/// A road script: one command per line, '#' starts a comment, blank lines are skipped. The whole script is checked
/// before anything runs, so a typo fails at once with its line instead of halfway through a play.
/// </summary>
public static class RoadScript
{
    /// <summary>The facts <c>expect</c> can check.</summary>
    public static readonly IReadOnlyList<string> FactKeys = ["level", "coins", "lives"];

    /// <summary>
    /// Min and Max count the words after the verb, so "click 10 20" has 2. Lookup is ordinal:
    /// "Click" is unknown. A new verb needs an entry here, and a case in Check if its argument
    /// values have rules.
    /// </summary>
    private static readonly Dictionary<string, (RoadVerb Verb, int Min, int Max, string Usage)> Verbs = new(StringComparer.Ordinal)
    {
        ["click"] = (RoadVerb.Click, 2, 2, "click X Y"),
        ["click-on"] = (RoadVerb.ClickOn, 1, 2, "click-on NAME [TIMEOUT]"),
        ["tap-on"] = (RoadVerb.TapOn, 1, 2, "tap-on NAME [TIMEOUT]"),
        ["wait"] = (RoadVerb.Wait, 1, 1, "wait SECONDS"),
        ["wait-for"] = (RoadVerb.WaitFor, 1, 2, "wait-for NAME [TIMEOUT]"),
        ["wait-scene"] = (RoadVerb.WaitScene, 1, 2, "wait-scene NAME [TIMEOUT]"),
        ["wait-online"] = (RoadVerb.WaitOnline, 0, 1, "wait-online [TIMEOUT]"),
        ["robot"] = (RoadVerb.Robot, 1, 2, "robot win|lose [TIMEOUT]"),
        ["play"] = (RoadVerb.Play, 1, 2, "play MOVES [TIMEOUT]"),
        ["screenshot"] = (RoadVerb.Screenshot, 1, 16, "screenshot FILE [NAME...]"),
        ["expect"] = (RoadVerb.Expect, 2, 2, "expect level|coins|lives VALUE"),
        ["layout"] = (RoadVerb.Layout, 2, 32, "layout NAME NAME [NAME...]"),
        ["resize"] = (RoadVerb.Resize, 1, 1, "resize WIDTHxHEIGHT"),
        ["type"] = (RoadVerb.Type, 1, 32, "type TEXT"),
        ["sheet"] = (RoadVerb.Sheet, 1, 2, "sheet FILE [COLUMNS]"),
        ["close-popups"] = (RoadVerb.ClosePopups, 0, 0, "close-popups"),
        ["quit"] = (RoadVerb.Quit, 0, 0, "quit"),
    };

    public static IReadOnlyList<RoadCommand> ParseFile(string path) => Parse(File.ReadAllText(path));

    /// <summary>
    /// Commands come back in script order; text with only blanks and comments gives an empty list.
    /// </summary>
    public static IReadOnlyList<RoadCommand> Parse(string text)
    {
        var list = new List<RoadCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            // The cut is made at the first '#' anywhere, even inside an argument: "type a#b" types
            // only "a".
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            // Trim also removes the '\r' that splitting on '\n' leaves at the end of Windows
            // lines.
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var n = i + 1;
            // A null separator splits on any run of white space, so the exact spacing between the
            // words of "type" is kept only in Text, not in Args.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (!Verbs.TryGetValue(words[0], out var v))
                throw new RoadScriptException(n, line, "unknown command (known: " + string.Join(", ", Verbs.Keys) + ")");
            var args = words[1..];
            if (args.Length < v.Min || args.Length > v.Max) throw new RoadScriptException(n, line, "expected " + v.Usage);
            var cmd = new RoadCommand(n, line, v.Verb, args);
            Check(cmd, v.Usage);
            list.Add(cmd);
        }
        return list;
    }

    /// <summary>A window size "WIDTHxHEIGHT" of 100 pixels or more each way, else null.</summary>
    public static (int Width, int Height)? Size(string text)
    {
        var parts = text.Split('x');
        // NumberStyles.None admits digits only, so signs and spaces fail. "800x600" gives (800,
        // 600); "800X600" gives null because the split is on a lower-case x, and "99x600" or a
        // side above 8192 gives null too.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 100 && h >= 100 && w <= 8192 && h <= 8192
            ? (w, h) : null;
    }

    /// <summary>
    /// Runs after the count check, so required arguments can be indexed freely. Verbs without a
    /// case, such as "layout" or "type", have only their count checked.
    /// </summary>
    private static void Check(RoadCommand c, string usage)
    {
        // The finite test matters because float.TryParse accepts words such as "Infinity".
        bool IsNumber(int i) => float.TryParse(c.Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= 0;
        void Numbers(int from)
        {
            // When an optional argument is left out, from equals Args.Count and the loop does
            // nothing: "wait-for box" passes, "wait-for box soon" throws.
            for (var i = from; i < c.Args.Count; i++)
                if (!IsNumber(i)) throw new RoadScriptException(c.Line, c.Text, $"'{c.Args[i]}' is not a number of 0 or more; expected {usage}");
        }
        switch (c.Verb)
        {
            case RoadVerb.Click: Numbers(0); break;
            case RoadVerb.Wait or RoadVerb.Play or RoadVerb.WaitOnline: Numbers(0); break;
            case RoadVerb.Sheet: Numbers(1); break;
            case RoadVerb.ClickOn or RoadVerb.TapOn or RoadVerb.WaitFor or RoadVerb.WaitScene: Numbers(1); break;
            case RoadVerb.Robot:
                if (c.Args[0] is not ("win" or "lose")) throw new RoadScriptException(c.Line, c.Text, "expected " + usage);
                Numbers(1);
                break;
            case RoadVerb.Resize:
                if (Size(c.Args[0]) is null) throw new RoadScriptException(c.Line, c.Text, "expected " + usage + " of 100 pixels or more");
                break;
            case RoadVerb.Expect:
                if (!FactKeys.Contains(c.Args[0])) throw new RoadScriptException(c.Line, c.Text, "expect knows " + string.Join(", ", FactKeys));
                // A leading sign is allowed here, but "3.5" is refused.
                if (!int.TryParse(c.Args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    throw new RoadScriptException(c.Line, c.Text, "expected a whole number");
                break;
        }
    }
}
