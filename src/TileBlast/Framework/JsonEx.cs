using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;

namespace TileBlast.Framework;

/// <summary>
/// Lenient reads out of JSON trees: a key path is walked and the node found is converted to the wanted type, so
/// a missing key, a JSON null, a number stored as text or a value of the wrong kind gives a neutral default.
/// Parse every tree through <see cref="Parse"/> so numbers keep their kinds and dates stay text.
/// </summary>
public static class JsonEx
{
    public const string ObjectPlaceholder = "[JSON object]";
    public const string ArrayPlaceholder = "[JSON array]";

    private static readonly JsonSerializerSettings ReadSettings = new()
    {
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MaxDepth = 128,
    };

    /// <summary>Parses JSON text (single-quoted keys and texts accepted); throws <see cref="JsonReaderException"/> on bad text.</summary>
    public static JToken Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MaxDepth = 128,
        };
        var token = JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Ignore, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace });
        // Trailing content after the value is an error, as in a strict reader.
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException("additional text after the JSON value");
        return token;
    }

    /// <summary>Parses an object, or null (with no exception) when the text is not JSON or not an object.</summary>
    public static JObject? TryParseObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return Parse(text) as JObject; }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Parses stored text that should hold an object. Null with the reason (never the text itself, which may hold
    /// secrets) when it is not JSON or not an object.
    /// </summary>
    public static JObject? TryParseObject(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) { problem = "empty"; return null; }
        try
        {
            if (Parse(text) is JObject o) return o;
            problem = "not a JSON object";
        }
        catch (JsonException e) { problem = e.Message; }
        return null;
    }

    /// <summary>Compact JSON text.</summary>
    public static string ToText(JToken? node) =>
        node is null ? "null" : PlainCompactText(node, null) ?? CompactText(node, static (w, n) => n.WriteTo(w));

    /// <summary>
    /// The compact text of a tree of plain values (objects, arrays, texts, whole numbers, finite doubles, booleans,
    /// nulls), character for character what <see cref="JsonTextWriter"/> writes, appended straight to this thread's
    /// kept builder: every model save writes its whole tree, and the writer's bookkeeping per token outweighs the
    /// text. <paramref name="skip"/> names a member of the root left out. Null when the tree holds anything else
    /// (dates, other number kinds): the caller then uses the writer.
    /// </summary>
    internal static string? PlainCompactText(JToken root, string? skip)
    {
        var text = KeptBuilder();
        return AppendPlain(text, root, skip) ? text.ToString() : null;
    }

    private static bool AppendPlain(System.Text.StringBuilder s, JToken node, string? skip)
    {
        switch (node)
        {
            case JObject o:
            {
                s.Append('{');
                var first = true;
                for (var p = o.First as JProperty; p is not null; p = p.Next as JProperty)
                {
                    if (skip is not null && p.Name == skip) continue;
                    if (!first) s.Append(',');
                    first = false;
                    AppendQuoted(s, p.Name);
                    s.Append(':');
                    if (!AppendPlain(s, p.Value, null)) return false;
                }
                s.Append('}');
                return true;
            }
            case JArray a:
                s.Append('[');
                for (var i = 0; i < a.Count; i++)
                {
                    if (i > 0) s.Append(',');
                    if (!AppendPlain(s, a[i], null)) return false;
                }
                s.Append(']');
                return true;
            case JValue v:
                switch (v.Type)
                {
                    case JTokenType.String:
                        if (v.Value is not string t) return false;
                        AppendQuoted(s, t);
                        return true;
                    case JTokenType.Integer when v.Value is long l:
                        AppendNumber(s, l, default);
                        return true;
                    case JTokenType.Integer when v.Value is int i:
                        AppendNumber(s, i, default);
                        return true;
                    case JTokenType.Float when v.Value is double d && double.IsFinite(d):
                        // The shortest text that reads back the same, with ".0" when it would read as a whole number.
                        if (!AppendNumber(s, d, "R")) s.Append(".0");
                        return true;
                    case JTokenType.Boolean when v.Value is bool b:
                        s.Append(b ? "true" : "false");
                        return true;
                    case JTokenType.Null:
                        s.Append("null");
                        return true;
                }
                return false;
        }
        return false;
    }

    /// <summary>Appends the number's invariant text; true when that text has a point or an exponent.</summary>
    private static bool AppendNumber<T>(System.Text.StringBuilder s, T number, ReadOnlySpan<char> format) where T : ISpanFormattable
    {
        Span<char> digits = stackalloc char[40];
        if (!number.TryFormat(digits, out var n, format, CultureInfo.InvariantCulture))
        {
            var text = number.ToString(format.ToString(), CultureInfo.InvariantCulture);
            s.Append(text);
            return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0;
        }
        s.Append(digits[..n]);
        return digits[..n].IndexOfAny('.', 'E', 'e') >= 0;
    }

    /// <summary>
    /// The compact JSON text a writer makes, written into this thread's kept builder: a model's save writes its whole
    /// tree, and a builder grown anew for each save left several copies of the text behind. One grown past a large
    /// record is not kept.
    /// </summary>
    internal static string CompactText<T>(T state, Action<JsonWriter, T> write)
    {
        var text = KeptBuilder();
        using (var w = new JsonTextWriter(new StringWriter(text, CultureInfo.InvariantCulture)) { Formatting = Formatting.None })
            write(w, state);
        return text.ToString();
    }

    [ThreadStatic] private static System.Text.StringBuilder? _text;

    private static System.Text.StringBuilder KeptBuilder()
    {
        if (_text is not { Capacity: <= 1 << 18 } text) _text = text = new System.Text.StringBuilder(1024);
        text.Clear();
        return text;
    }

    public static JsonSerializerSettings Settings => ReadSettings;

    /// <summary>True for a missing node and for a JSON null.</summary>
    public static bool IsAbsent(JToken? node) => node is null || node.Type is JTokenType.Null or JTokenType.Undefined;

    // ----- lookup -----

    /// <summary>The node at the key path, or null; a step through something that is not an object gives null.</summary>
    public static JToken? Get(JToken? tree, params string[]? path)
    {
        if (tree is null || path is null || path.Length == 0) return null;
        var node = tree;
        foreach (var key in path)
        {
            if (IsAbsent(node)) return null;
            if (node is not JObject obj) return null;
            if (!obj.TryGetValue(key, out var next)) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The element of an array node at the index, or null.</summary>
    public static JToken? Get(JToken? node, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return node is JArray a && index < a.Count ? a[index] : null;
    }

    // ----- conversions -----

    public static int GetInt(JToken? tree, params string[] path) => GetInt(Get(tree, path));
    public static long Getlong(JToken? tree, params string[] path) => Getlong(Get(tree, path));
    public static double GetDouble(JToken? tree, params string[] path) => GetDouble(Get(tree, path));
    public static float GetFloat(JToken? tree, params string[] path) => GetFloat(Get(tree, path));
    public static string GetString(JToken? tree, params string[] path) => GetString(Get(tree, path));
    public static bool GetBool(JToken? tree, params string[] path) => GetBool(Get(tree, path));

    /// <summary>
    /// A whole number that fits an int: an integer, a float with no fraction, or a text of digits. Anything else
    /// (1e308, 2.5, "x", null) is false, where <see cref="GetInt(JToken?)"/> would clamp or wrap it.
    /// </summary>
    public static bool TryGetWholeInt(JToken? node, out int value)
    {
        value = 0;
        if (node is not JValue v) return false;
        switch (v.Type)
        {
            case JTokenType.Integer:
                if (v.Value is System.Numerics.BigInteger) return false;
                var l = Convert.ToInt64(v.Value, CultureInfo.InvariantCulture);
                if (l is < int.MinValue or > int.MaxValue) return false;
                value = (int)l;
                return true;
            case JTokenType.Float:
                var d = Convert.ToDouble(v.Value, CultureInfo.InvariantCulture);
                if (double.IsNaN(d) || d < int.MinValue || d > int.MaxValue || Math.Floor(d) != d) return false;
                value = (int)d;
                return true;
            case JTokenType.String:
                return int.TryParse((string)v.Value!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    public static int GetInt(JToken? node)
    {
        if (node is not JValue v) return 0;
        switch (v.Type)
        {
            case JTokenType.Integer:
                return v.Value is System.Numerics.BigInteger big ? (int)(uint)(big & uint.MaxValue) : unchecked((int)Convert.ToInt64(v.Value, CultureInfo.InvariantCulture));
            case JTokenType.Float:
            {
                var d = Convert.ToDouble(v.Value, CultureInfo.InvariantCulture);
                if (double.IsNaN(d)) return 0;
                return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
            }
            case JTokenType.String:
                return int.TryParse((string)v.Value!, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : 0;
            default: return 0;
        }
    }

    public static long Getlong(JToken? node)
    {
        if (node is not JValue v) return 0;
        switch (v.Type)
        {
            case JTokenType.Integer:
                return v.Value is System.Numerics.BigInteger big ? (long)(ulong)(big & ulong.MaxValue) : Convert.ToInt64(v.Value, CultureInfo.InvariantCulture);
            case JTokenType.Float:
            {
                var d = Convert.ToDouble(v.Value, CultureInfo.InvariantCulture);
                if (double.IsNaN(d)) return 0;
                return d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
            }
            case JTokenType.String:
                return long.TryParse((string)v.Value!, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) ? l : 0;
            default: return 0;
        }
    }

    public static double GetDouble(JToken? node)
    {
        if (node is not JValue v) return 0;
        return v.Type switch
        {
            JTokenType.Integer or JTokenType.Float => Convert.ToDouble(v.Value, CultureInfo.InvariantCulture),
            JTokenType.String => double.TryParse((string)v.Value!, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var d) ? d : 0,
            _ => 0,
        };
    }

    public static float GetFloat(JToken? node) => (float)GetDouble(node);

    public static bool GetBool(JToken? node)
    {
        if (node is not JValue v) return false;
        return v.Type switch
        {
            JTokenType.Boolean => (bool)v.Value!,
            JTokenType.String => bool.TryParse(((string)v.Value!).Trim(), out var b) && b,
            _ => false,
        };
    }

    public static string GetString(JToken? node)
    {
        switch (node)
        {
            case null: return "";
            case JObject: return ObjectPlaceholder;
            case JArray: return ArrayPlaceholder;
            case JValue v:
                return v.Type switch
                {
                    JTokenType.Null or JTokenType.Undefined => "",
                    JTokenType.String => (string)v.Value!,
                    JTokenType.Boolean => (bool)v.Value! ? "True" : "False",
                    JTokenType.Integer => Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "",
                    JTokenType.Float => Convert.ToDouble(v.Value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
                    _ => Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "",
                };
            default: return node.ToString(Formatting.None);
        }
    }

    /// <summary>The integers of an array (each read leniently); empty when the path ends in no array.</summary>
    public static int[] GetIntArray(JToken? tree, params string[] path)
    {
        if (Get(tree, path) is not JArray a) return Array.Empty<int>();
        var result = new int[a.Count];
        for (var i = 0; i < a.Count; i++) result[i] = GetInt(a[i]);
        return result;
    }

    /// <summary>The enumeration value a text names (or its decimal text); 0 for anything else.</summary>
    public static T GetEnum<T>(JToken? node, bool ignoreCase) where T : struct, Enum
    {
        if (node is not JValue { Type: JTokenType.String } v) return default;
        return Enum.TryParse<T>((string)v.Value!, ignoreCase, out var e) ? e : default;
    }

    /// <summary>A new list of the elements of an array: the nodes themselves, or leniently read values.</summary>
    public static List<T> ToArray<T>(JToken node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var list = new List<T>();
        if (node is not JArray a)
        {
            Log.Error("json must be array");
            return list;
        }
        foreach (var e in a) list.Add(ConvertElement<T>(e));
        return list;
    }

    private static T ConvertElement<T>(JToken e)
    {
        if (typeof(T) == typeof(int)) return (T)(object)GetInt(e);
        if (typeof(T) == typeof(long)) return (T)(object)Getlong(e);
        if (typeof(T) == typeof(double)) return (T)(object)GetDouble(e);
        if (typeof(T) == typeof(float)) return (T)(object)GetFloat(e);
        if (typeof(T) == typeof(bool)) return (T)(object)GetBool(e);
        if (typeof(T) == typeof(string)) return (T)(object)GetString(e);
        if (e is T t) return t;
        return default!;
    }

    /// <summary>Stores a node under a key path; a missing step on the way stores nothing (logged).</summary>
    public static void Set(JToken? tree, JToken? value, params string[]? path)
    {
        if (value is null || path is null || path.Length == 0 || tree is null)
        {
            Log.Error("Setvalue val is NULL or keyorpath is NULL");
            return;
        }
        var node = tree;
        for (var i = 0; i < path.Length - 1; i++)
        {
            var next = node is JObject o && o.TryGetValue(path[i], out var n) ? n : null;
            if (IsAbsent(next))
            {
                Log.Error("json can not find key : " + path[i]);
                return;
            }
            node = next!;
        }
        if (node is JObject target) target[path[^1]] = value;
        else Log.Error("json can not find key : " + path[^1]);
    }

    // What a JSON string escapes, as the serializer writes it: control characters, the quote, the backslash and the
    // three line breaks a script would read as one. A record is mostly plain text, copied a run at a time.
    private static bool IsEscaped(char c) =>
        c < ' ' || c == '"' || c == '\\' || (c >= '\u0085' && (c == '\u0085' || c == '\u2028' || c == '\u2029'));

    // The first character to escape, or -1. A plain loop: the texts are short, and it is as fast in the
    // ahead-of-time image as once the runtime has recompiled it.
    private static int IndexOfEscaped(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
            if (IsEscaped(text[i])) return i;
        return -1;
    }

    /// <summary>Appends a text as a JSON string, quoted and escaped exactly as the serializer writes it.</summary>
    public static void AppendQuoted(System.Text.StringBuilder into, string text)
    {
        into.Append('"');
        var rest = text.AsSpan();
        Span<char> escape = stackalloc char[MaxEscape];
        while (true)
        {
            var at = IndexOfEscaped(rest);
            if (at < 0) { into.Append(rest); break; }
            into.Append(rest[..at]).Append(escape[..Escape(rest[at], escape)]);
            rest = rest[(at + 1)..];
        }
        into.Append('"');
    }

    /// <summary>The most characters <see cref="WriteQuoted"/> writes for a text of the given length.</summary>
    public static int MaxQuotedLength(int length) => length * MaxEscape + 2;

    /// <summary>
    /// Writes a text as a JSON string, quoted and escaped as <see cref="AppendQuoted"/> appends it, and returns the
    /// characters written; <paramref name="into"/> holds at least <see cref="MaxQuotedLength"/> of the text's length.
    /// </summary>
    public static int WriteQuoted(string text, Span<char> into)
    {
        into[0] = '"';
        var n = 1;
        var rest = text.AsSpan();
        while (true)
        {
            var at = IndexOfEscaped(rest);
            if (at < 0) break;
            rest[..at].CopyTo(into[n..]);
            n += at;
            n += Escape(rest[at], into[n..]);
            rest = rest[(at + 1)..];
        }
        rest.CopyTo(into[n..]);
        n += rest.Length;
        into[n++] = '"';
        return n;
    }

    private const int MaxEscape = 6;

    // The escape of one character, as the serializer writes it.
    private static int Escape(char c, Span<char> into)
    {
        into[0] = '\\';
        switch (c)
        {
            case '\t': into[1] = 't'; return 2;
            case '\n': into[1] = 'n'; return 2;
            case '\r': into[1] = 'r'; return 2;
            case '\f': into[1] = 'f'; return 2;
            case '\b': into[1] = 'b'; return 2;
            case '"': into[1] = '"'; return 2;
            case '\\': into[1] = '\\'; return 2;
            default:
                into[1] = 'u';
                ((int)c).TryFormat(into[2..], out _, "x4", CultureInfo.InvariantCulture);
                return MaxEscape;
        }
    }
}
