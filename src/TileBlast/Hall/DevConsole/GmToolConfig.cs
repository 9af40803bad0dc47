/*
 * Supplies the developer console with two parallel string tables, one for the row labels and one
 * for the command texts behind them. Index alone ties them together: each holds 51 entries, and
 * entry n of one belongs to entry n of the other. Nothing here parses or runs a command; the
 * strings are plain data, built once for the type. A row is therefore added, moved or removed in
 * both arrays at the same position.
 */
namespace TileBlast.Hall.DevConsole;

/// <summary>
/// The console's ready-made commands: what each row shows and the command text a tap copies into the input, in the
/// same order. A command text that ends in a space expects arguments.
/// </summary>
public static class GmToolConfig
{
    /// <summary>
    /// Labels are for display, so they need not match the command: colour tags set off names and
    /// arguments, and some rows carry a Chinese description instead of a command word. Index 8, for
    /// example, describes a task command whose text is toolsText[8], taskOnceFinish. The readonly
    /// keyword fixes the array reference but not its elements.
    /// </summary>
    public static readonly string[] toolsShow =
    [
        "<color=#C1207E>changeShopTest</color>",
        "<color=#C1207E>changeself</color> <color=#38BE0C>propId count (seconds)</color>",
        "<color=#C1207E>reset</color>",
        "<color=#C1207E>clearliveList</color>",
        "<color=#C1207E>getChestReward</color> <color=#38BE0C>类型(star / level)</color> <color=#38BE0C>次数</color>",
        "<color=#C1207E>playAudio</color> <color=#38BE0C>音乐名称</color>",
        "match close league <color=#38BE0C>[delayTime]</color>",
        "match reset league <color=#38BE0C>[2019-06-15 20:15]</color>",
        "<color=#FF0000>活跃度：：随机完成活跃度任务</color>",
        "<color=#FF0000>拼图：：增加漂流瓶 数量</color>",
        "<color=#FF0000>拼图：：增加拼图碎片 数量</color>",
        "<color=#FF0000>拼图：：重置拼图每日领取</color>",
        "<color=#FF0000>拼图：：重置拼图所有属性</color>",
        "switch <color=#38BE0C>id</color>",
        "show user <color=#38BE0C>[id]</color>",
        "show team <color=#38BE0C>[id]</color>",
        "search user <color=#38BE0C>名字片段</color>",
        "search team <color=#38BE0C>名字片段</color>",
        "adduser <color=#38BE0C>userCount levelStart levelEnd</color>",
        "addteam <color=#38BE0C>userId[] teamId</color>",
        "changeuser <color=#38BE0C>id propname count</color>",
        "changeCrownLevel <color=#38BE0C>level</color>",
        "match close team_star <color=#38BE0C>[delayTime]</color>",
        "match reset team_star <color=#38BE0C>[2019-06-15 20:15]</color>",
        "match close personal_star <color=#38BE0C>[delayTime]</color>",
        "match reset personal_star <color=#38BE0C>[2019-06-15 20:15]</color>",
        "event close treasure_hunt <color=#38BE0C>[delayTime]</color>",
        "event reset treasure_hunt <color=#38BE0C>[2019-06-15 20:15]</color>",
        "event close team_chest <color=#38BE0C>[delayTime]</color>",
        "event reset team_chest <color=#38BE0C>[2019-06-15 20:15]</color>",
        "closeDaily_challenge <color=#38BE0C>[delayTime]</color>",
        "resetDaily_challenge <color=#38BE0C>[id] [count]</color>",
        "<color=#C1207E>show server</color>",
        "<color=#C1207E>play_side_level</color>",
        "<color=#BA7523>loadNativeFeedAd</color>",
        "<color=#BA7523>showNativeFeedAd</color>",
        "<color=#BA7523>hideNativeFeedAd</color>",
        "<color=#4522AA>loadBannerAd</color>",
        "<color=#4522AA>showBannerAd</color>",
        "<color=#4522AA>hideBannerAd</color>",
        "<color=#55a15f>实名认证(id,name)</color>",
        "<color=#55a15f>重新实名认证(id,name)</color>",
        "<color=#55a15f>查询本地缓存用户实名信息</color>",
        "<color=#55a15f>通知服务端下发用户信息</color>",
        "<color=#55a15f>测试防沉迷(是否限制,是否成人,剩余时间)</color>",
        "<color=#7A00F6>打点压力测试</color>",
        "<color=#66bbcc>外围玩法</color>",
        "<color=#7A00F6>Vantor-JavaCrash</color>",
        "<color=#7A00F6>Vantor-ANRCrash</color>",
        "<color=#7A00F6>Vantor-NativeCrash</color>",
        "<color=#7A00F6>测试生成鱼</color>",
    ];

    /// <summary>
    /// A change to one array alone shifts each pairing after it. A label inserted at index 8
    /// without its text here would pair with taskOnceFinish, the label it pushed down would get
    /// addJigsawBrush, and the last label would point past the end of this array. Several entries
    /// share a source line, so count positions by entry. Spelling may differ between the two:
    /// loadNativeFeedAd at index 34 pairs with load_nativefeed_ad.
    /// </summary>
    public static readonly string[] toolsText =
    [
        "changeShopTest", "changeself ", "reset", "clearliveList", "getChestReward ", "playAudio ", "match close league ",
        "match reset league ", "taskOnceFinish", "addJigsawBrush ", "addJigsawPuzzle ", "JigsawResetDaily", "JigsawResetAll", "switch ",
        "show user ", "show team ", "search user ", "search team ", "adduser ", "addteam ", "changeuser ", "changeCrownLevel",
        "match close team_star ", "match reset team_star ", "match close personal_star ", "match reset personal_star ",
        "event close treasure_hunt", "event reset treasure_hunt", "event close team_chest", "event reset team_chest",
        "closeDaily_challenge", "resetDaily_challenge", "show server", "play_side_level", "load_nativefeed_ad ", "show_nativefeed_ad ",
        "hide_nativefeed_ad", "load_banner_ad ", "show_banner_ad ", "hide_banner_ad", "setUserCertification ", "resetUserCertification ",
        "getUserCertification", "updateUserCertification", "testAntiAddiction ", "testBIButtonShowAddiction", "idlescene", "vantor_java",
        "vantor_anr", "vantor_native", "fishborn",
    ];
}
