/*
 * Parses tutorial steps from JSON text and checks the values, the fallbacks and the wording of the
 * errors. Step supplies the properties common to the cases, and each case appends the ones it
 * varies. One test reads the config that Parse returns; the other goes through ParseAll, which
 * returns a pair of steps and problem text.
 */
using Newtonsoft.Json.Linq;
using TileBlast.LevelScene;

namespace TileBlast.Tests.LevelScene;

/// <summary>A level file's tutorial step as the tutorial reads it: the kinds' fallbacks and the dense arrow offsets.</summary>
public sealed class NewHandGuideConfigTests
{
    /// <summary>
    /// The extra text is pasted inside the object's closing brace, so it must be bare properties
    /// without braces of their own.
    /// </summary>
    private static JObject Step(string extra) => JObject.Parse("""
        {"highLightSlots": [3], "highLightHinder": 0, "highLightGoal": false, "highLightQuillo": false, "tipPosY": "12.5",
         "tipText": "t", "handActive": true, "handSlotPos": 3, "arrowActive": true, "nextGuideEvent": 7,
        """ + extra + "}");

    [Fact]
    public void Two_sliding_arrows_around_a_fixed_one_take_the_start_offsets_at_entries_0_and_1_and_unknown_kinds_fall_back()
    {
        var c = NewHandGuideConfig.Parse(Step("""
            "guideType": 9, "propType": 7, "tipType": 5, "arrowCount": 3,
            "arrowTypes": [0, 12, 6], "arrowFollowTypes": [2, 0, 9], "arrowSlotTypeIndex": [5],
            "arrowStartAnimation": [true, false, true], "arrowScales": [1, "0.5", 2],
            "arrowPostionXs": [0, 1, 2], "arrowPostionYs": [0, 1, 2],
            "arrowStartPostionXs": ["10", 30], "arrowStartPostionYs": [-10, -30]
            """));
        // The kinds 9, 7 and 5 come from the text above, while the unknown event 7 comes from
        // Step.
        Assert.Equal((GuideType.Hinders, GuidePropType.Normal, TipType.NormalType, GuideTwiceEvent.None), (c.guideType, c.propType, c.tipType, c.nextGuideEvent));
        Assert.Equal([ArrowType.SmallToLeft, ArrowType.BigToDown, ArrowType.BigToUp], c.arrowTypes);
        Assert.Equal([ArrowFollowType.Slot, ArrowFollowType.None, ArrowFollowType.None], c.arrowFollowTypes);
        // Only arrow 0 follows a slot, so it takes the single entry 5 and the others get -1.
        Assert.Equal([5, -1, -1], c.arrowFollowSlotTypePoses);
        // The lists hold entries for sliding arrows only: arrow 1 is fixed, so the second entry,
        // 30, lands under key 2.
        Assert.Equal(new Dictionary<int, float> { [0] = 10, [2] = 30 }, c.arrowStartPostionXs);
        Assert.Equal(new Dictionary<int, float> { [0] = -10, [2] = -30 }, c.arrowStartPostionYs);
        Assert.Equal((12.5f, 0.5f, false), (c.tipPosY, c.arrowScales[1], c.highLightStep));
    }

    [Theory]
    [InlineData("\"arrowCount\": 1, \"arrowTypes\": [0], \"arrowFollowTypes\": [2], \"arrowStartAnimation\": [false], \"arrowScales\": [1], \"arrowPostionXs\": [0], \"arrowPostionYs\": [0]", "\"arrowSlotTypeIndex\" is missing")]
    [InlineData("\"arrowCount\": 2, \"arrowTypes\": [0, 0], \"arrowFollowTypes\": [0, 0], \"arrowStartAnimation\": [true, true], \"arrowScales\": [1, 1], \"arrowPostionXs\": [0, 0], \"arrowPostionYs\": [0, 0], \"arrowStartPostionXs\": [1], \"arrowStartPostionYs\": [1, 2]", "\"arrowStartPostionXs\" holds 1 entries; 2 are needed")]
    [InlineData("\"arrowCount\": 0, \"tipType\": \"1\"", "\"tipType\" is not a whole number")]
    [InlineData("\"arrowCount\": 0, \"highLightStep\": 1", "\"highLightStep\" is not true or false")]
    [InlineData("\"arrowCount\": -1", "\"arrowCount\" is below 0")]
    public void A_malformed_step_says_what_is_wrong(string extra, string problem)
    {
        // A valid step goes first, which shows that numbering starts at 1 and that one bad step
        // discards the whole list.
        var (steps, found) = NewHandGuideConfig.ParseAll(new JArray(Step("\"arrowCount\": 0"), Step(extra)));
        Assert.Null(steps);
        Assert.StartsWith("step 2: " + problem, found, StringComparison.Ordinal);
    }
}
