/*
 * Maps the game's sprite paths to painting routines, so that a picture can be found by path or
 * file name and drawn in code. The first use of Entries, ByPath or ByName runs Build once, which
 * registers sprites one after another through Tables.Add. An entry made here holds only sizes and
 * a closure; its pixels appear when Render runs that closure on a canvas. Both lookups normalise
 * their key as Add does, and the first entry registered under a key keeps it, so the order of
 * calls in Build decides ties.
 */
using System.Numerics;
using TileBlast.Art.Catalogue;
using TileBlast.Art.Painters;
using TileBlast.Art.Raster;
using TileBlast.Engine.Content;
using static TileBlast.Art.Painters.BoardPainter;

namespace TileBlast.Art;

/// <summary>One sprite the kit can paint: where it lives, which atlas family packs it, its size and its painter.</summary>
public sealed record ArtEntry(string Path, string Family, int Width, int Height, Action<Sketch> Paint, Vector4 Border = default, float PixelsPerUnit = 100f)
{
    /// <summary>The file name: the last component of the path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>Paints the sprite into a fresh canvas.</summary>
    public PixelCanvas Render()
    {
        // Nothing is cached: each call allocates a Width by Height canvas and runs the painter
        // again, so a caller that needs the pixels twice should keep the result.
        var c = new PixelCanvas(Width, Height);
        Paint(new Sketch(c));
        return c;
    }
}

/// <summary>
/// Every sprite path the game names, relative to a skin folder ("images/game_show/solidColor1"), with the atlas family
/// that holds it. Lookups ignore case.
/// </summary>
public static class ArtCatalogue
{
    /// <summary>
    /// These strings are the values of ArtEntry.Family. They have to be constants because the local
    /// function Ui in Build uses GameUi as a default parameter value, which C# allows only for
    /// compile-time constants.
    /// </summary>
    public const string Game = "game";
    public const string GameUi = "game_ui";
    public const string Goal = "goal";
    public const string Common = "common";
    public const string MedalMatch = "medal_match";
    public const string TeamLeader = "team_leader";
    public const string Backgrounds = "bg";
    public const string Jigsaw = "jigsaw";

    /// <summary>Board pieces: one cell is 128 pixels and one world unit.</summary>
    public const int Cell = 128;

    /// <summary>
    /// Being lazy matters for initialisation order: Build reads Colours and ButtonColours, which
    /// are declared further down and would still be null if Build ran as part of this initialiser.
    /// Lazy also runs Build once when several threads ask together, and keeps an exception from it,
    /// rethrowing it on later reads.
    /// </summary>
    private static readonly Lazy<Tables> Built = new(Build);

    /// <summary>
    /// Entries come in the order Build registered them, with repeated paths already dropped. File
    /// names may still repeat, since two folders can hold the same name.
    /// </summary>
    public static IReadOnlyList<ArtEntry> Entries => Built.Value.List;

    /// <summary>
    /// The list is written by hand, so a new family constant shows up here only when it is added to
    /// this array too.
    /// </summary>
    public static IReadOnlyList<string> Families { get; } = new[] { Game, GameUi, Goal, Common, MedalMatch, TeamLeader, Backgrounds, Jigsaw };

    /// <summary>The entry of a relative path (exact, any case), or null.</summary>
    public static ArtEntry? ByPath(string relativePath) =>
        Built.Value.Paths.TryGetValue(ResourcePath.Normalize(relativePath), out var e) ? e : null;

    /// <summary>The entry whose file name is this (any case), or null; the first catalogued wins.</summary>
    public static ArtEntry? ByName(string name) =>
        Built.Value.Names.TryGetValue(ResourcePath.Normalize(name), out var e) ? e : null;

    /// <summary>
    /// Three views of the same entries: the list keeps order, the two dictionaries serve ByPath and
    /// ByName. They must be filled through Add alone, or the views drift apart.
    /// </summary>
    private sealed class Tables
    {
        public readonly List<ArtEntry> List = new();
        /// <summary>
        /// The comparer is ordinal, so ignoring case depends on ResourcePath.Normalize being
        /// applied both when a key is stored and when it is looked up.
        /// </summary>
        public readonly Dictionary<string, ArtEntry> Paths = new(StringComparer.Ordinal);
        public readonly Dictionary<string, ArtEntry> Names = new(StringComparer.Ordinal);

        /// <summary>
        /// Registers an entry, first come first kept. A path already present is dropped whole,
        /// before it reaches the list or the names, so a repeat neither replaces a painter nor
        /// raises an error. A new path whose file name is taken is still listed and found by
        /// ByPath, while ByName goes on returning the earlier entry.
        /// </summary>
        public void Add(ArtEntry e)
        {
            var key = ResourcePath.Normalize(e.Path);
            // With case ignored, "metalCrate" and the later "MetalCrate" in images/game_show are
            // one path: the second call stops here. They share a painter, so the picture is the
            // same under either spelling.
            if (!Paths.TryAdd(key, e)) return;
            List.Add(e);
            Names.TryAdd(ResourcePath.Normalize(e.Name), e);
        }
    }

    /// <summary>
    /// Indexed with c - 1, because colour numbers run from 1 to 6: colour 1 is "yellow" and colour
    /// 6 is "orange". The words become part of sprite names such as "crate_yellow_1", so reordering
    /// them would tie names to the wrong colours.
    /// </summary>
    private static readonly string[] Colours = { "yellow", "red", "blue", "green", "purple", "orange" };

    /// <summary>
    /// Builds the whole table in one pass. The local functions Board, Ui, GoalIcon, Icon, Prop and
    /// Bg fix the folder, size or family of a group; sprites that need another size or a border
    /// call t.Add directly.
    /// </summary>
    private static Tables Build()
    {
        var t = new Tables();
        // Runs before all else, so its entries win any path or file name that a later registration
        // repeats. The other helper tables run at the end of Build and lose such ties.
        Catalogue.TurnEndArt.Add(t.Add);
        void Board(string name, Action<Sketch> paint, int cells = 1, string folder = "images/game_show") =>
            t.Add(new ArtEntry(folder + "/" + name, Game, Cell * cells, Cell * cells, paint, default, Cell));

        // Cubes and their hint looks.
        for (var c = 1; c <= 6; c++)
        {
            // The copy is needed because a for loop has one variable shared by all its closures,
            // and the painters run long after the loop has ended. Capturing c itself would make
            // each cube ask for colour 7. The other for loops copy their counters for the same
            // reason; foreach variables are new on each turn and need no copy.
            var colour = c;
            Board("solidColor" + c, d => Cube(d, colour));
            // The name without a direction digit shows direction 1, the same picture as
            // "solidColorHint_Rocket_1" followed by the colour digit.
            Board("solidColorHint_Rocket_" + c, d => Cube(d, colour, Hint.Rocket, 1));
            Board("solidColorHint_Bomb_" + c, d => Cube(d, colour, Hint.Bomb));
            Board("solidColorHint_Disco_" + c, d => Cube(d, colour, Hint.Disco));
            for (var dir = 1; dir <= 2; dir++)
            {
                var dd = dir;
                // The direction digit comes before the colour digit: direction 2 with colour 3
                // gives "solidColorHint_Rocket_23". The two digits keep these names apart from the
                // one-digit names above.
                Board($"solidColorHint_Rocket_{dir}{c}", d => Cube(d, colour, Hint.Rocket, dd));
            }
            Board("discoball" + c, d => Disco(d, colour));
        }
        Board("CubeGlow", CubeGlow);
        // The first flag chooses between the two lying directions: false for the vertical rocket,
        // true for the horizontal one. The half rocket is a horizontal one with the second flag
        // set.
        Board("rocket_verticle", d => Rocket(d, false));
        Board("rocket_horizontal", d => Rocket(d, true));
        Board("rocket_half", d => Rocket(d, true, true));
        // Not square, so it cannot go through Board: 256 by 32 pixels, which at 128 pixels per
        // unit is 2 units by a quarter.
        t.Add(new ArtEntry("images/game_show/fx_beam", Game, Cell * 2, Cell / 4, Beam, default, Cell));
        Board("bomb", Bomb);
        // One cell wide and four high, 128 by 512 pixels; the entry after it is the same mask
        // lying down. The flag given to the painter has to agree with the canvas shape.
        t.Add(new ArtEntry("images/game_show/tutorials_rocket_mask", Game, Cell, Cell * 4, d => TutorialMask(d, true), default, Cell));
        t.Add(new ArtEntry("images/game_show/tutorials_rocket_mask2", Game, Cell * 4, Cell, d => TutorialMask(d, false), default, Cell));

        // Locks and obstacles (the default sprite of each shape, then layers, colours and states).
        Board("Bubble", Bubble);
        // Painters with optional parameters need a lambda, since a method group such as Cage does
        // not convert to Action<Sketch>. Painters that take the sketch alone, like Bubble, are
        // passed directly.
        Board("Frame", d => Cage(d));
        Board("MetalFrame", d => Cage(d, metal: true));
        Board("ItemWall", d => WallPiece(d, "mid"));
        // The sprite name is the game's lookup key and need not match what is painted: "Oven"
        // shows the magic hat, "HermitCrab" the shell and "Orange" a lit bulb. Renaming a key to
        // fit its picture would break the lookup.
        Board("Oven", MagicHat);
        Board("Duck", d => Duck(d, 3));
        // The plain "Duck" and "GummyBear" use variant 3, so they look the same as "Duck3" and
        // "GummyBear3".
        for (var i = 1; i <= 5; i++) { var v = i; Board("Duck" + i, d => Duck(d, v)); Board("GummyBear" + i, d => GummyBear(d, v)); }
        Board("GummyBear", d => GummyBear(d, 3));
        Board("Orange", d => LightBulb(d, true));
        Board("bulb_off", d => LightBulb(d, false));
        Board("bulb_on", d => LightBulb(d, true));
        Board("Pinata", d => Pinata(d, false));
        Board("jelly", d => Jelly(d, 1));
        Board("jelly2", d => Jelly(d, 2));
        Board("HermitCrab", Shell);
        Board("metalCrate", MetalCrate);
        Board("MetalBiscuit", MetalCrate);
        Board("crate", d => Crate(d, 1));
        Board("crate2", d => Crate(d, 2));
        Board("crate3", d => Crate(d, 3));
        Board("Biscuit", d => Biscuit(d, 1, 0));
        Board("biscuit2", d => Biscuit(d, 2, 0));
        Board("biscuit3", d => Biscuit(d, 3, 0));
        for (var c = 1; c <= 6; c++)
        {
            var colour = c;
            for (var layer = 1; layer <= 3; layer++)
            {
                var l = layer;
                // Name and painter must agree on colour and layer: c = 2 with layer = 3 registers
                // "crate_red_3" and paints Crate(d, 3, 2). The painter takes the layer first and
                // the colour second, the reverse of the name.
                Board($"crate_{Colours[c - 1]}_{layer}", d => Crate(d, l, colour));
                Board($"biscuit_{Colours[c - 1]}_{layer}", d => Biscuit(d, l, colour));
            }
            Board("coloredBalloon" + c, d => Balloon(d, colour));
            Board("balloon_" + Colours[c - 1], d => Balloon(d, colour));
            Board("coloredDonut" + c, d => Donut(d, colour));
            Board("donut_" + Colours[c - 1], d => Donut(d, colour));
            Board("potion_" + Colours[c - 1], d => Potion(d, colour));
            Board("soda_" + Colours[c - 1], d => Soda(d, colour));
            t.Add(new ArtEntry("images/hinders/wall/wall-dial_" + Colours[c - 1], Game, Cell, Cell, d => WallDial(d, colour), default, Cell));
            for (var n = 1; n <= 4; n++)
            {
                var stage = n;
                // Names count from 1 while the painter counts from 0, so "Light2_deng1" calls Tube
                // with 0 and "Light2_deng4" calls it with 3.
                t.Add(new ArtEntry($"images/hinder_chandelier/Light{c}_deng{n}", Game, Cell, Cell, d => Tube(d, colour, stage - 1), default, Cell));
            }
            t.Add(new ArtEntry($"images/hinder_chandelier/Light{c}_guang", Game, Cell, Cell, d => UiPainter.GlowDot(d, Palette.Colour(colour).Lighten(0.4f)), default, Cell));
        }
        // Colour 0 lies outside the 1 to 6 of the named colours and goes with the sprites that
        // have no colour in their name, here and for the donut, potion and soda.
        Board("balloon", d => Balloon(d, 0));
        Board("donut", d => Donut(d, 0));
        for (var i = 0; i <= 6; i++) { var s = i; Board("EasterEgg" + i, d => Egg(d, s)); }
        Board("WaterMelon", d => Watermelon(d, 1));
        for (var i = 1; i <= 3; i++) { var s = i; Board("watermelon_" + i, d => Watermelon(d, s)); }
        Board("MetalCrate", MetalCrate);
        Board("effect_yu1", Fish);
        Board("bubble", Bubble);
        Board("honey1", d => Honey(d, 1));
        Board("honey2", d => Honey(d, 2));
        Board("effect_zuanshi", d => BoardPainter.Diamond(d));
        Board("effect_zuanshi_close", d => BoardPainter.Diamond(d, true));
        // The same painting as "crate_blue_1": layer 1 in colour 3.
        Board("Board", d => Crate(d, 1, 3));
        Board("DonutMaker", d => Maker(d, false));
        Board("BalloonMaker", d => Maker(d, true));
        Board("Champagne", Champagne);
        Board("Soap", Soap);
        // The last argument is the side in cells: 2 gives 256 by 256 pixels, and as the pixels per
        // unit stay 128 the sprite covers 2 by 2 world units.
        Board("effect_yazi_da", d => Duck(d, 3), 2);
        Board("GiantDuck", d => Duck(d, 3), 2);
        Board("GiantGummyBear", d => GummyBear(d, 2), 2);
        Board("effect_guantoudian", Shop, 2);
        Board("GiantPinata", d => Pinata(d, true), 2);
        Board("effect_sudashui_kuang", d => Soda(d, 0));
        Board("Mole", Mole);
        Board("Penguin", Penguin);
        Board("BirdHouse", BirdHouse);
        Board("Potion", d => Potion(d, 0));
        Board("Barrel", Barrel);
        Board("Stone", d => Stone(d, 0));
        Board("Helicopter", Helicopter);
        Board("BookShelf", BookShelf);
        Board("RingBox", RingBox);
        Board("PaperPlane", PaperPlane);
        Board("Carrot", Carrot);
        for (var i = 1; i <= 3; i++) { var s = i; Board($"gift_box_0{i}", d => GiftBox(d, s)); }
        foreach (var part in new[] { "Top_Left", "Top_Mid", "Mid_Left", "Mid_Mid", "Under_Left", "Under_Mid" })
        {
            // The path keeps the capitals of the part, while WallPiece is given the lower-case
            // form, as in the "mid" passed for "ItemWall".
            var p = part.ToLowerInvariant();
            t.Add(new ArtEntry("images/hinders/wall/dynamite-Wall_" + part, Game, Cell, Cell, d => WallPiece(d, p), default, Cell));
        }
        // The position in this array is the shape number handed to Border: "borders_1" is 0,
        // "cross_borders_1" is 10 and "interior_borders_9" is 15. The digits in the names are not
        // used, so a name inserted or moved here changes the pictures of those after it.
        string[] borders =
        {
            "borders_1", "borders_2_1", "borders_3_1", "borders_4_1", "borders_5_1", "borders_6_1", "borders_7_1", "borders_8_1",
            "borders_9_1", "borders_10_1", "cross_borders_1", "cross_borders_2", "interior_borders_1", "interior_borders_3", "interior_borders_7", "interior_borders_9",
        };
        for (var i = 0; i < borders.Length; i++) { var index = i; Board(borders[i], d => Border(d, index)); }

        // Level interface pieces.
        void Ui(string path, Action<Sketch> paint, string family = GameUi, int size = 128) => t.Add(new ArtEntry(path, family, size, size, paint));
        // Ui makes a 128 pixel square with no border at the default 100 pixels per unit, unlike
        // the board pieces at 128. Several paths below share one painter, yet each is an entry of
        // its own.
        Ui("images/ui/game_ui/UI_Rocket", d => Rocket(d, true));
        Ui("images/ui/game_ui/UI_Bomb", Bomb);
        Ui("images/ui/game_ui/UI_Disco", d => Disco(d, 0));
        Ui("images/ui/game_ui/ad_quillo_cube", d => Cube(d, 3));
        Ui("images/ui/game_ui/DC_levelrocket", d => Rocket(d, true));
        Ui("images/ui/game_ui/DC_levelbomb", Bomb);
        Ui("images/ui/game_ui/DC_leveldisco", d => Disco(d, 0));
        Ui("images/ui/game_ui/DC_levelrocketbomb", d => Pair(d, x => Rocket(x, true), Bomb));
        Ui("images/ui/game_ui/DC_levelbombbomb", d => Pair(d, Bomb, Bomb));
        Ui("images/ui/game_ui/DC_leveldiscodisco", d => Pair(d, x => Disco(x, 0), x => Disco(x, 0)));
        Ui("images/ui/game_ui/DC_rocket", d => Rocket(d, true));
        Ui("images/ui/game_ui/DC_bomb", Bomb);
        Ui("images/ui/game_ui/DC_disco", d => Disco(d, 0));
        Ui("images/ui/game_ui/DC_rocketbomb", d => Pair(d, x => Rocket(x, true), Bomb));
        Ui("images/ui/game_ui/DC_bombbomb", d => Pair(d, Bomb, Bomb));
        Ui("images/ui/game_ui/DC_discodisco", d => Pair(d, x => Disco(x, 0), x => Disco(x, 0)));
        Ui("images/ui/game_ui/DC_moves", IconPainter.Moves);
        // The hall's daily collect shows the same item icons.
        foreach (var (name, paint) in new (string, Action<Sketch>)[]
                 {
                     ("DC_rocket", d => Rocket(d, true)), ("DC_bomb", Bomb), ("DC_disco", d => Disco(d, 0)),
                     ("DC_rocketbomb", d => Pair(d, x => Rocket(x, true), Bomb)), ("DC_bombbomb", d => Pair(d, Bomb, Bomb)),
                     ("DC_discodisco", d => Pair(d, x => Disco(x, 0), x => Disco(x, 0))), ("DC_moves", IconPainter.Moves),
                 })
            Ui(Catalogue.HuntArt.Folder + name, paint, Common);
        Ui("images/ui/game_ui/booster_hammer", IconPainter.Hammer);
        Ui("images/ui/game_ui/booster_glove", IconPainter.Glove);
        Ui("images/ui/game_ui/booster_anvil", IconPainter.Anvil);
        Ui("images/ui/game_ui/booster_shuffle", IconPainter.Shuffle);
        Ui("images/ui/game_ui/booster_fireworks", IconPainter.Fireworks);
        Ui("images/ui/game_ui/goal_board", d => UiPainter.Card(d, Rgba.Hex("#4a3aa0")));
        // Registered directly because Ui has neither a border nor separate width and height. A
        // border of 40 on each side leaves 16 of the 96 pixels of height between the edges.
        t.Add(new ArtEntry("images/ui/game_ui/top_bar", GameUi, 256, 96, d => UiPainter.Card(d, Rgba.Hex("#5a3ab8")), new Vector4(40, 40, 40, 40)));
        t.Add(new ArtEntry("images/ui/game_ui/slot", GameUi, 64, 64, d => UiPainter.Slot(d, false), new Vector4(12, 12, 12, 12)));
        t.Add(new ArtEntry("images/ui/game_ui/slot_alt", GameUi, 64, 64, d => UiPainter.Slot(d, true), new Vector4(12, 12, 12, 12)));

        // Goal icons.
        void GoalIcon(string path, Action<Sketch> paint) => t.Add(new ArtEntry(path, Goal, 96, 96, paint));
        // Goal icons reuse the board painters on a 96 pixel canvas, so a change to a painter
        // alters the board piece and its goal icon together.
        for (var c = 1; c <= 6; c++) { var colour = c; GoalIcon("images/ui/goal/Goal_solidColor" + c, d => Cube(d, colour)); }
        // A goal for a coloured piece gets one fixed colour as its sign: 3 for the balloon and
        // donut, 2 for the crate, 5 for the biscuit.
        GoalIcon("images/ui/goal/Goal_colored_balloon", d => Balloon(d, 3));
        GoalIcon("images/ui/goal/Goal_bomb", Bomb);
        GoalIcon("images/ui/goal/Goal_rocket", d => Rocket(d, false));
        GoalIcon("images/ui/goal/Goal_disco", d => Disco(d, 0));
        GoalIcon("images/ui/goal/Goal_duck", d => Duck(d, 3));
        GoalIcon("images/ui/goal/Goal_balloon", d => Balloon(d, 0));
        GoalIcon("images/ui/goal/Goal_pinata", d => Pinata(d, false));
        GoalIcon("images/ui/goal/Goal_bulb", d => LightBulb(d, true));
        GoalIcon("images/ui/goal/Goal_crate", d => Crate(d, 1));
        GoalIcon("images/ui/goal/Goal_colored_crate", d => Crate(d, 1, 2));
        GoalIcon("images/ui/goal/Goal_bubble", Bubble);
        // At the same 96 pixels as "Goal_duck", size cannot tell the two apart; the variant does,
        // 2 here against 3 there.
        GoalIcon("images/ui/goal/Goal_giant_duck", d => Duck(d, 2));
        GoalIcon("images/ui/goal/Goal_easteregg", d => Egg(d, 0));
        GoalIcon("images/ui/goal/Goal_magic_hat", MagicHat);
        GoalIcon("images/ui/goal/Goal_carrot", Carrot);
        GoalIcon("images/ui/goal/Goal_jelly", d => Jelly(d, 1));
        GoalIcon("images/ui/goal/Goal_can", d => Soda(d, 2));
        GoalIcon("images/ui/goal/Goal_frame", d => Cage(d));
        GoalIcon("images/ui/goal/Goal_giant_pinata", d => Pinata(d, true));
        GoalIcon("images/ui/goal/Goal_oyster", Shell);
        GoalIcon("images/ui/goal/Goal_soda", d => Soda(d, 0));
        GoalIcon("images/ui/goal/Goal_watermelon", d => Watermelon(d, 1));
        GoalIcon("images/ui/goal/Goal_metalcrate", MetalCrate);
        GoalIcon("images/ui/goal/Goal_honey", d => Honey(d, 1));
        GoalIcon("images/ui/goal/Goal_diamond", d => BoardPainter.Diamond(d));
        GoalIcon("images/ui/goal/Goal_board", d => Crate(d, 1, 3));
        GoalIcon("images/ui/goal/Goal_soap", Soap);
        GoalIcon("images/ui/goal/Goal_mole", Mole);
        GoalIcon("images/ui/goal/Goal_penguin", Penguin);
        GoalIcon("images/ui/goal/Goal_bread", BirdHouse);
        GoalIcon("images/ui/goal/Goal_potion", d => Potion(d, 0));
        GoalIcon("images/ui/goal/Goal_barrel", Barrel);
        GoalIcon("images/ui/goal/Goal_stone", d => Stone(d, 0));
        GoalIcon("images/ui/goal/Goal_helicopter", Helicopter);
        // This path and the next have a second "Goal" folder. ByPath needs it written out, while
        // ByName sees only "Goal_bookshelf" and "Goal_ring".
        GoalIcon("images/ui/goal/Goal/Goal_bookshelf", BookShelf);
        GoalIcon("images/ui/goal/Goal/Goal_ring", RingBox);
        GoalIcon("images/ui/goal/Goal_biscuit", d => Biscuit(d, 1, 0));
        GoalIcon("images/ui/goal/Goal_biscuit_colored", d => Biscuit(d, 1, 5));
        GoalIcon("images/ui/goal/Goal_metalbiscuit", MetalCrate);
        GoalIcon("images/ui/goal/Goal_donut", d => Donut(d, 0));
        GoalIcon("images/ui/goal/Goal_colored_donut", d => Donut(d, 3));
        GoalIcon("images/ui/goal/Goal_gummybear", d => GummyBear(d, 3));
        GoalIcon("images/ui/goal/Goal_giant_gummybear", d => GummyBear(d, 1));
        GoalIcon("images/ui/goal/Goal_fish", Fish);
        GoalIcon("images/ui/goal/Goal_paperplane", PaperPlane);

        // Common interface: panels, buttons, bars, icons (the names other screens use).
        const string ui = "images/ui/common/";
        // The three plates differ only in the style number: 0 for the plain one, 1 for hard, 2 for
        // super hard. Equal size and borders let a screen swap one for another without changing
        // its layout.
        t.Add(new ArtEntry(ui + "popup_titlebackground2", Common, 256, 80, d => UiPainter.TitlePlate(d, 0), new Vector4(40, 36, 40, 36)));
        t.Add(new ArtEntry(ui + "popup_titlebackground_hard", Common, 256, 80, d => UiPainter.TitlePlate(d, 1), new Vector4(40, 36, 40, 36)));
        t.Add(new ArtEntry(ui + "popup_titlebackground_superhard", Common, 256, 80, d => UiPainter.TitlePlate(d, 2), new Vector4(40, 36, 40, 36)));
        t.Add(new ArtEntry(ui + "panel", Common, 128, 128, d => UiPainter.Panel(d), new Vector4(48, 48, 48, 48)));
        // The pill behind the hall's event timers, as the word rule paints any "bar": listed here so that the hall
        // draws it from the pages it holds anyway, not from a page of sprites painted by name held for it alone.
        t.Add(new ArtEntry(ui + "bar", Common, 128, 40, UiPainter.BarBack, new Vector4(20, 16, 20, 16)));
        t.Add(new ArtEntry(ui + "panel_blue", Common, 128, 128, d => UiPainter.Panel(d, Rgba.Hex("#2f7ae8")), new Vector4(48, 48, 48, 48)));
        t.Add(new ArtEntry(ui + "panel_orange", Common, 128, 128, d => UiPainter.Panel(d, Rgba.Hex("#f07a1a")), new Vector4(48, 48, 48, 48)));
        t.Add(new ArtEntry(ui + "card", Common, 96, 96, d => UiPainter.Card(d, Rgba.Hex("#f0dcc0")), new Vector4(30, 30, 30, 30)));
        t.Add(new ArtEntry(ui + "card_purple", Common, 96, 96, d => UiPainter.Card(d, Rgba.Hex("#6a4ac8")), new Vector4(30, 30, 30, 30)));
        // Each of the seven button colours gives two sprites, a wide button here and a round one
        // in the next loop. A colour added to ButtonColours therefore brings both without further
        // code.
        foreach (var (name, hex) in ButtonColours)
            t.Add(new ArtEntry(ui + "btn_" + name, Common, 160, 80, d => UiPainter.Button(d, Rgba.Hex(hex)), new Vector4(36, 36, 36, 30)));
        foreach (var (name, hex) in ButtonColours)
            t.Add(new ArtEntry(ui + "btn_round_" + name, Common, 112, 112, d => UiPainter.RoundButton(d, Rgba.Hex(hex))));
        t.Add(new ArtEntry(ui + "bar_bg", Common, 128, 40, UiPainter.BarBack, new Vector4(20, 16, 20, 16)));
        // The fills have the size and border of "bar_bg", so a fill laid over the background lines
        // up with it.
        foreach (var (name, hex) in new[] { ("green", "#4cc627"), ("blue", "#1f8cf0"), ("yellow", "#ffc61a"), ("pink", "#ff5fa2"), ("orange", "#ff8a1c") })
            t.Add(new ArtEntry(ui + "bar_fill_" + name, Common, 128, 40, d => UiPainter.BarFill(d, Rgba.Hex(hex)), new Vector4(20, 16, 20, 16)));
        t.Add(new ArtEntry(ui + "frame", Common, 128, 128, d => UiPainter.Frame(d, Rgba.Hex("#8a5cff")), new Vector4(40, 40, 40, 40)));
        t.Add(new ArtEntry(ui + "frame_gold", Common, 128, 128, d => UiPainter.Frame(d, Palette.Gold), new Vector4(40, 40, 40, 40)));
        t.Add(new ArtEntry(ui + "title_banner", Common, 256, 80, d => UiPainter.TitleBanner(d, Rgba.Hex("#ff3d5a")), new Vector4(64, 30, 64, 30)));
        t.Add(new ArtEntry(ui + "title_banner_blue", Common, 256, 80, d => UiPainter.TitleBanner(d, Rgba.Hex("#2f8cf0")), new Vector4(64, 30, 64, 30)));
        t.Add(new ArtEntry(ui + "tab", Common, 128, 96, d => UiPainter.Tab(d, false), new Vector4(30, 30, 30, 30)));
        t.Add(new ArtEntry(ui + "tab_selected", Common, 128, 96, d => UiPainter.Tab(d, true), new Vector4(30, 30, 30, 30)));
        t.Add(new ArtEntry(ui + "toggle_on", Common, 128, 64, d => UiPainter.Toggle(d, true)));
        t.Add(new ArtEntry(ui + "toggle_off", Common, 128, 64, d => UiPainter.Toggle(d, false)));
        t.Add(new ArtEntry(ui + "checkbox_on", Common, 64, 64, d => UiPainter.Checkbox(d, true)));
        t.Add(new ArtEntry(ui + "checkbox_off", Common, 64, 64, d => UiPainter.Checkbox(d, false)));
        // The 60 percent opacity is in the pixels, so a further tint with alpha multiplies with
        // it. "white" next to it is opaque and takes whatever alpha the caller gives.
        t.Add(new ArtEntry(ui + "dim", Common, 16, 16, d => UiPainter.Flat(d, Rgba.Black.WithAlpha(0.6f), 0), new Vector4(4, 4, 4, 4)));
        t.Add(new ArtEntry(ui + "white", Common, 16, 16, d => UiPainter.Flat(d, Rgba.White, 0), new Vector4(4, 4, 4, 4)));
        t.Add(new ArtEntry(ui + "rounded_white", Common, 64, 64, d => UiPainter.Flat(d, Rgba.White, 30), new Vector4(24, 24, 24, 24)));
        t.Add(new ArtEntry(ui + "glow", Common, 128, 128, d => UiPainter.GlowDot(d, Rgba.White)));
        t.Add(new ArtEntry(ui + "water_wave", Common, 128, 128, d =>
        {
            // The faint disc goes down first, so that the full white ring painted next lies over
            // its edge.
            d.Soft(d.Circle(50, 50, 38), Rgba.White.WithAlpha(0.3f), 6);
            d.Soft(d.Ring(50, 50, 40, 4), Rgba.White, 4);
        }));
        void Icon(string name, Action<Sketch> paint) => Ui(ui + "icon_" + name, paint, Common);
        // Icon puts "icon_" before the name, so this one is found as "icon_heart", in the common
        // family and not in the level interface's.
        Icon("heart", d => IconPainter.Heart(d));
        Icon("heart_infinite", d => IconPainter.Heart(d, true));
        Icon("coin", IconPainter.Coin);
        Icon("star", d => IconPainter.Star(d));
        Icon("star_empty", d => IconPainter.Star(d, true));
        for (var k = 0; k <= 3; k++)
        {
            var kind = k;
            // Kind 0 has no number in its name: the loop gives "icon_chest" and "icon_chest_open"
            // first, then "icon_chest1" up to "icon_chest3_open".
            Icon("chest" + (k == 0 ? "" : k.ToString(System.Globalization.CultureInfo.InvariantCulture)), d => IconPainter.Chest(d, kind, false));
            Icon("chest" + (k == 0 ? "" : k.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "_open", d => IconPainter.Chest(d, kind, true));
        }
        Icon("gear", IconPainter.Gear);
        Icon("close", IconPainter.Close);
        // Directions are numbered clockwise from the right: 0 right, 1 down, 2 left, 3 up. The
        // league promotion arrow further down relies on 3 pointing up.
        Icon("arrow_right", d => IconPainter.Arrow(d, 0));
        Icon("arrow_down", d => IconPainter.Arrow(d, 1));
        Icon("arrow_left", d => IconPainter.Arrow(d, 2));
        Icon("arrow_up", d => IconPainter.Arrow(d, 3));
        Icon("hand", IconPainter.Hand);
        Icon("hammer", IconPainter.Hammer);
        Icon("glove", IconPainter.Glove);
        Icon("anvil", IconPainter.Anvil);
        Icon("shuffle", IconPainter.Shuffle);
        Icon("fireworks", IconPainter.Fireworks);
        Icon("moves", IconPainter.Moves);
        Icon("lightning", IconPainter.Lightning);
        Icon("pearl", IconPainter.Pearl);
        Icon("lock", IconPainter.Lock);
        Icon("check", IconPainter.Check);
        Icon("plus", IconPainter.Plus);
        Icon("crown", IconPainter.Crown);
        Icon("trophy", IconPainter.Trophy);
        Icon("key", IconPainter.Key);
        Icon("ticket", IconPainter.Ticket);
        Icon("play", IconPainter.Play);
        Icon("home", IconPainter.Home);
        Icon("shop", IconPainter.Bag);
        Icon("team", IconPainter.People);
        Icon("leaderboard", IconPainter.Podium);
        Icon("mail", IconPainter.Envelope);
        Icon("piggy", IconPainter.Piggy);
        Icon("video", IconPainter.Video);
        Icon("info", d => IconPainter.Info(d, false));
        Icon("question", d => IconPainter.Info(d, true));
        // The first flag picks music over sound, the second the switched-off look: false and true
        // give the muted sound icon.
        Icon("sound_on", d => IconPainter.Sound(d, false, false));
        Icon("sound_off", d => IconPainter.Sound(d, false, true));
        Icon("music_on", d => IconPainter.Sound(d, true, false));
        Icon("music_off", d => IconPainter.Sound(d, true, true));
        Icon("ribbon", IconPainter.Ribbon);
        Icon("rocket", d => Rocket(d, true));
        Icon("bomb", Bomb);
        Icon("disco", d => Disco(d, 0));

        // Prop icons, named as the prop icon templates name them.
        const string prop = "images/ui/prop/";
        void Prop(string name, Action<Sketch> paint) => Ui(prop + name, paint, Common);
        Prop("propCoin", IconPainter.Coin);
        Prop("propHeart", d => IconPainter.Heart(d));
        Prop("propHammer", IconPainter.Hammer);
        Prop("propGlove", IconPainter.Glove);
        Prop("propAnvil", IconPainter.Anvil);
        Prop("propShuffle", IconPainter.Shuffle);
        Prop("propHeartTime", d => IconPainter.Heart(d, true));
        Prop("propMoves", IconPainter.Moves);
        // The free boosters are painted just like the counted ones, so the picture alone does not
        // show which kind a player holds.
        Prop("propHammerFree", IconPainter.Hammer);
        Prop("propGloveFree", IconPainter.Glove);
        Prop("propAnvilFree", IconPainter.Anvil);
        Prop("propShuffleFree", IconPainter.Shuffle);
        Prop("propRocketFree", d => Rocket(d, true));
        Prop("propBombFree", Bomb);
        Prop("propDiscoFree", d => Disco(d, 0));
        Prop("propRedbag", IconPainter.Envelope);
        Prop("propProfilePhoto", d => IconPainter.Avatar(d, 3));
        // Ui cannot carry a border, hence the direct call; the result is the same gold frame as
        // "frame_gold".
        t.Add(new ArtEntry(prop + "propPhotoFrame", Common, 128, 128, d => UiPainter.Frame(d, Palette.Gold), new Vector4(40, 40, 40, 40)));
        Prop("propPearl", IconPainter.Pearl);
        Prop("propFireworks", IconPainter.Fireworks);
        Prop("propQuilloBomb", Bomb);
        Prop("propRocket", d => Rocket(d, true));
        Prop("propBomb", Bomb);
        Prop("propDisco", d => Disco(d, 0));

        // Hall pictures: backgrounds, avatars, badges, ranks and leagues.
        void Bg(string path, int seed, bool level) => t.Add(new ArtEntry(path, Backgrounds, 360, 640, d => UiPainter.Background(d, seed, level)));
        // Backgrounds are 360 by 640 pixels. The number is the painter's seed and the flag chooses
        // the level look over the hall look; the two master pictures share seed 1 and differ only
        // in the flag.
        Bg("images/map/hallImage", 0, false);
        Bg("images/master/masterHallBg", 1, false);
        Bg("images/master/masterGameBg", 1, true);
        Bg("images/bg/level_bg", 0, true);
        Bg("images/bg/hall_bg", 2, false);
        t.Add(new ArtEntry("images/ui/PersonalInfo/frame/personalinfo_frame_default", Common, 128, 128, d => UiPainter.Frame(d, Rgba.Hex("#8a5cff")), new Vector4(40, 40, 40, 40)));
        Ui("images/ui/PersonalInfo/head/personalinfo_head_default", d => IconPainter.Avatar(d, 1), Common);
        for (var i = 1; i <= 10; i++)
        {
            var s = i;
            Ui("images/ui/PersonalInfo/head/personalinfo_head_" + i, d => IconPainter.Avatar(d, s), Common);
            // The frame number sets the hue in steps of a tenth, from 0.1 for frame 1 to 1.0 for
            // frame 10, at one saturation and brightness.
            t.Add(new ArtEntry("images/ui/PersonalInfo/frame/personalinfo_frame_" + i, Common, 128, 128, d => UiPainter.Frame(d, Rgba.FromHsv(s * 0.1f, 0.7f, 0.95f)), new Vector4(40, 40, 40, 40)));
        }
        for (var i = 1; i <= 3; i++) { var p = i; Ui("images/ui/team_leader/number" + i, d => IconPainter.Rank(d, p), TeamLeader); }
        // The default badge is put first so that it has an entry whether or not Names lists it; if
        // it does, Add drops the repeat.
        foreach (var badge in Hall.Team.TeamBadges.Names.Prepend(Hall.Team.TeamRecord.DefaultBadge))
        {
            // The seed comes from the badge's name and not its place in the list, so reordering or
            // adding badges does not hand an existing one another badge's seed.
            var seed = Noise.Of(badge);
            Ui("images/ui/team_leader/" + badge, d => IconPainter.Badge(d, seed), TeamLeader);
        }
        t.Add(new ArtEntry("images/ui/team_leader/OptimizedDialogs-UI_Panel", TeamLeader, 128, 128, d => UiPainter.Panel(d), new Vector4(48, 48, 48, 48)));
        t.Add(new ArtEntry("images/ui/team_leader/noteam_bgbg", TeamLeader, 128, 128, d => UiPainter.Card(d, Rgba.Hex("#6a4ac8")), new Vector4(40, 40, 40, 40)));
        // The order is the rank: the index is the tier given to the medal painter, 0 for wooden up
        // to 5 for master.
        string[] leagues = { "wooden", "bronze", "silver", "gold", "diamond", "master" };
        for (var i = 0; i < leagues.Length; i++)
        {
            var tier = i;
            Ui("images/ui/medal_match/mc_league_" + leagues[i], d => IconPainter.Medal(d, tier), MedalMatch);
            Ui("images/ui/medal_match/mc_league_up_" + leagues[i], d =>
            {
                IconPainter.Medal(d, tier);
                // The arrow gets a small canvas of its own because its painter draws for a whole
                // sketch. On the 128 pixel medal it is 51 pixels wide (128 * 2 / 5 in whole
                // numbers), and placed at 76.8 it ends at 127.8, just inside the edge.
                var arrow = new PixelCanvas(d.PixelCanvas.Width * 2 / 5, d.PixelCanvas.Width * 2 / 5);
                IconPainter.Arrow(new Sketch(arrow), 3, Rgba.Hex("#4cc627"));
                d.PixelCanvas.Draw(arrow, d.PixelCanvas.Width * 0.6f, d.PixelCanvas.Height * 0.58f);
            }, MedalMatch);
        }
        // These tables come last, so a path they share with anything above is dropped, and a
        // shared file name under a new path is reachable by ByPath only. A table meant to override
        // must be called before the entry it replaces.
        LossArt.Add(t.Add);
        Catalogue.AdOfferArt.Add(t.Add);
        Catalogue.HallReturnArt.Add(t.Add);
        Catalogue.PileArt.Add(t.Add);
        Catalogue.FinishArt.Add(t.Add);
        Catalogue.JigsawArt.Add(t.Add);
        Catalogue.StoneArt.Add(t.Add);
        Catalogue.FluidArt.Add(t.Add);
        Catalogue.HuntArt.Add(t.Add);
        Catalogue.SpinArt.Add(t.Add);
        return t;
    }

    /// <summary>The button colours by name.</summary>
    public static readonly (string Name, string Hex)[] ButtonColours =
    {
        ("green", "#4cc627"), ("blue", "#1f8cf0"), ("orange", "#ff8a1c"), ("red", "#f0283c"), ("purple", "#a83ae0"), ("yellow", "#ffc61a"), ("gray", "#9aa4b8"),
    };

    /// <summary>Two icons side by side (combination pickups).</summary>
    public static void Pair(Sketch d, Action<Sketch> a, Action<Sketch> b)
    {
        // Each icon takes 66 percent of the width, 84 pixels on a 128 pixel canvas. Only the width
        // counts, so the placing below suits square canvases.
        var size = (int)(d.PixelCanvas.Width * 0.66f);
        // Each painter gets a separate canvas, as it would otherwise fill the whole target and
        // cover the other icon.
        var ca = new PixelCanvas(size, size); a(new Sketch(ca));
        var cb = new PixelCanvas(size, size); b(new Sketch(cb));
        d.PixelCanvas.Draw(ca, 0, d.PixelCanvas.Height * 0.05f);
        // On 128 pixels the second icon starts at 128 - 84 = 44, flush with the right edge, and
        // overlaps the first by 40 pixels. Being drawn later it lies on top, so the order of the
        // arguments decides which icon is in front.
        d.PixelCanvas.Draw(cb, d.PixelCanvas.Width - size, d.PixelCanvas.Height * 0.3f);
    }
}
