using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using CsCheck;
using Newtonsoft.Json.Linq;

namespace TileBlast.Tests.Fuzz;

/// <summary>One change to a JSON tree: which node (an index into its nodes), what to do, and a size or choice.</summary>
public readonly record struct Edit(int Node, int Kind, int Size)
{
    public override string ToString() => $"{Mutator.KindNames[Kind]}@{Node}({Size})";
}

/// <summary>
/// Breaks well-formed documents the ways outside input breaks: members dropped, values of another type, numbers at
/// and past every limit the readers know, deep nesting, huge and odd strings, lists grown, and, on the text, cuts,
/// byte-order marks, other encodings and trailing junk. Every choice comes from the generated numbers, so a shrunk
/// failure is reproduced by its seed.
/// </summary>
public static class Mutator
{
    public static readonly string[] KindNames =
        ["drop", "text", "limit", "float", "null", "bool", "list", "object", "huge", "nest", "grow", "odd"];

    /// <summary>Numbers at and past the limits of the readers (board sizes, moves, int and long ranges).</summary>
    public static readonly JToken[] Limits =
    [
        -1, 0, 1, 9, 10, 11, 39, 40, 41, 255, 256, 4000, 4001, int.MaxValue, int.MinValue, (long)int.MaxValue + 1,
        long.MaxValue, long.MinValue, new JValue(BigInteger.Pow(10, 30)), new JValue(-BigInteger.Pow(10, 30)), 1e300, -0.0,
    ];

    private static readonly string[] Odd = ["\ud800", "\0", "\u202e", "é", "🎲", "../../x", "C:\\x", "%s%n", "\uFEFF", ""];

    public static Gen<Edit> GenEdit => Gen.Select(Gen.Int[0, 4000], Gen.Int[0, KindNames.Length - 1], Gen.Int[0, 1000], (n, k, s) => new Edit(n, k, s));

    public static Gen<Edit[]> GenEdits => GenEdit.Array[0, 4];

    /// <summary>A deep copy of the tree with the edits applied in turn.</summary>
    public static JToken Apply(JToken tree, IEnumerable<Edit> edits)
    {
        var root = new JObject { ["root"] = tree.DeepClone() };
        foreach (var e in edits) Apply(root, e);
        return root["root"] ?? JValue.CreateNull();
    }

    private static void Apply(JObject root, Edit e)
    {
        var top = root["root"]!;
        var nodes = (top is JContainer c ? c.DescendantsAndSelf() : [top]).Where(t => t is not JProperty).ToList();
        var node = nodes[e.Node % nodes.Count];
        switch (e.Kind)
        {
            case 0:
                if (node.Parent is JProperty p && p.Parent is not null && !ReferenceEquals(p.Parent, root)) p.Remove();
                else if (node.Parent is JArray) node.Remove();
                return;
            case 1: Replace(root, node, e.Size % 2 == 0 ? node.ToString(Newtonsoft.Json.Formatting.None) : "3"); return;
            case 2: Replace(root, node, Limits[e.Size % Limits.Length].DeepClone()); return;
            case 3: Replace(root, node, e.Size / 7.0); return;
            case 4: Replace(root, node, JValue.CreateNull()); return;
            case 5: Replace(root, node, e.Size % 2 == 0); return;
            case 6: Replace(root, node, new JArray()); return;
            case 7: Replace(root, node, new JObject()); return;
            case 8: Replace(root, node, new string((char)('a' + e.Size % 26), 400 * e.Size)); return;
            case 9:
            {
                JToken inner = node.DeepClone();
                for (var i = 0; i < e.Size % 300; i++) inner = i % 2 == 0 ? new JArray(inner) : new JObject { ["n"] = inner };
                Replace(root, node, inner);
                return;
            }
            case 10:
                if (node is JArray a && a.Count > 0)
                {
                    var first = a[0];
                    for (var i = 0; i < e.Size % 200; i++) a.Add(first.DeepClone());
                }
                else if (node.Parent is JArray pa)
                    for (var i = 0; i < e.Size % 50; i++) pa.Add(node.DeepClone());
                return;
            default: Replace(root, node, Odd[e.Size % Odd.Length]); return;
        }
    }

    private static void Replace(JObject root, JToken node, JToken with)
    {
        if (ReferenceEquals(node, root)) return;
        node.Replace(with);
    }

    /// <summary>A change to the text of a document before it is stored or encrypted.</summary>
    public readonly record struct TextEdit(int Kind, int At)
    {
        public override string ToString() => Kind switch { 0 => "as is", 1 => $"cut@{At}", 2 => "utf-16", 3 => "latin-1", 4 => "bom", 5 => "junk after", 6 => "bytes flipped", _ => "key twice" };
    }

    public static Gen<TextEdit> GenTextEdit => Gen.Frequency((6, Gen.Const(new TextEdit(0, 0))), (4, Gen.Select(Gen.Int[1, 7], Gen.Int[0, 100000], (k, a) => new TextEdit(k, a))));

    /// <summary>The bytes the document text is stored as after the text edit (UTF-8 unless the edit says otherwise).</summary>
    public static byte[] Bytes(string text, TextEdit edit)
    {
        switch (edit.Kind)
        {
            case 1: return Encoding.UTF8.GetBytes(text[..(edit.At % (text.Length + 1))]);
            case 2: return Encoding.Unicode.GetBytes(text);
            case 3: return Encoding.Latin1.GetBytes(text + "é");
            case 4: return [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)];
            case 5: return Encoding.UTF8.GetBytes(text + "}]junk");
            case 7:
            {
                var open = text.IndexOf('{');
                return Encoding.UTF8.GetBytes(open < 0 ? text : text.Insert(open + 1, "\"twice\": 1, \"twice\": 2" + (text.Length > open + 1 && text[(open + 1)..].TrimStart().StartsWith('}') ? "" : ",")));
            }
            case 6:
            {
                var b = Encoding.UTF8.GetBytes(text);
                if (b.Length > 0) b[edit.At % b.Length] ^= 0x80;
                return b;
            }
            default: return Encoding.UTF8.GetBytes(text);
        }
    }

    /// <summary>Encrypts raw bytes with the level cipher (so that wrong encodings reach the parser after decryption).</summary>
    public static string Encrypt(byte[] plain, string key, string iv)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        aes.IV = Encoding.UTF8.GetBytes(iv);
        return Convert.ToBase64String(aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7));
    }

    /// <summary>A shown input cut to a length a failure message can carry.</summary>
    public static string Show(string text, int max = 1500) =>
        text.Length <= max ? text : text[..max] + $"... ({text.Length} chars)";
}

/// <summary>
/// Runs a property on a fixed series of cases: case i comes from a seed drawn from one fixed generator, so every run
/// (CI's too) tries the same inputs. A failing case is shrunk from its seed, and the failure names the seed and the
/// shrunk input; "CsCheck_Seed" set to that seed runs the one case again.
/// </summary>
public static class Property
{
    private const ulong FixedSeed = 20261227;

    public static void Check<T>(Gen<T> gen, Action<T> assert, int iter, Func<T, string> print)
    {
        var only = Environment.GetEnvironmentVariable("CsCheck_Seed");
        if (!string.IsNullOrEmpty(only))
        {
            gen.Sample(assert, seed: only, iter: 1, threads: 1, print: print);
            return;
        }
        var series = new PCG(1, FixedSeed);
        for (var i = 0; i < iter; i++)
        {
            var seed = new PCG(series.Next(), series.Next64()).ToString();
            try
            {
                gen.Sample(assert, seed: seed, iter: 1, threads: 1, print: print);
            }
            catch (CsCheckException first)
            {
                // Look for a smaller failing input from this one; the failure names it and its seed, and the first
                // failing case too (a case can leave state behind that fails the ones after it).
                try
                {
                    gen.Sample(assert, seed: seed, iter: 300, threads: 1, print: print);
                }
                catch (CsCheckException shrunk)
                {
                    throw new CsCheckException($"case {i} of the fixed series failed.\nShrunk: {shrunk.Message}\nFirst: {first.Message}", shrunk.InnerException);
                }
                throw;
            }
        }
    }
}
