using CsCheck;
using TileBlast.Board;
using TileBlast.Items.Specials;
using TileBlast.Tests.Fuzz;

namespace TileBlast.Tests.Board;

/// <summary>
/// The board's group find on generated boards beside a plain flood fill over the same letters: the same groups
/// (touching cubes of one colour, touching specials), each typed by its size, on a first find and on the regroup that
/// keeps what the find left.
/// </summary>
[Collection("World")]
public sealed class GroupProperties
{
    private const string Specials = "rhb";

    /// <summary>Rows of letters, top row first: cubes of a few colours, now and then a special, a crate, an empty cell or no cell.</summary>
    private static readonly Gen<string[]> Boards =
        Gen.Select(Gen.Int[1, 9], Gen.Int[1, 9], Gen.Int[2, 5]).SelectMany((w, h, colours) =>
            Gen.Frequency(
                    (40, Gen.Int[0, colours - 1].Select(i => "YRBGP"[i])),
                    (2, Gen.Int[0, 2].Select(i => "rhb"[i])),
                    (1, Gen.Int[0, 2].Select(i => "c.#"[i])))
                .Array[w].Select(cells => new string(cells)).Array[h]);

    [Fact]
    public void The_groups_of_a_generated_board_are_those_of_a_plain_flood_fill()
    {
        using var world = new BoardWorld();
        Property.Check(Boards, rows =>
        {
            world.Build(rows);
            var expected = PlainGroups(rows);
            LevelManager.FindGroups();
            Assert.Equal(expected, FoundGroups());
            AssertTypedBySize();
            // The next regroup finds nothing changed and keeps the groups it has.
            LevelManager.UpdateGroups(true);
            Assert.Equal(expected, FoundGroups());
            AssertTypedBySize();
        }, 300, rows => string.Join("\n", rows));
    }

    [Fact]
    public void The_groups_kept_between_taps_on_a_generated_board_are_those_of_a_plain_flood_fill()
    {
        // Taps through the turn resolver, each settled with its cascade (gravity, refills of random colours, made
        // specials): the regroups of those frames keep what they took while nothing changed, and the groups they
        // leave are always those of the board as it stands.
        using var world = new BoardWorld();
        var plays = Gen.Select(Boards, Gen.Int[0, int.MaxValue].Array[1, 4]);
        Property.Check(plays, play =>
        {
            var (rows, taps) = play;
            world.Build(rows, moves: 99, drops: [1, 2, 3, 4, 5]);
            foreach (var tap in taps)
            {
                var cells = LevelManager.slots.Where(c => c.shape is Cube or ComboItem).ToList();
                if (cells.Count == 0) break;
                world.Screen.OnTouchEnd(cells[tap % cells.Count]);
                world.Settle();
                var now = LettersOf(rows.Length, rows[0].Length);
                var expected = PlainGroups(now);
                Assert.Equal(expected, FoundGroups());
                LevelManager.UpdateGroups(true);
                Assert.Equal(expected, FoundGroups());
                AssertTypedBySize();
                LevelManager.FindGroups();
                Assert.Equal(expected, FoundGroups());
            }
        }, 80, play => string.Join("\n", play.Item1) + "\ntaps " + string.Join(",", play.Item2));
    }

    /// <summary>The board as it stands in the letters of <see cref="Boards"/>: cubes by colour, any special as one, other shapes as crates.</summary>
    private static string[] LettersOf(int h, int w)
    {
        var rows = new string[h];
        for (var y = 0; y < h; y++)
            rows[h - 1 - y] = new string(Enumerable.Range(0, w).Select(x => LevelManager.slots[x * h + y].shape switch
            {
                null => '.',
                Cube c => "?YRBGPO"[c.bit >> 8],
                ComboItem => 'r',
                _ => 'c',
            }).ToArray());
        return rows;
    }

    /// <summary>Every group (as its sorted cell indices, in index order of its first cell) of two or more, by the letters alone.</summary>
    private static List<string> PlainGroups(string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        // Cell index x * h + y, y counted from the bottom row.
        char At(int i) => rows[h - 1 - i % h][i / h];
        bool Joins(char a, char b) => a == b ? char.IsUpper(a) || Specials.Contains(a) : Specials.Contains(a) && Specials.Contains(b);
        var seen = new bool[w * h];
        var groups = new List<string>();
        for (var i = 0; i < w * h; i++)
        {
            if (seen[i]) continue;
            seen[i] = true;
            var start = At(i);
            if (!char.IsUpper(start) && !Specials.Contains(start)) continue;
            var members = new List<int> { i };
            for (var m = 0; m < members.Count; m++)
            {
                var c = members[m];
                int x = c / h, y = c % h;
                foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
                {
                    if (nx < 0 || nx >= w || ny < 0 || ny >= h) continue;
                    var n = nx * h + ny;
                    if (seen[n] || !Joins(At(c), At(n))) continue;
                    seen[n] = true;
                    members.Add(n);
                }
            }
            if (members.Count > 1) groups.Add(string.Join(",", members.Order()));
        }
        return groups.Order(StringComparer.Ordinal).ToList();
    }

    private static List<string> FoundGroups() =>
        LevelManager.groups.SelectMany(list => list).Select(g => string.Join(",", g.Select(c => c.index).Order()))
            .Order(StringComparer.Ordinal).ToList();

    private static void AssertTypedBySize()
    {
        for (var k = 1; k < 7; k++)
            foreach (var g in LevelManager.groups[k])
            {
                var type = g.Count >= Const.ITEM_NEED_NUM.DISCO ? Const.GROUP_TYPE.DISCO
                    : g.Count >= Const.ITEM_NEED_NUM.BOMB ? Const.GROUP_TYPE.BOMB
                    : g.Count >= Const.ITEM_NEED_NUM.ROCKET ? Const.GROUP_TYPE.ROCKET : Const.GROUP_TYPE.NONE;
                Assert.All(g, c => Assert.Equal(type, c.shape!.groupType));
            }
        Assert.All(LevelManager.groups[0], g => Assert.All(g, c => Assert.Equal(Const.GROUP_TYPE.ITEM, c.shape!.groupType)));
    }
}
