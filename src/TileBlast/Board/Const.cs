/*
 * Encodes each board object as one integer and holds the lookup tables, tuning numbers and notice
 * names that the board code uses with it. Kinds, colours, locks and thickness occupy separate bit
 * fields, so a word is made by adding constants and taken apart with masks before it serves as a
 * table key. The tables are filled by static initialisers, some through private builder methods.
 * BoardTemplates turns the names in SHAPE_RES into template paths and pools. Group sizes,
 * difficulty weights and collect offsets are process-wide state that callers may overwrite, and
 * ResetTuning restores them.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Board;

/// <summary>
/// The item-bit vocabulary of the board and the tables keyed by it. Every object that can stand on the board is
/// one signed 32-bit integer: bits 0-3 thickness or variant, 4-7 the lock, 8-11 the kind of a single-cell object
/// (or an item's colour), 12-15 and 16-19 the item kinds, 24 and 25 the alternate-look sets. -1 is no cell, 0 an
/// empty cell. The tables never change after start; only the tuning statics marked mutable are rewritten at run time.
/// </summary>
public static class Const
{
    // ----- special values and locks -----
    public const int SHAPE_NULL = -1;
    /// <summary>
    /// Zero has no bit set, while SHAPE_NULL (-1) has all of them set. Test for -1 before masking:
    /// -1 &amp; 0xF00 gives 0xF00, which reads as BALL_PENGUIN, and -1 &amp; 0xF0 gives a lock
    /// value that no constant here defines.
    /// </summary>
    public const int SHAPE_EMPTY = 0;
    /// <summary>
    /// Thickness is added to another word and lives in its lowest four bits. A frame of thickness 3
    /// is 0x20 + 3 = 0x23; &amp; 15 returns the 3 and &amp; 0xF0 returns LOCK_FRAME. SHAPE_RES and
    /// SHAPE_IMAGE hold locks without thickness, so it has to be masked off before a lookup there.
    /// </summary>
    public const int LOCK_THICK_1 = 1;
    public const int LOCK_THICK_2 = 2;
    public const int LOCK_THICK_3 = 3;
    public const int LOCK_THICK_4 = 4;
    public const int LOCK_THICK_5 = 5;
    public const int LOCK_BUBBLE = 0x10;
    /// <summary>
    /// Shares its value with LOCK_BUBBLE, so comparing a word with LOCK cannot tell "some lock"
    /// from "a bubble". Whether a cell is locked at all is answered by the whole field, word &amp;
    /// 0xF0, being non-zero.
    /// </summary>
    public const int LOCK = 0x10;
    public const int LOCK_FRAME = 0x20;
    /// <summary>
    /// 0x30 is also LOCK_BUBBLE | LOCK_FRAME, so the lock field is a number and not a set of flags.
    /// Compare (word &amp; 0xF0) with a lock constant; a single-bit test for the bubble would also
    /// match a wall.
    /// </summary>
    public const int LOCK_WALL = 0x30;

    // ----- single-cell objects (the ball field below 0x1000) -----
    public const int SHAPE = 0x100;
    /// <summary>
    /// Colour n is n * 0x100, which ties the word to its sprite and name: BALL_GREEN is 0x400,
    /// 0x400 &gt;&gt; 8 is 4, its sprite is "solidColor4" and its name is ColorsName[3]. The same
    /// words are added to an item kind to colour it, so a red crate is 0x4000 + 0x200 = 0x4200.
    /// SHAPE has the same value as yellow.
    /// </summary>
    public const int BALL_YELLOW = 0x100;
    public const int BALL_RED = 0x200;
    public const int BALL_BLUE = 0x300;
    public const int BALL_GREEN = 0x400;
    public const int BALL_PURPLE = 0x500;
    public const int BALL_ORANGE = 0x600;
    /// <summary>
    /// From here up the field names objects and no longer colours. Code that wants a colour must
    /// check that the field lies between BALL_YELLOW and BALL_ORANGE, otherwise 0x700 would yield a
    /// colour 7 that ColorsName and the tint tables do not have.
    /// </summary>
    public const int BALL_HAT = 0x700;
    public const int BALL_DUCK = 0x800;
    public const int BALL_LIGHT = 0x900;
    public const int BALL_PINATA = 0xA00;
    public const int BALL_JELLY = 0xB00;
    public const int BALL_SHELL = 0xC00;
    public const int BALL_BARREL = 0xD00;
    /// <summary>
    /// SHAPE_RES gives this word and ITEM_METALCRATE the same template name, "MetalCrate".
    /// BoardTemplates removes duplicate names before it makes pools, so both words draw from one
    /// pool, just as the six colours share "Cube".
    /// </summary>
    public const int BALL_METAL = 0xE00;
    public const int BALL_PENGUIN = 0xF00;

    // ----- items -----
    public const int ITEM = 0x1000;
    /// <summary>
    /// The first item kind equals ITEM, the boundary between single-cell objects and items, so
    /// comparing with ITEM alone does not identify a rocket. SHAPE_IMAGE also has keys for this
    /// word plus 1 and plus 2, variants kept in the lowest bits, and gives them the same default
    /// sprite.
    /// </summary>
    public const int ITEM_ROCKET = 0x1000;
    public const int ITEM_BOMB = 0x2000;
    public const int ITEM_DISCO = 0x3000;
    public const int ITEM_CRATE = 0x4000;
    public const int ITEM_BALLOON = 0x5000;
    public const int ITEM_EGG = 0x6000;
    public const int ITEM_WATERMWLON = 0x7000;
    public const int ITEM_METALCRATE = 0x8000;
    public const int ITEM_FISH = 0x9000;
    public const int ITEM_HONEY = 0xA000;
    public const int ITEM_DIAMOND = 0xB000;
    public const int ITEM_BOARD = 0xC000;
    public const int ITEM_DONUTMAKER = 0xD000;
    public const int ITEM_CHAMPAGNE = 0xE000;
    /// <summary>
    /// The last free value of bits 12-15: each value from 1 to 15 in that field is taken. The
    /// following kinds therefore move to bits 16-19 and leave this field zero.
    /// </summary>
    public const int ITEM_SOAP = 0xF000;
    /// <summary>
    /// Bits 12-15 are zero from here on, so word &amp; 0xF000 gives 0 for these kinds. Reading an
    /// item's kind needs both fields, word &amp; 0xFF000: that yields 0x10000 for this one and
    /// still 0x4000 for a coloured crate such as 0x4200.
    /// </summary>
    public const int ITEM_DUCK4 = 0x10000;
    public const int ITEM_SHOP = 0x20000;
    public const int ITEM_GIANTPINATA = 0x30000;
    public const int ITEM_COLOREDSODA = 0x40000;
    public const int ITEM_MOLE = 0x50000;
    public const int ITEM_PENGUIN = 0x60000;
    public const int ITEM_BIRDHOUSE = 0x70000;
    public const int ITEM_POTION = 0x80000;
    public const int ITEM_BARREL = 0x90000;
    public const int ITEM_PLACE = 0xA0000;
    public const int ITEM_STONE = 0xB0000;
    public const int ITEM_HELICOPTER = 0xC0000;
    public const int ITEM_BOOKSHELF = 0xD0000;
    public const int ITEM_RINGBOX = 0xE0000;
    /// <summary>
    /// Takes the last single value of bits 16-19. A further kind has to combine both item fields or
    /// use other bits, and code that compares only one of the fields would then confuse it with an
    /// existing kind.
    /// </summary>
    public const int ITEM_PAPERPLANE = 0xF0000;

    // ----- the first alternate set -----
    public const int LOCK_METALFRAME = 0x1000020;
    /// <summary>
    /// Bit 24 plus the word of the object it mirrors, here BALL_DUCK, and BoardTemplates builds it
    /// with the Duck class. Despite its prefix the kind sits in the single-cell field: 0x1000800 as
    /// a whole is larger than ITEM, but 0x1000800 &amp; B_20 is 0x800, which is below it. Remove
    /// the set bit before testing for an item.
    /// </summary>
    public const int ITEM_GUMMYBEAR = 0x1000800;
    /// <summary>
    /// Mirrors ITEM_CRATE, so a colour is added in the same way: a red biscuit is 0x1004000 + 0x200
    /// = 0x1004200. Both the sprite and the tint table have entries with the set bit included, so
    /// do not strip it before those lookups or the crate's entry is found.
    /// </summary>
    public const int ITEM_BISCUIT = 0x1004000;
    public const int ITEM_DONUT = 0x1005000;
    public const int ITEM_METALBISCUIT = 0x1008000;
    public const int ITEM_BALLOONMAKER = 0x100D000;
    public const int ITEM_GIANTGUMMYBEAR = 0x1010000;

    /// <summary>The six colour words, colour 1 (yellow) first.</summary>
    public static readonly IReadOnlyList<string> ColorsName = ["yellow", "red", "blue", "green", "purple", "orange"];

    /// <summary>
    /// Masks that keep the lowest 4, 8, 12, 16 or 20 bits, one field more at each step. For a red
    /// disco ball of the word 0x3200, &amp; B_12 gives 0x200, the colour with any lock and
    /// thickness, and &amp; B_8 gives 0.
    /// </summary>
    public const int B_4 = 15;
    public const int B_8 = 255;
    public const int B_12 = 4095;
    public const int B_16 = 65535;
    /// <summary>
    /// Keeps everything up to the upper item field and drops the alternate-set bits, which turns a
    /// mirrored object into its base: 0x1004000 &amp; 0xFFFFF is 0x4000, ITEM_CRATE. Applied to
    /// SHAPE_NULL it gives 0xFFFFF, so that value must be handled first.
    /// </summary>
    public const int B_20 = 1048575;

    // ----- board geometry -----
    public const int ROW = 9;
    /// <summary>
    /// Nine by nine makes 81 cells, the number of Slot clones BoardTemplates.MakePools asks for.
    /// That 81 is a literal of its own, so a change of board size has to be made there too.
    /// </summary>
    public const int CLOUMN = 9;
    public static readonly Rect CELL_RECT = new(0, 0, 1, 1);
    /// <summary>
    /// A piece is taller than its one-unit cell. BoardTemplates.Item uses half the height, 0.6,
    /// twice: the visual root goes down by 0.6 to the foot of the piece and the sprite under it up
    /// by 0.6, which cancels out at rest and lets a stretch pivot at the foot.
    /// </summary>
    public static readonly Vector2 SHAPE_SIZE = new(1f, 1.2f);
    public const int ITEM_MAX_NUM = 999;

    /// <summary>Group sizes from which a blast leaves a special; the level session rewrites them at each level start.</summary>
    public static class ITEM_NEED_NUM
    {
        /// <summary>
        /// Thresholds overlap upward: with these values a group of 8 reaches both the rocket's 5
        /// and the bomb's 7, but not the disco ball's 9. The sizes have to rise from rocket to
        /// disco, and a check must begin with the largest for the greater special to win.
        /// </summary>
        public static int ROCKET = 5;
        public static int BOMB = 7;
        public static int DISCO = 9;
    }

    /// <summary>Group sizes the rule configuration grants; copied into <see cref="ITEM_NEED_NUM"/> at level start.</summary>
    public static class ITEM_ACT_NUM
    {
        /// <summary>
        /// Starts with the same numbers as ITEM_NEED_NUM but is separate storage, so a write to one
        /// class is not seen in the other until something copies it. ResetTuning repeats these
        /// literals, so a changed default belongs in both places.
        /// </summary>
        public static int ROCKET = 5;
        public static int BOMB = 7;
        public static int DISCO = 9;

        /// <summary>Takes the group sizes the rule configuration grants (its "newItem" rule); the next level start reads them.</summary>
        public static void Set(int rocket, int bomb, int disco)
        {
            // Only this class's fields are written, so a call during a level leaves the sizes in
            // ITEM_NEED_NUM, and with them the current board, as they were. The three values are
            // stored as given; the caller is responsible for positive sizes that rise from rocket
            // to disco.
            ROCKET = rocket;
            BOMB = bomb;
            DISCO = disco;
        }
    }

    // ----- difficulty -----
    public const int DIFFMAXLEVEL = 6;
    /// <summary>The difficulty level in force (1 to 6; 0 switches weighted drops off).</summary>
    public static int DIFFLEVEL = 5;
    /// <summary>Weight of a favoured drop item by difficulty level (index DIFFLEVEL - 1).</summary>
    public static float[] DIFFFALLWEIGHT = NewWeights();
    /// <summary>The same for the start groups "group1" (0) and "group2" (1).</summary>
    public static float[][] DIFFSTARTWEIGHT = [NewWeights(), NewWeights()];
    public const int DIFF_SPECIAL_STEP = 5;
    public const int DIFF_NORMAL_STEP = 0;

    /// <summary>
    /// Makes a new array at each call, so the fall weights and the two start groups never share
    /// storage and a write to one leaves the others alone. The six entries match DIFFMAXLEVEL:
    /// level 6 reads index 5. Level 0 would read index -1, so callers must handle "off" before
    /// indexing. A weight of 1 is neutral.
    /// </summary>
    private static float[] NewWeights() => [1f, 1f, 1f, 1f, 1f, 1f];

    /// <summary>Puts every run-time tuning value back to its value at a fresh start (tests and a new game).</summary>
    public static void ResetTuning()
    {
        // Covers each static field of this class and its nested classes that can be reassigned. A
        // new mutable tuning field needs a line here, or its value leaks from one game or test
        // into the next. The literals repeat the field initialisers and must be changed together
        // with them.
        ITEM_NEED_NUM.ROCKET = 5; ITEM_NEED_NUM.BOMB = 7; ITEM_NEED_NUM.DISCO = 9;
        ITEM_ACT_NUM.ROCKET = 5; ITEM_ACT_NUM.BOMB = 7; ITEM_ACT_NUM.DISCO = 9;
        DIFFLEVEL = 5;
        // Replaces the array instead of refilling it. Code that kept a reference to the old array
        // goes on seeing the old weights, so read the field afresh after a reset.
        DIFFFALLWEIGHT = NewWeights();
        // Both the outer array and the two inner ones are new, in the order group1, group2.
        // Resetting just the outer array around the old inner ones would keep rewritten weights
        // alive.
        DIFFSTARTWEIGHT = [NewWeights(), NewWeights()];
        // These two belong to the nested CollectFallOffset class further down, whose initialisers
        // hold the same values, and are easy to miss when its defaults are changed.
        CollectFallOffset.Mul = 0.3f;
        CollectFallOffset.Min = -0.5f;
    }

    // ----- shape tables -----

    /// <summary>Shape type to the template name its pool is registered under.</summary>
    public static readonly IReadOnlyDictionary<int, string> SHAPE_RES = new Dictionary<int, string>
    {
        [SHAPE_NULL] = "Wall", [SHAPE_EMPTY] = "", [LOCK_BUBBLE] = "Bubble", [LOCK_FRAME] = "Frame", [LOCK_WALL] = "ItemWall",
        [BALL_YELLOW] = "Cube", [BALL_RED] = "Cube", [BALL_BLUE] = "Cube", [BALL_GREEN] = "Cube", [BALL_PURPLE] = "Cube", [BALL_ORANGE] = "Cube",
        [BALL_HAT] = "Oven", [BALL_DUCK] = "Duck", [BALL_LIGHT] = "Orange", [BALL_PINATA] = "Pinata", [BALL_JELLY] = "Jelly",
        [BALL_SHELL] = "HermitCrab", [BALL_METAL] = "MetalCrate",
        [ITEM_ROCKET] = "Rocket", [ITEM_BOMB] = "Bomb", [ITEM_DISCO] = "Disco", [ITEM_CRATE] = "Crate", [ITEM_BALLOON] = "Balloon",
        [ITEM_EGG] = "Egg", [ITEM_WATERMWLON] = "WaterMelon", [ITEM_METALCRATE] = "MetalCrate", [ITEM_FISH] = "Fish", [ITEM_HONEY] = "Honey",
        [ITEM_DIAMOND] = "Diamond", [ITEM_BOARD] = "Board", [ITEM_DONUTMAKER] = "DonutMaker", [ITEM_CHAMPAGNE] = "Champagne", [ITEM_SOAP] = "Soap",
        [ITEM_DUCK4] = "GiantDuck", [ITEM_SHOP] = "Shop", [ITEM_GIANTPINATA] = "GiantPinata", [ITEM_COLOREDSODA] = "ColoredSoda",
        [ITEM_MOLE] = "Mole", [ITEM_PENGUIN] = "Penguin", [ITEM_BIRDHOUSE] = "BirdHouse", [ITEM_POTION] = "Potion", [ITEM_BARREL] = "Barrel",
        [ITEM_PLACE] = "PlaceShape", [ITEM_STONE] = "Stone", [ITEM_HELICOPTER] = "Helicopter", [ITEM_BOOKSHELF] = "BookShelf",
        [ITEM_RINGBOX] = "RingBox", [ITEM_PAPERPLANE] = "PaperPlane",
        [LOCK_METALFRAME] = "MetalFrame", [ITEM_GUMMYBEAR] = "GummyBear", [ITEM_BISCUIT] = "Biscuit", [ITEM_DONUT] = "Donut",
        [ITEM_METALBISCUIT] = "MetalBiscuit", [ITEM_BALLOONMAKER] = "BalloonMaker", [ITEM_GIANTGUMMYBEAR] = "GiantGummyBear",
    };

    /// <summary>The default sprite names every shape receives as its resource table.</summary>
    public static readonly IReadOnlyDictionary<int, string> SHAPE_IMAGE = new Dictionary<int, string>
    {
        [SHAPE_EMPTY] = "", [LOCK_BUBBLE] = "Bubble", [LOCK_FRAME] = "Frame", [LOCK_WALL] = "ItemWall",
        [BALL_YELLOW] = "solidColor1", [BALL_RED] = "solidColor2", [BALL_BLUE] = "solidColor3",
        [BALL_GREEN] = "solidColor4", [BALL_PURPLE] = "solidColor5", [BALL_ORANGE] = "solidColor6",
        [BALL_HAT] = "Oven", [BALL_DUCK] = "Duck", [BALL_LIGHT] = "Orange", [BALL_PINATA] = "Pinata", [BALL_JELLY] = "jelly",
        [BALL_SHELL] = "HermitCrab", [BALL_METAL] = "metalCrate",
        [ITEM_ROCKET] = "rocket_verticle", [ITEM_ROCKET + 1] = "rocket_verticle", [ITEM_ROCKET + 2] = "rocket_verticle",
        [ITEM_BOMB] = "bomb",
        [ITEM_DISCO] = "discoball1", [ITEM_DISCO + 0x100] = "discoball1", [ITEM_DISCO + 0x200] = "discoball2", [ITEM_DISCO + 0x300] = "discoball3",
        [ITEM_DISCO + 0x400] = "discoball4", [ITEM_DISCO + 0x500] = "discoball5", [ITEM_DISCO + 0x600] = "discoball6",
        [ITEM_CRATE] = "Crate", [ITEM_BALLOON] = "balloon", [ITEM_EGG] = "EasterEgg0", [ITEM_WATERMWLON] = "WaterMelon",
        [ITEM_METALCRATE] = "MetalCrate", [ITEM_FISH] = "effect_yu1", [ITEM_HONEY] = "honey1", [ITEM_DIAMOND] = "effect_zuanshi",
        [ITEM_BOARD] = "Board", [ITEM_DONUTMAKER] = "DonutMaker", [ITEM_CHAMPAGNE] = "Champagne", [ITEM_SOAP] = "Soap",
        [ITEM_DUCK4] = "effect_yazi_da", [ITEM_SHOP] = "effect_guantoudian", [ITEM_GIANTPINATA] = "GiantPinata",
        [ITEM_COLOREDSODA] = "effect_sudashui_kuang", [ITEM_MOLE] = "Mole", [ITEM_PENGUIN] = "Penguin", [ITEM_BIRDHOUSE] = "BirdHouse",
        [ITEM_POTION] = "Potion", [ITEM_BARREL] = "Barrel", [ITEM_STONE] = "Stone", [ITEM_HELICOPTER] = "Helicopter",
        [ITEM_BOOKSHELF] = "BookShelf", [ITEM_RINGBOX] = "RingBox", [ITEM_PAPERPLANE] = "PaperPlane",
        [LOCK_METALFRAME] = "MetalFrame", [ITEM_GUMMYBEAR] = "GummyBear", [ITEM_BISCUIT] = "Biscuit", [ITEM_DONUT] = "Donut",
        [ITEM_METALBISCUIT] = "MetalBiscuit", [ITEM_BALLOONMAKER] = "BalloonMaker", [ITEM_GIANTGUMMYBEAR] = "GiantGummyBear",
    };

    /// <summary>Points by item kind, and the extra points of the special merges (keys 160 to 208).</summary>
    public static readonly IReadOnlyDictionary<int, int> SCORE_CONFIG = new Dictionary<int, int>
    {
        [16] = 10,
        [ITEM_ROCKET] = 250,
        [ITEM_BOMB] = 500,
        [ITEM_DISCO] = 1000,
        [ITEM_BARREL] = 0,
        [160] = 500,
        [176] = 1000,
        [192] = 750,
        [208] = 8000,
    };

    /// <summary>Break-effect tints by full item bit; keys 1 to 5 tint the cube break effect by colour number.</summary>
    public static readonly ShapeColorTable SHAPE_COLOR = BuildShapeColors();

    /// <summary>
    /// Runs once, as the initialiser of SHAPE_COLOR. It relies on compile-time constants and local
    /// arrays alone, so it does not depend on which other static field has been set before it. An
    /// exception here would surface as a failed type initialisation at the first use of one of the
    /// static fields.
    /// </summary>
    private static ShapeColorTable BuildShapeColors()
    {
        static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);
        // Each of the four arrays lists its tints in colour order, yellow, red, blue, green,
        // purple, orange, because the loop below uses one index for all of them. They need at
        // least six entries each; a shorter one makes the loop throw.
        var cubes = new[] { C(247, 200, 37), C(203, 58, 76), C(53, 142, 227), C(128, 178, 39), C(191, 34, 177), C(235, 117, 46) };
        var discos = new[] { C(255, 236, 105), C(255, 83, 82), C(90, 181, 255), C(120, 236, 131), C(201, 89, 251), C(255, 186, 94) };
        var crates = new[] { C(252, 233, 57), C(237, 46, 54), C(53, 175, 219), C(111, 200, 54), C(196, 76, 214), C(244, 116, 36) };
        var balloons = new[] { C(255, 211, 37), C(255, 66, 67), C(17, 184, 251), C(121, 217, 45), C(250, 35, 255), C(255, 162, 35) };
        var map = new ShapeColorTable();
        for (var i = 0; i < 6; i++)
        {
            // Turns the zero-based index into the colour word: i = 1 gives 0x200, BALL_RED. That
            // one word then serves as the cube's key and, added to a kind, as the item's: 0x3200
            // for the red disco ball, 0x4200 for the red crate, 0x5200 for the red balloon.
            var colour = (i + 1) * 0x100;
            map[colour] = cubes[i];
            map[ITEM_DISCO + colour] = discos[i];
            map[ITEM_CRATE + colour] = crates[i];
            // The alternate set has entries of its own because the keys include its set bit: a
            // yellow biscuit is looked up as 0x1004100. Coloured biscuits take the crates' tints,
            // and coloured donuts the balloons'.
            map[ITEM_BISCUIT + colour] = crates[i];
            map[ITEM_BALLOON + colour] = balloons[i];
            map[ITEM_DONUT + colour] = balloons[i];
        }
        // Keys without a colour word are the uncoloured items, which the loop does not reach
        // because it starts at 0x100. Crate and biscuit share a tint here, while balloon and donut
        // differ.
        map[ITEM_CRATE] = C(231, 150, 2);
        map[ITEM_BISCUIT] = C(231, 150, 2);
        map[ITEM_BALLOON] = C(255, 107, 159);
        map[ITEM_DONUT] = C(250, 200, 138);
        // Plain colour numbers form a second key range that cannot meet the words above, the
        // smallest of which is 0x100. The tints differ as well: yellow is (253, 207, 57) under key
        // 1 but (247, 200, 37) under key 0x100, so a caller must know which kind of key it wants.
        map[1] = C(253, 207, 57);
        map[2] = C(233, 63, 70);
        map[3] = C(48, 153, 241);
        map[4] = C(89, 201, 83);
        map[5] = C(147, 59, 206);
        return map;
    }

    /// <summary>Group type to the prefix of a cube's sprite name while its group would make that special.</summary>
    public static readonly IReadOnlyDictionary<int, string> SHAPE_GROUP_RES = new Dictionary<int, string>
    {
        [0] = "solidColor",
        [0x1000] = "solidColorHint_Rocket_",
        [0x2000] = "solidColorHint_Bomb_",
        [0x3000] = "solidColorHint_Disco_",
    };

    /// <summary>Goal-type name to goal-type id; ids from 1000 and 2000 up belong to the alternate sets.</summary>
    public static readonly IReadOnlyDictionary<string, int> GOAL_TYPE = new Dictionary<string, int>
    {
        ["SolidColored"] = -1, ["None"] = 0, ["Seperator"] = 1, ["ColoredBalloon"] = 2, ["RocketAndBomb"] = 3,
        ["DiscoBallAndBomb"] = 4, ["DiscoBallAndRocket"] = 5, ["DoubleDiscoBall"] = 6, ["DoubleBomb"] = 7, ["DoubleRocket"] = 8,
        ["Bomb"] = 9, ["Rocket"] = 10, ["DiscoBall"] = 11, ["SolidColor1"] = 12, ["SolidColor2"] = 13, ["SolidColor3"] = 14,
        ["SolidColor4"] = 15, ["SolidColor5"] = 16, ["SolidColor6"] = 17, ["Duck"] = 18, ["Balloon"] = 19, ["Pinata"] = 20,
        ["LightBulb"] = 21, ["Crate"] = 22, ["ColoredCrate"] = 23, ["Bubble"] = 24, ["GiantDuck"] = 25, ["EasterEgg"] = 26,
        ["MagicHat"] = 27, ["Carrot"] = 28, ["Jelly"] = 29, ["CanToss"] = 30, ["Cage"] = 31, ["GiantPinata"] = 32, ["Oyster"] = 33,
        ["Soda"] = 34, ["WaterMelon"] = 35, ["MetalCrate"] = 36, ["Fish"] = 37, ["BalloonGenerator"] = 38, ["Honey"] = 39,
        ["Diamond"] = 40, ["Billboard"] = 41, ["ColoredSoda"] = 42, ["Blaster"] = 43, ["Soap"] = 44, ["Mole"] = 45, ["Penguin"] = 46,
        ["BirdHouse"] = 47, ["Bird"] = 48, ["Potion"] = 49, ["Barrel"] = 50, ["Wall"] = 51, ["Stone"] = 52, ["Ufo"] = 53,
        ["Hanoi"] = 54, ["Gift"] = 55, ["Coconut"] = 56, ["Ivy"] = 57, ["Fireworks"] = 58, ["Vase"] = 59, ["Chain"] = 60,
        ["Washer"] = 61, ["Tube"] = 62, ["ItemWall"] = 63, ["PaperPlane"] = 64, ["Place"] = 1000, ["Biscuit"] = 1022,
        ["ColoredBiscuit"] = 1023, ["MetalBiscuit"] = 1036, ["Donut"] = 1019, ["ColoredDonut"] = 1002, ["GummyBear"] = 1018,
        ["GiantGummyBear"] = 1025, ["DonutGenerator"] = 1038, ["Mushroom"] = 2019, ["ColoredMushroom"] = 2002,
        ["MushroomGenerator"] = 2038, ["Honeycomb"] = 2027, ["Bee"] = 2028, ["Squirrel"] = 2018, ["GiantSquirrel"] = 2025,
    };

    /// <summary>Goal-type name to the sprite path of its icon; names without an entry have no icon.</summary>
    public static readonly IReadOnlyDictionary<string, string> GOAL_RES = new Dictionary<string, string>
    {
        ["SolidColored"] = "images/ui/game_ui/ad_quillo_cube",
        ["ColoredBalloon"] = "images/ui/goal/Goal_colored_balloon",
        ["Bomb"] = "images/ui/goal/Goal_bomb",
        ["Rocket"] = "images/ui/goal/Goal_rocket",
        ["DiscoBall"] = "images/ui/goal/Goal_disco",
        ["SolidColor1"] = "images/ui/goal/Goal_solidColor1",
        ["SolidColor2"] = "images/ui/goal/Goal_solidColor2",
        ["SolidColor3"] = "images/ui/goal/Goal_solidColor3",
        ["SolidColor4"] = "images/ui/goal/Goal_solidColor4",
        ["SolidColor5"] = "images/ui/goal/Goal_solidColor5",
        ["SolidColor6"] = "images/ui/goal/Goal_solidColor6",
        ["Duck"] = "images/ui/goal/Goal_duck",
        ["Balloon"] = "images/ui/goal/Goal_balloon",
        ["Pinata"] = "images/ui/goal/Goal_pinata",
        ["LightBulb"] = "images/ui/goal/Goal_bulb",
        ["Crate"] = "images/ui/goal/Goal_crate",
        ["ColoredCrate"] = "images/ui/goal/Goal_colored_crate",
        ["Bubble"] = "images/ui/goal/Goal_bubble",
        ["GiantDuck"] = "images/ui/goal/Goal_giant_duck",
        ["EasterEgg"] = "images/ui/goal/Goal_easteregg",
        ["MagicHat"] = "images/ui/goal/Goal_magic_hat",
        ["Carrot"] = "images/ui/goal/Goal_carrot",
        ["Jelly"] = "images/ui/goal/Goal_jelly",
        ["CanToss"] = "images/ui/goal/Goal_can",
        ["Cage"] = "images/ui/goal/Goal_frame",
        ["GiantPinata"] = "images/ui/goal/Goal_giant_pinata",
        ["Oyster"] = "images/ui/goal/Goal_oyster",
        ["Soda"] = "images/ui/goal/Goal_soda",
        ["WaterMelon"] = "images/ui/goal/Goal_watermelon",
        ["MetalCrate"] = "images/ui/goal/Goal_metalcrate",
        ["Fish"] = "",
        ["BalloonGenerator"] = "",
        ["Honey"] = "images/ui/goal/Goal_honey",
        ["Diamond"] = "images/ui/goal/Goal_diamond",
        ["Billboard"] = "images/ui/goal/Goal_board",
        ["Soap"] = "images/ui/goal/Goal_soap",
        ["Mole"] = "images/ui/goal/Goal_mole",
        ["Penguin"] = "images/ui/goal/Goal_penguin",
        ["Bird"] = "images/ui/goal/Goal_bread",
        ["Potion"] = "images/ui/goal/Goal_potion",
        ["Barrel"] = "images/ui/goal/Goal_barrel",
        ["Stone"] = "images/ui/goal/Goal_stone",
        ["Ufo"] = "images/ui/goal/Goal_helicopter",
        ["Hanoi"] = "images/ui/goal/Goal/Goal_bookshelf",
        ["Gift"] = "images/ui/goal/Goal/Goal_ring",
        ["Biscuit"] = "images/ui/goal/Goal_biscuit",
        ["ColoredBiscuit"] = "images/ui/goal/Goal_biscuit_colored",
        ["MetalBiscuit"] = "images/ui/goal/Goal_metalbiscuit",
        ["Donut"] = "images/ui/goal/Goal_donut",
        ["ColoredDonut"] = "images/ui/goal/Goal_colored_donut",
        ["GummyBear"] = "images/ui/goal/Goal_gummybear",
        ["GiantGummyBear"] = "images/ui/goal/Goal_giant_gummybear",
        ["DonutGenerator"] = "",
    };

    /// <summary>Goal types whose goal makes the level add a bubble goal (the soap).</summary>
    public static readonly IReadOnlyList<int> CreateBubbleItems = [44];

    /// <summary>Goal types whose items are collected by falling to the bottom of the board.</summary>
    public static readonly IReadOnlyList<int> CollectFallDownItem = [18, 25, 53, 1018, 1025, 2018, 2025];

    /// <summary>Tile id to the goal name that a drop group of that tile counts for.</summary>
    public static readonly IReadOnlyDictionary<int, string> IDTOGoalString = BuildGoalStrings();

    /// <summary>
    /// Fills the table behind IDTOGoalString. The keys are tile ids, a numbering separate from the
    /// item words above and from the ids in GOAL_TYPE: tile 41 is a "duckgoal", while 41 in
    /// GOAL_TYPE is "Billboard". Tiles that count for no goal have no key, so look them up with
    /// TryGetValue.
    /// </summary>
    private static Dictionary<int, string> BuildGoalStrings()
    {
        var map = new Dictionary<int, string>();
        // Both ends are included, so 55 to 60 writes six ids, and a start above the end writes
        // nothing. Writing through the indexer lets a later rule replace an earlier one without an
        // error; the ranges below do not overlap at present, so their order does not matter.
        void Range(string goal, int from, int to) { for (var id = from; id <= to; id++) map[id] = goal; }
        // The same three goals repeat for the base look and the two alternate sets, whose tile ids
        // are shifted by 1000 and 2000. The duck range 41 to 45 thus also becomes 1041 to 1045 and
        // 2041 to 2045, with the same goal name for each set.
        foreach (var set in new[] { 0, 1000, 2000 })
        {
            map[63 + set] = "balloongoal";
            Range("colorballoongoal", 104 + set, 109 + set);
            Range("duckgoal", 41 + set, 45 + set);
        }
        // From here on the ids exist in the base set only. Giving one of these objects an
        // alternate look means moving its rule into the loop above, or its shifted id will not be
        // found.
        map[64] = "lightbulbgoal";
        map[62] = "pinatagoal";
        map[71] = "easteregggoal";
        map[90] = "oystergoal";
        map[91] = "watermelongoal";
        map[95] = "honeygoal";
        Range("diamondgoal", 96, 97);
        map[76] = "soapgoal";
        Range("potiongoal", 55, 60);
        map[51] = "ufogoal";
        return map;
    }

    // ----- nested constant classes -----

    /// <summary>The cause of a use, passed to a shape's use operation.</summary>
    public static class USE_TYPE
    {
        /// <summary>
        /// These numbers are independent of the item words and of GROUP_TYPE: DISCO is 3 here and
        /// 0x3000 there. All of them are plain ints, so the compiler will not notice when one is
        /// passed in place of another.
        /// </summary>
        public const int TOUCH = 0;
        public const int BE_HIT = 1;
        public const int ITEM = 2;
        public const int DISCO = 3;
        public const int MIX = 4;
        public const int COPY = 5;
        public const int PROP = 6;
    }

    /// <summary>What a tap group would make.</summary>
    public static class GROUP_TYPE
    {
        public const int NONE = 0;
        /// <summary>
        /// 0xFFFF is not an item kind and not a key of SHAPE_GROUP_RES, so it cannot be used to
        /// pick a sprite prefix; indexing that table with it throws.
        /// </summary>
        public const int ITEM = 0xFFFF;
        /// <summary>
        /// The three specials equal ITEM_ROCKET, ITEM_BOMB and ITEM_DISCO and are the keys of
        /// SHAPE_GROUP_RES. A group's type can therefore serve directly as the word of the item to
        /// make and as the key of the hint sprite's prefix; all three places have to change
        /// together.
        /// </summary>
        public const int ROCKET = 0x1000;
        public const int BOMB = 0x2000;
        public const int DISCO = 0x3000;
    }

    /// <summary>
    /// Says what happened in a FireworksData record. The Mix values equal the item words, but the
    /// Use values just count on from 0x3000, so they must be compared whole: UseRocket is 0x3001,
    /// and masking it with 0xF000 would give the disco ball. UseCube is 0 and hence also the type
    /// of a default record.
    /// </summary>
    public enum PropType
    {
        UseCube = 0,
        MixRocket = 0x1000,
        MixBomb = 0x2000,
        MixDisco = 0x3000,
        UseRocket = 0x3001,
        UseBomb = 0x3002,
        UseDisco = 0x3003,
        UseRocketRocket = 0x3004,
        UseBombRocket = 0x3005,
        UseBombBomb = 0x3006,
        UseDiscoRocket = 0x3007,
        UseDiscoBomb = 0x3008,
        UseDiscoDisco = 0x3009,
    }

    /// <summary>
    /// The gaps leave room to add a small offset per piece without entering the next band: a shape
    /// may add up to 40 and still stay below an item at 42. BoardLook draws the background at -20
    /// and the frame at -10 and -11, so all bands here lie above them.
    /// </summary>
    public enum ZORDER
    {
        SHAPE = 1,
        ITEM = 42,
        LOCK = 85,
        EFFECT = 200,
        TOP = 500,
    }

    /// <summary>Sorting-layer names of the board.</summary>
    public static class GROUPS
    {
        public const string DEFAULT = "Default";
        public const string RENDER_HINDER_GROUP = "render_hinder_group";
        public const string RENDER_ITEM_GROUP = "render_item_group";
        public const string RENDER_CHIP_GROUP = "render_chip_group";
        public const string RENDER_UI_GROUP = "render_ui_group";
        public const string RENDER_TOP_GROUP = "render_top_group";
        public const string RENDER_MAX_GROUP = "render_max_group";
    }

    /// <summary>The nine border slots of a cell.</summary>
    public static class BorderFlag
    {
        /// <summary>
        /// Means no slot. BorderStruct.SetBorderSprite returns without writing for a negative slot,
        /// so a caller may pass this value on unchecked.
        /// </summary>
        public const int None = -1;
        /// <summary>
        /// Slots run row by row from the top left, and the numbers are used directly as indexes
        /// into BorderStruct.borders and BoardLook's SlotPoint. Renumbering one means reordering
        /// both: slot 0 has to stay the point (-0.5, 0.5).
        /// </summary>
        public const int TopLeft = 0;
        public const int Top = 1;
        public const int TopRight = 2;
        public const int Left = 3;
        /// <summary>
        /// The one slot in which BoardLook.ArrangeBorderPiece shows the full background tile; in
        /// the other eight a background index hides the piece, so a cell is not filled several
        /// times over. This 4 is a position and is unrelated to border index 4, which means
        /// background.
        /// </summary>
        public const int Center = 4;
        /// <summary>
        /// With border index 5, the edge on the right, this slot's point (0.5, 0) is moved by (0.5,
        /// 0) to (1, 0). The one-unit piece then spans x from 0.5 to 1.5 and begins exactly at the
        /// cell's right side.
        /// </summary>
        public const int Right = 5;
        public const int BottomLeft = 6;
        public const int Bottom = 7;
        public const int BottomRight = 8;
    }

    public static class LEVEL_STATE
    {
        public const int NORMAL = 0;
        /// <summary>A booster is being aimed.</summary>
        public const int PROP = 1;
    }

    public static class TOAWAKE_TYPE
    {
        public const string ITEM = "item";
        public const string CUBE = "cube";
        public const string PROP = "prop";
    }

    public static class ACTION_TAG
    {
        /// <summary>
        /// The text differs from the member's name, so code that sets or looks for this tag has to
        /// go through the constant; the word "SHUFFLE" would not match.
        /// </summary>
        public const string SHUFFLE = "Test";
    }

    /// <summary>Which shake "NOTICE_SCENE_SHAKE" plays.</summary>
    public static class ShakeType
    {
        public const int Hammer = 0;
        public const int Glove = 1;
        public const int Anvil = 2;
        public const int Shuffle = 3;
        public const int BigBomb = 4;
        public const int Blaster = 5;
        public const int QuilloSkill = 6;
        public const int Bomb = 7;
    }

    /// <summary>Shape of the mascot skill's blast.</summary>
    public static class QuilloSkillType
    {
        /// <summary>
        /// Numbering starts at 1, so an int left at 0 names neither of the two shapes.
        /// </summary>
        public const int DIAMOND_3 = 1;
        public const int SQUARE_3 = 2;
    }

    /// <summary>
    /// Compile-time numbers for code that knows the member it wants.
    /// CollectAniConfig.FALL_DOWN_CONFIG offers the same values by text key and takes them from
    /// here, so edit them in this class; a new member also needs a row there before it can be found
    /// by name.
    /// </summary>
    public static class FALL_DOWN_CONFIG
    {
        public const float SCALE = 1.05f;
        public const float TIME = 0.1f;
        public const float SPEED = 6f;
        public const float MSPEED = 30f;
        public const float ACCE = 40f;
        public const float JUMP = 0.08f;
        public const float JUMPSCALE = 0.97f;
        public const float HEIGHTMAX = 0.025f;
        public const float HEIGHTRATIO = 0.2f;
    }

    public static class EFFECT_BUBBLE_PATH
    {
        public const float TIME = 0.2f;
        public const float SMALL = 0.85f;
        public const float BIG = 1.2f;
        public const float POS = 12f;
        public const float SPEED = 13.3f;
    }

    public static class BOMB_CONFIG
    {
        public const float BOMB_TIME = 0.075f;
        public const float DOUBLE_BOMB_TIME = 0.65f;
    }

    public static class ANVIL
    {
        public const float START_TIME = 0.3f;
        public const float MOVE_TIME = 0.7f;
        public const float OFFSET_TIME = 0.3f;
    }

    /// <summary>Offsets of the collect animation; mutable tuning.</summary>
    public static class CollectFallOffset
    {
        /// <summary>
        /// Ordinary static fields, so a write takes effect for the whole process and lasts until
        /// ResetTuning runs. That method repeats both starting values.
        /// </summary>
        public static float Mul = 0.3f;
        public static float Min = -0.5f;
    }

    /// <summary>Names of the in-level notices.</summary>
    public static class Event
    {
        /// <summary>
        /// The first notices have texts written out by hand, and several differ from the member in
        /// case, spelling or wording: NOTICE_GUIDE_START is "NOTIC_GUIDE_START" and
        /// NOTICE_GAME_EVENT_PLAY_AD_SUCCESS is "NOTICE_FIREWORKS_PLAY_AD_SUCCESS". Sender and
        /// listener agree only if both use the constant and not a typed string.
        /// </summary>
        public const string NOTICE_ADD_GOAL = "notice_add_goal";
        public const string NOTICE_SUB_GOAL = "notice_sub_goal";
        public const string NOTICE_ADD_SCORE = "notice_add_score";
        public const string NOTICE_GUIDE_START = "NOTIC_GUIDE_START";
        public const string NOTICE_GUIDE_FINISH = "NOTIC_GUIDE_FINISH";
        public const string NOTICE_QUILLO_SKILL_AD_WINDOW_CLOSE = "NOTICE_QUILLOSKILL_AD_WINDOW_CLOSE";
        public const string NOTICE_GAME_EVENT_PLAY_AD_SUCCESS = "NOTICE_FIREWORKS_PLAY_AD_SUCCESS";
        /// <summary>
        /// From here on the text is the member's own name, so renaming a member also changes the
        /// notice that is sent. Anything that holds the old text as a literal or as stored data
        /// would stop matching, and this applies to unusual spellings such as
        /// NOTICE_STAET_ANI_FINISH too.
        /// </summary>
        public const string NOTICE_TOUCH_SUCCESSFUL = nameof(NOTICE_TOUCH_SUCCESSFUL);
        public const string NOTICE_GOAL_COMPLETE = nameof(NOTICE_GOAL_COMPLETE);
        public const string NOTICE_CREATE_SHAPE_FINISH = nameof(NOTICE_CREATE_SHAPE_FINISH);
        public const string NOTICE_START_CREATE_ITEM = nameof(NOTICE_START_CREATE_ITEM);
        public const string NOTICE_START_FALL = nameof(NOTICE_START_FALL);
        public const string NOTICE_FALL_FINISH_BEFORE = nameof(NOTICE_FALL_FINISH_BEFORE);
        public const string NOTICE_FALL_FINISH = nameof(NOTICE_FALL_FINISH);
        public const string NOTICE_ONE_FALL_FINISH = nameof(NOTICE_ONE_FALL_FINISH);
        public const string NOTICE_COLLECTION_ANI_FINISH = nameof(NOTICE_COLLECTION_ANI_FINISH);
        public const string NOTICE_COLLECTITEM_ANI_START = nameof(NOTICE_COLLECTITEM_ANI_START);
        public const string NOTICE_COLLECTITEM_ANI_FINISH = nameof(NOTICE_COLLECTITEM_ANI_FINISH);
        public const string NOTICE_FISH_USE = nameof(NOTICE_FISH_USE);
        public const string NOTICE_AWARE_SWITCH_STATE = nameof(NOTICE_AWARE_SWITCH_STATE);
        public const string NOTICE_SCENE_SHAKE = nameof(NOTICE_SCENE_SHAKE);
        public const string NOTICE_PROPVIEW_TOP_ANI = nameof(NOTICE_PROPVIEW_TOP_ANI);
        public const string NOTICE_PROP_MODE_TOUCHED = nameof(NOTICE_PROP_MODE_TOUCHED);
        public const string NOTICE_PROP_BUY = nameof(NOTICE_PROP_BUY);
        public const string NOTICE_GAME_WIN = nameof(NOTICE_GAME_WIN);
        public const string NOTICE_OPEN_SECOND_GUIDE_WINDOW = nameof(NOTICE_OPEN_SECOND_GUIDE_WINDOW);
        public const string NOTICE_CHANGE_MOVE = nameof(NOTICE_CHANGE_MOVE);
        /// <summary>
        /// Some names are the beginning of others, as this one is of NOTICE_ADD_CHANGE_ONLY and
        /// NOTICE_ADD_CHANGE_BY_SALE, and NOTICE_PROP_USE is of several more. Notices must be
        /// compared as whole strings, never by prefix.
        /// </summary>
        public const string NOTICE_ADD_CHANGE = nameof(NOTICE_ADD_CHANGE);
        public const string NOTICE_ADD_CHANGE_ONLY = nameof(NOTICE_ADD_CHANGE_ONLY);
        public const string NOTICE_ADD_MOVES_COMPLETE_ANI = nameof(NOTICE_ADD_MOVES_COMPLETE_ANI);
        public const string NOTICE_ADD_CHANGE_BY_SALE = nameof(NOTICE_ADD_CHANGE_BY_SALE);
        public const string NOTICE_MIX_SLOT = nameof(NOTICE_MIX_SLOT);
        public const string NOTICE_TRY_AGAIN = nameof(NOTICE_TRY_AGAIN);
        public const string NOTICE_CHANGE_SWALLOW = nameof(NOTICE_CHANGE_SWALLOW);
        public const string NOTICE_TOUCH_START = nameof(NOTICE_TOUCH_START);
        public const string NOTICE_SHAKE = nameof(NOTICE_SHAKE);
        public const string NOTICE_OPEN_UPDATEGROUPS = nameof(NOTICE_OPEN_UPDATEGROUPS);
        public const string NOTICE_COLLECT_FINISH = nameof(NOTICE_COLLECT_FINISH);
        public const string NOTICE_BIRDHOUSE_FINISH = nameof(NOTICE_BIRDHOUSE_FINISH);
        public const string NOTICE_CREATE_CUBE = nameof(NOTICE_CREATE_CUBE);
        public const string NOTICE_HINDER_CREATE_ITEM = nameof(NOTICE_HINDER_CREATE_ITEM);
        public const string NOTICE_QUILLO_SKILL_COLLECT_START = nameof(NOTICE_QUILLO_SKILL_COLLECT_START);
        public const string NOTICE_QUILLO_SKILL_COLLECT_HIT_GOAL = nameof(NOTICE_QUILLO_SKILL_COLLECT_HIT_GOAL);
        public const string NOTICE_PLAY_QUILLO_SKILL_READY_ANI = nameof(NOTICE_PLAY_QUILLO_SKILL_READY_ANI);
        public const string NOTICE_PLAY_QUILLO_SKILL_THROW_ANI = nameof(NOTICE_PLAY_QUILLO_SKILL_THROW_ANI);
        public const string NOTICE_QUILLO_BOMB_BLAST = nameof(NOTICE_QUILLO_BOMB_BLAST);
        public const string NOTICE_QUILLO_SKILL_COLLECT_FINISH = nameof(NOTICE_QUILLO_SKILL_COLLECT_FINISH);
        public const string NOTICE_QUILLO_SKILL_PLAY_AD_SUCCESS = nameof(NOTICE_QUILLO_SKILL_PLAY_AD_SUCCESS);
        public const string NOTICE_AD_PLANE_PLAY_SUCCESS = nameof(NOTICE_AD_PLANE_PLAY_SUCCESS);
        public const string NOTICE_AD_PLANE_WINDOW_CLOSE = nameof(NOTICE_AD_PLANE_WINDOW_CLOSE);
        public const string NOTICE_PROP_USE = nameof(NOTICE_PROP_USE);
        public const string NOTICE_CUBE_BE_USE_SPECIAL = nameof(NOTICE_CUBE_BE_USE_SPECIAL);
        public const string NOTICE_NEW_HAND_GUIDE_CLOSE = nameof(NOTICE_NEW_HAND_GUIDE_CLOSE);
        public const string NOTICE_STAET_ANI_FINISH = nameof(NOTICE_STAET_ANI_FINISH);
        public const string NOTICE_GAMESCENE_INIT_FINISH = nameof(NOTICE_GAMESCENE_INIT_FINISH);
        public const string NOTICE_ONE_STAR_ANI_FINISH = nameof(NOTICE_ONE_STAR_ANI_FINISH);
        public const string NOTICE_FLYPLANE_ANI_FINISH = nameof(NOTICE_FLYPLANE_ANI_FINISH);
        public const string NOTICE_PROP_USE_SIMPLE = nameof(NOTICE_PROP_USE_SIMPLE);
        public const string NOTICE_FIREWORKS_FLY_FINISH = nameof(NOTICE_FIREWORKS_FLY_FINISH);
        public const string NOTICE_PROP_USE_SUCCESS = nameof(NOTICE_PROP_USE_SUCCESS);
        public const string NOTICE_PROP_USE_FAIL = nameof(NOTICE_PROP_USE_FAIL);
        public const string NOTICE_FIREWORKS_AD_WINDOW_CLOSE = nameof(NOTICE_FIREWORKS_AD_WINDOW_CLOSE);
        public const string NOTICE_CUBE_BE_COLLECTED = nameof(NOTICE_CUBE_BE_COLLECTED);
        public const string NOTICE_PROP_USE_START = nameof(NOTICE_PROP_USE_START);
        public const string NOTICE_GEPROP_USE_FINISH = nameof(NOTICE_GEPROP_USE_FINISH);
        public const string NOTICE_GE_COUNTDOWN_FINISH = nameof(NOTICE_GE_COUNTDOWN_FINISH);
    }

    /// <summary>Tuning tables of the collect and fall animations, by text key.</summary>
    public static class CollectAniConfig
    {
        /// <summary>
        /// Builds one tuning table from key and value pairs; without pairs it returns an empty
        /// table, not null. Keys are matched exactly, including case and the leading underscore, so
        /// a mistyped key is simply missing.
        /// </summary>
        private static Dictionary<string, float> T(params (string Key, float Value)[] rows)
        {
            var d = new Dictionary<string, float>(rows.Length);
            // Add throws on a repeated key, where the indexer would quietly keep the last value.
            // As the tables are static fields, a duplicate row makes the initialisation of
            // CollectAniConfig fail and so blocks all its tables, not just the one with the
            // mistake.
            foreach (var (k, v) in rows) d.Add(k, v);
            return d;
        }

        /// <summary>
        /// Keys carry the table's own prefix, here "_Solid_", so code shared between animations has
        /// to build the key for the object it handles. The tables do not hold the same set of rows,
        /// and a row present in one may be absent from the next.
        /// </summary>
        public static readonly IReadOnlyDictionary<string, float> SolidConfig = T(
            ("_Solid_XDelay", 0.1f), ("_Solid_YOffset", 1.8f), ("_Solid_DownTimeMul", 0.075f), ("_Solid_MidPoint_XOffsetDiv", 4f),
            ("_Solid_MidPoint_minX", 0.6f), ("_Solid_MidPoint_defaultY", 0.5f), ("_Solid_MidPoint_YOffsetMul", 0.5f), ("_Solid_CurveTimeMul", 0.055f));

        /// <summary>
        /// The three multipliers for growing, holding and shrinking add up to 1 (0.4 + 0.2 + 0.4).
        /// Changing one alters that total unless another is adjusted to match.
        /// </summary>
        public static readonly IReadOnlyDictionary<string, float> DuckConfig = T(
            ("_Duck_MidPoint_X", 0.6f), ("_Duck_CurveTimeMul", 0.055f), ("_Duck_MaxScale", 2.5f), ("_Duck_MaxScale_ChangeTimeMul", 0.4f),
            ("_Duck_MaxScale_LastTimeMul", 0.2f), ("_Duck_MinScale_ChangeTimeMul", 0.4f));

        public static readonly IReadOnlyDictionary<string, float> CarrotConfig = T(
            ("_Carrot_MidPoint_XOffsetDiv", 4f), ("_Carrot_MidPoint_minX", 0.6f), ("_Carrot_MidPoint_defaultY", 2.5f),
            ("_Carrot_MidPoint_YOffsetMul", 1f), ("_Carrot_CurveTimeMul", 0.07f), ("_Carrot_AppearPosY", 0.7f), ("_Carrot_AppearRotate", 0f),
            ("_Carrot_AppearScale", 0.48f), ("_Carrot_UpRotate", 360f), ("_Carrot_UpRotate_Time", 0.4f), ("_Carrot_UpOffset", 3f),
            ("_Carrot_UpTime", 1.5f), ("_Carrot_MaxScale", 1f), ("_Carrot_MaxScale_ChangeTime", 0.15f), ("_Carrot_StartCurveTime", 0.65f),
            ("_Carrot_XDelay", 0.1f), ("_Carrot_Scale_end", 0.7f), ("_Carrot_Effect_Speed", 5f));

        public static readonly IReadOnlyDictionary<string, float> BirdConfig = T(
            ("_Bird_MidPoint_XOffsetDiv", 4f), ("_Bird_MidPoint_minX", 0.6f), ("_Bird_MidPoint_defaultY", 2.5f), ("_Bird_MidPoint_YOffsetMul", 1f),
            ("_Bird_CurveTimeMul", 0.055f), ("_Bird_AppearPosY", 1f), ("_Bird_AppearRotate", 90f), ("_Bird_AppearScale", 0.8f),
            ("_Bird_AppearScale_Y", 1.35f), ("_Bird_UpRotate", 360f), ("_Bird_UpRotate_Time", 0.4f), ("_Bird_UpOffset", 3f),
            ("_Bird_UpTime", 1.5f), ("_Bird_MaxScale", 1.2f), ("_Bird_MaxScale_ChangeTime", 0.15f), ("_Bird_StartCurveTime", 0.65f));

        /// <summary>
        /// Has no "_MidPoint_defaultY" row, unlike the solid, carrot and bird tables, so code that
        /// reads that key for all of them must allow for its absence.
        /// </summary>
        public static readonly IReadOnlyDictionary<string, float> BeeConfig = T(
            ("_Bee_MidPoint_XOffsetDiv", 4f), ("_Bee_MidPoint_minX", 0.6f), ("_Bee_MidPoint_YOffsetMul", 1f), ("_Bee_CurveTimeMul", 0.065f),
            ("_Bee_AppearPosX", 0.3f), ("_Bee_XTime", 0.3f), ("_Bee_YOffset", 1f), ("_Bee_XOffsetMul", 1.5f), ("_Bee_StartCurveTime", 0.5f));

        /// <summary>
        /// The keys begin with "_Ring_" and not with the table's full name, so a prefix cannot be
        /// derived from the field name here.
        /// </summary>
        public static readonly IReadOnlyDictionary<string, float> RingBoxConfig = T(
            ("_Ring_Start_Scale", 0.5f), ("_Ring_End_Scale", 1f), ("_Ring_Scale_Time", 1f), ("_Ring_Wait_Time", 0f));

        /// <summary>
        /// The "Const." qualifier is required: inside this class the bare name FALL_DOWN_CONFIG
        /// means this dictionary, which has no member SCALE. The keys are the constants' names
        /// without a prefix, and the values come from the constants, so the two forms cannot drift
        /// apart.
        /// </summary>
        public static readonly IReadOnlyDictionary<string, float> FALL_DOWN_CONFIG = T(
            ("SCALE", Const.FALL_DOWN_CONFIG.SCALE), ("TIME", Const.FALL_DOWN_CONFIG.TIME), ("SPEED", Const.FALL_DOWN_CONFIG.SPEED),
            ("MSPEED", Const.FALL_DOWN_CONFIG.MSPEED), ("ACCE", Const.FALL_DOWN_CONFIG.ACCE), ("JUMP", Const.FALL_DOWN_CONFIG.JUMP),
            ("JUMPSCALE", Const.FALL_DOWN_CONFIG.JUMPSCALE), ("HEIGHTMAX", Const.FALL_DOWN_CONFIG.HEIGHTMAX),
            ("HEIGHTRATIO", Const.FALL_DOWN_CONFIG.HEIGHTRATIO));

        public static readonly IReadOnlyDictionary<string, float> QUILLO_SKILL_BOMB = T(
            ("_speed", 5f), ("_rotate_speed", 3f), ("_acceleration", 10f));

        public static readonly IReadOnlyDictionary<string, float> AWARE_CURVE = T(
            ("randomCurveMin", 0f), ("randomCurveMax", 3f));

        public static readonly IReadOnlyDictionary<string, float> FallAndJumpConfig = T();
    }
}
