using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Tasks;
using TileBlast.Framework.Views;
using TileBlast.Hall;
using TileBlast.Items.Specials;
using TileBlast.LevelScene.Finish;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Player.Attribution;
using TileBlast.Player.Difficulty;
using TileBlast.Player.Events;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.Sync;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The won level: the touch shield comes up, every move left becomes a bomb on a random cube (2000 points each),
/// every special on the board is fired one after another, the player may skip the show with an estimated score, the
/// result is recorded once, an interstitial may play and the success window opens.
/// </summary>
public sealed partial class GameLevelScene
{
    public const int moveScore = 2000;
    public const float BonusStart = 0.5f, BonusSpacing = 0.2f, SkipTipDelay = 0.8f, ShotPeriod = 0.5f, ShotRetry = 0.02f, ShowFallback = 2f;
    public const string ShowSuccessWindowUi = "NOTICE_SHOW_SUCCESS_WINDOW_UI";
    public const string GameWinNotice = "NOTICE_GAME_WIN";

    /// <summary>Moves not yet turned into bombs.</summary>
    public int finalMove;
    /// <summary>Specials waiting to be fired in the power-up stage.</summary>
    /// <summary>The specials the end bonus fires in its power-up stage; none outside the end bonus.</summary>
    public List<Shape>? removedShapes;
    /// <summary>Every timer of the bonus, so that one call ends the show.</summary>
    public List<Timer> Timers = new();
    /// <summary>The skip tip below the board.</summary>
    public Image? tip;
    /// <summary>Placements still outstanding, and the remaining count at which no cube was found (0: none).</summary>
    public int step, offset;

    private bool _bonusStopped;
    private Sequence? _tipPulse;

    // ----- the settle checks of the events that can finish after the last fall -----

    /// <summary>
    /// The attempt cannot be decided yet: it has ended, a collector absorbs, the mascot throws or may throw, gravity
    /// runs, a goal flight is in the air, or (when asked) a flight to the mascot meter is.
    /// </summary>
    private bool Undecidable(bool waitForMascotFlight, bool throwWaitsForRelease = false)
    {
        var quillo = QuilloSkillCollect.Instance;
        var registry = CollectionManager.Instance;
        var mascot = throwWaitsForRelease ? (quillo.isThrow || quillo.isReady) && quillo.canRelease : quillo.isThrow || (quillo.isReady && quillo.canRelease);
        return isFinish || CollectItemManager.Instance.IsCollecting() || mascot
               || FallManager.IsBusy() || !(registry?.CheckAniIsFinish() ?? true)
               || (waitForMascotFlight && !quillo.CheckQuilloCollectFinish());
    }

    private void Decide()
    {
        if (CollectionManager.Instance?.IsComplete() ?? false) OnGameWin();
        else if (moveCount == 0) OnGameFail();
    }

    /// <summary>
    /// A goal flight has landed. When it is the last thing in the air after a move that held the board (a cascade that
    /// settled while flights to the mascot meter and to the goals were under way, the meter's landing first), nothing
    /// else ends the turn: play goes on from here.
    /// </summary>
    public void OnGoalAniFinish(object? _)
    {
        if (!IsAlive || Undecidable(true)) return;
        Decide();
        if (isBusy && !TurnResolver.Resolving && NothingDecided) PlayGoesOn();
    }

    /// <summary>The attempt is neither over nor won, moves are left and the goals are not all reached.</summary>
    private bool NothingDecided => !isFinish && !isWin && moveCount > 0 && !(CollectionManager.Instance?.CheckSuccess() ?? false);

    /// <summary>The mascot bomb has blasted.</summary>
    public void OnQuilloBombBlast(object? _)
    {
        if (!IsAlive || Undecidable(false)) return;
        Decide();
    }

    /// <summary>
    /// The last flight to the mascot meter has landed. A cascade that settled while it flew left the turn waiting for
    /// it: with nothing decided, play goes on from here (else the board would stay locked under its touch shield).
    /// </summary>
    public void OnQuilloCollectFinish(object? _)
    {
        if (!IsAlive || Undecidable(false, true)) return;
        Decide();
        if (NothingDecided) PlayGoesOn();
    }

    /// <summary>
    /// Every goal is reached: touches stay blocked to the end; the win comes at once on a quiet board. A goal reached
    /// inside a tap (a crate next to the blasted group, counted at once) leaves the board about to fall: the end of
    /// that cascade wins, as after any move.
    /// </summary>
    public void OnGoalComplete(object? _)
    {
        if (!IsAlive || isFinish || CollectItemManager.Instance.IsCollecting()) return;
        SetSwallow(true);
        FallManager.SetCanSwallow(false);
        if (!FallManager.IsBusy() && !TurnResolver.Resolving && (CollectionManager.Instance?.CheckAniIsFinish() ?? true)) OnGameWin();
    }

    /// <summary>The first settled fall while the bonus show runs ends it.</summary>
    private void EndBonusOnFallFinish()
    {
        if (!isWin || isOpenSuccWin) return;
        StopEndingAni();
        TryPopSuccessWindow(false);
    }

    // ----- the win -----

    /// <summary>Starts the win sequence (the caller has checked that the attempt is not finished).</summary>
    private void WinGame()
    {
        Result = true;
        if (RobotHelper.IsInRobotState || IsDemo)
        {
            isFinish = isBusy = true;
            LevelManager.isFinish = true;
            RobotHelper.OnGameFinish();
            return;
        }
        var side = VmConst.isInSideLevel;
        var next = MasterMatchHelper.isPlayMaster ? MasterMatchModel.Instance.GetStage() + 1 : currentLevel + 1;
        GameFacade.Instance.SendNotification(GameWinNotice, next);
        var record = UserInfoModel.Current;
        if (MedalMatchConfigModel02.Instance.CheckIsInMatch() && !side)
        {
            var playTimes = record?.GetInt("server", "medalMatch", "playTimes") ?? 0;
            TopTipWindowTaskHelper.AddTask(() => HallFacade.Instance.PopupWindow<TopTipWindow>("medalMatchWin", playTimes));
        }
        if (DailyCollectManager.collectType == DailyCollectManager.MoveCount) DailyCollectManager.Instance?.CollectMoveCount();
        DifficultyScoreHelper.OnGameSuccess();
        LogPassLevel(record);

        isBusy = isFinish = true;
        finalMove = moveCount;
        FallManager.SetCanSwallow(false);
        SetSwallow(true);
        _enableForGroup = false;
        ClearBoardGroups();
        Timer.RegisterOnComplete(BonusStart, () =>
        {
            if (GameSetting.isEffect) GameSetting.fadeOutClip();
            Timer.RegisterOnComplete(SkipTipDelay, ShowTapToSkip, this);
            AwareStep(moveCount);
            level?.SetCurrentMoves(0);
        }, this);
    }

    private void LogPassLevel(UserInfoModel? record)
    {
        var end = record?.GetDouble("server", "infiniteStrengthEndTime") ?? 0;
        var left = Math.Max(0, Math.Round((end - DeviceClock.UnixMilliseconds) / 1000d, MidpointRounding.ToEven));
        BIClientLog.LEVEL_PASS_LEVEL(moveCount, (int)currentScore, record?.GetInt("server", "heart") ?? 0, left,
            JigsawModel.Instance.IsFirstTry ? "success" : "fail", _crownLevel, GlobalFunc.BiClientCrownLevel(), resurgentCount,
            lvName, lvVersion, PropHelper.GetAllPropCountForBI(), noMeanStep, levelScoreStr);
    }

    private static void ClearBoardGroups()
    {
        foreach (var list in LevelManager.groups) list.Clear();
        foreach (var c in LevelManager.slots) c.shape?.SetGroupType(Const.GROUP_TYPE.NONE, 0);
    }

    // ----- bonus bombs -----

    /// <summary>A special made on the board (a barrel's) joins the power-up stage while the end bonus collects.</summary>
    public void AddRemoveShape(object? payload)
    {
        if (payload is Shape made && removedShapes is not null) removedShapes.Add(made);
    }

    /// <summary>Turns <paramref name="num"/> remaining moves into bombs on random cubes, 0.2 s apart.</summary>
    public void AwareStep(int num)
    {
        ClearBoardGroups();
        removedShapes = new List<Shape>();
        step = num;
        offset = 0;
        _bonusStopped = false;
        if (num == 0)
        {
            UseAllItems(removedShapes);
            return;
        }
        for (var i = num; i >= 1; i--)
        {
            var cell = LevelManager.GetRandomNormalCubeInMap(true);
            var delay = (num - i) * BonusSpacing;
            if (cell is null)
            {
                offset = i;
                var points = moveScore * i;
                if (offset == num)
                {
                    // No cube for the very first move: nothing would ever end the show, so it goes on at once.
                    GameFacade.Instance.SendNotification(Const.Event.NOTICE_ADD_SCORE, points);
                    StepsDone();
                }
                else Timers.Add(Timer.RegisterOnComplete(delay + 1f, () => GameFacade.Instance.SendNotification(Const.Event.NOTICE_ADD_SCORE, points), this));
                break;
            }
            var index = i;
            var chosen = cell.shape;
            Timers.Add(Timer.RegisterOnComplete(delay, () => PlaceBonusBomb(cell, chosen, index), this));
        }
    }

    /// <summary>One placement: the points, the counter, the cube shrinks, then the bomb takes its cell.</summary>
    private void PlaceBonusBomb(Slot cell, Shape? chosen, int i)
    {
        try
        {
            if (!cell.IsAlive || cell.shape is not Cube cube || !cube.IsAlive || !ReferenceEquals(cube, chosen)) throw new InvalidOperationException("the bonus cube has gone");
            GameFacade.Instance.SendNotification(Const.Event.NOTICE_ADD_SCORE, moveScore);
            GameSetting.PlayEffect("remaining_throw");
            if (moveText is not null) moveText.text = (i - 1).ToString(CultureInfo.InvariantCulture);
            cube.Transform.ScaleTo(0.2f, 0.1f).OnComplete(() => BombStep(cell, cube));
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Log.Debug("bonus placement skipped: " + e.Message);
            StepDone();
        }
    }

    private void BombStep(Slot cell, Shape cube)
    {
        try
        {
            if (!cell.IsAlive || !ReferenceEquals(cell.shape, cube)) throw new InvalidOperationException("the bonus cube has gone");
            var at = cube.Transform.Position;
            var bomb = cell.ReplaceShape(Const.ITEM_BOMB) ?? throw new InvalidOperationException("no bomb");
            bomb.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
            bomb.SetAllChildLayer("render_hinder_group");
            bomb.Transform.ScaleTo(1f, 0.25f).Ease(Ease.OutBack, 3).OnComplete(() =>
            {
                if (bomb.IsAlive) bomb.SetAllChildLayer("Default");
            });
            finalMove--;
            (removedShapes ??= new List<Shape>()).Add(bomb);
            bomb.isMix = true;
            if (!LevelManager.isFinish) GameSetting.PlayEffect("remaining_place");
            if (ResourceManager.CreateEffect("effect_hj_cs_water", 1f) is { } splash)
            {
                splash.Transform.SetParent(cell.Transform, false);
                splash.Transform.Position = at;
                foreach (var r in splash.GetComponentsInChildren<Renderer>(true)) r.SortingLayerName = "render_ui_group";
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Log.Debug("bonus bomb skipped: " + e.Message);
        }
        StepDone();
    }

    /// <summary>A placement has ended (with or without its bomb); after the last one the power-up stage starts.</summary>
    private void StepDone()
    {
        step--;
        if (step == offset) StepsDone();
    }

    private void StepsDone()
    {
        if (_bonusStopped || !IsAlive) return;
        TryPopSuccessWindow(true);
        removedShapes ??= new List<Shape>();
        SortByFiringOrder(removedShapes);
        UseAllItems(removedShapes);
    }

    /// <summary>
    /// The firing order of two board objects: the higher first (by the whole part of the height difference), then,
    /// at exactly the same height, the left first. Objects less than one unit apart in height compare as equal.
    /// </summary>
    public static int FiringOrder(Shape a, Shape b)
    {
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        if (pa.Y != pb.Y) return (int)(pb.Y - pa.Y);
        return (int)(pa.X - pb.X);
    }

    /// <summary>A stable sort by <see cref="FiringOrder"/> (the order is not transitive, so no sort that relies on it may throw).</summary>
    public static void SortByFiringOrder(List<Shape> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && FiringOrder(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static List<Shape> SpecialsOnBoard()
    {
        var list = new List<Shape>();
        foreach (var c in LevelManager.slots)
            if (c.shape is ComboItem s && s.IsAlive) list.Add(s);
        return list;
    }

    // ----- the power-up stage -----

    /// <summary>Fires the listed specials and then every special on the board, one every 0.5 s.</summary>
    public void UseAllItems(List<Shape> list)
    {
        var board = SpecialsOnBoard();
        SortByFiringOrder(board);
        list.AddRange(board);
        if (list.Count == 0)
        {
            StopEndingAni();
            TryPopSuccessWindow(false);
        }
        var delay = ShotPeriod;
        Timer? shots = null;
        shots = Timer.Register(500f, null, _ =>
        {
            delay -= Time.DeltaTime;
            if (delay > 0) return;
            if (list.Count == 0)
            {
                Timers.Add(Timer.RegisterOnComplete(ShowFallback, () => GameFacade.Instance.SendNotification(Const.Event.NOTICE_FALL_FINISH, null), this));
                shots?.Cancel();
                return;
            }
            delay = ShotPeriod;
            while (list.Count > 0)
            {
                var s = list[0];
                list.RemoveAt(0);
                if (!s.IsAlive || !s.GameObject.ActiveInHierarchy || s.slot is null) continue;
                if (s.isFalling || s.isUsing || s.slot.IsUsing)
                {
                    list.Add(s);
                    delay = ShotRetry;
                    break;
                }
                LevelManager.TryUseShape(s.slot, Const.USE_TYPE.ITEM, 0, s.slot);
                break;
            }
        }, true, false, this);
        Timers.Add(shots);
    }

    // ----- the skip -----

    /// <summary>The skip becomes possible; the tip shows on main levels 3 to 49.</summary>
    public void ShowTapToSkip()
    {
        SetSwallow(true);
        isWin = true;
        var ab = ModelManager.Instance.GetModel<ABStrategyModel>();
        if (ab?.GetData("level") is Newtonsoft.Json.Linq.JObject table)
        {
            var key = currentLevel.ToString("0000", CultureInfo.InvariantCulture);
            var group = table[key] is { } g ? JsonEx.GetString(g) : "skin1/";
            var record = UserInfoModel.Current;
            BIClientLog.LEVEL_EXIT_GAME_DIFF(group, record?.userLayer ?? "", record?.GetString("difficultyData", "scoreOnce") ?? "",
                record?.GetString("difficultyData", "score") ?? "", "", "",
                (enterData?.listSelectBooster.Count(b => b != 0) ?? 0).ToString(CultureInfo.InvariantCulture), "True");
        }
        var index = level?.GetLevelIndex() ?? currentLevel;
        if (VmConst.isInSideLevel || index < 3 || index > 49) return;
        var t = EnsureTip();
        if (t is null) return;
        t.Transform.LocalScale = Vector3.One;
        t.GameObject.SetActive(true);
        t.Color = t.Color.WithAlpha(0);
        t.FadeTo(1, 0.5f);
        _tipPulse?.Kill();
        _tipPulse = Tween.Sequence()
            .Append(t.Transform.ScaleTo(0.9f, 0.6f))
            .Append(t.Transform.ScaleTo(1f, 0.6f))
            .Loops(-1);
    }

    /// <summary>The skip: the show ends, the rest of the bonus is added at once and the result is recorded.</summary>
    public void OnClickSwallowTouchBtn()
    {
        if (!isWin || (UserInfoModel.Current?.currentLevel ?? currentLevel) <= 2) return;
        HideTip(0);
        StopEndingAni();
        CalScoreWhenForceEndAni();
        GameFinish();
        TryPopSuccessWindow(false);
    }

    /// <summary>Adds the estimated rest of the bonus: the moves left as rockets and every special's blast.</summary>
    public void CalScoreWhenForceEndAni()
    {
        BIClientLog.LEVEL_TAP_TO_SKIP(finalMove);
        var perCube = Const.SCORE_CONFIG.GetValueOrDefault(16, 10);
        var rocketScore = Const.SCORE_CONFIG.GetValueOrDefault(4096, 250);
        float itemScore = 0, cubeScore = 0;
        foreach (var s in SpecialsOnBoard())
        {
            itemScore += s.GetScore();
            cubeScore += s switch
            {
                Rocket { direction: ComboItem.Direction.Horizontal } => perCube * (gridWidth - 1),
                Rocket => perCube * (gridHeight - 1),
                Bomb => perCube * 8,
                Disco => gridWidth * gridHeight / 6,
                _ => 0,
            };
        }
        itemScore += finalMove * rocketScore;
        for (var k = 0; k < finalMove; k++) cubeScore += perCube * (GameRandom.Range(0, 2) == 0 ? gridWidth - 1 : gridHeight - 1);
        LevelManager.isFinish = true;
        UpdateProgress(cubeScore + finalMove * moveScore + itemScore, true);
    }

    /// <summary>Ends the show: every bonus timer is cancelled, chain uses stop and the tip fades away.</summary>
    public void StopEndingAni()
    {
        moveCount = 0;
        _bonusStopped = true;
        foreach (var t in Timers) t.Cancel();
        Timers.Clear();
        foreach (var c in LevelManager.slots) c.SetUpdateState(false, null);
        if (tip.Alive() && tip!.GameObject.ActiveSelf) HideTip(0.8f);
    }

    private void HideTip(float after)
    {
        if (!tip.Alive()) return;
        var t = tip!;
        if (after <= 0)
        {
            _tipPulse?.Kill();
            t.GameObject.SetActive(false);
            return;
        }
        Timer.RegisterOnComplete(after, () =>
        {
            if (!t.Alive()) return;
            t.FadeTo(0, 0.5f);
            Timer.RegisterOnComplete(0.5f, () =>
            {
                _tipPulse?.Kill();
                if (t.Alive()) t.GameObject.SetActive(false);
            }, this);
        }, this);
    }

    /// <summary>The tip under the board: a ribbon that reads "Tap to skip" and takes the tap.</summary>
    private Image? EnsureTip()
    {
        if (tip.Alive()) return tip;
        var canvas = ViewHelper.Instance.UICanvas ?? GameObject.Find("Canvas")?.Transform;
        if (canvas is null) return null;
        var img = UiBuild.Image(canvas, "tip", "title_banner_blue", UiBuild.Bottom, new Vector2(0, 64), new Vector2(440, 96), ImageType.Sliced);
        img.RaycastTarget = true;
        WordLabel.Bind(UiBuild.Title(img.Transform, "label", "", 40, UiBuild.Middle, new Vector2(0, 6), new Vector2(400, 70), Color.FromBytes(20, 60, 150)), "Tap_to_skip");
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(OnClickSwallowTouchBtn);
        img.GameObject.SetActive(false);
        tip = img;
        return img;
    }

    // ----- the success window and the result -----

    /// <summary>
    /// Opens the success window (the native-feed variant when that ad may show, else the dance variant) with
    /// [needAni]; with one open it tells it to show its content. Once the window has been shown and closed, the level
    /// is leaving and nothing opens again.
    /// </summary>
    public void TryPopSuccessWindow(bool needAni)
    {
        var views = ViewFactory.Instance;
        if (views.IsWindowOpen<GameSuccessDanceWindow>() || views.IsWindowOpen<GameSuccessAdWindow>())
        {
            GameFacade.Instance.SendNotification(ShowSuccessWindowUi, null);
            return;
        }
        if (isOpenSuccWin || !IsAlive) return;
        var side = VmConst.isInSideLevel;
        var withAd = TavloController.Instance.CanPlayInfoAd(side ? "SideLevelSuccessWindowInfo" : "MainSuccessWindowInfo", side);
        if (withAd) views.PopupWindow<GameSuccessAdWindow>(needAni);
        else views.PopupWindow<GameSuccessDanceWindow>(needAni);
    }

    /// <summary>Records the won level once: the life back, the result, the crown streak, "NOTICE_GAME_FINISH".</summary>
    public void GameFinish()
    {
        if (_isEnd)
        {
            TryPopSuccessWindow(false);
            return;
        }
        _isEnd = true;
        var record = UserInfoModel.Current;
        var running = GameRunningDataModel();
        var side = VmConst.isInSideLevel;
        var shown = MasterMatchModel.Instance.GetShowLevel();
        LastGameData result;
        if (side)
        {
            var wasWon = 0;
            if (record?.Tree?["server"]?["monthActivity"]?["hasWinArray"] is Newtonsoft.Json.Linq.JArray wins)
            {
                var at = VmConst.sideLevelIndex - 1;
                if (at >= 0 && at < wins.Count)
                {
                    wasWon = JsonEx.GetInt(wins[at]);
                    wins[at] = 1;
                    record.Save();
                }
                else Log.Warning("side level " + VmConst.sideLevelIndex.ToString(CultureInfo.InvariantCulture) + " has no entry in hasWinArray");
            }
            result = new LastGameData(shown, 0, true) { needPlayKeyAni = wasWon == 0, dailyCollectNum = DailyCollectManager.collectNum };
        }
        else
        {
            var lvl = record?.currentLevel ?? currentLevel;
            var layer = ModelManager.Instance.GetModel<LayerConfigModel>(LayerConfigModel.ModelKey);
            if (lvl < 20 || (layer is not null && layer.GetInt("heart") == 0)) HeartHelper.AddOneHeart();
            AttributionLog.LogLevelAchieved(lvl);
            BIClientLog.SendOperatingLog(VmConst.BIOperatingRoot.LEVEL_ROOT + lvl.ToString(CultureInfo.InvariantCulture));
            var chest = record?.GetInt("server", "hallBoxData", "starCount") ?? 0;
            var goal = layer?.GetInt("local_chest_config", "starchest_goal") ?? 0;
            var gain = starCount;
            if ((goal > 0 && chest >= goal) || lvl == 1) gain = 0;
            result = new LastGameData(shown, gain, true)
            {
                dailyCollectNum = DailyCollectManager.collectNum,
                winPlayTimes = record?.GetInt("server", "medalMatch", "playTimes") ?? 1,
            };
        }
        result.score = currentScore;
        result.star = starCount;
        result.crownLevel = running?.lastGameData.crownLevel ?? 0;
        if (running is not null) running.lastGameData = result;
        CrownHelper.CrownLevelResume();
        GameFacade.Instance.SendNotification(VmConst.Event.NOTICE_GAME_FINISH, result);
        FallManager.StopRunning();
        SetSwallow(false);
        isBusy = false;
        if (GameSetting.isEffect) GameSetting.fadeOutClip();
        if (side)
        {
            BIClientLog.SIDELEVEL_SUCCESS_WINDOW_SHOW();
            TryPopSuccessWindow(false);
            return;
        }
        BIClientLog.LEVEL_FINISH_WINDOW_SHOW((int)currentScore);
        if (InsertAdConfigModel.Instance.InsertPlayAfterSuccess) TryPopSuccessWindow(false);
        else PlayInsertVideo();
    }

    /// <summary>The interstitial after a main level; the success window opens whatever it does.</summary>
    public void PlayInsertVideo()
    {
        GameFacade.Instance.RegisterListener(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_CLOSE, OnPlayAdClose, this, true);
        if (Interstitials.TryPlay(InsertAdConfigModel.SuccessPlacement, "GameFinishAutoPlay", GameSuccessWindow.WindowName) is not null) TryPopSuccessWindow(false);
        else GameFacade.Instance.RemoveListener(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_CLOSE, OnPlayAdClose, this);
        Timer.RegisterOnComplete(0.2f, () => TryPopSuccessWindow(false), this);
    }

    public void OnPlayAdClose(object? _) => BIClientLog.PLAY_INSERT_CLOSE("GameFinishAutoPlay");
}
