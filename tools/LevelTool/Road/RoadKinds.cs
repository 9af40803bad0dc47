namespace TileBlast.LevelTool.Road;

/// <summary>
/// One kind of board piece the road's levels are built from: how it is laid on a board, which goal (if any) counts
/// it, and the level on which the road brings it in. Kinds whose goal the board cannot count are laid as obstacles
/// in the way of the level's other goals.
/// </summary>
public sealed record RoadKind(string Key, int Intro, Placement Shape, string? Goal, int Min, int Max)
{
    /// <summary>A kind the hand-made levels already bring in (its intro level is where they first show it).</summary>
    public bool HandMade => Intro <= RoadPlan.HandMadeLevels;
}

/// <summary>How a kind's pieces are put on the board.</summary>
public enum Placement
{
    /// <summary>One tile on a cube cell, anywhere.</summary>
    Single,
    /// <summary>One tile in the top three rows (it has to be brought down).</summary>
    Top,
    /// <summary>A tile of one of the dropping colours (the colour is added to the base tile id).</summary>
    Coloured,
    /// <summary>A cage on a cube cell.</summary>
    Cage,
    /// <summary>A bubble on a cube cell.</summary>
    Bubble,
    /// <summary>A 2 x 2 item: the tile in the block's bottom-left cell, empty placeholders in the other three.</summary>
    Block2,
    /// <summary>A billboard: a 3 x 2 block of its tile.</summary>
    Billboard,
    /// <summary>A blaster of a dropping colour, with its charge.</summary>
    Blaster,
    /// <summary>A dynamite wall: three cells in a row of one dropping colour, with its charge.</summary>
    Wall,
}

/// <summary>The kinds of the road, in the order the road brings them in.</summary>
public static class RoadKinds
{
    /// <summary>Every kind: those of the hand-made levels first (at the level that first shows each), then the new ones.</summary>
    public static readonly RoadKind[] All =
    [
        new("rocket", 2, Placement.Single, null, 1, 2),
        new("bomb", 3, Placement.Single, null, 1, 2),
        new("disco", 4, Placement.Coloured, null, 1, 1),
        new("crate", 7, Placement.Single, "crategoal", 6, 16),
        new("balloon", 9, Placement.Single, "balloongoal", 4, 10),
        new("cage", 10, Placement.Cage, "framegoal", 4, 10),
        new("bubble", 5, Placement.Bubble, "bubblegoal", 4, 12),
        new("duck", 11, Placement.Top, "duckgoal", 1, 3),
        new("lightbulb", 13, Placement.Single, "lightbulbgoal", 1, 3),
        new("egg", 14, Placement.Single, "easteregggoal", 3, 8),
        new("honey", 15, Placement.Single, "honeygoal", 2, 6),
        new("soap", 17, Placement.Single, "soapgoal", 2, 4),
        new("colorcrate", 18, Placement.Coloured, "colorcrategoal", 4, 10),
        new("watermelon", 21, Placement.Single, "watermelongoal", 2, 4),
        new("metalcrate", 22, Placement.Single, "metalcrategoal", 2, 5),
        new("pinata", 23, Placement.Single, "pinatagoal", 2, 5),
        new("hat", 26, Placement.Single, "carrotgoal", 1, 2),
        new("oyster", 27, Placement.Single, "oystergoal", 2, 5),
        new("stone", 28, Placement.Single, "stonegoal", 3, 7),
        new("penguin", 29, Placement.Single, "penguingoal", 1, 3),
        new("ivy", 38, Placement.Single, "jellygoal", 3, 6),
        // Brought in by the generated road, one every twelve levels from level 50.
        new("colorballoon", 50, Placement.Coloured, "colorballoongoal", 4, 10),
        new("bookshelf", 62, Placement.Single, "hanoigoal", 1, 3),
        new("ringbox", 74, Placement.Single, "giftgoal", 2, 5),
        new("mole", 86, Placement.Single, "molegoal", 1, 3),
        new("potion", 98, Placement.Coloured, "potiongoal", 2, 5),
        new("giantduck", 110, Placement.Block2, "giantduckgoal", 1, 1),
        new("door", 122, Placement.Single, null, 2, 4),
        new("billboard", 134, Placement.Billboard, null, 1, 1),
        new("barrel", 146, Placement.Single, null, 2, 4),
        new("fish", 158, Placement.Single, "bubblegoal", 1, 2),
        new("pump", 170, Placement.Single, "balloongoal", 1, 2),
        new("soda", 182, Placement.Block2, null, 1, 1),
        new("toystall", 194, Placement.Block2, null, 1, 1),
        new("giantpinata", 206, Placement.Block2, null, 1, 1),
        new("birdhouse", 218, Placement.Single, null, 1, 2),
        new("helicopter", 230, Placement.Single, null, 1, 2),
        new("plane", 242, Placement.Single, null, 1, 2),
        new("blaster", 254, Placement.Blaster, null, 1, 2),
        new("dynamite", 266, Placement.Wall, null, 1, 1),
    ];

    public static RoadKind Get(string key) => All.First(k => k.Key == key);

    /// <summary>The tile a piece of the kind is laid with (a coloured kind adds its colour, 1 to 6).</summary>
    public static int Tile(string key, int colour, int variant) => key switch
    {
        "rocket" => 81 + variant % 2,
        "bomb" => 83,
        "disco" => 83 + colour,
        "crate" => 65 + variant % 3,
        "balloon" => 63,
        "duck" => 41,
        "lightbulb" => 64,
        "egg" => 71,
        "honey" => 95,
        "soap" => 76,
        "colorcrate" => new[] { 110, 113, 124, 127, 130, 133 }[colour - 1],
        "watermelon" => 91,
        "metalcrate" => 92,
        "pinata" => 62,
        "hat" => 103,
        "oyster" => 90,
        "stone" => 99,
        "penguin" => 78,
        "ivy" => 123,
        "colorballoon" => 103 + colour,
        "bookshelf" => 48,
        "ringbox" => 47,
        "mole" => 77,
        "potion" => 54 + colour,
        "giantduck" => 121,
        "door" => 96 + variant % 2,
        "billboard" => 98,
        "barrel" => 79,
        "fish" => 93 + variant % 2,
        "pump" => 74,
        "soda" => 136 + 2 * (variant % 2),
        "toystall" => 69,
        "giantpinata" => 72,
        "birdhouse" => 54,
        "helicopter" => 51,
        "plane" => 100,
        "blaster" => BlasterTile(colour, variant),
        "dynamite" => 220 + colour,
        _ => throw new ArgumentException("no tile for kind " + key),
    };

    /// <summary>The blaster tile of a colour (1 to 6) facing up, down, right or left.</summary>
    private static int BlasterTile(int colour, int variant)
    {
        int[][] tiles = [[171, 172, 153, 173], [175, 176, 157, 177], [201, 202, 183, 203], [205, 206, 187, 207], [209, 210, 191, 211], [213, 214, 195, 215]];
        return tiles[colour - 1][variant % 4];
    }

    /// <summary>The kinds a level may use: every kind brought in at or before it.</summary>
    public static IEnumerable<RoadKind> KnownAt(int level) => All.Where(k => k.Intro <= level);

    /// <summary>The kind a generated level brings in, if it is the first level of one.</summary>
    public static RoadKind? IntroducedAt(int level) => All.FirstOrDefault(k => !k.HandMade && k.Intro == level);
}
