/*
 * Fixes the rules by which JsonEx reads, changes and writes JSON trees. The reading tests share
 * one parsed tree and look values up by path, expecting a default, not an exception, when a value
 * is missing or of the wrong kind. The writing tests compare its text with Newtonsoft's own
 * unformatted output, character by character. They also hold UserInfoModel.Serialize to the same
 * text with the top-level session_id member left out.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace TileBlast.Tests.Framework;

public sealed class JsonExTests
{
    /// <summary>
    /// One static tree serves several tests, so it must only be read; the test that changes values
    /// parses its own. The date has to stay text, as the parser must not turn it into a date value.
    /// </summary>
    private static readonly JToken Tree = JsonEx.Parse("""
        {'a': {'b': {'c': 5}}, 'nul': null, 'text42': ' 42 ', 'text007': '007', 'text125': '12.5', 'text1e3': '1e3',
         'textNeg': '-7', 'd': 12.9, 'dn': -12.9, 'big': 4294967301, 'T': 'TRUE', 'one': 1, 'textOne': '1', 't': true,
         'arr': ['1', 2, 3.7, 'x'], 'obj': {}, 'huge': 1e300, 'date': '2020-01-01T00:00:00Z', 'grp': '1,234.5'}
        """);

    /// <summary>
    /// Whole-number reads cut doubles towards zero, so -12.9 gives -12, and refuse text such as
    /// "12.5" or "1e3". The whole number 4294967301 is 2^32 + 5 and keeps its low 32 bits as an
    /// int, giving 5, while the double 1e300 stops at the type's maximum. Only true itself or the
    /// word in any case reads as true; 1 does not. Thousands separators are accepted for doubles
    /// alone.
    /// </summary>
    public static TheoryData<string, int, long, double, bool, string> Rows => new()
    {
        // key, GetInt, Getlong, GetDouble, GetBool, GetString
        { "missing", 0, 0, 0, false, "" },
        { "nul", 0, 0, 0, false, "" },
        { "text42", 42, 42, 42, false, " 42 " },
        { "text007", 7, 7, 7, false, "007" },
        { "text125", 0, 0, 12.5, false, "12.5" },
        { "text1e3", 0, 0, 1000, false, "1e3" },
        { "textNeg", -7, -7, -7, false, "-7" },
        { "d", 12, 12, 12.9, false, "12.9" },
        { "dn", -12, -12, -12.9, false, "-12.9" },
        { "big", 5, 4294967301, 4294967301, false, "4294967301" },
        { "T", 0, 0, 0, true, "TRUE" },
        { "one", 1, 1, 1, false, "1" },
        { "textOne", 1, 1, 1, false, "1" },
        { "t", 0, 0, 0, true, "True" },
        { "obj", 0, 0, 0, false, JsonEx.ObjectPlaceholder },
        { "arr", 0, 0, 0, false, JsonEx.ArrayPlaceholder },
        { "huge", int.MaxValue, long.MaxValue, 1e300, false, "1E+300" },
        { "date", 0, 0, 0, false, "2020-01-01T00:00:00Z" },
        { "grp", 0, 0, 1234.5, false, "1,234.5" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Conversions_follow_the_lenient_table(string key, int i, long l, double d, bool b, string s)
    {
        Assert.Equal(i, JsonEx.GetInt(Tree, key));
        Assert.Equal(l, JsonEx.Getlong(Tree, key));
        Assert.Equal(d, JsonEx.GetDouble(Tree, key), 6);
        // The float is expected to equal the double cast down, so for 1e300 it has to be positive
        // infinity, unlike the capped whole numbers.
        Assert.Equal((float)d, JsonEx.GetFloat(Tree, key));
        Assert.Equal(b, JsonEx.GetBool(Tree, key));
        Assert.Equal(s, JsonEx.GetString(Tree, key));
    }

    [Fact]
    public void Paths_walk_objects_and_stop_at_anything_else()
    {
        Assert.Equal(5, JsonEx.GetInt(Tree, "a", "b", "c"));
        // An empty path gives null, not the tree itself.
        Assert.Null(JsonEx.Get(Tree));
        Assert.Null(JsonEx.Get(null, "a"));
        Assert.Null(JsonEx.Get(Tree, "a", "x", "c"));
        Assert.Null(JsonEx.Get(Tree, "arr", "0")); // a step through an array gives null rather than throwing
        Assert.Null(JsonEx.Get(Tree, "nul", "x"));
        // A JSON null counts as absent although Get returns a token for it, so code that compares
        // only with null would take it for a value.
        Assert.True(JsonEx.IsAbsent(JsonEx.Get(Tree, "nul")));
        Assert.NotNull(JsonEx.Get(Tree, "nul")); // the key exists; its value is nothing
        // Each element follows the same rules as a single read: "1" gives 1, 3.7 is cut to 3 and
        // "x" gives 0, so the length is kept.
        Assert.Equal(new[] { 1, 2, 3, 0 }, JsonEx.GetIntArray(Tree, "arr"));
        Assert.Empty(JsonEx.GetIntArray(Tree, "obj"));
        Assert.Equal(2, JsonEx.GetInt(JsonEx.Get(JsonEx.Get(Tree, "arr"), 1)));
        // The array has four elements, so index 4 is one past the end and gives null instead of
        // throwing.
        Assert.Null(JsonEx.Get(JsonEx.Get(Tree, "arr"), 4));
    }

    /// <summary>
    /// The value 16 lets the test tell a match by name from a match by number.
    /// </summary>
    private enum PropFrom { None = 0, returning_gift_1 = 16 }

    [Fact]
    public void Enums_arrays_and_set()
    {
        Assert.Equal(PropFrom.returning_gift_1, JsonEx.GetEnum<PropFrom>(new JValue("RETURNING_GIFT_1"), true));
        Assert.Equal(PropFrom.None, JsonEx.GetEnum<PropFrom>(new JValue("nothing"), true));
        // Only names are matched, with case ignored when the flag is true. The number 16 falls
        // back to None although a member has that value.
        Assert.Equal(PropFrom.None, JsonEx.GetEnum<PropFrom>(new JValue(16), true));
        Assert.Equal(new[] { 1, 2, 3, 0 }, JsonEx.ToArray<int>(JsonEx.Get(Tree, "arr")!));
        // Asking for tokens hands out the tree's own elements, so changing one changes the tree.
        Assert.Same(((JArray)Tree["arr"]!)[0], JsonEx.ToArray<JToken>(Tree["arr"]!)[0]);
        Assert.Empty(JsonEx.ToArray<int>(Tree["obj"]!));

        var t = JsonEx.Parse("{'x':1,'y':{'z':2},'w':3}");
        JsonEx.Set(t, 9, "x");
        JsonEx.Set(t, "deep", "y", "z");
        // A path whose middle step is missing changes nothing, and no objects are created along
        // it.
        JsonEx.Set(t, 1, "nope", "z");
        // Null is ignored: x keeps the 9 set above, so this call can't be used to clear a member.
        JsonEx.Set(t, null, "x");
        Assert.Equal("{\"x\":9,\"y\":{\"z\":\"deep\"},\"w\":3}", JsonEx.ToText(t)); // a replaced member keeps its place
    }

    [Fact]
    public void Parse_refuses_trailing_text_and_try_parse_never_throws()
    {
        // The object before the stray x is complete, so the parser has to read on to the end of
        // the text to notice it.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => JsonEx.Parse("{\"a\":1} x"));
        Assert.Null(JsonEx.TryParseObject("{\"a\":"));
        // This is valid JSON but not an object, so it gives null just like broken or missing text.
        Assert.Null(JsonEx.TryParseObject("[1]"));
        Assert.Null(JsonEx.TryParseObject(null));
        Assert.NotNull(JsonEx.TryParseObject("{'timeDiff':0,'isMusic':1,'isEffect':1,'isChat':1}"));
    }

    [Fact]
    public void Text_of_a_tree_is_the_serializers_after_longer_and_larger_texts()
    {
        // Its text runs to about half a million characters, to outgrow any builder kept between
        // calls. Short trees come after it, so leftovers from the long text would show up in
        // theirs.
        var large = new JArray(Enumerable.Range(0, 40_000).Select(i => new JValue("item " + i)));
        JToken[] trees =
        [
            JsonEx.Parse("{'a':{'b':[1,2.5,'x\\u2028\\n\\\"',null,true]},'c':''}"),
            new JValue(3),
            large,
            JsonEx.Parse("[]"),
            new JObject { ["session_id"] = "s", ["k"] = large.DeepClone() },
            JsonEx.Parse("{'z':1}"),
        ];
        // Each text follows a longer one, one past the size of builder that is kept, and a record's.
        foreach (var tree in trees)
        {
            Assert.Equal(tree.ToString(Newtonsoft.Json.Formatting.None), JsonEx.ToText(tree));
            if (tree is not JObject o) continue;
            // The expected record is built from copies of the other members in the same order,
            // which leaves the tree under test unchanged.
            var withoutSession = new JObject(o.Properties().Where(p => p.Name != "session_id").Select(p => new JProperty(p)));
            Assert.Equal(withoutSession.ToString(Newtonsoft.Json.Formatting.None), TileBlast.Player.UserInfoModel.Serialize(o));
        }
    }

    [Fact]
    public void Text_of_every_kind_of_value_is_the_serializers()
    {
        // Written directly: texts with every escape, short or as a code, whole numbers and doubles at their edges.
        // Left to the writer: other number kinds, dates, bytes, undefined.
        JToken[] values =
        [
            "", "plain", "quote \" back \\ slash / tab \t nl \n cr \r ff \f bs \b", "del \u007f é 漢 😀 \ud800",
            "\u0001", "\u001f", "\u0085", "\u2028", "\u2029", "\u0000 end",
            0, -1, 7, int.MinValue, long.MaxValue, long.MinValue, new JValue((ulong)long.MaxValue + 1),
            0.0, -0.0, 1.0, 0.1, -2.5, 1e15, 1e16, 1e21, 123456789012345678.0, 5e-324, 1.5e-7, double.MaxValue, 1798478001403.0,
            double.NaN, double.PositiveInfinity, new JValue(1.5f), new JValue(2.5m), new JValue((float)3),
            true, false, JValue.CreateNull(), JValue.CreateUndefined(), new JValue((string?)null),
            new JValue(new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc)), new JValue(new byte[] { 1, 2 }), new JValue(Guid.Empty),
            new JArray(), new JObject(), new JArray(1, new JArray(), new JObject { ["x"] = new JArray("y") }),
        ];
        foreach (var value in values)
        {
            // The key holds a line break and a quote, so member names are checked for escaping as
            // well. The value is tried both as a member and inside an array.
            var tree = new JObject { ["k\n\"ey"] = value.DeepClone(), ["session_id"] = "s", ["list"] = new JArray(value.DeepClone(), 1) };
            Assert.Equal(tree.ToString(Newtonsoft.Json.Formatting.None), JsonEx.ToText(tree));
            tree.Remove("session_id");
            var stored = tree.ToString(Newtonsoft.Json.Formatting.None);
            // The member returns in first place and with the tested value, so skipping it must
            // work for any kind of value in the list and leave no comma before the next member.
            tree.AddFirst(new JProperty("session_id", value.DeepClone()));
            Assert.Equal(stored, TileBlast.Player.UserInfoModel.Serialize(tree));
        }
    }
}
