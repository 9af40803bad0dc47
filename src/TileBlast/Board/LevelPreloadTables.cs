/*
 * Works out the full list of assets a level needs before it starts and tags each one with the
 * folder it comes from. LevelPreloadTables holds fixed tables that are built once, when the class
 * is first used. LevelPreloadSet.For turns the level's item bits into table keys with ItemKindKey,
 * collects the matching rows, then adds the fixed lists and the borders. It passes each path
 * through PreloadItem.Of, which derives the name, decides between template and sprite, and looks
 * up the clone count in PreLoadConfig. Nothing is loaded here: the result only describes the work,
 * and PoolNames and SpritesKept reduce it to distinct names.
 */
namespace TileBlast.Board;

/// <summary>
/// What a level loads before its first frame: resources and sounds by item kind, the resources every level needs,
/// the clones made ahead for each pooled template, the common sound lists and the board border pieces. Paths are
/// relative to a skin folder; a path containing "prefabs" names a template, any other a sprite.
/// </summary>
public static class LevelPreloadTables
{
    /// <summary>Template name to the number of clones made when its pool is created (0 when absent).</summary>
    public static readonly IReadOnlyDictionary<string, int> PreLoadConfig = new Dictionary<string, int>
    {
        ["Wall"] = 5, ["Cube"] = 81, ["Rocket"] = 20, ["Bomb"] = 10, ["Disco"] = 10, ["effect_bomb_dj01"] = 10,
        ["effect_bomb_baozha_water"] = 10, ["effectBreak_water"] = 40, ["effect_bomb&rocket_baozha_water"] = 1,
        ["effect_discoball_yellow_shiyong_water"] = 2, ["effect_discoball_red_shiyong_water"] = 2, ["effect_discoball_blue_shiyong_water"] = 2,
        ["effect_discoball_green_shiyong_water"] = 2, ["effect_discoball_purple_shiyong_water"] = 2, ["effect_discoball_orange_shiyong_water"] = 2,
        ["effect_discoball_blast"] = 5, ["effect_discoball_blast_01"] = 2, ["effect_disco_light_water"] = 20, ["effect_star_reach"] = 20,
        ["effect_qiqiu_posui_blue"] = 20, ["effect_muxiang_posui_normal"] = 20, ["effect_donut_posui_blue"] = 20,
        ["effect_biscuit_posui_normal"] = 20, ["effect_hj_cs_water"] = 3, ["effect_goal_collect"] = 5, ["effect_goal_collect_water"] = 5,
        ["effect_award_StepNumber"] = 10, ["effect_daoju_duoge_water"] = 10, ["effect_rocket_fly_leftright_water"] = 20,
        ["effect_rocket_fly_updown_water"] = 20, ["daojv_chuizi"] = 1, ["daojv_tiezhan"] = 1, ["daojv_quanji"] = 1,
        ["UIeffect_end_animation"] = 1, ["UIeffect_skill_firework_gather"] = 1, ["UIeffect_skill_firework_strike_target"] = 1,
        ["UIeffect_skill_bomb_click"] = 1, ["UIeffect_skill_bomb_gather"] = 1, ["UIeffect_skill_gather"] = 1, ["effect_firework"] = 1,
    };

    /// <summary>
    /// Both ends are included, hence the + 1: Seq("images/game_show/Duck", 1, 5) gives Duck1 to
    /// Duck5, and a range from 0 to 6 gives seven paths. Numbers are not padded, so 1 to 10 ends in
    /// "10" and starts in "1", not "01". A to one below from gives an empty array; anything lower
    /// makes the count negative and Enumerable.Range throws, which inside a table initialiser makes
    /// the whole class fail to initialise.
    /// </summary>
    private static string[] Seq(string prefix, int from, int to, string suffix = "") =>
        Enumerable.Range(from, to - from + 1).Select(i => prefix + i + suffix).ToArray();

    /// <summary>
    /// Lets a table row mix single paths with generated runs by flattening one level: each argument
    /// is either a string or a sequence of strings. The parameter type is object, so the compiler
    /// can't check this. A part of another type fails the cast, and a null part fails in AddRange,
    /// both at run time while the tables are being built. Nested calls work because an inner Cat
    /// returns a string array, as in the 0x400000 row, where six lights of 4 + 1 paths add 30
    /// entries.
    /// </summary>
    private static string[] Cat(params object[] parts)
    {
        var list = new List<string>();
        // Parts are appended in argument order and nothing is removed, so the order written in a
        // row is the order in which For later lists its resources.
        foreach (var p in parts)
        {
            // The string test has to come first. A string is a sequence of characters, not of
            // strings, so sending it to the other branch would throw an invalid cast.
            if (p is string s) list.Add(s);
            else list.AddRange((IEnumerable<string>)p);
        }
        // An array is returned because the rows of LevelResConfig are typed string[]; the same
        // array also serves the lists typed IReadOnlyList<string>. Lazy Select and SelectMany
        // parts have already been run by now, so a finished table does no further work when read.
        return list.ToArray();
    }

    /// <summary>The resources every level needs, from the player's skin folder.</summary>
    public static readonly IReadOnlyList<string> PreloadResources = Cat(
        "prefabs/Items/Wall", "prefabs/Items/PlaceShape", "prefabs/Items/Disco", "prefabs/effects/effect_daoju_duoge_water",
        "prefabs/effects/effect_hj_cs_water", "prefabs/effects/effect_dj_hc", "prefabs/effects/effect_goal_collect",
        "prefabs/effects/effect_goal_collect_water", "prefabs/effects/effectBreak_water", "prefabs/effects/effect_discoball_blast",
        "prefabs/effects/effect_discoball_blast_01", "prefabs/effects/effect_discoball_yellow_shiyong_water",
        "prefabs/effects/effect_discoball_red_shiyong_water", "prefabs/effects/effect_discoball_blue_shiyong_water",
        "prefabs/effects/effect_discoball_green_shiyong_water", "prefabs/effects/effect_discoball_purple_shiyong_water",
        "prefabs/effects/effect_discoball_orange_shiyong_water", "prefabs/effects/effect_disco_light_water",
        "prefabs/effects/effect_disco&disco_shiyong_water", "prefabs/effects/effect_star_reach", "prefabs/effects/effect_award_StepNumber",
        "images/game_show/CubeGlow", Seq("images/game_show/discoball", 1, 6), "images/game_show/rocket_verticle",
        "images/game_show/rocket_horizontal", "images/game_show/tutorials_rocket_mask", "images/game_show/tutorials_rocket_mask2",
        "images/game_show/bomb", "images/ui/game_ui/UI_Rocket", "images/ui/game_ui/UI_Bomb", "prefabs/effects/daojv_chuizi",
        "prefabs/effects/daojv_tiezhan", "prefabs/effects/daojv_quanji", "images/ui/game_ui/DC_levelrocket", "images/ui/game_ui/DC_levelbomb",
        "images/ui/game_ui/DC_leveldisco", "images/ui/game_ui/DC_levelrocketbomb", "images/ui/game_ui/DC_levelbombbomb",
        "images/ui/game_ui/DC_leveldiscodisco", "prefabs/effects/adProp", "prefabs/game_prefabs/UIeffect_end_animation",
        "prefabs/hall_prefabs/idle/UIeffect_idle_coin", "prefabs/effects/UIeffect_skill_firework_gather", "prefabs/effects/effect_firework",
        "prefabs/effects/UIeffect_skill_firework_strike_target", "prefabs/effects/UIeffect_skill_bomb_click",
        "prefabs/effects/UIeffect_skill_bomb_gather", "prefabs/effects/UIeffect_skill_gather");

    /// <summary>The backgrounds of the level difficulty tips, from <see cref="LevelDiffTipFolder"/>.</summary>
    public static readonly IReadOnlyList<string> PreLoadLevelDiffTip =
        ["images/ui/common/popup_titlebackground2", "images/ui/common/popup_titlebackground_hard", "images/ui/common/popup_titlebackground_superhard"];

    /// <summary>
    /// For uses this folder directly instead of asking folderOf, so the difficulty tips come from
    /// the same place whatever skin the player has. It ends in a slash, while the paths in the
    /// tables do not begin with one.
    /// </summary>
    public const string LevelDiffTipFolder = "Skin2/";

    /// <summary>The cubes and their special hints, from the folder of the A/B key "SolidColorImageGroup".</summary>
    public static readonly IReadOnlyList<string> PreLoadSolidResources = Cat(
        "prefabs/Items/Cube", Seq("images/game_show/solidColor", 1, 6), Seq("images/game_show/solidColorHint_Rocket_", 1, 6),
        Seq("images/game_show/solidColorHint_Bomb_", 1, 6), Seq("images/game_show/solidColorHint_Disco_", 1, 6));

    /// <summary>
    /// For passes this to folderOf to find the folder for PreLoadSolidResources. The text is a
    /// lookup key and not a path, so it must stay equal to the key that the folderOf given by the
    /// caller recognises.
    /// </summary>
    public const string SolidFolderKey = "SolidColorImageGroup";

    /// <summary>Rockets, bombs and the mascot's bombs, from the folder of the A/B key "BombBootsterResource".</summary>
    public static readonly IReadOnlyList<string> PreLoadBombResources =
    [
        "prefabs/Items/Rocket", "prefabs/Items/Bomb", "prefabs/effects/effect_rocket_fly_leftright_water",
        "prefabs/effects/effect_rocket_fly_updown_water", "prefabs/effects/effect_rocket_cross_fly_water",
        "prefabs/effects/effect_bomb_2baozha_water", "prefabs/effects/effect_bomb_dj01", "prefabs/effects/effect_bomb_baozha_water",
        "prefabs/effects/effect_bomb&rocket_shiyong_water", "prefabs/effects/effect_bomb&rocket_shiyong_water_H",
        "prefabs/effects/effect_bomb&rocket_shiyong_water_S", "prefabs/effects/effect_quillobomb", "prefabs/Items/QuilloBombDiamond",
        "prefabs/Items/QuilloBombSquare",
    ];

    /// <summary>
    /// For passes this to folderOf for PreLoadBombResources, separately from the cube key, so cubes
    /// and bombs can come from different folders in the same level.
    /// </summary>
    public const string BombFolderKey = "BombBootsterResource";

    /// <summary>
    /// Must stay declared above LevelResConfig. Static fields are initialised in the order they are
    /// written, and the 0x6000 row reads this array while that table is being built; placed below
    /// it, the array would still be null and the class would fail to initialise. The row uses the
    /// words twice, once per effect family, so six words give 12 effect paths. With the template
    /// and EasterEgg0 to EasterEgg6 that makes 20 entries. Adding a word therefore adds two paths,
    /// both of which need an asset.
    /// </summary>
    private static readonly string[] ColourWords = ["huang", "hong", "lan", "lv", "zi", "cheng"];

    /// <summary>
    /// Builds the 12 paths shared by the crate row (0x4000) and the biscuit row (0x1004000): one
    /// item template, two effects, three plain images and six coloured ones. For the stem "crate"
    /// the template is prefabs/Items/Crate, with only the first letter raised, while the images
    /// keep the lower-case stem: crate, crate2, crate3, then crate_blue_1 to crate_purple_1. The
    /// first plain image has no number. The stem must not be empty, because its first character is
    /// read.
    /// </summary>
    private static string[] CrateRow(string stem, string normalEffect, string lockEffect) => Cat(
        "prefabs/Items/" + char.ToUpperInvariant(stem[0]) + stem[1..], normalEffect, lockEffect,
        $"images/game_show/{stem}", $"images/game_show/{stem}2", $"images/game_show/{stem}3",
        new[] { "blue", "yellow", "red", "green", "orange", "purple" }.Select(c => $"images/game_show/{stem}_{c}_1"));

    /// <summary>Item kind key to the paths a level containing that kind loads, from the player's skin folder.</summary>
    public static readonly IReadOnlyDictionary<int, string[]> LevelResConfig = new Dictionary<int, string[]>
    {
        [0x10] = ["prefabs/effects/effect_qipao", "prefabs/Items/Bubble"],
        [0x20] = ["prefabs/Items/Frame", "prefabs/effects/effect_longzi"],
        [0x30] = Cat("prefabs/Items/ItemWall", "images/hinders/wall/dynamite-Wall_Top_Left", "images/hinders/wall/dynamite-Wall_Top_Mid",
            "images/hinders/wall/dynamite-Wall_Mid_Left", "images/hinders/wall/dynamite-Wall_Mid_Mid", "images/hinders/wall/dynamite-Wall_Under_Left",
            "images/hinders/wall/dynamite-Wall_Under_Mid", "images/hinders/wall/wall-dial_blue", "images/hinders/wall/wall-dial_red",
            "images/hinders/wall/wall-dial_yellow", "images/hinders/wall/wall-dial_green", "images/hinders/wall/wall-dial_orange",
            "images/hinders/wall/wall-dial_purple", "prefabs/Items/Firecracker", "prefabs/effects/effect_wall_blast"),
        [0x100] = ["images/ui/goal/Goal_solidColor1"],
        [0x200] = ["images/ui/goal/Goal_solidColor2"],
        [0x300] = ["images/ui/goal/Goal_solidColor3"],
        [0x400] = ["images/ui/goal/Goal_solidColor4"],
        [0x500] = ["images/ui/goal/Goal_solidColor5"],
        [0x600] = ["images/ui/goal/Goal_solidColor6"],
        [0x700] = ["prefabs/Items/Oven", "images/game_show/Oven", "images/ui/goal/Goal_carrot"],
        [0x800] = Cat("prefabs/effects/effect_toyhorse", "prefabs/effects/effect_toyhorse_arrow", "prefabs/effects/effect_duck_fly",
            "prefabs/Items/Duck", "images/ui/goal/Goal_duck", Seq("images/game_show/Duck", 1, 5)),
        [0x900] = ["prefabs/Items/Orange", "prefabs/effects/effect_dengpao_sui", "images/game_show/Orange", "images/ui/goal/Goal_bulb"],
        [0xa00] = ["prefabs/Items/Pinata", "prefabs/effects/effect_volleyball_blast", "images/ui/goal/Goal_pinata"],
        [0xb00] = ["prefabs/Items/Jelly", "images/game_show/jelly", "images/ui/goal/Goal_jelly"],
        [0xc00] = ["prefabs/Items/HermitCrab", "prefabs/effects/effect_pearlshell_baozha"],
        [0x4000] = CrateRow("crate", "prefabs/effects/effect_muxiang_posui_normal", "prefabs/effects/effect_muxiang_posui_suo"),
        [0x5000] = Cat("prefabs/Items/Balloon", "prefabs/effects/effect_qiqiu_posui_blue", "images/game_show/balloon", Seq("images/game_show/balloon", 1, 6)),
        [0x6000] = Cat("prefabs/Items/Egg", ColourWords.Select(w => "prefabs/effects/effect_dan_bianse_" + w),
            ColourWords.Select(w => "prefabs/effects/effect_dan_baozha_" + w), Seq("images/game_show/EasterEgg", 0, 6)),
        [0x7000] = ["prefabs/Items/WaterMelon", "prefabs/effects/effect_xigua_xiaochu", "prefabs/effects/effect_xigua_xiaochu1",
            "prefabs/effects/effect_xigua_xiaochu2", "prefabs/effects/effect_xigua_sui", "images/game_show/WaterMelon", "images/ui/goal/Goal_watermelon"],
        [0x8000] = ["prefabs/Items/MetalCrate", "prefabs/effects/effect_tiexiang_sui"],
        [0x9000] = ["prefabs/Items/Fish", "images/game_show/bubble", "prefabs/effects/effect_fish_bobble", "prefabs/effects/effect_yu_qipao2",
            "prefabs/effects/effect_qipao", "images/prefabs/Items/Bubble", "prefabs/effects/effect_yu_particle"],
        [0xa000] = ["prefabs/Items/Honey", "prefabs/effects/effect_fengmi_mi", "prefabs/effects/effect_fengmi_guan",
            "prefabs/effects/effect_fengmi_baozha", "images/game_show/honey1", "images/game_show/honey2"],
        [0xb000] = ["prefabs/Items/Diamond", "prefabs/effects/effect_zuanshi_baozha", "images/game_show/effect_zuanshi"],
        [0x10000] = ["prefabs/Items/GiantDuck", "prefabs/effects/effect_duck_fly", "prefabs/effects/effect_ma_xiao",
            "images/game_show/effect_yazi_da", "images/ui/goal/Goal_giant_duck"],
        [0x20000] = ["prefabs/Items/Shop", "prefabs/Items/Shop", "prefabs/effects/effect_toyduck_duck", "prefabs/effects/effect_toyduck_toy"],
        [0x30000] = ["prefabs/Items/GiantPinata", "prefabs/effects/effect_popcorn_blast"],
        [0x40000] = Cat("prefabs/Items/ColoredSoda", "prefabs/effects/effect_sudashui_baozha", "images/game_show/effect_sudashui_kuang",
            "images/game_show/effect_sudashui_kuang1", Seq("prefabs/effects/effect_sudashui_", 1, 4)),
        [0xc000] = ["prefabs/Items/Board", "prefabs/effects/effect_board_sui", "prefabs/effects/effect_board_baozha"],
        [0xd000] = ["prefabs/Items/DonutMaker", "prefabs/effects/donut", "prefabs/Items/Balloon", "prefabs/effects/effect_qiqiu_posui_blue",
            "images/game_show/balloon"],
        [0xe000] = Cat("prefabs/Items/Champagne", "prefabs/effects/effect_spacerocket", "prefabs/effects/effect_spacerocket_gather",
            Seq("prefabs/effects/effect_spacerocket_launch_", 1, 4), Seq("prefabs/effects/effect_spacerocket_", 1, 6), "images/game_show/Champagne"),
        [0x50000] = ["prefabs/Items/Mole", "prefabs/effects/effect_mole_baozha"],
        [0x60000] = ["prefabs/Items/Penguin", "prefabs/effects/effect_penguin_posui_0", "prefabs/effects/effect_penguin_fly"],
        [0x70000] = ["prefabs/Items/BirdHouse", "prefabs/effects/effect_breadmaker_fly", "prefabs/effects/effect_breadmaker_baozha",
            "prefabs/effects/effect_bread_fly"],
        [0xf000] = ["prefabs/Items/Soap", "prefabs/effects/effect_soap_baozha", "prefabs/effects/effect_qipao", "prefabs/Items/Bubble",
            "images/game_show/Soap"],
        [0x80000] = Cat("prefabs/Items/Potion", "prefabs/effects/effect_potion_transform", Seq("prefabs/effects/effect_potion_baozha_", 1, 6)),
        [0x90000] = ["prefabs/Items/Barrel", "prefabs/effects/effect_giftbox_posui", "prefabs/effects/effect_giftbox_posui1",
            "prefabs/effects/effect_giftbox_posui2", "prefabs/effects/effect_giftbox_posui3", "images/game_show/Barrel", "images/ui/goal/Goal_barrel"],
        [0xb0000] = Cat("prefabs/Items/Stone", "prefabs/effects/effect_stone_xiaochu", "prefabs/effects/effect_stone_baozha",
            Seq("images/game_show/Stone", 1, 10)),
        [0xc0000] = ["prefabs/Items/Helicopter", "prefabs/effects/effect_helicopter_fly", "prefabs/effects/effect_helicopter_standby"],
        [0xd0000] = ["prefabs/Items/BookShelf", "prefabs/effects/effect_bookshelf_blast"],
        [0xe0000] = ["prefabs/Items/RingBox", "prefabs/effects/effect_ringbox_blast", "prefabs/effects/effect_ringbox_collect",
            "images/game_show/RingBox", "images/ui/goal/Goal/Goal_ring"],
        [0xf0000] = ["prefabs/Items/PaperPlane", "prefabs/effects/effect_paperplane_fly", "images/game_show/PaperPlane"],
        [0x100000] = ["prefabs/Items/CrystalBall", "prefabs/effects/effect_crystalball_blast"],
        [0x200000] = Cat("prefabs/Items/Vase", "prefabs/effects/effect_vase_blast", Seq("images/game_show/vase_", 1, 6)),
        [0x300000] = ["prefabs/Items/Washer", "prefabs/effects/effect_washer_blast", "images/game_show/washer1", "images/game_show/washer2"],
        [0x400000] = Cat("prefabs/Items/Tube", "prefabs/effects/effect_chandelier_blast", "prefabs/effects/effect_chandelier_light_blast",
            Enumerable.Range(1, 6).SelectMany(n => Cat(Seq($"images/hinder_chandelier/Light{n}_deng", 1, 4), $"images/hinder_chandelier/Light{n}_guang"))),
        [0x1004000] = CrateRow("biscuit", "prefabs/effects/effect_biscuit_posui_normal", "prefabs/effects/effect_biscuit_posui_suo"),
        [0x1008000] = ["prefabs/Items/MetalBiscuit", "prefabs/effects/effect_tiexiang_sui"],
        [0x1005000] = Cat("prefabs/Items/Donut", "prefabs/effects/effect_donut_posui_blue", "images/game_show/donut", Seq("images/game_show/donut", 1, 6)),
        [0x1000800] = Cat("prefabs/effects/effect_bear_xiao", "prefabs/effects/effect_gummybear_fly", "prefabs/Items/GummyBear",
            "images/ui/goal/Goal_gummybear", Seq("images/game_show/GummyBear", 1, 5)),
        [0x1010000] = ["prefabs/Items/GiantGummyBear", "prefabs/effects/effect_gummybear_fly", "prefabs/effects/effect_bear_xiao",
            "images/ui/goal/Goal_giant_gummybear"],
        [0x100d000] = ["prefabs/Items/BalloonMaker", "prefabs/effects/balloon", "prefabs/Items/Donut", "prefabs/effects/effect_donut_posui_blue",
            "images/game_show/donut"],
    };

    /// <summary>Item kind key to the sounds a level containing that kind loads into the audio player.</summary>
    public static readonly IReadOnlyDictionary<int, string[]> LevelAudioResConfig = new Dictionary<int, string[]>
    {
        [0x10] = ["item_bubble"], [0x20] = ["item_frame"], [0x30] = ["item_wall_collect", "item_wall_explode"],
        [0x700] = ["item_magichat"], [0x800] = ["item_duck"], [0x900] = ["item_lightbulb1", "item_lightbulb2"], [0xa00] = ["item_pinata"],
        [0xb00] = ["item_ivy1", "item_ivy2"], [0xc00] = ["item_oyster_collect", "item_oyster_open"], [0x4000] = ["item_crate1", "item_crate23"],
        [0x5000] = ["item_balloon"], [0x6000] = ["item_easter_egg_transform", "item_easter_egg_explode"], [0x7000] = ["item_watermelon_1"],
        [0x8000] = ["item_metal_crate"], [0x9000] = ["item_fish", "item_bubble_place"], [0xa000] = ["item_honey_1", "item_honey_2"],
        [0xb000] = ["item_diamond_1", "item_diamond_2"], [0x10000] = ["item_giant_duck"], [0x20000] = ["item_ducktarget1", "item_ducktarget2"],
        [0x30000] = ["item_popcorn1", "item_popcorn2"], [0x40000] = ["item_cantoss_clear", "item_soda1"], [0xc000] = ["item_billboard1", "item_billboard2"],
        [0xd000] = ["item_donutmaker", "item_donutmaker_close", "item_bubble_place"], [0xe000] = ["item_spacerocket_collect", "item_spacerocket_launch"],
        [0xf000] = ["item_soap"], [0x50000] = ["item_mole_blast", "item_mole_open"], [0x60000] = ["item_penguin_blast", "item_penguin123"],
        [0x70000] = ["item_breadmaker_throw", "item_breadmaker_explode"], [0x80000] = ["item_bulb_transform", "item_bulb_explode"],
        [0x90000] = ["item_giftbox_transform", "item_giftbox_explode"],
        [0xb0000] = ["item_stone_transform1", "item_stone_transform2", "item_stone_explode"],
        [0xc0000] = ["item_helicopter_swap", "item_helicopter_land", "item_helicopter_fly"],
        [0xf0000] = ["Item_paperPlane_box", "Item_paperPlane_fly", "Item_paperPlane_hit"],
        [0xd0000] = ["item_bookshelf_explode", "item_bookshelf_transform"], [0xe0000] = ["item_ringbox_explode", "item_ringbox_transform"],
        [0x100000] = ["item_crystalball_transform", "item_crystalball_explode"], [0x200000] = ["item_crystalball_transform", "item_crystalball_explode"],
        [0x300000] = ["item_crystalball_transform", "item_crystalball_explode"], [0x400000] = ["item_bulb_transform", "item_bulb_explode"],
        [0x1000800] = ["item_duck"], [0x1004000] = ["item_crate1", "item_crate23"], [0x1005000] = ["item_balloon"],
        [0x1008000] = ["item_metal_crate"], [0x1010000] = ["item_giant_duck"],
        [0x100d000] = ["item_donutmaker", "item_donutmaker_close", "item_bubble_place"],
    };

    /// <summary>Loaded at the hall facade's initialisation.</summary>
    public static readonly IReadOnlyList<string> _commonSound = ["ui_click", "ui_life_fill"];

    /// <summary>Loaded on each hall entry.</summary>
    public static readonly IReadOnlyList<string> _hallCommonSound =
    [
        "chest_card_fly", "chest_card_turn", "chest_fly", "crown_particle", "daily_bonus_card_fly", "daily_bonus_card_land",
        "daily_bonus_card_turn", "star_chest_collect_1", "star_chest_collect_2", "star_chest_collect_3", "UI_booster_appear",
        "UI_booster_collect", "ui_coin_collect", "ui_level_unlock", "stg_photo_unlocked", "UI_coin_gather", "UI_pupop_appear_small",
        "ui_reach_money",
    ];

    /// <summary>Loaded on each level entry, before the preload.</summary>
    public static readonly IReadOnlyList<string> _gameCommonSound =
    [
        "remaining_place", "remaining_throw", "stg_celebration", "stg_pop_saga_end_game_offer_accepted", "stg_pop_saga_end_game_offer_intro",
        "stg_pop_saga_level_failed", "stg_pop_saga_logo", "ui_gameplay_star1", "ui_gameplay_star2", "ui_gameplay_star3", "ui_goal_complete",
        "ui_invalid_click", "UI_last_5_moves", "ui_popup_star1", "ui_popup_star2", "ui_popup_star3", "booster_anvil", "booster_chidou1",
        "booster_chidou2", "booster_dice", "booster_hammer_enter", "booster_hammer_exit", "booster_hammer_use", "combo_bomb_bomb",
        "combo_disco_disco", "combo_merge", "combo_rocket_bomb_explode", "combo_rocket_bomb_spin", "combo_rocket_bomb_explode_alone",
        "combo_rocket_bomb_spin_alone", "combo_rocket_rocket", "specialItem_place", "item_special_rocket", "item_special_bomb",
        "item_special_disco_ray", "item_special_disco_explode", "item_cube", "quillobomb_blast", "quillobomb_fly", "quillobomb_show",
        "luckyspin_high_speed", "luckyspin_low_speed1", "luckyspin_low_speed2", "item_special_create", "Surprisebox_show", "UI_pupop_appear",
        "UI_pupop_appear_01",
    ];

    /// <summary>The 16 board border pieces, by border sprite index.</summary>
    public static readonly IReadOnlyList<string> BorderSprites =
    [
        "images/game_show/borders_1", "images/game_show/borders_2_1", "images/game_show/borders_3_1", "images/game_show/borders_4_1",
        "images/game_show/borders_5_1", "images/game_show/borders_6_1", "images/game_show/borders_7_1", "images/game_show/borders_8_1",
        "images/game_show/borders_9_1", "images/game_show/borders_10_1", "images/game_show/cross_borders_1", "images/game_show/cross_borders_2",
        "images/game_show/interior_borders_1", "images/game_show/interior_borders_3", "images/game_show/interior_borders_7",
        "images/game_show/interior_borders_9",
    ];

    /// <summary>
    /// The key under which the level tables list an item bit: the bit itself up to 0x100, else the bit with its low
    /// 8 or 12 bits cleared by its range (a crate of any colour and thickness finds the crate row).
    /// </summary>
    public static int ItemKindKey(int bit) => bit switch
    {
        <= 0x100 => bit,
        <= 0x1000 => bit & ~0xFF,
        <= 0x1000000 => bit & ~0xFFF,
        <= 0x1001000 => bit & ~0xFF,
        <= 0x2000000 => bit & ~0xFFF,
        <= 0x2001000 => bit & ~0xFF,
        _ => bit & ~0xFFF,
    };
}

/// <summary>One resource a preload step loads: its folder, path, kind, name and the clones its pool makes ahead.</summary>
public readonly record struct PreloadItem(string Folder, string Path, bool IsTemplate, string Name, int Clones)
{
    /// <summary>
    /// The usual way to make an item, since the record's own constructor takes any combination of
    /// values without checking it. Here the name, kind and clone count all follow from the path, so
    /// they can't disagree. The folder is stored as given and plays no part in the other fields.
    /// </summary>
    public static PreloadItem Of(string folder, string path)
    {
        // Returns -1 when the path has no slash, which the next step treats as a path that is
        // already a bare name.
        var slash = path.LastIndexOf('/');
        // For prefabs/Items/Rocket the last slash is at index 13, so the name is "Rocket".
        // Directories are dropped, and PoolNames and SpritesKept compare this name alone: two
        // paths ending in the same word count as one asset even if their directories or skin
        // folders differ. Case matters, so "Donut" from prefabs/Items and "donut" from
        // prefabs/effects stay two pools.
        var name = slash >= 0 ? path[(slash + 1)..] : path;
        // Looks anywhere in the path, not just at its start, so images/prefabs/Items/Bubble in the
        // 0x9000 row is a template as well. The comparison is case-sensitive, and a path with
        // "Prefabs" would be taken for a sprite. The folder isn't examined, so a skin folder's
        // name can't change the kind.
        var template = path.Contains("prefabs", StringComparison.Ordinal);
        // Sprites get 0 without a lookup. A template gets its count by exact name: "Cube" gives
        // 81, while "PlaceShape" has no entry and gives 0, which still leaves it listed as a pool.
        // Renaming a template in a path without renaming its PreLoadConfig key therefore drops its
        // count to 0 with no error.
        return new PreloadItem(folder, path, template, name, template ? LevelPreloadTables.PreLoadConfig.GetValueOrDefault(name) : 0);
    }
}

/// <summary>
/// What a level's preload loads, in order: the resources of its item kinds, the sounds of its item kinds, the fixed
/// lists and the border pieces. Repeats are kept as the tables give them; a loader keeps the first sprite of a name
/// and makes one pool per template name.
/// </summary>
public sealed record LevelPreloadSet(IReadOnlyList<PreloadItem> LevelResources, IReadOnlyList<string> LevelSounds,
    IReadOnlyList<PreloadItem> NormalResources, IReadOnlyList<PreloadItem> BorderSprites)
{
    /// <summary>The preload of a level; <paramref name="folderOf"/> gives the skin folder of an A/B key ("" for the player's skin).</summary>
    public static LevelPreloadSet For(IEnumerable<int> itemBits, Func<string, string> folderOf)
    {
        // The input is read once, here, before folderOf is called, so a lazy sequence runs a
        // single time. A level with no items is valid: its two level lists stay empty while the
        // fixed lists and borders are still filled. A null sequence throws here.
        var ids = itemBits.ToList();
        // Asked for once and reused for the level rows, PreloadResources and the borders, so these
        // three groups share one folder within a set. folderOf is called three times in total,
        // here and for the two A/B keys, however many items the level has.
        var skin = folderOf("");
        var res = new List<PreloadItem>();
        var sounds = new List<string>();
        // Items are handled in the caller's order and repeats are not merged by kind. Bits 0x4001
        // and 0x4002 both lead to the crate row, so together they add 24 resources and 4 sounds.
        // Code that wants distinct names should use PoolNames or SpritesKept instead of counting
        // LevelResources; the sounds have no such helper.
        foreach (var id in ids)
        {
            // Strips the variant part of the bit so that one row serves the whole kind: 0x4003
            // becomes 0x4000, 0x123 becomes 0x100, and 0x1000800 keeps its value because its range
            // clears only the low 8 bits. A table row has to use a key this can return; one stored
            // under 0x4010 would not be found, since that bit is reduced to 0x4000.
            var key = LevelPreloadTables.ItemKindKey(id);
            // A kind without a row adds nothing and raises no error, so a new item kind stays
            // silently without preloaded resources until its row exists. Rows are written by index
            // assignment, which means a second row with the same key replaces the first instead of
            // failing.
            if (LevelPreloadTables.LevelResConfig.TryGetValue(key, out var paths)) res.AddRange(paths.Select(p => PreloadItem.Of(skin, p)));
            // Looked up separately from the resources because a kind may have only one of the two:
            // keys 0x100 to 0x600 list a goal image but no sounds. Sounds stay plain names, with
            // no folder and no PreloadItem.
            if (LevelPreloadTables.LevelAudioResConfig.TryGetValue(key, out var names)) sounds.AddRange(names);
        }
        // The fixed lists are the same paths for every level; only the folders vary. The order of
        // the groups below matters when names collide: SpritesKept reads LevelResources first and
        // then this list, and keeps the first item of each name, so a level's own sprite wins over
        // a fixed one and an earlier group wins over a later one.
        var normal = new List<PreloadItem>();
        normal.AddRange(LevelPreloadTables.PreloadResources.Select(p => PreloadItem.Of(skin, p)));
        normal.AddRange(LevelPreloadTables.PreLoadLevelDiffTip.Select(p => PreloadItem.Of(LevelPreloadTables.LevelDiffTipFolder, p)));
        // The cube folder is resolved on its own, so it may differ from the player's skin. The
        // value is stored unchecked in every item of the group.
        var solid = folderOf(LevelPreloadTables.SolidFolderKey);
        // Adds 25 items: the Cube template with its 81 clones, and 24 sprites, made of six plain
        // colours and six hints each for rocket, bomb and disco.
        normal.AddRange(LevelPreloadTables.PreLoadSolidResources.Select(p => PreloadItem.Of(solid, p)));
        var bomb = folderOf(LevelPreloadTables.BombFolderKey);
        // All 14 paths contain "prefabs", so this group holds templates only. Six of them have
        // clone counts in PreLoadConfig, such as Rocket with 20 and Bomb with 10; the others get
        // 0.
        normal.AddRange(LevelPreloadTables.PreLoadBombResources.Select(p => PreloadItem.Of(bomb, p)));
        // Position in this list is the border sprite index, so it must not be sorted, filtered or
        // stripped of repeats. None of the 16 paths contains "prefabs", so they are all sprites
        // with 0 clones. They are kept apart from NormalResources, and SpritesKept does not
        // include them.
        var borders = LevelPreloadTables.BorderSprites.Select(p => PreloadItem.Of(skin, p)).ToList();
        // The lists are handed over without copying, and this method keeps no reference to them.
        // Record equality compares the lists by reference, so two sets built from the same bits
        // are not equal; compare their contents if that is needed.
        return new LevelPreloadSet(res, sounds, normal, borders);
    }

    /// <summary>The distinct pools the resource steps make (template names in first-seen order).</summary>
    public IReadOnlyList<string> PoolNames() =>
        LevelResources.Concat(NormalResources).Where(r => r.IsTemplate).Select(r => r.Name).Distinct().ToList();

    /// <summary>The distinct sprites the resource steps keep (the first load of a name stays).</summary>
    public IReadOnlyList<PreloadItem> SpritesKept() =>
        LevelResources.Concat(NormalResources).Where(r => !r.IsTemplate).DistinctBy(r => r.Name).ToList();
}
