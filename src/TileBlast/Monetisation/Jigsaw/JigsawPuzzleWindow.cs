/*
 * Runs the jigsaw event's main window over the shared JigsawModel, which holds the brush counts
 * and the revealed pieces. OnShow draws the stored state, then either goes on to the finished
 * picture or moves the bar from the count last shown to the count held. A bar that settles full
 * opens the reward window, whose collect notice leads to AddPuzzle; that records and saves the new
 * piece before FlyPiece animates it. The ninth piece leads through SetFinishState to the picture's
 * reward, which closes this window. OnClose stops the timers and tweens still running.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Timers;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.Sync;
using TileBlast.Startup;

namespace TileBlast.Monetisation.Jigsaw;

/// <summary>
/// The jigsaw event's window: the picture with the pieces placed so far, the brush bar of the next piece, and the
/// buttons to play a level, take the daily brushes, take the reward of a full bar, take the finished picture and read
/// the rules. A full bar's reward reveals a random hidden piece, which flies into its place.
/// </summary>
public sealed class JigsawPuzzleWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/jigsaw/activity_jigsaw";
    public new const string resourceSkin = "ViewSkin";
    public const int PUZZLEMAXCOUNT = 9;
    public const string ChapterKey = "Summer Beach";
    public const string DefaultPicture = "Skin2/images/ui/jigsaw/jigsaw_pic";
    public const string MarkerState = "UIeffect_PiggyBank_ProgressBar";
    /// <summary>
    /// FlyPiece appends the piece's number, its index plus one, to this prefix. The template must
    /// build states under the same names, ending in 1 to 9.
    /// </summary>
    public const string PieceLightState = "UIeffect_jigsaw_piclight_light_0";
    public const float BarSeconds = 1f;
    public const float MarkerInset = 15f;

    /// <summary>Where the revealed piece pauses before it drops into its place (world units).</summary>
    public static readonly Vector3 PieceStop = new(0, 3, 0);

    public Image[] Puzzles = [];
    public RectTransform? puzzleTran;
    public Image? puzzleObjImage;
    public Animator? puzzleObjAni;
    public GameObject[] NotFinishObjs = [];
    public GameObject? CompleteObj;
    public GameObject? ClickTipObj;
    public RectTransform? ClickTipImageObj;
    public Image? finishPuzzleImage;
    public Image? progressBar;
    public RectTransform? sliderAni;
    public Text? sliderProgressText;
    public GameObject? CollectBrushImageToFinish, CollectBrushImageToNotFinish;
    public GameObject? swallowMask;
    public GameObject? passLevelObjGreen, passLevelObjGrey;
    public Text? passLevelGreenText, passLeveGreylText;
    public GameObject? dailyCollectObj;
    public Canvas? passLevelCanvas;
    public bool isFinish;
    [NotCloned] public List<Timer>? _timers;
    /// <summary>
    /// Width of the bar, measured in OnShow before the marker is first placed; PlaceMarker needs it
    /// to turn a fill into a position.
    /// </summary>
    public float progressW;
    [NotCloned] private Tween? _bar;
    [NotCloned] private HallStepWindow _step;

    private static JigsawModel Model => JigsawModel.Instance;

    // ----- opening -----

    public override void OnShow(params object?[] param)
    {
        // The list must exist before SetFinishState runs further down: it adds its timer through a
        // null check, so without a list OnClose would have no timer to cancel.
        _timers ??= new List<Timer>();
        var guided = param.Length > 0 && param[0] is true;
        // Opened by the button's pointer or by the hall itself, the window is a step of the hall's return: however
        // it closes, the return goes on.
        _step.Opened(guided || (param.Length > 1 && param[1] is true));
        if (guided) ShowGuide();
        swallowMask?.SetActive(false);
        puzzleTran?.GameObject.SetActive(false);
        ShowPicture();
        var m = Model;
        // A saved state shorter than the board is allowed: pieces beyond its end stay hidden.
        for (var i = 0; i < Puzzles.Length; i++)
            Puzzles[i].GameObject.SetActive(i < m.PuzzleState.Length && m.PuzzleState[i] == 1);
        // Completion is read from the count, while the pieces above are shown from PuzzleState.
        // AddPuzzle changes both together, and other code that reveals a piece must do the same.
        isFinish = m.PuzzleCount == PUZZLEMAXCOUNT;
        foreach (var o in NotFinishObjs) o.SetActive(!isFinish);
        CompleteObj?.SetActive(isFinish);
        sliderAni?.GameObject.SetActive(false);
        if (progressBar?.RectTransform is { } bar) progressW = bar.Rect.Width;
        PlaceMarker(progressBar?.FillAmount ?? 0);
        if (isFinish) SetFinishState(0);
        else
        {
            finishPuzzleImage?.GameObject.SetActive(false);
            SetBrushState();
            SetCollectBtnstate();
        }
        var isAuto = param.Length > 1 && param[1] is true;
        BIClientLog.BI_COMMON(204361137, isAuto ? "auto" : "click");
        // Covers a bar that was already full when last shown: SetBrushState then runs no tween, so
        // Settle does not open the reward. If a tween is running as well, its later call finds the
        // reward window open and does nothing. After a click, such a bar waits for a tap on the
        // chest.
        if (isAuto && m.BrushCount >= m.BrushCountMax) ShowRewardWindow(false, true);
    }

    /// <summary>The picture of the cycle's chapter (the beach picture when the chapter names none).</summary>
    public static string PicturePath()
    {
        var chapter = UserInfoModel.Current?.GetValue("server", "chapterData", Model.CurrentSn) as JObject;
        var image = JsonEx.GetString(chapter, "image");
        return image.Length > 0 ? image : DefaultPicture;
    }

    private void ShowPicture()
    {
        var path = PicturePath();
        if (Resources.Load<Sprite>(path) is not { } whole)
        {
            Log.Refused("jigsaw", "the chapter's picture " + path + " does not exist; the beach picture shows");
            // The path itself is replaced, not just the sprite, because the piece paths below are
            // built from it; the pieces then match the picture that shows.
            path = DefaultPicture;
            whole = Resources.Load<Sprite>(path);
        }
        if (finishPuzzleImage is not null && whole is not null) finishPuzzleImage.Sprite = whole;
        // A piece whose art does not load keeps the sprite it already has.
        for (var i = 0; i < Puzzles.Length; i++)
            if (Resources.Load<Sprite>(Art.Catalogue.JigsawArt.PiecePath(path, i)) is { } piece) Puzzles[i].Sprite = piece;
    }

    private void ShowGuide()
    {
        // The level button has a canvas of its own, so its sorting can be raised for the guide
        // without moving the rest of the window. The finish notice drops the override again.
        if (passLevelCanvas is not null)
        {
            passLevelCanvas.OverrideSorting = true;
            passLevelCanvas.SortingOrder = 1;
        }
        HallFacade.Instance.PopupWindow<HallGuideWindow>(VmConst.ActivityKey.jigsawWindowActivity, passLevelCanvas?.Transform);
        RegisterListener(Board.Const.Event.NOTICE_GUIDE_FINISH, _ =>
        {
            if (passLevelCanvas is not null) passLevelCanvas.OverrideSorting = false;
        });
    }

    private void PlaceMarker(float fill)
    {
        if (sliderAni is null) return;
        var p = sliderAni.LocalPosition;
        // Positions count from the middle of the bar, hence the half width. With a width of 410, a
        // fill of 0 gives -220, 0.5 gives -15 and 1 gives 190.
        sliderAni.LocalPosition = new Vector3(fill * progressW - progressW / 2 - MarkerInset, p.Y, p.Z);
    }

    // ----- the bar -----

    public static string BarText(int count, int max) =>
        JigsawHallBtn.Text(count) + " / " + JigsawHallBtn.Text(max);

    public void SetBrushState()
    {
        // Draws the count last shown first, so that the player sees the gain. With 3 last shown, 7
        // held and a bar of 10, it starts at 0.3 and "3 / 10", then SetProgress runs it to 0.7.
        // BrushCountMax is the divisor and must be above zero.
        var m = Model;
        var max = m.BrushCountMax;
        if (progressBar is not null) progressBar.FillAmount = MathF.Min((float)m.BrushCountLast / max, 1);
        PlaceMarker(progressBar?.FillAmount ?? 0);
        if (sliderProgressText is not null) sliderProgressText.text = BarText(Math.Min(m.BrushCountLast, max), max);
        SetBrushImageState();
        if (m.BrushCountLast == m.BrushCount) return;
        // Going from 12 to 15 on a bar of 10 moves nothing visible, as the fill is capped at 1.
        // The counts are levelled here without a tween, and so without Settle.
        if (m.BrushCountLast >= max && m.BrushCount >= max)
        {
            m.BrushCountLast = m.BrushCount;
            return;
        }
        SetProgress(true);
    }

    public void SetBrushImageState()
    {
        // Reads the count last shown, not the count held, so the chest replaces the brush when
        // Settle levels the two and not while the bar is still filling.
        var full = Model.BrushCountLast >= Model.BrushCountMax;
        CollectBrushImageToFinish?.SetActive(full);
        CollectBrushImageToNotFinish?.SetActive(!full);
    }

    /// <summary>Animates the bar from its fill to the brushes held, over 1 s; on arrival the counts are settled.</summary>
    public void SetProgress(bool needPart)
    {
        if (progressBar is null) return;
        var max = Model.BrushCountMax;
        var target = MathF.Min(1, (float)Model.BrushCount / max);
        // The marker is switched on for a rising bar that is more than a twentieth full. AddPuzzle
        // passes false, as its bar runs down.
        if (needPart && progressBar.FillAmount > 0.05f && sliderAni is not null)
        {
            sliderAni.GameObject.SetActive(true);
            sliderAni.GetComponent<Animator>()?.Play(MarkerState);
        }
        // The setter can see several values at or past the target, and this flag lets Settle run
        // once per tween.
        var settled = false;
        // Two tweens writing the same fill would fight, so the earlier one ends first.
        _bar?.Kill();
        _bar = Tween.To(() => progressBar.FillAmount, v =>
        {
            progressBar.FillAmount = v;
            PlaceMarker(v);
            // The label is worked back from the moving fill, with halves going to the even number:
            // on a bar of 10, a fill of 0.25 is 2.5 and reads "2 / 10".
            if (sliderProgressText is not null) sliderProgressText.text = BarText((int)Math.Round(max * v, MidpointRounding.ToEven), max);
            // A bar rising from 0.3 to 0.7 passes this test when it reaches 0.7. A bar falling
            // from 1 to 0.3 is above its target from the start, so it settles on the first update
            // while the fill goes on falling.
            if (settled || v < target) return;
            settled = true;
            Settle();
        }, target, BarSeconds).SetTarget(this);
    }

    private void Settle()
    {
        var m = Model;
        // Must come before SetBrushImageState, which picks the chest or the brush from this count.
        m.BrushCountLast = m.BrushCount;
        JigsawHallBtn.Instance?.OnBackHall();
        SetBrushImageState();
        SetCollectBtnstate();
        // Brushes carried over can fill the bar again: 23 held on a bar of 10 leave 13 after one
        // piece, and the next reward is offered at once.
        if (!isReleased && m.BrushCount >= m.BrushCountMax) ShowRewardWindow(false, true);
    }

    public void SetCollectBtnstate()
    {
        var m = Model;
        var green = m.CanCollect && m.PassLevel < m.PassLevelMax;
        passLevelObjGreen?.SetActive(green);
        passLevelObjGrey?.SetActive(!green);
        var daily = m.CanCollect && m.DailyLogin;
        // The show event is logged when the daily button goes from hidden to visible, not on each
        // refresh while it stays up.
        var was = dailyCollectObj?.ActiveSelf ?? false;
        dailyCollectObj?.SetActive(daily);
        if (daily && !was) BIClientLog.REWARD_WINDOW_SHOW("jigsaw_free", "");
    }

    // ----- rewards and pieces -----

    /// <summary>Opens the reward window of the full bar or of the picture, unless one is open already.</summary>
    public void ShowRewardWindow(bool isPuzzle, bool isAuto)
    {
        if (ViewFactory.Instance.IsWindowOpen<JigsawRewardWindow>()) return;
        if (isPuzzle)
        {
            HallFacade.Instance.PopupWindow<JigsawRewardWindow>(true, isAuto);
            // The finished picture's reward takes over from this window. The bar's reward below
            // leaves it open, because the piece has to land on this board.
            Close();
            return;
        }
        HallFacade.Instance.PopupWindow<JigsawRewardWindow>(false, isAuto);
        EventManagerListen();
    }

    private void EventManagerListen()
    {
        // The reward window can open several times while this one is up. Dropping the earlier
        // listener first keeps one collect notice from revealing several pieces.
        Framework.Notices.EventManager.Instance.RemoveListener(JigsawRewardWindow.NOTICE_COLLECT_PUZZLE, null, this);
        RegisterListener(JigsawRewardWindow.NOTICE_COLLECT_PUZZLE, _ => OnPlayCollectPuzzle(), this);
    }

    private void OnPlayCollectPuzzle()
    {
        AddPuzzle();
        SetBrushImageState();
        SetCollectBtnstate();
    }

    /// <summary>Reveals one hidden piece at random, carries the brushes beyond the bar over and flies the piece in.</summary>
    public void AddPuzzle()
    {
        // Expects a full bar, as a whole BrushCountMax is taken off. With 13 held on a bar of 10,
        // BrushCountLast becomes 13 and BrushCount 3, and the bar runs from full down to 0.3. When
        // no piece is hidden it returns before any brush is spent.
        var m = Model;
        var state = (int[])m.PuzzleState.Clone();
        // Pads a short saved state with zeros, so the missing pieces count as hidden and can be
        // drawn.
        if (state.Length < PUZZLEMAXCOUNT) Array.Resize(ref state, PUZZLEMAXCOUNT);
        var hidden = Enumerable.Range(0, PUZZLEMAXCOUNT).Where(i => state[i] == 0).ToList();
        if (hidden.Count == 0) return;
        var index = hidden[GameRandom.Range(0, hidden.Count)];
        state[index] = 1;
        m.PuzzleState = state;
        var max = m.BrushCountMax;
        m.BrushCountLast = m.BrushCount;
        m.BrushCount -= max;
        m.PuzzleCount += 1;
        BIClientLog.BI_COMMON(204361116, JigsawHallBtn.Text(m.PuzzleCount));
        if (m.PuzzleCount == PUZZLEMAXCOUNT) BIClientLog.BI_COMMON(204361117);
        if (UserInfoModel.Current is { } record && record.GetValue("server", "chapterData", ChapterKey) is JObject chapter)
        {
            chapter["bar_count"] = m.PuzzleCount;
            record.Save();
            UserInfoSync.Current?.SyncLocalDataToServer();
        }
        // The piece and the brushes are saved before the flight starts. Closing the window midway
        // loses the animation but not the piece, which OnShow restores from PuzzleState.
        m.Save();
        SetProgress(false);
        FlyPiece(index);
    }

    private void FlyPiece(int index)
    {
        // Blocks taps and the return button during the flight. PieceArrived lifts it, or after the
        // last piece the timer in SetFinishState.
        swallowMask?.SetActive(true);
        GameSetting.PlayEffect("UI_booster_appear");
        var target = index < Puzzles.Length ? Puzzles[index] : null;
        if (puzzleTran is null || target is null)
        {
            // Without a flying node or a place on the board the arrival still has to run, since it
            // lifts the mask and starts the finish.
            PieceArrived(target);
            return;
        }
        puzzleTran.GameObject.SetActive(true);
        puzzleTran.LocalScale = Vector3.Zero;
        if (CollectBrushImageToFinish is not null) puzzleTran.Position = CollectBrushImageToFinish.Transform.Position;
        if (puzzleObjImage is not null)
        {
            puzzleObjImage.Sprite = target.Sprite;
            if (target.RectTransform is { } size && puzzleObjImage.RectTransform is { } own) own.SizeDelta = size.SizeDelta;
        }
        puzzleObjAni?.Play(PieceLightState + JigsawHallBtn.Text(index + 1));
        // Growing and rising to PieceStop start together; the pause, the drop onto the board and
        // the arrival follow in that order.
        Tween.Sequence().SetTarget(this)
            .Insert(0, puzzleTran.ScaleTo(1f, 1f).Ease(Ease.OutBack))
            .Insert(0, puzzleTran.MoveTo(PieceStop, 0.3f).Ease(Ease.OutBack))
            .AppendInterval(0.3f)
            .Append(puzzleTran.MoveTo(target.Transform.Position, 0.3f))
            .AppendCallback(() => PieceArrived(target));
    }

    private void PieceArrived(Image? piece)
    {
        if (isReleased) return;
        GameSetting.PlayEffect("UI_booster_collect");
        puzzleTran?.GameObject.SetActive(false);
        piece?.GameObject.SetActive(true);
        if (Model.PuzzleCount == PUZZLEMAXCOUNT)
        {
            isFinish = true;
            foreach (var o in NotFinishObjs) o.SetActive(false);
            CompleteObj?.SetActive(true);
            SetFinishState(1);
        }
        else swallowMask?.SetActive(false);
    }

    /// <summary>The whole picture shows; after the delay the hint to tap it bobs and the picture's reward window opens.</summary>
    public void SetFinishState(float delay)
    {
        finishPuzzleImage?.GameObject.SetActive(true);
        // OnShow passes 0 for a picture finished earlier; PieceArrived passes 1, so the last piece
        // is seen in place first.
        var t = Timer.Register(delay, () =>
        {
            if (isReleased) return;
            swallowMask?.SetActive(false);
            ClickTipObj?.SetActive(true);
            if (ClickTipImageObj is not null)
            {
                ClickTipImageObj.GameObject.SetActive(true);
                // Loops without end, so it relies on OnClose killing the tweens that target this
                // window.
                ClickTipImageObj.MoveLocalYTo(70, 0.5f).Loops(-1, LoopType.Yoyo).SetTarget(this);
            }
            ShowRewardWindow(true, true);
        }, autoDestroyOwner: this);
        _timers?.Add(t);
    }

    // ----- buttons -----

    public void OnClickPassLevelBtn(bool canClick)
    {
        var m = Model;
        if (canClick)
        {
            MonthActivityHelper.SetInSideLevel(false, 0);
            SendNotification(VmConst.Event.NOTICE_CHANGE_LEVEL_MODEL);
            if (MasterMatchHelper.CheckCanPlayLevel()) HallFacade.Instance.PopupWindow<HallGameTipWindow>();
            Close();
            return;
        }
        var over = m.IsFinish || m.EndTime < DeviceClock.UnixMilliseconds;
        // The first reason that holds wins: event over, then levels still left to pass, then the
        // level limit reached.
        var key = over ? "Jigsaw_tip3" : m.PassLevel < m.PassLevelMax ? "Jigsaw_tip4" : "Jigsaw_tip5";
        HallTipWindow.ShowWord(key);
    }

    // The template's buttons bind these (a cloned template keeps method targets only).
    public void OnClickPassLevelGreen() => OnClickPassLevelBtn(true);

    public void OnClickPassLevelGrey() => OnClickPassLevelBtn(false);

    public void OnClickGetPuzzleFull() => OnClickGetPuzzleBtn(true);

    public void OnClickGetPuzzleNotFull() => OnClickGetPuzzleBtn(false);

    public void OnClickDailyLoginBtn()
    {
        if (!Model.DailyLogin)
        {
            HallTipWindow.ShowWord("Jigsaw_tip2");
            return;
        }
        HallFacade.Instance.PopupWindow<JigsawSurpriseAdWindow>();
        BIClientLog.REWARD_NOAD_BUTTON_CLICK("jigsaw_puzzle_window", "free", "");
        Close();
    }

    public void OnClickGetPuzzleBtn(bool state)
    {
        if (!state)
        {
            HallTipWindow.ShowWord("Jigsaw_tip1");
            return;
        }
        ShowRewardWindow(false, false);
        BIClientLog.BI_COMMON(204361119, "receive_clip");
    }

    public void OnClickFullPuzzleBtn()
    {
        ShowRewardWindow(true, false);
        BIClientLog.BI_COMMON(204361119, "receive_puzzle");
    }

    public void OnClickNormalPuzzleBtn() => HallFacade.Instance.PopupWindow<JigsawResultWindow>();

    public void OnClickHelpBtn()
    {
        BIClientLog.BI_COMMON(204361121, "help");
        HallFacade.Instance.PopupWindow<JigsawHelpWindow>();
    }

    public void OnClickCloseBtn()
    {
        BIClientLog.BI_COMMON(204361121, "close");
        Close();
    }

    public override void OnClickReturnBtn()
    {
        if (swallowMask is { } mask && mask.ActiveSelf) return;
        OnClickCloseBtn();
    }

    public override void OnClose()
    {
        RemoveAllLister();
        foreach (var t in _timers ?? [])
            if (!t.isDone) t.Cancel();
        // Releases the bar's tween, then the flight and the bobbing hint, which carry this window
        // as their target. The hall's return goes on last, once they have stopped.
        _bar?.Kill();
        Tweens.Kill(this);
        _step.Closed();
    }
}
