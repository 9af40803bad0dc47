using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Items.Specials;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.LuckySpin;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

// Boosters that land on the board: the crown-streak gifts and the chosen pre-level boosters at the start, the gifts
// that grow with the number of continues, and the turning of one plain cube into a rocket, a bomb or a disco ball.
public sealed partial class GameLevelScene
{
    /// <summary>Seconds before the first placement, between two placements, and from the last one to the free board.</summary>
    public const float FirstPlacement = 0.1f, PlacementSpacing = 0.38f, FreeAfterLast = 0.73f, FreeAfterNoCube = 0.35f;

    /// <summary>The gifts of a continue by the number of continues of the attempt (none below 2 and above 5).</summary>
    public static IReadOnlyList<int> ContinueGifts(int continues) => continues switch
    {
        2 => [VmConst.PROP_ID.ROCKET],
        3 => [VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB],
        4 => [VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB, VmConst.PROP_ID.DISCO],
        5 => [VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB, VmConst.PROP_ID.DISCO, VmConst.PROP_ID.BOMB, VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.DISCO],
        _ => [],
    };

    /// <summary>The cell index and item bit of every booster the last start run placed.</summary>
    public Dictionary<int, int> PlacedBoosters { get; private set; } = new();

    /// <summary>A level with a tutorial, while its guide runs.</summary>
    private bool IsGuidedLevel => LevelManager.isGuide && !JsonEx.IsAbsent(level?.data?["Guide"]);

    /// <summary>
    /// The crown gifts of a crown level: every [item bit, count] pair of "crown_layer"."config"."level&lt;N&gt;" gives
    /// its bit as many times as the count of the first pair.
    /// </summary>
    public static List<int> CrownGifts(int crownLevel)
    {
        var gifts = new List<int>();
        if (crownLevel <= 0) return gifts;
        var config = ModelManager.Instance.GetModelByKey(ModelKeys.LayerInfo)?
            .GetValue("crown_layer", "config", "level" + crownLevel.ToString(CultureInfo.InvariantCulture)) as JArray;
        if (config is null || config.Count == 0 || config[0] is not JArray { Count: >= 2 } first) return gifts;
        var times = JsonEx.GetInt(first[1]);
        foreach (var pair in config)
        {
            if (pair is not JArray { Count: >= 1 } p) continue;
            var bit = JsonEx.GetInt(p[0]);
            for (var i = 0; i < times; i++) gifts.Add(bit);
        }
        return gifts;
    }

    /// <summary>
    /// Places the crown gifts and the chosen pre-level boosters behind the touch shield, one every 0.38 s, and takes
    /// the chosen ones from the inventory. A placement that finds no plain cube ends the run: the chosen boosters placed
    /// before it are taken, that one and the later ones are neither placed nor taken, and the board is freed.
    /// </summary>
    public void UseBooster()
    {
        if (RobotHelper.IsInRobotState) return;
        var crown = MonthActivityHelper.IsInSideLevel ? 0 : GameRunningDataModel()?.lastGameData.crownLevel ?? 0;
        var list = CrownGifts(crown);
        if (enterData is not null) list.AddRange(enterData.listSelectBooster.Where(b => b != 0));
        var firstChosen = 2 * crown;
        var placed = new Dictionary<int, int>();
        PlacedBoosters = placed;
        var run = new BoosterRun(list, firstChosen);
        if (IsGuidedLevel)
        {
            if (list.Count == 0)
            {
                UpdateUI();
                return;
            }
            for (var k = 0; k < list.Count; k++)
            {
                var cell = LevelManager.GetRandomNormalCubeInMap(true);
                if (cell is null)
                {
                    run.TakeChosen(k);
                    return;
                }
                placed[cell.index] = list[k];
                ChangeShape(cell, list[k], false);
                if (k >= firstChosen) CountForDailyCollect(list[k], cell);
            }
            run.TakeChosen(list.Count);
        }
        else
        {
            if (list.Count == 0)
            {
                SetSwallow(false);
                _enableForGroup = _enableForShuffle = true;
                UpdateUI();
            }
            else
            {
                SetSwallow(true);
                _enableForGroup = false;
            }
            for (var k = 0; k < list.Count; k++)
            {
                var index = k;
                Timer.RegisterOnComplete(FirstPlacement + PlacementSpacing * k, () => PlaceStartBooster(run, index, placed), this);
            }
        }
        BIClientLog.LEVEL_BOOSTER_INFO(crown, placed);
        UserInfoModel.Current?.Save();
    }

    private void PlaceStartBooster(BoosterRun run, int k, Dictionary<int, int> placed)
    {
        if (run.Ended || !IsAlive) return;
        var cell = LevelManager.GetRandomNormalCubeInMap(true);
        if (cell is null)
        {
            run.TakeChosen(k);
            Timer.RegisterOnComplete(FreeAfterNoCube, FreeBoard, this);
            return;
        }
        placed[cell.index] = run.List[k];
        ChangeShape(cell, run.List[k], true);
        if (k >= run.FirstChosen) CountForDailyCollect(run.List[k], cell);
        if (k == run.List.Count - 1)
        {
            run.TakeChosen(run.List.Count);
            Timer.RegisterOnComplete(FreeAfterLast, FreeBoard, this);
        }
    }

    /// <summary>Touch shield down, shuffle allowed, tap groups recomputed and kept up to date.</summary>
    private void FreeBoard()
    {
        if (!IsAlive) return;
        SetSwallow(false);
        _enableForShuffle = true;
        LevelManager.UpdateGroups(true);
        _enableForGroup = true;
    }

    /// <summary>
    /// Places the gifts of the continue count and the lucky-spin prizes kept for the board (moves excepted, the kept
    /// prizes then emptied), one every 0.38 s, always with the landing animation.
    /// </summary>
    public void AddBooster(int resurgentCount)
    {
        if (RobotHelper.IsInRobotState) return;
        var list = new List<int>(ContinueGifts(resurgentCount));
        if (ModelManager.Instance.GetModel<LuckySpinMovesModel>(LuckySpinMovesModel.ModelKey) is { } spin)
        {
            foreach (var (id, count) in spin.defaultRewardDic)
                if (id != LuckySpinMovesModel.MovesPropId)
                    for (var i = 0; i < count; i++) list.Add(id);
            spin.defaultRewardDic.Clear();
        }
        if (list.Count == 0)
        {
            _enableForShuffle = true;
            SetSwallow(false);
            _enableForGroup = true;
        }
        else
        {
            SetSwallow(true);
            _enableForShuffle = false;
        }
        for (var k = 0; k < list.Count; k++)
        {
            var index = k;
            Timer.RegisterOnComplete(FirstPlacement + PlacementSpacing * k, () =>
            {
                if (!IsAlive) return;
                var cell = LevelManager.GetRandomNormalCubeInMap(true);
                if (cell is null)
                {
                    Timer.RegisterOnComplete(FreeAfterNoCube, FreeBoard, this);
                    return;
                }
                ChangeShape(cell, list[index], true);
                if (index == list.Count - 1) Timer.RegisterOnComplete(FreeAfterLast, FreeBoard, this);
            }, this);
        }
        UserInfoModel.Current?.Save();
    }

    /// <summary>
    /// Turns the cube of a cell into a booster of the same colour. In a guided level (and not as an added booster) it
    /// is swapped in at once; otherwise a large icon shrinks onto the cell, splashes, bounces, and the booster takes
    /// the cell when it settles.
    /// </summary>
    public void ChangeShape(Slot slt, int _bit, bool isadd)
    {
        var cube = slt.shape;
        var bit = _bit | (cube?.bit ?? 0);
        if (ResourceManager.GetShape(bit, null) is not ComboItem item)
        {
            Log.Error("ChangeShape: the bit " + bit.ToString(CultureInfo.InvariantCulture) + " makes no booster");
            slt.isChoose = false;
            return;
        }
        item.Reset(bit);
        item.Transform.SetParent(cube?.Transform.Parent ?? slt.Transform.Parent, false);
        item.isBooster = true;
        if (!isadd && IsGuidedLevel)
        {
            slt.ReplaceShape(item);
            slt.isChoose = false;
            item.SetAllChildLayer("render_top_group");
            var lv = UserInfoModel.Current?.currentLevel ?? currentLevel;
            var masked = lv is 13 or 17 or 20 || (lv == 15 && slt.lockNode.Alive());
            if (!masked) item.SetmaskNodeActive(true);
            return;
        }
        item.GameObject.SetActive(false);
        var at = slt.Transform.Position;
        var icon = new GameObject("booster_icon");
        icon.Transform.SetParent(slt.Transform.Parent, false);
        icon.Transform.Position = at;
        var normal = item.Transform.LocalScale;
        icon.Transform.LocalScale = normal * 3.5f;
        var look = icon.AddComponent<SpriteRenderer>();
        look.Sprite = (bit & 0xF000) == VmConst.PROP_ID.BOMB ? ResourceManager.GetFrame("bomb", ShellFacade.DefaultSkinFolder) ?? item.sprite?.Sprite : item.sprite?.Sprite;
        look.SortingLayerName = "render_item_group";
        look.SortingOrder = item.sprite?.Renderer.SortingOrder ?? 0;
        Tween.Sequence()
            .Append(icon.Transform.ScaleTo(normal * 0.7f, PlacementSpacing))
            .AppendCallback(() =>
            {
                if (cube.Alive()) cube!.GameObject.SetActive(false);
                GameSetting.PlayEffect("specialItem_place");
                if (ResourceManager.CreateEffect("effect_hj_cs_water", 2f) is { } splash)
                {
                    splash.Transform.SetParent(slt.Transform.Parent, false);
                    splash.Transform.Position = at;
                    foreach (var r in splash.GetComponentsInChildren<Renderer>(true)) r.SortingLayerName = "render_chip_group";
                }
                if (look.IsAlive) look.SortingLayerName = "render_hinder_group";
            })
            .Append(icon.Transform.ScaleTo(normal * 1.15f, 0.1f))
            .Append(icon.Transform.ScaleTo(normal * 0.925f, 0.1f))
            .Append(icon.Transform.ScaleTo(normal, 0.1f))
            .AppendCallback(() => LandBooster(slt, item, icon))
            .SetTarget(icon.Transform);
    }

    private static void LandBooster(Slot slt, ComboItem item, GameObject icon)
    {
        if (icon.IsAlive) GameObject.Destroy(icon);
        if (!item.IsAlive) return;
        if (!slt.IsAlive)
        {
            GameObject.Destroy(item.GameObject);
            return;
        }
        slt.ReplaceShape(item);
        slt.isChoose = false;
        item.GameObject.SetActive(true);
    }

    /// <summary>A chosen booster placed at the start counts for the daily collect challenge of its kind (a crown gift does not).</summary>
    private static void CountForDailyCollect(int bit, Slot cell)
    {
        var kind = bit / 4096;
        if (kind == DailyCollectManager.collectType) DailyCollectManager.Instance?.Collect(kind, cell.Transform.Position, true);
    }

    /// <summary>
    /// One start run of boosters. The chosen boosters are taken from the inventory once per run, when the run ends
    /// (after its last placement or at the first placement without a cube); a run that has ended places nothing more.
    /// </summary>
    private sealed class BoosterRun(List<int> list, int firstChosen)
    {
        public List<int> List { get; } = list;
        public int FirstChosen => firstChosen;
        public bool Ended { get; private set; }

        /// <summary>Takes the chosen boosters below <paramref name="upTo"/>, walking down from the last one, and ends the run.</summary>
        public void TakeChosen(int upTo)
        {
            if (Ended) return;
            Ended = true;
            for (var i = Math.Min(upTo, List.Count) - 1; i >= firstChosen; i--) TakeOne(List[i]);
        }

        private static void TakeOne(int bit)
        {
            var kind = bit / 4096;
            if (kind is < 1 or > 3) return;
            var freeId = 13 + kind;
            var chosenEnd = VmConst.boosterEndTime[kind - 1];
            if (chosenEnd != 0 && chosenEnd != PropHelper.GetRecentFreeItemEndTime(freeId)) return;
            if (PropHelper.CheckAndChangePropCount(freeId, -1)) return;
            PropHelper.ChangePropCount(bit, -1);
            BIClientLog.LIVE_COIN_DETAIL("cons_prop", "prop_" + bit.ToString(CultureInfo.InvariantCulture), 1);
        }
    }
}

// The ad plane offer: when it may start in this level (after the sixth move) and the draw of its rate.
public sealed partial class GameLevelScene
{
    /// <summary>The moves played after which the ad plane offer is drawn.</summary>
    public const int AdPlaneAfterMoves = 6;

    /// <summary>"displayConfig"."LittlePlaneConfig" of the ads configuration, read when the attempt starts.</summary>
    public JObject? adPlaneData;

    /// <summary>The draw of the offer's rate: 1 always starts it, 0 never, a rate between with that chance.</summary>
    public static bool DrawAdPlane(float rate) => DrawRate(rate);

    /// <summary>A chance gate of an in-level offer: 1 always passes, 0 never, a rate between passes with that chance.</summary>
    public static bool DrawRate(float rate) => rate >= 1 || (rate > 0 && GameRandom.Value <= rate);

    /// <summary>The moves played after which the surprise box may be earned.</summary>
    public const int SurpriseBoxAfterMoves = 5;

    /// <summary>"displayConfig"."SurpriseBoxConfig" of the ads configuration, read when the attempt starts.</summary>
    public JObject? surpriseBoxData;

    /// <summary>The last draw of the surprise box and the rate it was drawn against.</summary>
    public float rate, surpriseBoxRate;

    /// <summary>
    /// May earn the surprise box of this attempt: when the box placement of the level kind allows a rewarded ad and
    /// its rate passes, the level kind's box flag is set and the box flies to the bottom bar. True when it is earned.
    /// </summary>
    public bool InitSurpriseBox()
    {
        var side = MonthActivityHelper.IsInSideLevel;
        var entry = side ? "SideLevelSurpriseBox" : "MainSurpriseBox";
        var ads = TileBlast.Platform.Ads.TavloController.Instance;
        var allowed = side
            ? ads.CheckCanShowADInSideLevel(entry, TileBlast.Platform.Ads.AdType.Incentive)
            : ads.CheckCanShowAD(entry, TileBlast.Platform.Ads.AdType.Incentive);
        if (!allowed) return false;
        surpriseBoxRate = JsonEx.GetFloat(surpriseBoxData?[entry]?["rate"]);
        rate = GameRandom.Value;
        if (!(surpriseBoxRate >= 1 || (surpriseBoxRate > 0 && surpriseBoxRate >= rate))) return false;
        if (side) VmConst.SideSurprisedBoxSwitch = 1;
        else VmConst.MainSurprisedBoxSwitch = 1;
        HallFacade.Instance.PopupWindow<Finish.ADSurBoxWindow>();
        return true;
    }

    /// <summary>
    /// May start the ad plane offer: never once the surprise box was offered in this level, with the mascot skill in
    /// play (main levels), or when the ad entry refuses; then by its rate (1 always, 0 never, else with that chance).
    /// True when the offer starts.
    /// </summary>
    public bool InitAdPlane()
    {
        string entry;
        var ads = TileBlast.Platform.Ads.TavloController.Instance;
        if (MonthActivityHelper.IsInSideLevel)
        {
            entry = "SideLittlePlane";
            if (VmConst.SideSurprisedBoxSwitch != 0 || !ads.CheckCanShowADInSideLevel(entry, TileBlast.Platform.Ads.AdType.Incentive)) return false;
        }
        else
        {
            entry = "MainLittlePlane";
            if (VmConst.MainSurprisedBoxSwitch != 0 || _hasQuilloSkillInLevel || !ads.CheckCanShowAD(entry, TileBlast.Platform.Ads.AdType.Incentive)) return false;
        }
        if (!DrawAdPlane(JsonEx.GetFloat(adPlaneData?[entry]?["rate"]))) return false;
        ADPlaneBtn.Instance?.Init(JsonEx.GetInt(adPlaneData?[entry]?["levelcount"]));
        return true;
    }

    /// <summary>
    /// The ad plane's reward on the board: every rocket, then every bomb, then every disco ball turns a random plain
    /// cube into that booster, behind the touch shield; the first one that finds no plain cube ends the placing.
    /// </summary>
    public void PlaceAdPlaneReward(IReadOnlyDictionary<int, int> reward)
    {
        var list = new List<int>();
        foreach (var id in new[] { VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB, VmConst.PROP_ID.DISCO })
            for (var k = 0; k < reward.GetValueOrDefault(id); k++) list.Add(id);
        if (list.Count == 0) return;
        SetSwallow(true);
        var ended = false;
        for (var k = 0; k < list.Count; k++)
        {
            var index = k;
            Timer.RegisterOnComplete(FirstPlacement + PlacementSpacing * k, () =>
            {
                if (ended || !IsAlive) return;
                if (LevelManager.GetRandomNormalCubeInMap(true) is not { } cell)
                {
                    ended = true;
                    Timer.RegisterOnComplete(FreeAfterNoCube, FreeBoard, this);
                    return;
                }
                ChangeShape(cell, list[index], true);
                if (index == list.Count - 1) Timer.RegisterOnComplete(FreeAfterLast, FreeBoard, this);
            }, this);
        }
    }
}
