/*
 * Builds the ArtEntry for an image path that ArtKit.Lookup did not find in the catalogue: its
 * size, border, pixels per unit and a paint delegate. Resolve splits the path, gathers the colour,
 * number and seed into a Ctx, and walks two ordered rule tables until a rule's word occurs in the
 * name. The rule's factory turns the Ctx into the delegate, and Sized picks the dimensions from
 * the rule's label. Nothing is painted here: the delegate runs when the entry is rendered, so
 * ArtKit.HowPainted can ask for the rule alone. The class keeps no changing state, but the order
 * of the rules decides the result.
 */
using System.Numerics;
using TileBlast.Art.Painters;
using TileBlast.Art.Raster;
using static TileBlast.Art.Painters.BoardPainter;

namespace TileBlast.Art;

/// <summary>
/// Paints a sprite that the catalogue does not list, from the words of its name: the colour word or number, and the
/// kind word (cube, crate, balloon, btn, icon, bg, frame, star, heart, coin ...). A name without a known word gets a
/// glossy badge in a colour derived from the name.
/// </summary>
public static class ArtConvention
{
    /// <summary>The entry for a relative path (lower case, no skin folder) and the rule that matched it.</summary>
    public static (ArtEntry Entry, string Rule) Resolve(string relativePath)
    {
        // Without a slash this is -1, so the name below starts at 0 and is the whole path, and the
        // folder is empty. "images/ui/btn_red" gives 9, the name "btn_red" and the folder
        // "images/ui".
        var slash = relativePath.LastIndexOf('/');
        var name = relativePath[(slash + 1)..];
        var folder = slash >= 0 ? relativePath[..slash] : "";
        // Only the folder is searched, so a file name holding "items" does not count. The flag
        // decides which rule table goes first and which size Sized gives a rule without dimensions
        // of its own.
        var board = folder.Contains("game_show", StringComparison.Ordinal) || folder.Contains("hinder", StringComparison.Ordinal) || folder.Contains("items", StringComparison.Ordinal);
        // Colour and trailing number are kept apart because rules use them differently: a crate
        // takes the number as its layer, while a balloon falls back on it as its colour. A colour
        // of 0 means that none was found.
        var colour = Palette.ColourIn(name, trailingDigit: false);
        var digit = TrailingNumber(name);
        // The seed comes from the whole path, not just the name, so files of the same name in
        // different folders do not share their seed by design.
        var seed = Noise.Of(relativePath);

        // A goal icon names the item after "goal_".
        var goalAt = name.IndexOf("goal_", StringComparison.Ordinal);
        // "goal_" has five letters and may stand anywhere in the name. Something must follow it: a
        // name ending in "goal_" has no item to look up and goes on to the ordinary rules.
        if (goalAt >= 0 && name.Length > goalAt + 5)
        {
            // The made-up folder contains "game_show", so the item is looked up as a board piece,
            // with the item rules first. The recursion ends because each round drops at least the
            // five letters of "goal_".
            var (inner, rule) = Resolve("images/game_show/" + name[(goalAt + 5)..]);
            // Only the paint delegate and the name of the inner rule survive; the path goes back
            // to the one asked for, and size, border and scale become those of a goal icon.
            // "goal_duck" yields the rule "goal duck" at 96 by 96.
            return (inner with { Path = relativePath, Family = ArtCatalogue.Goal, Width = 96, Height = 96, Border = default, PixelsPerUnit = 100 }, "goal " + rule);
        }

        // Both tables are always available and only their order changes. "gift_box" is a gift box
        // in a board folder, where "gift" is met first, but a chest elsewhere, where the interface
        // word "box" wins. Within a table the specific words must precede the general ones:
        // "metalcrate" stands before "crate", and "btn_round" before "btn".
        foreach (var (words, rule, make) in board ? ItemRules.Concat(UiRules) : UiRules.Concat(ItemRules))
        {
            // One word of the rule is enough, and the first rule in order wins, not the longest
            // word: "btn_close" gets the close icon because "close" stands before "btn".
            if (!words.Any(w => Mentions(name, w))) continue;
            var paint = make(new Ctx(name, colour, digit, seed, board));
            // A factory can decline a name by returning null; the search then goes on with the
            // later rules instead of ending in the badge.
            if (paint is null) continue;
            return (Sized(relativePath, rule, paint, board), rule);
        }
        // The label must stay equal to ArtKit.UnknownRule, which the caller compares with it to
        // log a warning instead of a debug line. The size is 128 by 128 even for a board folder,
        // since Sized is not asked.
        return (new ArtEntry(relativePath, "dynamic", 128, 128, d => IconPainter.Generic(d, seed)), "generic");
    }

    /// <summary>
    /// Chooses the dimensions by the exact rule label, so renaming a label in the tables also
    /// changes the size of its sprites. Rules that share a label share a size, as the bar's fill
    /// and its back do.
    /// </summary>
    private static ArtEntry Sized(string path, string rule, Action<Sketch> paint, bool board)
    {
        // The named arms come before the board test, so a panel in a board folder is still 128 by
        // 128. "round button" is not "button" and falls to the last arm, without a border. There a
        // board piece is a square of Cell pixels at Cell pixels per unit, which makes it one unit
        // wide.
        return rule switch
        {
            "background" => new ArtEntry(path, "dynamic", 360, 640, paint),
            "panel" => new ArtEntry(path, "dynamic", 128, 128, paint, new Vector4(48, 48, 48, 48)),
            "button" => new ArtEntry(path, "dynamic", 160, 80, paint, new Vector4(36, 36, 36, 30)),
            "bar" => new ArtEntry(path, "dynamic", 128, 40, paint, new Vector4(20, 16, 20, 16)),
            "frame" => new ArtEntry(path, "dynamic", 128, 128, paint, new Vector4(40, 40, 40, 40)),
            "banner" => new ArtEntry(path, "dynamic", 256, 80, paint, new Vector4(64, 30, 64, 30)),
            "toggle" => new ArtEntry(path, "dynamic", 128, 64, paint),
            "flat" => new ArtEntry(path, "dynamic", 16, 16, paint, new Vector4(4, 4, 4, 4)),
            _ => board
                ? new ArtEntry(path, "dynamic", ArtCatalogue.Cell, ArtCatalogue.Cell, paint, default, ArtCatalogue.Cell)
                : new ArtEntry(path, "dynamic", 128, 128, paint),
        };
    }

    /// <summary>
    /// True when the name holds the word: long words anywhere, short words (four letters or fewer) only as a
    /// whole word between non-letters, so that "hat" is not found in "whatever" nor "tick" in "ticket".
    /// </summary>
    public static bool Mentions(string name, string word)
    {
        // A word that begins or ends with a non-letter carries its own boundary, so it is searched
        // anywhere despite being short: "_can" is found in "red_candy". The comparison is ordinal,
        // so name and word must both be lower case. The word must not be empty, because its first
        // and last characters are read.
        if (word.Length > 4 || !char.IsLetter(word[0]) || !char.IsLetter(word[^1])) return name.Contains(word, StringComparison.Ordinal);
        // A failed occurrence does not end the search. In "whatever_hat" the "hat" at 1 has a
        // letter before it, so the loop goes on and accepts the one at 9.
        for (var at = name.IndexOf(word, StringComparison.Ordinal); at >= 0; at = name.IndexOf(word, at + 1, StringComparison.Ordinal))
        {
            // The start of the name counts as a boundary, and so do digits and underscores.
            // Testing for 0 first keeps the index from going below the string.
            var before = at == 0 || !char.IsLetter(name[at - 1]);
            var end = at + word.Length;
            // The end of the name is tested first for the same reason. "star2" mentions "star",
            // while "start" does not.
            var after = end == name.Length || !char.IsLetter(name[end]);
            if (before && after) return true;
        }
        return false;
    }

    /// <summary>
    /// Reads the digits that end the name. The result 0 stands both for no number and for a written
    /// 0, and the rules treat the two alike.
    /// </summary>
    private static int TrailingNumber(string name)
    {
        var i = name.Length;
        while (i > 0 && char.IsDigit(name[i - 1])) i--;
        // More than three digits count as no number, which also keeps the parse far from overflow.
        // "solidcolorhint_rocket_12" gives 12, which its rule splits into colour 2 and a last
        // argument of 1; "cube_2000" gives 0.
        return i < name.Length && name.Length - i <= 3 ? int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// What the factories know about one name. The paint delegates capture it, so it lives as long
    /// as the entry they belong to.
    /// </summary>
    private sealed record Ctx(string Name, int Colour, int Number, int Seed, bool Board)
    {
        /// <summary>
        /// A colour word outranks the number, and only 1 to 6 serve as colours. "cube_4" gives 4;
        /// "cube_9" gives 0, for which the cube rule puts in 1.
        /// </summary>
        public int ColourOrNumber => Colour != 0 ? Colour : Number is >= 1 and <= 6 ? Number : 0;
        /// <summary>
        /// A name without a number is layer 1, and higher numbers stop at 3, so "crate_7" is
        /// painted as layer 3.
        /// </summary>
        public int Layer => Math.Clamp(Number == 0 ? 1 : Number, 1, 3);
        /// <summary>
        /// Follows the same word rule as the tables: "up" is not found in "popup", but "empty" is
        /// found anywhere.
        /// </summary>
        public bool Has(string w) => Mentions(Name, w);
        /// <summary>
        /// The remainder is taken before the division, and the float divisor keeps the fraction: a
        /// seed of 450 gives 90, a hue of 0.25.
        /// </summary>
        public Rgba Tint => Colour != 0 ? Palette.Colour(Colour) : Rgba.FromHsv(Seed % 360 / 360f, 0.7f, 0.95f);
    }

    /// <summary>Ordered rules for board pieces: the first whose word is in the name paints it.</summary>
    private static readonly (string[] Words, string Rule, Func<Ctx, Action<Sketch>?> Make)[] ItemRules =
    {
        (new[] { "solidcolorhint_rocket" }, "cube hint", c => d => Cube(d, c.Number % 10 is >= 1 and <= 6 ? c.Number % 10 : 1, Hint.Rocket, c.Number >= 10 ? c.Number / 10 : 1)),
        (new[] { "solidcolorhint_bomb" }, "cube hint", c => d => Cube(d, Math.Clamp(c.Number, 1, 6), Hint.Bomb)),
        (new[] { "solidcolorhint_disco" }, "cube hint", c => d => Cube(d, Math.Clamp(c.Number, 1, 6), Hint.Disco)),
        (new[] { "solidcolor", "cube" }, "cube", c => d => Cube(d, c.ColourOrNumber == 0 ? 1 : c.ColourOrNumber)),
        (new[] { "rocket" }, "rocket", c => d => Rocket(d, !(c.Has("vert") || c.Has("updown")))),
        (new[] { "disco" }, "disco ball", c => d => Disco(d, c.ColourOrNumber)),
        (new[] { "bomb" }, "bomb", _ => Bomb),
        (new[] { "bubble", "qipao" }, "bubble", _ => Bubble),
        (new[] { "metalframe", "cage", "longzi" }, "cage", c => d => Cage(d, c.Has("metal"))),
        (new[] { "metalcrate", "metalbiscuit", "tiexiang" }, "metal crate", _ => MetalCrate),
        (new[] { "biscuit" }, "biscuit", c => d => Biscuit(d, c.Layer, c.Colour)),
        (new[] { "crate", "muxiang" }, "crate", c => d => Crate(d, c.Layer, c.Colour)),
        (new[] { "balloon", "qiqiu" }, "balloon", c => d => Balloon(d, c.ColourOrNumber)),
        (new[] { "gummy" }, "gummy bear", c => d => GummyBear(d, Math.Clamp(c.Number, 1, 5))),
        (new[] { "duck", "yazi" }, "duck", c => d => Duck(d, Math.Clamp(c.Number == 0 ? 3 : c.Number, 1, 5))),
        (new[] { "egg", "dan_" }, "egg", c => d => Egg(d, c.ColourOrNumber)),
        (new[] { "melon", "xigua" }, "watermelon", c => d => Watermelon(d, Math.Clamp(c.Number == 0 ? 1 : c.Number, 1, 3))),
        (new[] { "soda", "sudashui", "cantoss", "_can", "bottle" }, "soda", c => d => Soda(d, c.Colour)),
        (new[] { "pinata", "popcorn" }, "pinata", c => d => Pinata(d, c.Has("giant"))),
        (new[] { "jelly", "ivy" }, "jelly", c => d => Jelly(d, c.Layer)),
        (new[] { "honey", "fengmi" }, "honey", c => d => Honey(d, c.Layer)),
        (new[] { "stone", "rock_" }, "stone", c => d => Stone(d, Math.Clamp(c.Number, 0, 3))),
        (new[] { "diamond", "zuanshi", "gem" }, "diamond", _ => d => BoardPainter.Diamond(d)),
        (new[] { "donut" }, "donut", c => d => Donut(d, c.ColourOrNumber)),
        (new[] { "gift", "giftbox" }, "gift box", c => d => GiftBox(d, c.Layer)),
        (new[] { "potion" }, "potion", c => d => Potion(d, c.ColourOrNumber)),
        (new[] { "bulb", "dengpao", "lamp" }, "light bulb", c => d => LightBulb(d, !c.Has("off"))),
        (new[] { "chandelier", "deng", "tube" }, "chandelier", c => d => Tube(d, c.ColourOrNumber, 0)),
        (new[] { "hat", "oven" }, "magic hat", _ => MagicHat),
        (new[] { "shell", "oyster", "crab", "pearlshell" }, "shell", _ => Shell),
        (new[] { "mole" }, "mole", _ => Mole),
        (new[] { "penguin" }, "penguin", _ => Penguin),
        (new[] { "birdhouse", "bread", "bird" }, "bird house", _ => BirdHouse),
        (new[] { "barrel" }, "barrel", _ => Barrel),
        (new[] { "soap" }, "soap", _ => Soap),
        (new[] { "helicopter", "ufo" }, "helicopter", _ => Helicopter),
        (new[] { "plane" }, "paper plane", _ => PaperPlane),
        (new[] { "bookshelf", "book" }, "book shelf", _ => BookShelf),
        (new[] { "ringbox", "ring" }, "ring box", _ => RingBox),
        (new[] { "carrot", "luobo" }, "carrot", _ => Carrot),
        (new[] { "fish", "yu_", "marivel" }, "fish", _ => Fish),
        (new[] { "champagne", "blaster" }, "champagne", _ => Champagne),
        (new[] { "maker" }, "maker", c => d => Maker(d, c.Has("balloon"))),
        (new[] { "shop_item", "stall", "guantou" }, "stall", _ => Shop),
        (new[] { "dial" }, "wall dial", c => d => WallDial(d, c.ColourOrNumber == 0 ? 1 : c.ColourOrNumber)),
        (new[] { "wall" }, "wall", c => d => WallPiece(d, c.Name)),
        (new[] { "border" }, "border", c => d => Border(d, c.Number % 16)),
        (new[] { "billboard" }, "billboard", _ => d => Crate(d, 1, 3)),
        (new[] { "glow", "guang", "light" }, "glow", c => d => UiPainter.GlowDot(d, c.Colour != 0 ? c.Tint.Lighten(0.3f) : Rgba.White)),
        (new[] { "mask" }, "mask", c => d => TutorialMask(d, c.Has("vert"))),
    };

    /// <summary>Ordered rules for interface pieces and icons.</summary>
    private static readonly (string[] Words, string Rule, Func<Ctx, Action<Sketch>?> Make)[] UiRules =
    {
        (new[] { "close", "guanbi", "exit" }, "close", _ => IconPainter.Close),
        (new[] { "gear", "setting", "shezhi" }, "gear", _ => IconPainter.Gear),
        (new[] { "panel", "popup", "pupop", "dialog", "window", "board" }, "panel", c => d => UiPainter.Panel(d, c.Colour != 0 ? c.Tint : null)),
        (new[] { "bg", "background", "hallimage", "beijing" }, "background", c => d => UiPainter.Background(d, c.Seed % 3, c.Has("game") || c.Has("level"))),
        (new[] { "btn_round", "round_btn", "circle_btn" }, "round button", c => d => UiPainter.RoundButton(d, ButtonColour(c))),
        (new[] { "btn", "button" }, "button", c => d => UiPainter.Button(d, ButtonColour(c))),
        (new[] { "progress", "bar_fill", "fill" }, "bar", c => d => UiPainter.BarFill(d, c.Colour != 0 ? c.Tint : Rgba.Hex("#4cc627"))),
        (new[] { "bar" }, "bar", _ => UiPainter.BarBack),
        (new[] { "frame", "kuang" }, "frame", c => d => UiPainter.Frame(d, c.Colour != 0 ? c.Tint : Rgba.Hex("#8a5cff"))),
        (new[] { "ribbon", "banner", "title" }, "banner", c => d => UiPainter.TitleBanner(d, c.Colour != 0 ? c.Tint : Rgba.Hex("#ff3d5a"))),
        (new[] { "toggle", "switch" }, "toggle", c => d => UiPainter.Toggle(d, !c.Has("off"))),
        (new[] { "checkbox", "check_box" }, "checkbox", c => d => UiPainter.Checkbox(d, !c.Has("off"))),
        (new[] { "dim", "black", "mask_bg" }, "flat", _ => d => UiPainter.Flat(d, Rgba.Black.WithAlpha(0.6f), 0)),
        (new[] { "white" }, "flat", _ => d => UiPainter.Flat(d, Rgba.White, 0)),
        (new[] { "heart", "life", "lives", "live" }, "heart", c => d => IconPainter.Heart(d, c.Has("time") || c.Has("infinite") || c.Has("unlimited"))),
        (new[] { "coin", "gold", "money", "cash" }, "coin", _ => IconPainter.Coin),
        (new[] { "star" }, "star", c => d => IconPainter.Star(d, c.Has("empty") || c.Has("gray") || c.Has("grey") || c.Has("dark"))),
        (new[] { "chest", "box" }, "chest", c => d => IconPainter.Chest(d, c.Number % 4, c.Has("open"))),
        (new[] { "arrow", "jiantou", "next", "back" }, "arrow", c => d => IconPainter.Arrow(d, c.Has("left") || c.Has("back") ? 2 : c.Has("up") ? 3 : c.Has("down") ? 1 : 0)),
        (new[] { "hammer", "chuizi" }, "hammer", _ => IconPainter.Hammer),
        (new[] { "glove", "shovel", "quanji" }, "glove", _ => IconPainter.Glove),
        (new[] { "anvil", "tiezhan" }, "anvil", _ => IconPainter.Anvil),
        (new[] { "shuffle", "dice" }, "shuffle", _ => IconPainter.Shuffle),
        (new[] { "firework", "yanhua" }, "fireworks", _ => IconPainter.Fireworks),
        (new[] { "move", "step" }, "moves", _ => IconPainter.Moves),
        (new[] { "lightning", "energy", "flash" }, "lightning", _ => IconPainter.Lightning),
        (new[] { "pearl" }, "pearl", _ => IconPainter.Pearl),
        (new[] { "lock", "suo" }, "lock", _ => IconPainter.Lock),
        (new[] { "check", "tick", "done", "finish" }, "check", _ => IconPainter.Check),
        (new[] { "plus", "add" }, "plus", _ => IconPainter.Plus),
        (new[] { "crown" }, "crown", _ => IconPainter.Crown),
        (new[] { "trophy", "cup" }, "trophy", _ => IconPainter.Trophy),
        (new[] { "medal", "league" }, "medal", c => d => IconPainter.Medal(d, c.Number % 6)),
        (new[] { "key" }, "key", _ => IconPainter.Key),
        (new[] { "ticket" }, "ticket", _ => IconPainter.Ticket),
        (new[] { "play", "start" }, "play", _ => IconPainter.Play),
        (new[] { "home", "house", "map" }, "home", _ => IconPainter.Home),
        (new[] { "shop", "store", "bag" }, "shop", _ => IconPainter.Bag),
        (new[] { "team", "friend", "people" }, "team", _ => IconPainter.People),
        (new[] { "rank", "leader", "podium", "number" }, "leaderboard", c => c.Number is >= 1 and <= 3 ? d => IconPainter.Rank(d, c.Number) : IconPainter.Podium),
        (new[] { "mail", "envelope", "redbag", "red_paper", "redpaper", "hongbao" }, "envelope", _ => IconPainter.Envelope),
        (new[] { "piggy", "pig" }, "piggy", _ => IconPainter.Piggy),
        (new[] { "video", "_ad", "ad_", "ads" }, "video", _ => IconPainter.Video),
        (new[] { "info" }, "info", _ => d => IconPainter.Info(d, false)),
        (new[] { "question", "help", "tip" }, "question", _ => d => IconPainter.Info(d, true)),
        (new[] { "music" }, "music", c => d => IconPainter.Sound(d, true, c.Has("off"))),
        (new[] { "sound", "effect", "audio" }, "sound", c => d => IconPainter.Sound(d, false, c.Has("off"))),
        (new[] { "avatar", "head", "photo", "portrait" }, "avatar", c => d => IconPainter.Avatar(d, c.Seed)),
        (new[] { "badge", "flag", "emblem" }, "badge", c => d => IconPainter.Badge(d, c.Seed)),
        (new[] { "tab" }, "tab", c => d => UiPainter.Tab(d, c.Has("select") || c.Has("on"))),
    };

    /// <summary>
    /// Called from inside the paint delegates, so the colour is worked out when the button is
    /// rendered, not when its rule is matched. It uses the catalogue's button colours instead of
    /// the Ctx's palette colour.
    /// </summary>
    private static Rgba ButtonColour(Ctx c)
    {
        // The first listed colour found in the name wins, so the list's order settles a name with
        // two. Short colour names must stand alone: "red" would match "btn_red" but not
        // "btn_shared".
        foreach (var (name, hex) in ArtCatalogue.ButtonColours)
            if (c.Has(name)) return Rgba.Hex(hex);
        // Reached only when no listed colour matched, so a listed colour outranks the disabled
        // look. "disable" is long enough to be found inside "disabled" too.
        if (c.Has("grey") || c.Has("disable")) return Rgba.Hex("#9aa4b8");
        // A button that names no colour gets the same green as a bar fill without one.
        return Rgba.Hex("#4cc627");
    }
}
