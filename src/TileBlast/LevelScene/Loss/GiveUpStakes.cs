using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Player.Jigsaw;

namespace TileBlast.LevelScene.Loss;

/// <summary>
/// What giving a level up would lose, shown on the warning panel of the out-of-moves windows before the give-up:
/// the daily-collect pieces of a running challenge, the crown streak, the jigsaw brushes a win would bring and a
/// medal-match try. The continue window and the sale window show the same four stakes on their own panels.
/// </summary>
public sealed class GiveUpStakes
{
    public GameObject? Collect, Crown, Jigsaw, FirstTry, Medal;
    public GameObject[] CollectKinds = [], CrownLevels = [], MedalImages = [];
    public Text? CollectCount, JigsawCount;

    /// <summary>The crown level at stake when the panel was last filled (0 for none).</summary>
    public int CrownLevel { get; private set; }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fills the panel with what is at stake now; true when anything is.</summary>
    public bool Show()
    {
        var atStake = false;
        var (kind, collected, end) = (DailyCollectManager.collectType, DailyCollectManager.collectNum, DailyCollectManager.endTime);
        if (kind is not 0 and not 7 && collected > 0 && end > GlobalFunc.CurrentTimeMillis())
        {
            for (var i = 0; i < CollectKinds.Length; i++) CollectKinds[i].SetActive(i == kind - 1);
            if (CollectCount is not null) CollectCount.text = "+" + N(collected);
            Collect?.SetActive(true);
            atStake = true;
        }
        else Collect?.SetActive(false);

        CrownLevel = MonthActivityHelper.IsInSideLevel ? 0 : LossLinks.Running?.lastGameData.crownLevel ?? 0;
        if (CrownLevel > 0)
        {
            for (var i = 0; i < CrownLevels.Length; i++) CrownLevels[i].SetActive(i == CrownLevel - 1);
            Crown?.SetActive(true);
            atStake = true;
        }
        else Crown?.SetActive(false);

        var jigsaw = JigsawModel.Instance;
        if (jigsaw.CheckCanShowBrush())
        {
            Jigsaw?.SetActive(true);
            if (JigsawCount is not null) JigsawCount.text = N(jigsaw.IsFirstTry ? jigsaw.FirstTryCount : jigsaw.BrushAddPassLevel);
            FirstTry?.SetActive(jigsaw.IsFirstTry);
            atStake = true;
        }
        else Jigsaw?.SetActive(false);

        if (MedalMatchConfigModel02.Instance.CheckIsInMatch() && !MonthActivityHelper.IsInSideLevel)
        {
            Medal?.SetActive(true);
            var plays = JsonEx.GetInt(LossLinks.Record, "server", "medalMatch", "playTimes");
            for (var i = 0; i < MedalImages.Length; i++) MedalImages[i].SetActive(plays > 0 && i == Math.Min(plays - 1, 3));
            atStake = true;
        }
        else Medal?.SetActive(false);
        return atStake;
    }

    /// <summary>Names of the panel's parts in a window's template.</summary>
    public sealed record Names(string Panel, string Title, string Crown, string Collect, string CollectCount);

    /// <summary>
    /// The warning panel behind a window's face: it waits above the face and slides down below it when something
    /// would be lost. Returns the panel's back (the part that slides), its content, its title and its parts.
    /// </summary>
    public static (Image Back, RectTransform Content, Text Title, GiveUpStakes Stakes) Build(Transform content, float y, Names names)
    {
        var s = new GiveUpStakes();
        var pink = UiBuild.Image(content, "pinkBg", "panel_orange", UiBuild.Middle, new Vector2(0, y), new Vector2(600, 260), ImageType.Sliced);
        var warn = UiBuild.Node(pink.Transform, names.Panel, UiBuild.Middle, Vector2.Zero, new Vector2(580, 240));
        var title = UiBuild.Title(warn, names.Title, LossUi.Word("Loss_warning", "You will lose:"), 30,
            UiBuild.Top, new Vector2(0, -26), new Vector2(520, 40));
        var row = UiBuild.Node(warn, "row", UiBuild.Middle, new Vector2(0, -20), new Vector2(560, 140));
        var rowLayout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.ChildAlignment = TextAnchor.MiddleCenter;
        rowLayout.Spacing = 16;
        var crownPanel = UiBuild.Node(row, names.Crown, UiBuild.Middle, Vector2.Zero, new Vector2(120, 130));
        s.Crown = crownPanel.GameObject;
        s.CrownLevels = Enumerable.Range(1, 3).Select(level => LossUi.CrownBadge(crownPanel, "crown" + N(level), level, Vector2.Zero, 110).GameObject).ToArray();
        var collectPanel = UiBuild.Node(row, names.Collect, UiBuild.Middle, Vector2.Zero, new Vector2(120, 130));
        s.Collect = collectPanel.GameObject;
        s.CollectKinds = Enumerable.Range(1, 6).Select(kind =>
            UiBuild.Image(collectPanel, "collect" + N(kind), "images/game_show/solidColor" + N(kind), UiBuild.Middle, new Vector2(0, 10), new Vector2(90, 90)).GameObject).ToArray();
        s.CollectCount = UiBuild.Title(collectPanel, names.CollectCount, "+0", 30, UiBuild.Bottom, new Vector2(0, 14), new Vector2(110, 36));
        var jig = UiBuild.Node(row, "jigsawObj", UiBuild.Middle, Vector2.Zero, new Vector2(120, 130));
        s.Jigsaw = jig.GameObject;
        UiBuild.Image(jig, "brush", "icon_ribbon", UiBuild.Middle, new Vector2(0, 10), new Vector2(86, 86));
        s.JigsawCount = UiBuild.Title(jig, "jigsawCountText", "0", 30, UiBuild.Bottom, new Vector2(0, 14), new Vector2(110, 36));
        s.FirstTry = UiBuild.Image(jig, "firstTryObj", "icon_star", UiBuild.TopRight, new Vector2(-16, -16), new Vector2(40, 40)).GameObject;
        var medal = UiBuild.Node(row, "medalObj", UiBuild.Middle, Vector2.Zero, new Vector2(120, 130));
        s.Medal = medal.GameObject;
        s.MedalImages = Enumerable.Range(0, 4).Select(i =>
            UiBuild.Image(medal, "medal" + N(i), "images/ui/medal_match/mc_league_" + new[] { "bronze", "silver", "gold", "diamond" }[i], UiBuild.Middle, new Vector2(0, 6), new Vector2(96, 96)).GameObject).ToArray();
        warn.GameObject.SetActive(false);
        return (pink, warn, title, s);
    }
}
