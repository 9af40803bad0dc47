using System.Buffers;
using System.Text.RegularExpressions;
using TileBlast.Engine.Core;

namespace TileBlast.Protocol;

/// <summary>
/// The game's logger for anything that may carry account data. Every line is passed through <see cref="Redact"/>:
/// the values of the login token, the SDK author code, session ids, account (sns) ids, identity numbers and real names
/// are masked, in JSON members, in URL-encoded or key=value text, and wherever a value that was registered as a secret
/// appears literally. Payloads (whole answers and replies) are never written at error level: <see cref="Payload"/>
/// writes them as a warning at most, and an error line carries only its context.
/// </summary>
public static partial class SafeLog
{
    public const string Mask = "***";

    // Member names whose values are secrets or personal data, compared without case.
    private static readonly string[] SecretNames =
    [
        "token", "access_token", "authorCode", "author_code", "session_id", "sessionId", "old_session_id",
        "snsId", "sns_id", "idNumber", "id_number", "citizen_id", "nameStr", "real_name", "realName",
    ];

    // Every pattern below needs one of the names (or an '@'): a line without any is left to the literal secrets.
    private static readonly SearchValues<string> NameSearch = SearchValues.Create(SecretNames, StringComparison.OrdinalIgnoreCase);

    // For the search of a line that is all ASCII: every name holds one of these letters (in either case), so a name
    // in the line is found at one of their places. For each letter, the names that hold it in lower case, each with
    // the letter's offset in it (every offset, a name may hold it twice). Null when a name holds none of them or does
    // not start with a letter.
    private const string Anchors = "dkm";
    private static readonly (string Name, int Offset)[]?[]? AtAnchor = AnchorTable();

    private static (string, int)[]?[]? AnchorTable()
    {
        var table = new (string, int)[]?[128];
        foreach (var name in SecretNames)
        {
            var lower = name.ToLowerInvariant();
            if (lower.AsSpan().IndexOfAny(Anchors) < 0 || !char.IsAsciiLetterLower(lower[0])) return null;
            for (var i = 0; i < lower.Length; i++)
                if (Anchors.Contains(lower[i], StringComparison.Ordinal)) table[lower[i]] = [.. table[lower[i]] ?? [], (lower, i)];
        }
        return table;
    }

    private static readonly HashSet<string> Secrets = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    // The registered secrets as read by every line: replaced whole under the gate, read without it.
    private static volatile string[] _secretList = [];

    [GeneratedRegex("(\"(?:token|access_token|authorCode|author_code|session_id|sessionId|old_session_id|snsId|sns_id|idNumber|id_number|citizen_id|nameStr|real_name|realName)\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"|[^,}\\]\\s]+)", RegexOptions.IgnoreCase)]
    private static partial Regex JsonMember();

    [GeneratedRegex("((?:^|[?&\\s,;{(])(?:token|access_token|authorCode|author_code|session_id|sessionId|old_session_id|snsId|sns_id|idNumber|id_number|citizen_id|nameStr|real_name|realName)\\s*[=:]\\s*)([^&\\s,;})\"]+)", RegexOptions.IgnoreCase)]
    private static partial Regex KeyValue();

    // The same members inside URL-encoded JSON ("%22token%22%3A%22...%22").
    [GeneratedRegex("(%22(?:token|access_token|authorCode|author_code|session_id|sessionId|old_session_id|snsId|sns_id|idNumber|id_number|citizen_id|nameStr|real_name|realName)%22%3A)((?:%22)?.*?)(?=%2C|%7D|&|$)", RegexOptions.IgnoreCase)]
    private static partial Regex EncodedMember();

    // A player's e-mail address (the cash-out withdrawal form asks for one) is never written anywhere.
    [GeneratedRegex(@"[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)+")]
    private static partial Regex EmailAddress();

    /// <summary>Names of the members that are masked (for tests and for code that builds records).</summary>
    public static IReadOnlyList<string> MaskedMembers => SecretNames;

    /// <summary>Remembers a secret value (a token, an author code, a session id) so that it is masked wherever it appears.</summary>
    public static void AddSecret(string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length < 4) return;
        lock (Gate)
            if (Secrets.Add(value)) _secretList = [.. Secrets];
    }

    /// <summary>Forgets the registered secret values (tests, a full restart).</summary>
    public static void ResetSecrets()
    {
        lock (Gate)
        {
            Secrets.Clear();
            _secretList = [];
        }
    }

    public static string Redact(string? text) => Redact(text, _secretList);

    /// <summary>
    /// As <see cref="Redact(string?)"/> for a text whose characters from <paramref name="cleanFrom"/> to
    /// <paramref name="cleanTo"/> are known to hold no name and no '@', with a character no name holds on either side
    /// (a quote, a comma): only the rest is searched for them.
    /// </summary>
    internal static string Redact(string text, int cleanFrom, int cleanTo)
    {
        var secrets = _secretList;
        var line = text.AsSpan();
        var leftAsIs = cleanTo > cleanFrom && Scan(line[..cleanFrom]) == (false, false) && Scan(line[cleanTo..]) == (false, false)
            && !HoldsSecret(line, secrets);
        return leftAsIs ? text : Redact(text, secrets);
    }

    /// <summary>The registered secrets as they are now, for a text redacted later (<see cref="Redact(string?, string[])"/>).</summary>
    internal static string[] SecretsNow => _secretList;

    /// <summary>Redacts as <see cref="Redact(string?)"/> did when <paramref name="secrets"/> was taken from <see cref="SecretsNow"/>.</summary>
    internal static string Redact(string? text, string[] secrets)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var s = text;
        var (names, at) = Scan(s);
        if (names)
        {
            s = JsonMember().Replace(s, m => m.Groups[1].Value + "\"" + Mask + "\"");
            s = EncodedMember().Replace(s, m => m.Groups[1].Value + Mask);
            s = KeyValue().Replace(s, m => m.Groups[1].Value + Mask);
        }
        // A masked value may have held the only '@'.
        if (names ? s.Contains('@') : at) s = EmailAddress().Replace(s, Mask);
        foreach (var secret in secrets)
            if (s.Contains(secret, StringComparison.Ordinal)) s = s.Replace(secret, Mask, StringComparison.Ordinal);
        return s;
    }

    /// <summary>
    /// Whether <see cref="Redact(string?, string[])"/> leaves the text as it is, known without its text: the text
    /// holds none of the names, no '@' and none of the secrets.
    /// </summary>
    internal static bool LeavesAsIs(ReadOnlySpan<char> text, string[] secrets) => Scan(text) == (false, false) && !HoldsSecret(text, secrets);

    private static bool HoldsSecret(ReadOnlySpan<char> text, string[] secrets)
    {
        foreach (var secret in secrets)
            if (text.Contains(secret, StringComparison.Ordinal)) return true;
        return false;
    }

    // Whether the line holds one of the names, in any case, and an '@'. A line that is all ASCII is searched at the
    // places of the anchor letters, with searches the runtime has ready before it recompiles anything; a line with
    // other characters is searched as the runtime compares without case, whose case pairs reach beyond ASCII. (The
    // ASCII check is the text encoder's: the span search for characters outside a range is slow in the image and
    // allocates on every call.)
    internal static (bool Names, bool At) Scan(ReadOnlySpan<char> line)
    {
        var at = line.Contains('@');
        if (AtAnchor is not { } table || !System.Text.Ascii.IsValid(line)) return (line.ContainsAny(NameSearch), at);
        return (NameAtAnchor(line, table, Anchors[0], Anchors[1], Anchors[2])
            || NameAtAnchor(line, table, char.ToUpperInvariant(Anchors[0]), char.ToUpperInvariant(Anchors[1]), char.ToUpperInvariant(Anchors[2])), at);
    }

    private static bool NameAtAnchor(ReadOnlySpan<char> line, (string Name, int Offset)[]?[] table, char a, char b, char c)
    {
        for (var from = 0; from < line.Length;)
        {
            var i = line[from..].IndexOfAny(a, b, c);
            if (i < 0) return false;
            var p = from + i;
            // The first letters are compared here: few places pass them.
            foreach (var (name, offset) in table[line[p] | 0x20] ?? [])
                if (p >= offset && (line[p - offset] | 0x20) == name[0] && StartsWithName(line[(p - offset)..], name)) return true;
            from = p + 1;
        }
        return false;
    }

    // Whether the text starts with the lower-case name, ASCII letters compared without case.
    private static bool StartsWithName(ReadOnlySpan<char> text, string name)
    {
        if (name.Length > text.Length) return false;
        for (var j = 0; j < name.Length; j++)
            if (text[j] != name[j] && !(char.IsAsciiLetterLower(name[j]) && (text[j] | 0x20) == name[j])) return false;
        return true;
    }

    public static void Debug(string message) { if (Log.Wants(LogLevel.Debug)) Log.Debug(Redact(message)); }
    public static void Info(string message) { if (Log.Wants(LogLevel.Info)) Log.Info(Redact(message)); }
    public static void Warning(string message) => Log.Warning(Redact(message));

    /// <summary>A refused server input: redacted, and at most a few lines of its kind a second (<see cref="Log.Refused"/>).</summary>
    public static void Refused(string kind, string message) => Log.Refused(kind, Redact(message));

    /// <summary>An error line: the context only, never a payload.</summary>
    public static void Error(string context) => Log.Error(Redact(context));

    /// <summary>An exception as an error line; its message is redacted, the stack kept.</summary>
    public static void Exception(Exception e, string context) => Log.Error(Redact(context + ": " + e));

    /// <summary>An exception thrown by a handler the game called back (a reply, a native message): logged redacted.</summary>
    public static void HookFailure(Exception e, string context)
    {
        Exception(e, context);
        HookFailures.Notify(e, context);
    }

    /// <summary>A payload with its context: at most a warning, redacted.</summary>
    public static void Payload(LogLevel level, string context, string? payload)
    {
        if (!Log.Wants(level)) return;
        var line = Redact(context + (payload is null ? string.Empty : " " + payload));
        switch (level)
        {
            case LogLevel.Debug: Log.Debug(line); break;
            case LogLevel.Info: Log.Info(line); break;
            default: Log.Warning(line); break;
        }
    }
}
