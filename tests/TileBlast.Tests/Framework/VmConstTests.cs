/*
 * Compares the constants and tables of VmConst with the text tables of VmConstReference, mostly by
 * reflection. The tests cut a table into rows and cells, pull names and values out with two
 * regular expressions, and look the names up through Member and Nested, which fail with the
 * missing name. Most also compare counts or whole key sets, so a member added in the code without
 * a table row is found as well. VmConstPathTests covers what needs a running world: notice
 * dispatch and paths that depend on the player's skin.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using static TileBlast.Tests.Framework.VmConstReference;

namespace TileBlast.Tests.Framework;

public sealed partial class VmConstTests
{
    /// <summary>
    /// Group 1 is a name in backticks and group 2 the quoted value directly after it, with an
    /// optional "is" between them. For `FACEBOOK` "facebook" both are set. For `Life_reduce`
    /// followed by a comma, group 2 fails, which callers take to mean that the name is its own
    /// value. The comma also keeps a name from picking up the value of its neighbour.
    /// </summary>
    [GeneratedRegex("`(\\w+)`(?:\\s+(?:is\\s+)?\"([^\"]*)\")?")]
    private static partial Regex NameAndValue();

    /// <summary>
    /// Group 1 is the number, which may be negative, group 2 the name, and groups 3 and 4 the
    /// optional resource names. The fish entry 1 `xiaochouyu` "fd_xiaochouyu" / "fish_xiaochouyu"
    /// fills all four, while -1 `noJoin` fills two.
    /// </summary>
    [GeneratedRegex("(-?\\d+) `(\\w+)`(?: \"([^\"]+)\")?(?: / \"([^\"]+)\")?")]
    private static partial Regex EnumMember();

    /// <summary>The value of a public constant, static field or static property of a type, by name.</summary>
    private static object? Member(Type type, string name)
    {
        // Constants count as static fields in reflection, so these flags find const and static
        // members alike. Fields are tried before properties, and a missing name throws, so it
        // cannot be confused with a member whose value is null.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        if (type.GetField(name, flags) is { } f) return f.GetValue(null);
        if (type.GetProperty(name, flags) is { } p) return p.GetValue(null);
        throw new Xunit.Sdk.XunitException($"{type.Name}.{name} is missing");
    }

    /// <summary>
    /// GetNestedType without flags finds public types only, so a nested type that is no longer
    /// public is reported as missing too.
    /// </summary>
    private static Type Nested(string name) =>
        typeof(VmConst).GetNestedType(name) ?? throw new Xunit.Sdk.XunitException($"VmConst.{name} is missing");

    /// <summary>
    /// Trimming the outer pipes first avoids empty cells at both ends. In a row ending in "| |" the
    /// space between the pipes stops the trim after one of them, so the empty last cell survives,
    /// which the text constants need to mark "value equals name".
    /// </summary>
    private static IEnumerable<string> Cells(string row) => row.Trim().Trim('|').Split('|').Select(c => c.Trim());

    /// <summary>
    /// The notice names are strings that senders and listeners must share, so both the spelling and
    /// the number are pinned. Names and values are compared in full, and the four exceptions come
    /// from the table's first line.
    /// </summary>
    [Fact]
    public void The_138_notice_names_are_their_own_values_except_four_odd_spellings()
    {
        var lines = Notices.Split('\n');
        var odd = NameAndValue().Matches(lines[0]).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        Assert.Equal(4, odd.Count);
        // Skipping the first line matters: its names are listed again in their own area, and
        // counting them twice would give 142.
        var names = lines.Skip(1).Where(l => l.StartsWith("- ", StringComparison.Ordinal))
            .SelectMany(l => NameAndValue().Matches(l).Select(m => m.Groups[1].Value)).ToList();
        Assert.Equal(138, names.Count);

        // IsLiteral limits the check to const fields, whose values can be read from metadata
        // without running the class initialiser.
        var constants = typeof(VmConst.Event).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        // Both sides are sorted, so declaration order is free, but a name missing or extra on
        // either side fails.
        Assert.Equal(names.Order(), constants.Keys.Order());
        // The fallback is the name itself. `NOTICE_SELECT_BAGDE` is looked up as
        // "NOTICE_SELECT_BAGGE", while `NOTICE_APP_QUIT` is not in the exceptions and must equal
        // its own name.
        foreach (var name in names) Assert.Equal(odd.GetValueOrDefault(name, name), constants[name]);
        // Two constants with the same text would make listeners of one notice receive the other,
        // so the values must differ as well as the names.
        Assert.Equal(138, constants.Values.Distinct().Count());
    }

    /// <summary>
    /// Covers the constants directly on VmConst and those in its nested groups. The nested groups
    /// are compared in both directions, the direct ones just from table to code.
    /// </summary>
    [Fact]
    public void Text_constants_and_groups_match_the_tables()
    {
        foreach (var row in Texts.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var cells = Cells(row).ToArray();
            // Null marks an empty cell, and then each name in the row is its own value. A filled
            // cell applies to all names of its row, so `Version` and `NowVersion` must both be
            // "1.1.30".
            var value = cells[1].Length == 0 ? null : cells[1].Trim('"');
            foreach (Match m in NameAndValue().Matches(cells[0]))
                Assert.Equal(value ?? m.Groups[1].Value, Member(typeof(VmConst), m.Groups[1].Value));
        }
        // Counts the members read from the table. If a change in the text made the expression skip
        // some entries, the total would no longer be 148.
        var checkedMembers = 0;
        foreach (var line in TextGroups.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // The text before the first colon is the nested type's name, and the members follow
            // after it.
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            var type = Nested(line[..colon]);
            var expected = NameAndValue().Matches(line[(colon + 1)..])
                .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Success ? m.Groups[2].Value : m.Groups[1].Value);
            foreach (var (name, value) in expected) Assert.Equal(value, Member(type, name));
            // No member beyond the table.
            var declared = type.GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name);
            Assert.Equal(expected.Keys.Order(), declared.Order());
            checkedMembers += expected.Count;
        }
        Assert.Equal(148, checkedMembers);
    }

    /// <summary>
    /// Checks the ids and the two dictionaries keyed by them, from table to code per row and then
    /// by size, so that an extra entry in the code is noticed too.
    /// </summary>
    [Fact]
    public void Prop_ids_names_and_icons_match_the_table()
    {
        var rows = Props.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(31, rows.Length);
        foreach (var row in rows)
        {
            var cells = Cells(row).ToArray();
            var id = int.Parse(cells[0], System.Globalization.CultureInfo.InvariantCulture);
            var constant = NameAndValue().Match(cells[1]).Groups[1].Value;
            Assert.Equal(id, Member(typeof(VmConst.PROP_ID), constant));
            AssertEntry(VmConst.PROP_NAME, id, cells[2] == "-" ? null : cells[2].Trim('"'));
            // The table leaves out the common folder, so it is put in front here: "propCoin"
            // becomes "prefabs/hall_prefabs/prop/propCoin".
            AssertEntry(VmConst.PROP_RES, id, cells[3] == "-" ? null : PropFolder + cells[3].Trim('"'));
        }
        // Every id in the table has been found by now, so equal counts mean that the class
        // declares no further public field.
        Assert.Equal(rows.Length, typeof(VmConst.PROP_ID).GetFields().Length);
        Assert.Equal(rows.Count(r => !Cells(r).ElementAt(2).Equals("-", StringComparison.Ordinal)), VmConst.PROP_NAME.Count);
        Assert.Equal(rows.Count(r => !Cells(r).ElementAt(3).Equals("-", StringComparison.Ordinal)), VmConst.PROP_RES.Count);
        // The timed free boosters belong to the rocket, bomb and disco ball: item bit / 4096 + 13.
        Assert.Equal(VmConst.PROP_ID.DISCO_FREE, VmConst.PROP_ID.DISCO / 4096 + 13);
    }

    /// <summary>
    /// A null expectation means that the key must be absent, which is stricter than an empty or
    /// null value. For an expected text, the indexer throws if the key is missing, so that case
    /// fails as well.
    /// </summary>
    private static void AssertEntry<TKey>(IReadOnlyDictionary<TKey, string> table, TKey key, string? expected)
    {
        if (expected is null) Assert.False(table.ContainsKey(key), $"{key} must have no entry");
        else Assert.Equal(expected, table[key]);
    }

    /// <summary>
    /// Each row gives one or more enum types that share the same members, such as
    /// `AccountReturnStatus` and `WTReturnStatus`. That is why 16 rows yield 17 types.
    /// </summary>
    [Fact]
    public void Enumerations_and_their_resource_names_match_the_tables()
    {
        var types = 0;
        foreach (var row in Enums.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var cells = Cells(row).ToArray();
            // Notes in brackets are removed first because they can contain names in backticks.
            // Without this, `DailyCollectResName` would be looked up as an enum type.
            var typeNames = NameAndValue().Matches(Regex.Replace(cells[0], "\\(.*\\)", "")).Select(m => m.Groups[1].Value);
            var members = EnumMember().Matches(cells[1]).ToList();
            foreach (var typeName in typeNames)
            {
                types++;
                var type = Nested(typeName);
                Assert.True(type.IsEnum, typeName);
                // Enum.GetValues orders by the unsigned value, which puts -1 last, so the code's
                // side is sorted again by signed value. The table's side is taken as written, so
                // its rows must list members in ascending order. Unboxing to int also requires
                // that the enum's underlying type is int.
                Assert.Equal(members.Select(m => (m.Groups[2].Value, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))),
                    Enum.GetValues(type).Cast<object>().Select(v => (v.ToString()!, (int)v)).OrderBy(p => p.Item2));
            }
            // Members without a resource name are skipped, which leaves the rows of
            // `DailyCollectType` and `MarivelID`, the two the branch below tells apart.
            foreach (var m in members.Where(m => m.Groups[3].Success))
            {
                var value = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                // This dictionary is keyed by the enum, so the parsed number is cast first; the
                // two fish dictionaries are keyed by the plain number.
                if (typeNames.Contains("DailyCollectType")) Assert.Equal(m.Groups[3].Value, VmConst.DailyCollectResName[(VmConst.DailyCollectType)value]);
                else
                {
                    Assert.Equal(m.Groups[3].Value, VmConst.Marivel3DPrefabsName[value]);
                    Assert.Equal(m.Groups[4].Value, VmConst.MarivelImgPefabsName[value]);
                }
            }
        }
        Assert.Equal(17, types);
        Assert.False(VmConst.DailyCollectResName.ContainsKey(VmConst.DailyCollectType.none));
    }

    /// <summary>
    /// The task tables are keyed by the constant's value, not by its name. The two can differ:
    /// `UseProps` has the value "UseProp", and that text finds the icon index 2.
    /// </summary>
    [Fact]
    public void Task_types_icons_and_words_match_the_table()
    {
        var rows = Tasks.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(r => Cells(r).ToArray()).ToList();
        foreach (var cells in rows)
        {
            var value = cells[1].Trim('"');
            Assert.Equal(value, Member(typeof(VmConst.HallTaskType), cells[0].Trim('`')));
            Assert.Equal(int.Parse(cells[2], System.Globalization.CultureInfo.InvariantCulture), VmConst.TaskToImage[value]);
            // Only the presence of a word is checked, since the table does not list the words
            // themselves.
            Assert.True(VmConst.TaskToWord.ContainsKey(value));
        }
        Assert.Equal(14, VmConst.TaskToImage.Count);
        // Equal key sets ensure that a task with an icon also has a word, and the other way round.
        Assert.Equal(VmConst.TaskToImage.Keys.Order(), VmConst.TaskToWord.Keys.Order());
    }

    /// <summary>
    /// The list is "11" followed by 13 to 100, which makes 1 + 88 = 89 entries. Because 12 is left
    /// out, version v stands at index v - 12: 13 at index 1 and 100 at index 88.
    /// </summary>
    [Fact]
    public void Known_strategy_versions_are_11_and_13_to_100_without_12()
    {
        Assert.Equal(89, VmConst.UseABVersion.Count);
        Assert.Equal("11", VmConst.UseABVersion[0]);
        Assert.DoesNotContain("12", VmConst.UseABVersion);
        for (var v = 13; v <= 100; v++) Assert.Equal(v.ToString(System.Globalization.CultureInfo.InvariantCulture), VmConst.UseABVersion[v - 12]);
    }

    /// <summary>
    /// Pins the small lookup tables. The order of `Skin` and `MedalMatchName` is checked as well,
    /// so inserting an entry in the middle fails.
    /// </summary>
    [Fact]
    public void Tables_of_folders_ranks_leagues_and_aliases()
    {
        Assert.Equal(new[] { "Skin0/", "Skin1/", "Skin2/", "Skin3/", "Skin4/", "Skin5/", "Skin6/" }, VmConst.Skin);
        Assert.Equal(new[] { "wooden", "bronze", "silver", "gold", "diamond", "master" }, VmConst.MedalMatchName);
        Assert.Equal(Enumerable.Range(1, 3).Select(i => "images/ui/team_leader/number" + i), VmConst.RANK_ICON.OrderBy(p => p.Key).Select(p => p.Value));
        // Ties the dictionary to the constants of ABStrategyType: a new strategy constant needs an
        // entry here, whose folder must currently be "Skin1/".
        Assert.Equal(typeof(VmConst.ABStrategyType).GetFields().Select(f => f.Name).Order(), VmConst.ABStrategy.Keys.Order());
        Assert.All(VmConst.ABStrategy.Values, v => Assert.Equal("Skin1/", v));
        // The keys spell "Hw" and the value "HW". The lookup depends on that difference in case,
        // so the spellings must not be unified.
        Assert.Equal("RedpaperBannerHW", VmConst.WindowAdMap["RedpaperBannerHw_auto"]);
        Assert.Equal("RedpaperBannerHW", VmConst.WindowAdMap["RedpaperBannerHw_click"]);
        Assert.Equal(2, VmConst.WindowAdMap.Count);
    }

    /// <summary>
    /// Pairs a static field with the value it must have after a reset. nameof makes a renamed field
    /// fail at compile time. The values are compared as boxed objects, so their type has to match
    /// the field's type too.
    /// </summary>
    public static TheoryData<string, object> Flags => new()
    {
        { nameof(VmConst.isInSideLevel), false },
        { nameof(VmConst.sideLevelIndex), 0 },
        { nameof(VmConst.MainSurprisedBoxSwitch), 0 },
        { nameof(VmConst.SideSurprisedBoxSwitch), 0 },
        { nameof(VmConst.OutOfMovesWindowNum), 0 },
        { nameof(VmConst.AutoShowQuilloSkill), false },
        { nameof(VmConst.WindowNameForBi), "" },
        { nameof(VmConst.NowTime), "-1" },
        { nameof(VmConst.ServerLevelDataDir), "" },
        { nameof(VmConst.FCoins), 100 },
        { nameof(VmConst.NeedShowUpdateWindow), false },
    };

    /// <summary>
    /// These fields are static and outlast a single test, so the reset comes before the checks. The
    /// two fixed checks at the end run again for each row of Flags.
    /// </summary>
    [Theory, MemberData(nameof(Flags))]
    public void Process_flags_start_from_their_initial_values_after_a_reset(string name, object initial)
    {
        var field = typeof(VmConst).GetField(name)!;
        VmConst.ResetProcessFlags();
        Assert.Equal(initial, field.GetValue(null));
        Assert.Equal(new long[3], VmConst.boosterEndTime);
        Assert.Equal(10, VmConst.HeartData.MaxHeart); // the rule configuration's built-in cap until it loads
    }
}

/// <summary>
/// Sits in the same collection as the other world tests because it uses static services, the event
/// manager and the player stub among them. Each theory case also gets its own world, so log counts
/// start fresh.
/// </summary>
[Collection("World")]
public sealed class VmConstPathTests : IDisposable
{
    private readonly FrameworkWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The constant's value is "NOTICE_TAVLO_REWARD_ClOSE" with a small l, so text typed in full
    /// capitals is a different notice name. The test fixes that names are matched by exact case and
    /// that listeners must register through the constant, not through a retyped string.
    /// </summary>
    [Fact]
    public void A_listener_of_the_capitalised_reward_close_name_hears_nothing()
    {
        var heard = new List<string>();
        TileBlast.Framework.Notices.EventManager.Instance.RegisterListener("NOTICE_TAVLO_REWARD_CLOSE", _ => heard.Add("capitals"), this);
        TileBlast.Framework.Notices.EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE, _ => heard.Add("constant"), heard);
        TileBlast.Framework.Notices.EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE);
        Assert.Equal(new[] { "constant" }, heard);
    }

    /// <summary>
    /// With skin 2 the folder "Skin2/" is put in front of the shared path: rank 3 becomes that
    /// folder plus "images/ui/team_leader/number3". The badge name is appended in the same way, and
    /// "crown_07" shows that letters, digits and the underscore are accepted.
    /// </summary>
    [Fact]
    public void Rank_icons_and_team_badges_live_under_the_players_skin_folder()
    {
        Stubs.Player("""{"skin":2}""");
        Assert.Equal("Skin2/images/ui/team_leader/number3", VmConst.GetRankIcon(3));
        Assert.Equal("Skin2/images/ui/team_leader/crown_07", VmConst.GetTeamBadge("crown_07"));
    }

    /// <summary>
    /// A badge name becomes part of a resource path, so a slash, a dot or a missing name must not
    /// get through. A refused name does not throw: the method returns a fixed fallback and logs a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData("x.png")]
    [InlineData("")]
    [InlineData(null)]
    public void Badge_names_outside_letters_digits_and_underscore_are_refused(string? badge)
    {
        Assert.Equal("", VmConst.GetTeamBadge(badge));
        // Exactly one entry is required, so a refusal is neither silent nor reported twice.
        Assert.Single(_w.Logged(LogLevel.Warning));
    }
}
