using System.Globalization;
using Newtonsoft.Json.Linq;

namespace TileBlast.LevelScene;

/// <summary>What a tutorial step teaches: only <see cref="MixCubes"/> and <see cref="Props"/> behave apart.</summary>
public enum GuideType { Normal = 0, UseCubes = 1, MixCubes = 2, Props = 3, Hinders = 4 }

/// <summary>The booster a tutorial step frames (the tutorial's own numbering, not the board's).</summary>
public enum GuidePropType { Normal = 0, Hammer = 1, Glove = 2, Anvil = 3, Shuffle = 4 }

/// <summary>A normal tip closes on any tap; a forced tip takes only a tap on a highlighted cell.</summary>
public enum TipType { NormalType = 0, ForceType = 1 }

public enum TipFollowType { None = 0, Slot = 1 }

public enum ArrowType { SmallToLeft = 0, SmallToRight = 1, SmallToUp = 2, SmallToDown = 3, BigToLeft = 4, BigToRight = 5, BigToUp = 6, BigToDown = 7 }

public enum ArrowFollowType { None = 0, Goal = 1, Slot = 2, BtnTip = 3 }

/// <summary>What opens the next step after a step answered with a board tap.</summary>
public enum GuideTwiceEvent { None = 0, CollectGoal = 1, FallFinish = 2 }

/// <summary>
/// One step of a level's tutorial, read from one object of the level file's "Guide" array. A step that lacks a
/// required key, holds a value of the wrong kind or arrow lists shorter than its arrow count is refused whole.
/// </summary>
public sealed class NewHandGuideConfig
{
    public List<int> highLightSlots = new();
    public int highLightHinder;
    public bool highLightGoal, highLightQuillo, highLightStep;
    public GuideType guideType;
    public GuidePropType propType;
    public TipType tipType;
    public TipFollowType tipFollowType;
    public int TipFollowSlotPos;
    public float tipPosY;
    public string tipText = "";
    public bool handActive;
    public int handSlotPos;
    public bool arrowActive;
    public int arrowCount;
    public List<ArrowType> arrowTypes = new();
    public List<ArrowFollowType> arrowFollowTypes = new();
    /// <summary>Per arrow: the slot it follows, or -1 for an arrow that follows no slot.</summary>
    public List<int> arrowFollowSlotTypePoses = new();
    public List<bool> arrowStartAnimation = new();
    public List<float> arrowScales = new();
    public List<float> arrowPostionXs = new(), arrowPostionYs = new();
    /// <summary>Slide-in start offsets by arrow index (sliding arrows only).</summary>
    public Dictionary<int, float> arrowStartPostionXs = new(), arrowStartPostionYs = new();
    public GuideTwiceEvent nextGuideEvent;

    /// <summary>The slots this step names (highlighted, followed by the tip, followed by arrows).</summary>
    public IEnumerable<int> NamedSlots()
    {
        foreach (var s in highLightSlots) yield return s;
        if (tipFollowType == TipFollowType.Slot) yield return TipFollowSlotPos;
        for (var i = 0; i < arrowCount; i++)
            if (arrowFollowTypes[i] == ArrowFollowType.Slot) yield return arrowFollowSlotTypePoses[i];
    }

    /// <summary>The steps of a "Guide" array in order, or the first problem found (then no step runs).</summary>
    public static (List<NewHandGuideConfig>? Steps, string? Problem) ParseAll(JToken? guide)
    {
        var steps = new List<NewHandGuideConfig>();
        if (guide is null || guide.Type == JTokenType.Null) return (steps, null);
        if (guide is not JArray list) return (null, "\"Guide\" is not a list");
        for (var i = 0; i < list.Count; i++)
        {
            try { steps.Add(Parse(list[i])); }
            catch (FormatException e) { return (null, $"step {(i + 1).ToString(CultureInfo.InvariantCulture)}: {e.Message}"); }
        }
        return (steps, null);
    }

    /// <summary>Reads one step; a malformed one throws <see cref="FormatException"/> with what is wrong.</summary>
    public static NewHandGuideConfig Parse(JToken token)
    {
        if (token is not JObject o) throw new FormatException("the step is not an object");
        var c = new NewHandGuideConfig
        {
            highLightSlots = Ints(Req(o, "highLightSlots"), "highLightSlots"),
            highLightHinder = Int(Req(o, "highLightHinder"), "highLightHinder"),
            highLightGoal = Bool(Req(o, "highLightGoal"), "highLightGoal"),
            highLightQuillo = Bool(Req(o, "highLightQuillo"), "highLightQuillo"),
            highLightStep = o["highLightStep"] is { } hs && Bool(hs, "highLightStep"),
            guideType = Opt(o, "guideType") switch { 0 => GuideType.Normal, 1 => GuideType.UseCubes, 2 => GuideType.MixCubes, 3 => GuideType.Props, _ => GuideType.Hinders },
            propType = Opt(o, "propType") is var p and >= 1 and <= 4 ? (GuidePropType)p : GuidePropType.Normal,
            tipType = Opt(o, "tipType") == 1 ? TipType.ForceType : TipType.NormalType,
            tipFollowType = Opt(o, "tipFollowType") == 1 ? TipFollowType.Slot : TipFollowType.None,
            TipFollowSlotPos = Opt(o, "tipFollowSlotPos"),
            tipPosY = Float(Req(o, "tipPosY"), "tipPosY"),
            tipText = Text(Req(o, "tipText"), "tipText"),
            handActive = Bool(Req(o, "handActive"), "handActive"),
            handSlotPos = Int(Req(o, "handSlotPos"), "handSlotPos"),
            arrowActive = Bool(Req(o, "arrowActive"), "arrowActive"),
            arrowCount = Int(Req(o, "arrowCount"), "arrowCount"),
            nextGuideEvent = Int(Req(o, "nextGuideEvent"), "nextGuideEvent") switch { 1 => GuideTwiceEvent.CollectGoal, 2 => GuideTwiceEvent.FallFinish, _ => GuideTwiceEvent.None },
        };
        if (c.arrowCount < 0) throw new FormatException("\"arrowCount\" is below 0");
        var n = c.arrowCount;
        if (n == 0) return c;
        var types = List(o, "arrowTypes", n);
        var follows = List(o, "arrowFollowTypes", n);
        var starts = List(o, "arrowStartAnimation", n);
        var scales = List(o, "arrowScales", n);
        var xs = List(o, "arrowPostionXs", n);
        var ys = List(o, "arrowPostionYs", n);
        for (var i = 0; i < n; i++)
        {
            var t = Int(types[i], "arrowTypes");
            c.arrowTypes.Add(t is >= 0 and <= 6 ? (ArrowType)t : ArrowType.BigToDown);
            c.arrowFollowTypes.Add(Int(follows[i], "arrowFollowTypes") switch { 1 => ArrowFollowType.Goal, 2 => ArrowFollowType.Slot, 3 => ArrowFollowType.BtnTip, _ => ArrowFollowType.None });
            c.arrowStartAnimation.Add(Bool(starts[i], "arrowStartAnimation"));
            c.arrowScales.Add(Float(scales[i], "arrowScales"));
            c.arrowPostionXs.Add(Float(xs[i], "arrowPostionXs"));
            c.arrowPostionYs.Add(Float(ys[i], "arrowPostionYs"));
        }
        JArray? slotIndex = null;
        for (var i = 0; i < n; i++)
        {
            if (c.arrowFollowTypes[i] != ArrowFollowType.Slot)
            {
                c.arrowFollowSlotTypePoses.Add(-1);
                continue;
            }
            slotIndex ??= o["arrowSlotTypeIndex"] as JArray ?? throw new FormatException("\"arrowSlotTypeIndex\" is missing or not a list");
            if (i >= slotIndex.Count) throw new FormatException($"\"arrowSlotTypeIndex\" has no entry for arrow {i.ToString(CultureInfo.InvariantCulture)}");
            c.arrowFollowSlotTypePoses.Add(Int(slotIndex[i], "arrowSlotTypeIndex"));
        }
        // The start offsets are dense: entry k belongs to the k-th sliding arrow.
        var sliding = Enumerable.Range(0, n).Where(i => c.arrowStartAnimation[i]).ToList();
        if (sliding.Count == 0) return c;
        var sx = List(o, "arrowStartPostionXs", sliding.Count);
        var sy = List(o, "arrowStartPostionYs", sliding.Count);
        for (var k = 0; k < sliding.Count; k++)
        {
            c.arrowStartPostionXs[sliding[k]] = Float(sx[k], "arrowStartPostionXs");
            c.arrowStartPostionYs[sliding[k]] = Float(sy[k], "arrowStartPostionYs");
        }
        return c;
    }

    private static JToken Req(JObject o, string key) =>
        o[key] is { Type: not JTokenType.Null } v ? v : throw new FormatException($"the required key \"{key}\" is missing");

    private static int Opt(JObject o, string key) => o[key] is { Type: not JTokenType.Null } v ? Int(v, key) : 0;

    private static JArray List(JObject o, string key, int atLeast)
    {
        if (o[key] is not JArray a) throw new FormatException($"\"{key}\" is missing or not a list");
        if (a.Count < atLeast)
            throw new FormatException($"\"{key}\" holds {a.Count.ToString(CultureInfo.InvariantCulture)} entries; {atLeast.ToString(CultureInfo.InvariantCulture)} are needed");
        return a;
    }

    private static int Int(JToken v, string key) =>
        v.Type == JTokenType.Integer ? (int)v : throw new FormatException($"\"{key}\" is not a whole number: {v.ToString(Newtonsoft.Json.Formatting.None)}");

    private static bool Bool(JToken v, string key) =>
        v.Type == JTokenType.Boolean ? (bool)v : throw new FormatException($"\"{key}\" is not true or false: {v.ToString(Newtonsoft.Json.Formatting.None)}");

    private static string Text(JToken v, string key) =>
        v.Type == JTokenType.String ? (string)v! : throw new FormatException($"\"{key}\" is not a text: {v.ToString(Newtonsoft.Json.Formatting.None)}");

    /// <summary>A decimal number read from the text of the value (a number or a string).</summary>
    private static float Float(JToken v, string key)
    {
        var text = v.Type switch
        {
            JTokenType.Integer or JTokenType.Float => ((JValue)v).ToString(CultureInfo.InvariantCulture),
            JTokenType.String => (string)v!,
            _ => null,
        };
        if (text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        throw new FormatException($"\"{key}\" is not a decimal number: {v.ToString(Newtonsoft.Json.Formatting.None)}");
    }

    private static List<int> Ints(JToken v, string key) =>
        v is JArray a ? a.Select(x => Int(x, key)).ToList() : throw new FormatException($"\"{key}\" is not a list");
}
