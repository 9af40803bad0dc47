using System.Globalization;
using Newtonsoft.Json.Linq;

namespace TileBlast.Player.Difficulty;

/// <summary>
/// One plan of the refill difficulty after specials ("diff_dream_config"): the match weight of each difficulty index,
/// the special-score and move thresholds, the table from (move level, score level) to a difficulty index, the score of
/// each special and the settled turns without a new special after which the score falls back to 0.
/// </summary>
public sealed record FallDiffPlan(float[] DiffData, int[] Accs, int[][] Diffs, int[] Steps, int[] Scores, int MaxNoChangeStep)
{
    /// <summary>Move levels (rows of the table); the weights and score thresholds have one entry more.</summary>
    public const int MoveLevels = 6;
    public const int Indices = MoveLevels + 1;
    /// <summary>The specials that score, in the order of <see cref="Scores"/>.</summary>
    public const int ScoredSpecials = 12;
    public const int DefaultMaxNoChangeStep = 15;

    /// <summary>
    /// The plan named <paramref name="name"/> of a "diff_dream_config" object, or the object itself read as the plan
    /// when no plan has that name.
    /// </summary>
    public static JToken? Select(JToken? config, string name) =>
        config is JObject o && o[name] is JObject named ? named : config;

    /// <summary>
    /// Reads a plan; null with the reason when it cannot serve the refill: an entry missing, short or not a number, a
    /// weight outside 0 to 1, or a table value that names no weight.
    /// </summary>
    public static FallDiffPlan? Read(JToken? plan, out string problem)
    {
        problem = "";
        if (plan is not JObject p) return Fail("no plan object", out problem);
        var diffData = new float[Indices];
        if (!Numbers(p["diffData"], Indices, out var weights)) return Fail("diffData needs 7 numbers", out problem);
        for (var i = 0; i < Indices; i++)
        {
            if (weights[i] is < 0 or > 1) return Fail("diffData weights lie between 0 and 1", out problem);
            diffData[i] = (float)weights[i];
        }
        if (!Integers(p["accs"], Indices, out var accs)) return Fail("accs needs 7 integers", out problem);
        if (!Integers(p["steps"], MoveLevels, out var steps)) return Fail("steps needs 6 integers", out problem);
        if (p["diffs"] is not JArray { Count: >= MoveLevels } rows) return Fail("diffs needs 6 rows", out problem);
        var diffs = new int[MoveLevels][];
        for (var r = 0; r < MoveLevels; r++)
        {
            if (!Integers(rows[r], Indices, out var row)) return Fail("each row of diffs needs 7 integers", out problem);
            if (row.Any(v => v is < 0 or >= Indices)) return Fail("diffs values name a weight (0 to 6)", out problem);
            diffs[r] = row;
        }
        if (p["scores"] is not JArray { Count: >= ScoredSpecials } all || !Integers(all, all.Count, out var scores))
            return Fail("scores needs 12 integers", out problem);
        var max = DefaultMaxNoChangeStep;
        if (p["maxNoChangeStep"] is { } m)
        {
            if (!Integer(m, out max)) return Fail("maxNoChangeStep is an integer", out problem);
        }
        return new FallDiffPlan(diffData, accs, diffs, steps, scores, max);
    }

    private static FallDiffPlan? Fail(string why, out string problem)
    {
        problem = why;
        return null;
    }

    private static bool Number(JToken? t, out double value)
    {
        value = 0;
        var read = t switch
        {
            JValue { Type: JTokenType.Integer or JTokenType.Float } v => (value = Convert.ToDouble(v.Value, CultureInfo.InvariantCulture)) == value,
            JValue { Type: JTokenType.String } s => double.TryParse((string)s.Value!, NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
        return read && double.IsFinite(value);
    }

    private static bool Integer(JToken? t, out int value)
    {
        value = 0;
        if (!Number(t, out var d) || d != Math.Floor(d) || d is < int.MinValue or > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    private static bool Numbers(JToken? t, int count, out double[] values)
    {
        values = new double[count];
        if (t is not JArray a || a.Count < count) return false;
        for (var i = 0; i < count; i++)
            if (!Number(a[i], out values[i])) return false;
        return true;
    }

    private static bool Integers(JToken? t, int count, out int[] values)
    {
        values = new int[count];
        if (t is not JArray a || a.Count < count) return false;
        for (var i = 0; i < count; i++)
            if (!Integer(a[i], out values[i])) return false;
        return true;
    }
}
