/*
 * Runs the screen shown after a won level, from the mascot's dance to the way out. OnShow either
 * waits for the ending show's notice or goes straight to StartShowContent, which has the level
 * scene store its result and then fills labels, stars, offers and the mini-game entrance from it.
 * The variants override that method and the mascot's move, calling the base content step first
 * because their own steps build on the stored result and the laid-out card. The star ad and the
 * brush ad change the stored result and the pending brush count, and OnClickContinueBtn pays out
 * the brushes before an interstitial or Continue. Timers, tweens and ad callbacks can outlive the
 * window, so many of them test isReleased first. The static build methods assemble the templates
 * whose fields the window methods use.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Sounds;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Framework.Views.Effects;
using TileBlast.Minigames.Aquarium;
using TileBlast.Minigames.Fluid;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.Tasks;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Finish;

/// <summary>
/// The level-complete window: the level caption, the score and the stars, the extra-star ad, the jigsaw brush offer,
/// the hall's daily tasks and the way back to the hall. Opened with [needAni]: true while the ending show still runs
/// (the mascot dances alone until "NOTICE_SHOW_SUCCESS_WINDOW_UI"), false once the result is stored (the content at
/// once). Showing the content asks the level scene to record the result. Only its two variants are opened.
/// </summary>
public abstract class GameSuccessWindow : BaseWindow
{
    /// <summary>
    /// The variants hide this constant with their own path and hand that path to the SkinTemplate
    /// attribute on their BuildTemplate, so a variant's path and its template have to change
    /// together.
    /// </summary>
    public const string resourceFile = "prefabs/game_prefabs/pupop_gq_start";
    public new const string resourceSkin = "ViewSkin";
    public const string WindowName = "GameSuccessWindow";
    /// <summary>
    /// Names the window in the interstitial logging; the rewarded ads use AdTag or jigsawAdName
    /// instead.
    /// </summary>
    public const string StarState = "UIeffect_SettlementBox_star3";
    /// <summary>
    /// Serves both as the name of the landing state that StarAnimation adds and as the text hashed
    /// in StartShowContent for PlayStar. Both uses must keep the same string, or Play asks for a
    /// state the controller does not have.
    /// </summary>
    public const string ReceivedText = "You have received the reward";
    /// <summary>
    /// Seconds from the content's start: the first star starts at 0.7, further ones 0.25 apart, and
    /// the ad check runs 1.4 after the first. With three stars the last starts at 0.7 + 0.5 = 1.2
    /// and lands at about 1.55, ahead of the ad check at 2.1. Longer steps or landings must stay
    /// inside that gap.
    /// </summary>
    public const float StarDelay = 0.7f, StarStep = 0.25f, ExtraStarDelay = 1.4f;
    /// <summary>Seconds of a star's landing animation, to its integer event.</summary>
    public const float StarLanding = 0.35f;

    // ----- template references -----
    public GameObject? content;
    public Image? bgImage;
    public Transform? quilloDanceTrans;
    public SkeletonPlayer? danceSke;
    public Transform? startTrans, midTrans, endTrans;
    public Text? levelLabel, masterlevelLabel, scoreLabel;
    /// <summary>
    /// Indexed by slot, not by landing order: 0 is left, 1 the larger middle one, 2 right.
    /// starLight_child uses the same indexes.
    /// </summary>
    public GameObject[] starAni_child = [];
    public GameObject[] starLight_child = [];
    public GameObject? mainAdObj;
    public GameObject? jigsawAdObj, jigsawAdUIObj, firstTryObj;
    public Button? jigsawBtn;
    public Text? jigsawBrushCountText;
    public Transform? pearlNode;
    public PearlBoard? pearlBoard;
    public GameObject? gameFishTran;
    public Button? continueBtn;
    public AudioSource? _sound;

    // ----- state -----
    [NotCloned] public UserInfoModel? userInfo;
    [NotCloned] public GameRunningData? gameData;
    /// <summary>
    /// Set in GameSuccessAdWindow.Init. It selects the ad tag and the prefix of the jigsaw ad's
    /// name, so it has to be set before the content is shown.
    /// </summary>
    public bool isInfoADWindow;
    /// <summary>
    /// Copied from JigsawModel.IsFirstTry by TryShowPuzzleIcon; StartShowContent reads it
    /// afterwards for the first-try task.
    /// </summary>
    public bool isFirstLevel;
    /// <summary>
    /// Stays 1 until the brush ad pays out, then takes the offer's multiple. OnClickJigsawAdsBtn
    /// reads a value above 1 as "already received".
    /// </summary>
    public int jigsawMultiple = 1;
    /// <summary>
    /// The brushes that the continue button will credit. The brush ad multiplies this pending
    /// number; nothing reaches the jigsaw's BrushCount before OnClickContinueBtn.
    /// </summary>
    public int jigsawAddBrushCount;
    public string jigsawAdName = "";
    /// <summary>
    /// The unlock caption while the mini-game is locked, and empty once it can be played.
    /// OnClickGameFish uses its length to choose between a toast and opening the game.
    /// </summary>
    public string _numLevel = "";
    /// <summary>
    /// Set by the first call of Continue and cleared by OnShow. Several interstitial notices may
    /// lead to Continue during one showing, and this flag turns the later ones into no-ops.
    /// </summary>
    public bool hasContinue;
    public int UIeffect_SettlementBox_star3_Hash;
    public bool needAni;
    /// <summary>
    /// The star ad and the brush ad have separate offers because each has its own tag and
    /// callbacks, yet DropAdListeners cancels the two together.
    /// </summary>
    [NotCloned] private readonly AdOffer _starOffer = new();
    [NotCloned] private readonly AdOffer _jigsawOffer = new();
    /// <summary>
    /// The multiple on offer, kept apart from jigsawMultiple so that showing "5x2" does not yet
    /// count as having received it.
    /// </summary>
    private int _jigsawOfferMultiple = 1;
    /// <summary>
    /// True once the content step has run. The continue handler refuses to work before that.
    /// </summary>
    private bool _contentShown;
    /// <summary>
    /// Whether the brush panel currently carries an ad. The panel can be visible without one,
    /// showing just the plain brush count.
    /// </summary>
    private bool _jigsawOffered;

    /// <summary>The window's ad tag.</summary>
    public string AdTag => isInfoADWindow ? "GameSuccessAdWindow" : "pupop_gq_start";

    /// <summary>
    /// Side levels use the same window but skip the hall tasks, the brushes, the mini-game entrance
    /// and the interstitial.
    /// </summary>
    protected static bool IsSideLevel => VmConst.isInSideLevel;

    // ----- opening -----

    public override void OnShow(params object?[] param)
    {
        // The level is over: the ad plane's engine falls silent.
        ADPlaneBtn.Instance?.StopSound();
        userInfo = UserInfoModel.Current;
        gameData = ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey);
        // A missing first argument, or one that is not the boolean true, counts as false and shows
        // the content at once.
        needAni = param.Length > 0 && param[0] is true;
        if (needAni)
        {
            danceSke?.SetAnimation(0, "dance", true);
            // The mascot jumps to the start marker at the left and slides to the middle in half a
            // second. Without the markers it stays where it is and the rest of the opening goes
            // on.
            if (quilloDanceTrans is not null && startTrans is not null && midTrans is not null)
            {
                quilloDanceTrans.GameObject.SetActive(true);
                quilloDanceTrans.Position = startTrans.Position;
                quilloDanceTrans.MoveTo(midTrans.Position, 0.5f);
            }
            // The card stays hidden while the ending show runs, because its labels and stars
            // depend on a result that is stored later.
            content?.SetActive(false);
            GameFacade.Instance.RegisterListener(GameLevelScene.ShowSuccessWindowUi, MoveDanceAniAndShowUI, this);
            if (bgImage is not null)
            {
                // The background is made transparent as well as inactive, so the later fade starts
                // from 0 and does not jump from the template's 0.8.
                bgImage.Color = bgImage.Color.WithAlpha(0);
                bgImage.GameObject.SetActive(false);
            }
            // The dance music loops, so something has to stop it: a variant's mascot animation
            // when the mascot leaves the screen, or OnClose at the latest.
            if (GameSetting.isEffect && _sound is not null)
            {
                _sound.Clip = Resources.Load<AudioClip>("Skin1/loopSounds/stg_dance");
                _sound.Loop = true;
                _sound.Play();
            }
        }
        else
        {
            if (bgImage is not null)
            {
                bgImage.GameObject.SetActive(true);
                bgImage.Color = bgImage.Color.WithAlpha(0.8f);
            }
            // This is a virtual call, so a variant's whole content step runs inside this line,
            // before the code that follows base.OnShow in the variant's own OnShow.
            StartShowContent();
        }
        hasContinue = false;
        // StartShowContent has already set this to true on the direct path. The assignment matters
        // for the animated path, where it must be false until the notice arrives.
        _contentShown = !needAni;
    }

    /// <summary>The ending show is over: the mascot moves on, the background fades in over 1 s, then the content.</summary>
    public void MoveDanceAniAndShowUI(object? _)
    {
        GameFacade.Instance.RemoveListener(GameLevelScene.ShowSuccessWindowUi, null, null);
        SetQuilloDanceMoveAni();
        // Without a background there is no fade to wait for, so the content follows at once.
        if (bgImage is null)
        {
            StartShowContent();
            return;
        }
        bgImage.GameObject.SetActive(true);
        bgImage.FadeTo(0.8f, 1f).OnComplete(() =>
        {
            // The window can be released during the one-second fade. Showing the content then
            // would work on a dead window.
            if (!isReleased) StartShowContent();
        });
    }

    /// <summary>
    /// Does nothing here; the variants decide where the mascot goes when the ending show is over.
    /// It runs before the background fade starts, so the move and the fade overlap.
    /// </summary>
    public virtual void SetQuilloDanceMoveAni() { }

    /// <summary>The content: the result is recorded, then labels, stars, offers, tasks and the mini-game entrance.</summary>
    public virtual void StartShowContent()
    {
        _contentShown = true;
        // This must come before the reads of lastGameData below: it makes the scene store the
        // result from which the labels, the stars and the band are filled.
        GameFacade.InstanceScene?.GameFinish();
        content?.SetActive(true);
        // PlayStar plays the landing state by this hash, so it has to be set before the star
        // timers started in SetFinishState run out.
        UIeffect_SettlementBox_star3_Hash = Animator.StringToHash(StarState);
        jigsawMultiple = 1;
        // A base count for the case that TryShowPuzzleIcon hides the panel and returns early. When
        // the panel shows, that method replaces it with the first-try or normal count.
        jigsawAddBrushCount = JigsawModel.Instance.BrushAddPassLevel;
        if (GameFacade.InstanceScene is { } scene) scene.isOpenSuccWin = true;
        SetFinishState();
        // Has to run before the band layout and the task counts: the layout reads whether the
        // brush panel is active, and the tasks read isFirstLevel.
        TryShowPuzzleIcon();
        var result = gameData?.lastGameData;
        // The star ad itself is decided about two seconds later, so the layout reserves its place
        // whenever the result has two stars or fewer. With three stars, or no result, no place is
        // kept and the card may close up.
        LayoutBand(result is { star: <= 2 }, closeWhenEmpty: true);
        if (!IsSideLevel)
        {
            var tasks = HallTaskModel.Instance;
            tasks.AddTaskCount("PassLevelNormal", 1);
            if (isFirstLevel) tasks.AddTaskCount("PassLevelByFirst", 1);
            if (result?.star == 3) tasks.AddTaskCount("PassLevelByThreeStar", 1);
        }
        _numLevel = "";
        // Hidden both when the model refuses the entrance and in side levels. The model is asked
        // first in either case, because the call also fills lockText.
        if (!GameFishModel02.Instance.IsCanShowEntrance(out var lockText) || IsSideLevel)
        {
            gameFishTran?.SetActive(false);
            return;
        }
        GameFishModel02.Instance.biPosition = "Success_Window";
        BIClientLog.BI_COMMON(204364001, GameFishModel02.Instance.biPosition);
        gameFishTran?.SetActive(true);
        // A non-empty lock text means that the entrance shows but is locked: the caption goes on
        // the button and later into the toast. Otherwise _numLevel stays empty and the button
        // opens the game.
        if (lockText.Length > 0) _numLevel = Minigames.Aquarium.Aquarium.UnlocksIn(lockText);
        if (gameFishTran is { } entrance)
            (entrance.GetComponent<GameFishBtnTime>() ?? entrance.AddComponent<GameFishBtnTime>()).Init(_numLevel.Length == 0, _numLevel);
    }

    // ----- labels and stars -----

    public void SetFinishState()
    {
        // With no stored result a fresh LastGameData stands in, so the labels still have an object
        // to read. The timer below captures this same object.
        var result = gameData?.lastGameData ?? new LastGameData();
        if (scoreLabel is not null)
            scoreLabel.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Success_score"), result.score.ToString("0", CultureInfo.InvariantCulture));
        if (levelLabel is not null) MasterMatchHelper.ChangeLevelText(levelLabel, result.level, false);
        if (masterlevelLabel is not null) MasterMatchHelper.ChangeLevelText(masterlevelLabel, result.level, false);
        // Stars and glows are switched off first, so a repeated showing does not start with those
        // of the last one; PlayStar switches them on one by one.
        foreach (var s in starAni_child) s.SetActive(false);
        foreach (var s in starLight_child) s.SetActive(false);
        Timer.RegisterOnComplete(StarDelay, () =>
        {
            if (isReleased) return;
            // The number is copied before a side level's stored star is set to 0. The animation
            // and the ad check use the copy, so the player still sees the stars reached.
            var stars = result.star;
            SetNowStarCount(stars);
            if (IsSideLevel) result.star = 0;
            Timer.RegisterOnComplete(ExtraStarDelay, () =>
            {
                if (!isReleased) CheckMianAdCanShow(stars);
            }, this);
        }, this);
    }

    /// <summary>The star order: left, then middle (one or two stars); left, right, middle (three).</summary>
    public static int[] StarOrder(int stars) => stars switch
    {
        <= 0 => [],
        1 => [0],
        2 => [0, 1],
        _ => [0, 2, 1],
    };

    public void SetNowStarCount(int stars)
    {
        // The loop index sets the time and order[i] sets the slot. For three stars the order [0,
        // 2, 1] starts left at 0 s, right at 0.25 s and middle at 0.5 s.
        var order = StarOrder(stars);
        for (var i = 0; i < order.Length; i++)
        {
            // Declared inside the loop so that each timer callback keeps its own slot; capturing a
            // variable shared by the rounds would give the callbacks the last value.
            var star = order[i];
            Timer.RegisterOnComplete(i * StarStep, () =>
            {
                // These timers are registered without the window as owner, so this test is what
                // stops a star from playing after release. The sound number is the slot plus one,
                // so three stars play the sounds 1, 3 and 2.
                if (!isReleased) PlayStar(star, star + 1, true);
            });
        }
    }

    /// <summary>
    /// One star lands: its animation drops it in and glows it; the animation's integer event, at the landing, plays
    /// its sound (and, for the reveal, sends the notice).
    /// </summary>
    private void PlayStar(int index, int soundNumber, bool notify)
    {
        // A slot outside the star array is ignored. This covers star counts above the number of
        // stars built, for instance after the ad has added one.
        if (index < 0 || index >= starAni_child.Length) return;
        var star = starAni_child[index];
        star.SetActive(true);
        // The handler is replaced, not added to, so a star played again makes one sound per
        // landing. Its integer argument is ignored, because the slot and the sound are already
        // captured.
        if (star.GetComponent<AnimationEventCall>() is { } relay)
            relay.OnAnimationIntEvent = _ =>
            {
                if (isReleased || !star.Alive()) return;
                GameSetting.PlayEffect("ui_popup_star" + soundNumber.ToString(CultureInfo.InvariantCulture));
                // Passes the landed star's world position. PlayStarAni asks for no notice, so the
                // ad's extra star does not raise this one.
                if (notify) EventManager.Instance.DispatchNotice(PearlBoard.NOTICE_ONE_STAR_ANI_FINISH, star.Transform.Position);
            };
        if (star.GetComponent<Animator>() is { } animator)
        {
            // The play time 0 restarts the landing from its first frame, even when this star has
            // played before.
            animator.Enabled = true;
            animator.Play(UIeffect_SettlementBox_star3_Hash, 0, 0);
        }
        if (index < starLight_child.Length) starLight_child[index].SetActive(true);
    }

    /// <summary>
    /// A star's animation: it rests until played; its landing state drops it from large with a little overshoot,
    /// fading in, and raises the integer event when it sits.
    /// </summary>
    internal static void StarAnimation(GameObject star, int index)
    {
        var rest = new AnimationClip("idle", 0);
        var land = new AnimationClip(StarState, StarLanding);
        // With a landing of 0.35 s the star starts at 2.2 times its size, shrinks to 0.9 at 0.21
        // s, swells to 1.06 at 0.28 s and settles at 1. The alpha curve below is full at 0.14 s,
        // so the star is opaque well before it sits.
        var scale = new AnimationCurve(new Keyframe(0, 2.2f), new Keyframe(StarLanding * 0.6f, 0.9f), new Keyframe(StarLanding * 0.8f, 1.06f), new Keyframe(StarLanding, 1));
        land.AddCurve("", AnimatedProperty.ScaleX, scale).AddCurve("", AnimatedProperty.ScaleY, scale)
            .AddCurve("", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 0.2f, StarLanding * 0.4f, 1));
        // The event sits at the clip's end, when the scale is back at 1, and reaches PlayStar's
        // handler through the relay added below. Without that relay component the star would land
        // silently and send no notice.
        land.AddEvent(StarLanding, nameof(AnimationEventCall.OnAnimationIntEventCall), index);
        var animator = star.AddComponent<Animator>();
        animator.Controller = new AnimatorController("settlement_star").AddState(rest).AddState(land);
        star.AddComponent<AnimationEventCall>();
    }

    // ----- the band under the score -----

    public const float BandOffset = 152, BandHeight = 90;
    /// <summary>
    /// The card shrinks by BandHeight once for this window object; without the flag a second call
    /// would take the height off again.
    /// </summary>
    private bool _bandClosed;

    /// <summary>
    /// The band under the score holds the extra-star ad and the jigsaw brushes, side by side when both show; with
    /// neither to offer (known when the content shows) the card closes up over it.
    /// </summary>
    private void LayoutBand(bool adMayShow, bool closeWhenEmpty)
    {
        // Side by side, the ad (280 wide, centred at -152) spans -292 to -12 and the brushes (270
        // wide, at 152) span 17 to 287, inside the card's half width of 310. When one stands alone
        // it moves to the centre.
        var jigsaw = jigsawAdObj is { ActiveSelf: true };
        if (mainAdObj?.Transform is RectTransform ad) ad.AnchoredPosition = new Vector2(jigsaw ? -BandOffset : 0, ad.AnchoredPosition.Y);
        if (jigsawAdObj?.Transform is RectTransform brushes) brushes.AnchoredPosition = new Vector2(adMayShow ? BandOffset : 0, brushes.AnchoredPosition.Y);
        // Closing is left to the call at the content's start. The later call, after the ad check,
        // passes false, so the card does not change height while stars are shown or after the
        // native ad's frame was measured.
        if (!closeWhenEmpty || jigsaw || adMayShow || _bandClosed || content?.Transform is not RectTransform card) return;
        _bandClosed = true;
        // The height goes from 720 to 630, which brings the continue button's top to 505 below the
        // card's top. That clears the score plate, which ends at 438, but would cut into a band
        // reaching down to 548, so the band has to be empty.
        card.SizeDelta -= new Vector2(0, BandHeight);
    }

    // ----- the extra star -----

    public void CheckMianAdCanShow(int stars)
    {
        if (mainAdObj is null) return;
        // The star limit is tested first, so with three stars the ad controller is not asked.
        var show = stars <= 2 && TavloController.Instance.CheckCanShowAD("MainSuccessWindow", AdType.Incentive);
        mainAdObj.SetActive(show);
        // Laid out again with the real answer: if the ad is not available after all, the brushes
        // move from the right half to the centre.
        LayoutBand(show, closeWhenEmpty: false);
        if (show) BIClientLog.REWARD_AD_BUTTON_SHOW(AdTag, "");
    }

    public void OnClickAdsBtn()
    {
        // A result other than None means that the ad did not start, so the failure is shown and
        // logged here. The click is logged in both cases.
        var result = _starOffer.Play(AdTag, OnPlayAdSuccess, OnPlayAdFail);
        if (result != TavLoErrorType.None)
        {
            Toast(Word.GetWord("Tips_ads_failed"));
            BIClientLog.PLAY_AD_FAIL(AdTag, "");
        }
        BIClientLog.REWARD_AD_BUTTON_CLICK(isInfoADWindow ? "GameSuccessAdWindow" : "pupop_gq_start_ClickAD", openTime, "");
    }

    public void OnPlayAdSuccess()
    {
        // The ad may end after the window is gone. In that case no star is granted and nothing is
        // saved.
        if (isReleased) return;
        mainAdObj?.SetActive(false);
        var result = gameData?.lastGameData;
        if (result is not null)
        {
            // The stored result is raised before PlayStarAni runs, since that method takes the new
            // star's slot from this number. Going from 2 to 3 plays slot 2, the right star.
            result.star += 1;
            // With a gainStar of -1 neither the gain nor the hall box's star count moves; the star
            // in the result is still added. The player record is saved here just when the box data
            // exists.
            if (result.gainStar != -1)
            {
                result.gainStar += 1;
                if (userInfo?.Tree?["server"]?["hallBoxData"] is Newtonsoft.Json.Linq.JObject box)
                {
                    box["starCount"] = JsonEx.GetInt(box["starCount"]) + 1;
                    userInfo.Save();
                }
            }
        }
        AdsConfigModel.Current?.AddUseTime("MainSuccessWindow");
        HallFacade.Instance.Request("level_set_star");
        // Registered with the window as owner, and PlayStarAni also tests isReleased before it
        // touches the star.
        Timer.RegisterOnComplete(0.2f, PlayStarAni, this);
        DropAdListeners();
        BIClientLog.PLAY_AD_SUCCESS(AdTag, null, "");
        BIClientLog.PLAY_REWARD_RECEIVED(AdTag, "");
    }

    /// <summary>The star the ad added: star n animates, with its sound and no notice.</summary>
    public void PlayStarAni()
    {
        // Star n lives in slot n - 1, which matches the slots that StarOrder leaves free: after
        // one star the middle, after two the right. A count of 0 has no slot and is skipped.
        var n = gameData?.lastGameData.star ?? 0;
        if (n <= 0 || isReleased) return;
        PlayStar(n - 1, n, false);
    }

    public void OnPlayAdFail()
    {
        if (isReleased) return;
        Toast(Word.GetWord("Tips_ads_failed"));
        BIClientLog.PLAY_AD_FAIL(AdTag, "");
        DropAdListeners();
    }

    /// <summary>
    /// Cancels both offers, whichever ad ended. It is also called on closing and on destruction, so
    /// it has to tolerate being called repeatedly.
    /// </summary>
    private void DropAdListeners()
    {
        _starOffer.Cancel();
        _jigsawOffer.Cancel();
    }

    // ----- the jigsaw brushes -----

    public void TryShowPuzzleIcon()
    {
        var jigsaw = JigsawModel.Instance;
        // The flag is read before it is set back to true two lines below. In the other order
        // isFirstLevel would be true at each showing, along with the first-try count, multiple and
        // badge.
        isFirstLevel = jigsaw.IsFirstTry;
        jigsawAdName = (isInfoADWindow ? "success_ad_jigsaw_" : "success_jigsaw_") + (isFirstLevel ? "first_try" : "normal");
        jigsaw.IsFirstTry = true;
        // The early return leaves the pending count at the value StartShowContent gave it, and no
        // ad is offered.
        if (IsSideLevel || !jigsaw.CheckCanShowBrush())
        {
            jigsawAdObj?.SetActive(false);
            return;
        }
        // The ad needs a network connection and a use left under the limit. Without it the panel
        // still shows the earned brushes, but as a plain number and with the button disabled.
        _jigsawOffered = Engine.Net.NetReachability.IsReachable && jigsaw.PassLevelAd < jigsaw.PassLevelMaxAd;
        var count = isFirstLevel ? jigsaw.FirstTryCount : jigsaw.BrushAddPassLevel;
        jigsawAddBrushCount = count;
        _jigsawOfferMultiple = isFirstLevel ? jigsaw.FirstTryMultiple : jigsaw.BrushPassLevelMultiple;
        jigsawAdObj?.SetActive(true);
        // With an ad on offer, 5 brushes and a multiple of 2 read "5x2"; without one the text is
        // "5".
        if (jigsawBrushCountText is not null)
            jigsawBrushCountText.text = _jigsawOffered
                ? count.ToString(CultureInfo.InvariantCulture) + "x" + _jigsawOfferMultiple.ToString(CultureInfo.InvariantCulture)
                : count.ToString(CultureInfo.InvariantCulture);
        firstTryObj?.SetActive(isFirstLevel);
        jigsawAdUIObj?.SetActive(_jigsawOffered);
        if (jigsawBtn is not null) jigsawBtn.Interactable = _jigsawOffered;
        if (_jigsawOffered) BIClientLog.REWARD_AD_BUTTON_SHOW(jigsawAdName, "");
    }

    public void OnClickJigsawAdsBtn()
    {
        // A multiple above 1 shows that the ad has already paid, so a further tap gets a message
        // and does not start another ad.
        if (jigsawMultiple > 1)
        {
            Toast(ReceivedText);
            return;
        }
        if (!_jigsawOffered || (jigsawBtn is not null && !jigsawBtn.Interactable)) return;
        BIClientLog.REWARD_AD_BUTTON_CLICK(jigsawAdName, openTime, "");
        var result = _jigsawOffer.Play(jigsawAdName, OnJigsawAdSuccess, OnJigsawAdFail);
        if (result == TavLoErrorType.None) return;
        Toast(Word.GetWord("Tips_ads_failed"));
        BIClientLog.PLAY_AD_FAIL(jigsawAdName, "");
    }

    private void OnJigsawAdSuccess()
    {
        if (isReleased) return;
        // The offer is closed and the button disabled before the reward is booked, so another tap
        // cannot start a second ad for the same brushes.
        _jigsawOffered = false;
        if (jigsawBtn is not null) jigsawBtn.Interactable = false;
        jigsawAdUIObj?.SetActive(false);
        jigsawMultiple = _jigsawOfferMultiple;
        JigsawModel.Instance.PassLevelAd += 1;
        // Multiplies the pending count: 5 brushes with a multiple of 2 become 10. They are
        // credited when the player continues, not here.
        jigsawAddBrushCount = jigsawMultiple * jigsawAddBrushCount;
        DropAdListeners();
        if (jigsawBrushCountText is not null) jigsawBrushCountText.text = jigsawAddBrushCount.ToString(CultureInfo.InvariantCulture);
        BIClientLog.PLAY_AD_SUCCESS(jigsawAdName, null, "");
        BIClientLog.PLAY_REWARD_RECEIVED(jigsawAdName, "");
    }

    private void OnJigsawAdFail()
    {
        if (isReleased) return;
        Toast(Word.GetWord("Tips_ads_failed"));
        DropAdListeners();
        BIClientLog.PLAY_AD_FAIL(jigsawAdName, "");
    }

    // ----- continue -----

    /// <summary>The continue button (and the back key): the jigsaw brushes, then the interstitial or the way on.</summary>
    public void OnClickContinueBtn()
    {
        // While the mascot dances alone the result is not recorded yet: leaving then would lose the won level.
        if (hasContinue || !_contentShown) return;
        var jigsaw = JigsawModel.Instance;
        // The pending brushes, multiplied or not, are credited before the interstitial starts, so
        // the outcome of that ad cannot affect them. Side levels earn none.
        if (!IsSideLevel && jigsaw.CheckCanShowJigsaw() && jigsaw.CheckCanCollectBrush("passLevel"))
        {
            jigsaw.PassLevel += 1;
            jigsaw.BrushCount += jigsawAddBrushCount;
            BIClientLog.BI_COMMON(204361114, (jigsaw.PuzzleCount + 1).ToString(CultureInfo.InvariantCulture),
                jigsaw.BrushCount.ToString(CultureInfo.InvariantCulture), jigsaw.BrushCountMax.ToString(CultureInfo.InvariantCulture));
        }
        // The interstitial path ends in Continue as well, so both branches leave by the same exit.
        if (InsertAdConfigModel.Instance.InsertPlayAfterSuccess && !IsSideLevel) PlayInsertVideo();
        else Continue();
    }

    /// <summary>The interstitial after the window (when the rules put it there); every outcome leads on once.</summary>
    public void PlayInsertVideo()
    {
        const string placement = "MainSuccesInsert";
        var ads = TavloController.Instance;
        if (!ads.CheckCanShowADForInsert(placement))
        {
            Continue();
            return;
        }
        BIClientLog.GOTO_PLAY_INSERT(WindowName);
        var bus = GameFacade.Instance;
        // The fail and close listeners are in place before the ad starts, so an outcome raised
        // during PlayInterstitial is still heard.
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_FAIL, _ => Continue(), this);
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_CLOSE, _ =>
        {
            BIClientLog.PLAY_INSERT_CLOSE(WindowName);
            Continue();
        }, this);
        if (ads.PlayInterstitial() == TavLoErrorType.None)
        {
            // The use of the placement is booked and saved just when the ad really started.
            InsertAdConfigModel.Instance.AfterPlayProcessData(placement);
            InsertAdConfigModel.Instance.Save();
            // Success and close may both arrive for one ad. Whichever comes first leads on, and
            // hasContinue stops the other.
            bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_SUCCESS, _ => Continue(), this);
        }
        else
        {
            BIClientLog.PLAY_AD_FAIL(WindowName, "");
            // The fail notice may already have called Continue; this direct call covers a start
            // that failed without one.
            Continue();
        }
    }

    /// <summary>Once per showing: the surprise box, straight into level 2 for a new player, or back to the hall.</summary>
    public void Continue()
    {
        if (hasContinue || isReleased) return;
        hasContinue = true;
        if (VmConst.MainSurprisedBoxSwitch == 1 || VmConst.SideSurprisedBoxSwitch == 1)
        {
            // Both switches move from 1 to 2, so this branch is not taken again until something
            // sets one of them back to 1.
            VmConst.MainSurprisedBoxSwitch = VmConst.SideSurprisedBoxSwitch = 2;
            GameFacade.Instance.PopupWindow<ADSurprisedBoxGameOverWindow>();
        }
        else if (userInfo is { } record && JsonEx.GetBool(record.Tree, "isnew") && record.currentLevel == 2)
        {
            /// <summary>
            /// The new-player mark is cleared and saved before the level is entered, so the direct
            /// jump into level 2 happens once and is not repeated after a restart.
            /// </summary>
            record.Tree!["isnew"] = false;
            record.Save();
            HallFacade.Instance.EnterGame(new SwitchSceneData(true, LoadingType.defaultType));
            if (gameData is not null)
                gameData.lastHallData = LastHallData.FromRecord(record, record.currentLevel, 0);
            HallFacade.Instance.Request("profile_setup");
        }
        else GameFacade.Instance.BackHall();
        // Reached from all three branches: whichever destination was chosen, the window closes and
        // OnClose drops its listeners.
        Close();
    }

    // ----- the mini-game entrance -----

    public void OnClickGameFish()
    {
        // While the game is locked the tap repeats the unlock caption as a toast and opens
        // nothing.
        if (_numLevel.Length > 0)
        {
            Toast(_numLevel);
            return;
        }
        BIClientLog.BI_COMMON(204364002, GameFishModel02.Instance.biPosition);
        ViewFactory.Instance.PopupWindow<Minigames.MariVel.FishGameStartWindow>(Minigames.MariVel.FishGameStartWindow.Param_GameScene, this is GameSuccessAdWindow);
    }

    // ----- closing -----

    public override void OnClose()
    {
        // Removes what this window registered on both buses, including the ending-show notice and
        // the interstitial listeners, so a later notice does not reach a closed window.
        GameFacade.Instance.RemoveListener(this);
        HallFacade.Instance.RemoveListener(this);
        DropAdListeners();
        _sound?.Stop();
        TavloController.Instance.hideNativeFeedAd();
    }

    protected override void OnDestroy()
    {
        // Repeats the essential part of OnClose for a window that is destroyed without having been
        // closed.
        GameFacade.Instance.RemoveListener(this);
        DropAdListeners();
        base.OnDestroy();
    }

    protected static void Toast(string text) => HallFacade.Instance.PopupWindow<TileBlast.Hall.Frame.HallTipWindow>(text);

    // ----- template -----

    /// <summary>
    /// The shared layout: the dimming background, the dancing mascot with its path markers, and the result card
    /// (ribbon, level caption, three stars with glows, the score, the extra-star ad, the jigsaw panel, continue).
    /// </summary>
    protected static T BuildShared<T>(string name, float cardY) where T : GameSuccessWindow, new()
    {
        var window = UiBuild.WindowRoot<T>(name);
        window.windowAnimation = WindowAnimation.None;
        window.mask = 0;
        var root = window.Transform;
        // Built first so that it lies behind the mascot and the card. It takes the touches, which
        // keeps them from the board under the window.
        var bg = UiBuild.Image(root, "bgImage", "white", UiBuild.Middle, Vector2.Zero, Vector2.One, ImageType.Sliced);
        bg.RectTransform().Stretch();
        bg.Color = new Color(0.05f, 0.03f, 0.18f, 0.8f);
        bg.RaycastTarget = true;
        window.bgImage = bg;

        // OnShow slides the mascot from the start marker to the middle one; the variants use the
        // end marker afterwards. They are empty nodes because the code reads just their positions.
        window.startTrans = UiBuild.Node(root, "startTrans", UiBuild.Middle, new Vector2(-560, -290), Vector2.One);
        window.midTrans = UiBuild.Node(root, "midTrans", UiBuild.Middle, new Vector2(0, -290), Vector2.One);
        window.endTrans = UiBuild.Node(root, "endTrans", UiBuild.Middle, new Vector2(200, -350), Vector2.One);
        var mascot = UiBuild.Node(root, "quilloDance", UiBuild.Middle, new Vector2(0, -330), new Vector2(260, 300));
        var shadow = UiBuild.Image(mascot, "shadow", "images/ui/game_ui/success_mascot_shadow", UiBuild.Bottom, new Vector2(0, 6), new Vector2(200, 48));
        shadow.PreserveAspect = false;
        // The body stands on the shadow, its whole height (and its bob) inside the mascot's box (the position is of its centre).
        UiBuild.Image(mascot, "body", "images/ui/game_ui/success_mascot", UiBuild.Bottom, new Vector2(0, 270 / 2f), new Vector2(250, 270));
        window.quilloDanceTrans = mascot;
        var ske = mascot.GameObject.AddComponent<SkeletonPlayer>();
        // The clip's name is the one passed to SetAnimation, and the part names are those of the
        // mascot's child nodes built above. Renaming one side alone would break the dance.
        ske.Data = new SkeletonData(new SkeletonClip("dance", 0.9f,
            new PartMotion("body", PartMotionKind.Bob, 18, 2),
            new PartMotion("body", PartMotionKind.Sway, 9, 1),
            new PartMotion("shadow", PartMotionKind.Pulse, 0.12f, 2)));
        window.danceSke = ske;
        window._sound = window.GameObject.AddComponent<AudioSource>();

        var card = UiBuild.Frame(root, new Vector2(620, 720), "", "title_banner", cardY);
        // Relies on the frame having a child at "ribbon/title"; if that node were renamed,
        // building the template would fail here.
        WordLabel.Bind(card.Transform.Find("ribbon/title")!.GameObject.GetComponent<Text>()!, "Success_title");
        window.content = card.GameObject;
        var c = card.Transform;
        window.levelLabel = UiBuild.Label(c, "levelLabel", "", 36, UiBuild.Ink, UiBuild.Top, new Vector2(0, -130), new Vector2(520, 50));
        var starRow = UiBuild.Node(c, "stars", UiBuild.Top, new Vector2(0, -250), new Vector2(520, 180));
        var stars = new List<GameObject>();
        var glows = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            // Slots 0, 1 and 2 stand at x -160, 0 and 160. The middle star is raised and larger,
            // 160 against 130. The loop order gives both star arrays their slot indexes.
            var x = (i - 1) * 160f;
            var y = i == 1 ? 26f : -6f;
            var size = i == 1 ? 160f : 130f;
            UiBuild.Image(starRow, "star_bg" + i.ToString(CultureInfo.InvariantCulture), "icon_star_empty", UiBuild.Middle, new Vector2(x, y), new Vector2(size, size));
            // Added between the empty star and the real one, so the glow, 1.8 times the star's
            // size, shines from behind the landed star.
            var glow = UiBuild.Image(starRow, "starLight" + i.ToString(CultureInfo.InvariantCulture), "glow", UiBuild.Middle, new Vector2(x, y), new Vector2(size * 1.8f, size * 1.8f));
            glow.Color = new Color(1, 0.92f, 0.5f, 0.7f);
            glow.GameObject.SetActive(false);
            glows.Add(glow.GameObject);
            var star = UiBuild.Image(starRow, "star" + i.ToString(CultureInfo.InvariantCulture), "icon_star", UiBuild.Middle, new Vector2(x, y), new Vector2(size, size));
            StarAnimation(star.GameObject, i);
            star.GameObject.SetActive(false);
            stars.Add(star.GameObject);
        }
        window.starAni_child = stars.ToArray();
        window.starLight_child = glows.ToArray();
        var scorePlate = UiBuild.Image(c, "scorePlate", "card", UiBuild.Top, new Vector2(0, -400), new Vector2(420, 76), ImageType.Sliced);
        window.scoreLabel = UiBuild.Label(scorePlate.Transform, "scoreLabel", "", 38, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(390, 64));

        // The extra star for an ad, beside the stars.
        var ad = UiBuild.Button(c, "mainAdObj", "btn_orange", "", UiBuild.Top, new Vector2(0, -500), new Vector2(280, 92), window.OnClickAdsBtn);
        UiBuild.Image(ad.Transform, "video", "images/ui/game_ui/success_video", UiBuild.Left, new Vector2(50, 4), new Vector2(64, 64));
        UiBuild.Image(ad.Transform, "star", "icon_star", UiBuild.Middle, new Vector2(0, 4), new Vector2(54, 54));
        WordLabel.Bind(UiBuild.Title(ad.Transform, "label", "", 34, UiBuild.Right, new Vector2(-62, 4), new Vector2(110, 60), UiBuild.ButtonInk("btn_orange")), "Success_extra_star");
        // Hidden in the template; CheckMianAdCanShow brings it up after the stars have landed.
        ad.GameObject.SetActive(false);
        window.mainAdObj = ad.GameObject;

        // The jigsaw brushes earned by the level, with the ad that multiplies them.
        // In the band under the score, beside the extra-star ad when that shows too.
        var jig = UiBuild.Image(c, "jigsawAdObj", "card_purple", UiBuild.Top, new Vector2(0, -500), new Vector2(270, 96), ImageType.Sliced);
        jig.RaycastTarget = true;
        var jb = jig.GameObject.AddComponent<Button>();
        jb.TargetGraphic = jig;
        jb.OnClick.AddListener(window.OnClickJigsawAdsBtn);
        window.jigsawBtn = jb;
        UiBuild.Image(jig.Transform, "brush", "images/ui/game_ui/success_brush", UiBuild.Left, new Vector2(50, 0), new Vector2(80, 80));
        window.jigsawBrushCountText = UiBuild.Title(jig.Transform, "count", "", 36, UiBuild.Middle, new Vector2(10, 2), new Vector2(120, 60));
        var badge = UiBuild.Image(jig.Transform, "adBadge", "images/ui/game_ui/success_video", UiBuild.Right, new Vector2(-40, 0), new Vector2(60, 60));
        window.jigsawAdUIObj = badge.GameObject;
        var first = UiBuild.Image(jig.Transform, "firstTry", "card", UiBuild.Top, new Vector2(0, 16), new Vector2(150, 38), ImageType.Sliced);
        WordLabel.Bind(UiBuild.Label(first.Transform, "label", "", 22, Color.FromBytes(170, 80, 10), UiBuild.Middle, Vector2.Zero, new Vector2(130, 34)), "Success_first_try");
        window.firstTryObj = first.GameObject;
        jig.GameObject.SetActive(false);
        window.jigsawAdObj = jig.GameObject;

        // The fish game's entrance in the face's bottom-right corner, beside Continue and under the band of the ads,
        // with its "Unlocks in" caption inside the frame.
        var fish = UiBuild.Image(c, "gameFishTran", "btn_round_blue", UiBuild.Bottom, new Vector2(222, 120), new Vector2(110, 110));
        fish.RaycastTarget = true;
        fish.GameObject.AddComponent<Button>().OnClick.AddListener(window.OnClickGameFish);
        FishEntrance.Fill(fish.Transform);
        // The caption node is looked up after FishEntrance.Fill, which has to have made it. If
        // there is none, the caption's placement is skipped.
        if (fish.Transform.Find("time")?.GetComponent<Text>()?.RectTransform is { } caption)
            caption.Place(UiBuild.Bottom, new Vector2(0, -20), new Vector2(124, 56));
        fish.GameObject.SetActive(false);
        window.gameFishTran = fish.GameObject;

        var cont = UiBuild.Button(c, "continueBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 70), new Vector2(340, 110), window.OnClickContinueBtn);
        WordLabel.Bind(UiBuild.Title(cont.Transform, "label", "", 44, UiBuild.Middle, new Vector2(0, 4), new Vector2(310, 90), UiBuild.ButtonInk("btn_green")), "Success_continue");
        window.continueBtn = cont;
        return window;
    }
}

/// <summary>
/// The success window beside the dancing mascot, with the pearl panel when the level earned aquarium pearls.
/// </summary>
public sealed class GameSuccessDanceWindow : GameSuccessWindow
{
    public new const string resourceFile = "prefabs/game_prefabs/pupop_gq_start_dance";
    public new const string resourceSkin = "ViewSkin";

    /// <summary>
    /// Stays hidden unless StartShowContent finds a pearl reward for the level.
    /// </summary>
    public GameObject? pearlPanel;
    public Text? levelPearl, starBonus, totalPearls;
    /// <summary>
    /// The captions in the order level, stars, total; the index is passed on to each caption's
    /// typing animation.
    /// </summary>
    public Text[] pearlWords = [];
    public Transform? endTrans_bottom;
    public bool _needShowPearl;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        // When the window opens without the ending show, base.OnShow has already run the content
        // step. What follows just places the mascot: hidden when pearls are shown, otherwise
        // dancing at the end marker in full size.
        _needShowPearl = MarivelConfigModel.Instance.CheckCanGetLevelReward(false);
        if (needAni || quilloDanceTrans is null) return;
        if (_needShowPearl) quilloDanceTrans.GameObject.SetActive(false);
        else
        {
            quilloDanceTrans.GameObject.SetActive(true);
            if (endTrans is not null) quilloDanceTrans.Position = endTrans.Position;
            quilloDanceTrans.LocalScale = Vector3.One;
            danceSke?.SetAnimation(0, "dance", true);
        }
    }

    /// <summary>
    /// Runs when the ending show is over. With pearls to show the mascot leaves through the bottom;
    /// without them it stays beside the card.
    /// </summary>
    public override void SetQuilloDanceMoveAni()
    {
        _needShowPearl = MarivelConfigModel.Instance.CheckCanGetLevelReward(false);
        if (_needShowPearl) QuilloMoveToBottom();
        else QuilloMoveToCenter();
    }

    private void QuilloMoveToBottom()
    {
        if (quilloDanceTrans is null || endTrans_bottom is null) return;
        var mascot = quilloDanceTrans;
        // The move takes 3 s, so the mascot is still leaving when the content appears after the 1
        // s fade. The music stops when it arrives, and the Alive test covers a mascot destroyed on
        // the way.
        mascot.MoveTo(endTrans_bottom.Position, 3f).OnComplete(() =>
        {
            _sound?.Stop();
            if (mascot.Alive()) mascot.GameObject.SetActive(false);
        });
    }

    private void QuilloMoveToCenter()
    {
        if (quilloDanceTrans is null || endTrans is null) return;
        // The mascot stays on screen here, so the music goes on until OnClose stops it.
        quilloDanceTrans.MoveTo(endTrans.Position, 1f);
        quilloDanceTrans.ScaleTo(1f, 1f);
    }

    public override void StartShowContent()
    {
        // The base step comes first: it has the scene record the result, and the star count for
        // the bonus is read from the scene afterwards.
        base.StartShowContent();
        var aquarium = MarivelConfigModel.Instance;
        _needShowPearl = aquarium.CheckCanGetLevelReward(true);
        if (pearlPanel is null) return;
        if (!_needShowPearl)
        {
            pearlPanel.SetActive(false);
            return;
        }
        var level = aquarium.GetLevelReward(true);
        var stars = GameFacade.InstanceScene?.starCount ?? 0;
        // With 2 stars the bonus is the table's second entry. Without a scene the count is 0, and
        // so is the bonus.
        var bonus = StarBonus(aquarium.config.starReward, stars);
        if (levelPearl is not null) levelPearl.text = level.ToString(CultureInfo.InvariantCulture);
        if (starBonus is not null) starBonus.text = bonus.ToString(CultureInfo.InvariantCulture);
        if (totalPearls is not null) totalPearls.text = (level + bonus).ToString(CultureInfo.InvariantCulture);
        pearlPanel.SetActive(true);
        // The panel is activated at size zero and grows to full size in half a second.
        pearlPanel.Transform.LocalScale = Vector3.Zero;
        pearlPanel.Transform.ScaleTo(1f, 0.5f);
        for (var i = 0; i < pearlWords.Length; i++) pearlWords[i].GetComponent<PearlWordAni>()?.PlayWordAni(i);
        BIClientLog.BI_COMMON(204361189, "success", level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The pearls of the stars: the table's entry for the stars reached, when it has all three; else none.</summary>
    public static int StarBonus(int[] table, int stars) => table.Length > 2 && stars >= 1 ? table[Math.Min(stars, 3) - 1] : 0;

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = BuildShared<GameSuccessDanceWindow>("pupop_gq_start_dance", 110);
        // Far below the card, so that the mascot's move towards it ends out of view.
        window.endTrans_bottom = UiBuild.Node(window.Transform, "endTrans_bottom", UiBuild.Middle, new Vector2(0, -1000), Vector2.One);
        var card = window.content!.Transform;
        var panel = UiBuild.Image(card, "pearlPanel", "panel_blue", UiBuild.Bottom, new Vector2(0, -110), new Vector2(560, 130), ImageType.Sliced);
        var p = panel.Transform;
        var words = new List<Text>();
        // Builds one caption with its pearl icon and number, and hands icon and number to the
        // caption's typing animation. Columns at -180, 0 and 180 with captions 170 wide span -265
        // to 265, inside the panel's half width of 280.
        Text Column(string name, string key, float x, out Text number)
        {
            var caption = UiBuild.Title(p, name + "_word", "", 24, UiBuild.Top, new Vector2(x, -26), new Vector2(170, 34));
            WordLabel.Bind(caption, key);
            words.Add(caption);
            var icon = UiBuild.Image(p, name + "_icon", "icon_pearl", UiBuild.Bottom, new Vector2(x - 36, 40), new Vector2(48, 48));
            number = UiBuild.Title(p, name, "0", 34, UiBuild.Bottom, new Vector2(x + 22, 40), new Vector2(90, 48));
            var typing = caption.GameObject.AddComponent<PearlWordAni>();
            typing.desWord = caption;
            typing.pearlNode = icon.GameObject;
            typing.countNode = number.GameObject;
            return number;
        }
        // The order of these three calls fixes the order of pearlWords and with it the index each
        // typing animation gets.
        window.levelPearl = Column("levelPearl", "Success_pearls_level", -180, out _);
        window.starBonus = Column("starBonus", "Success_pearls_stars", 0, out _);
        window.totalPearls = Column("totalPearls", "Success_pearls_total", 180, out _);
        window.pearlWords = words.ToArray();
        panel.GameObject.SetActive(false);
        window.pearlPanel = panel.GameObject;
        return window.GameObject;
    }
}

/// <summary>
/// The success window with a native-feed ad inside it; its continue button appears after a 3 s countdown, and the
/// pearl board shows the pearls of the level just passed.
/// </summary>
public sealed class GameSuccessAdWindow : GameSuccessWindow
{
    public new const string resourceFile = "prefabs/game_prefabs/pupop_gq_start_ad";
    public new const string resourceSkin = "ViewSkin";
    public const float CloseCountdown = 3f;

    public Transform? adCenterPos, left, right;
    public Button? closeBtn;
    public Text? closeBtntext;
    public Image? closeBtnMask;
    public GameObject? quilloImage;
    /// <summary>Game time when the content started (1000000 until then); the back key waits 3 s from it.</summary>
    public float time0 = 1000000f;
    /// <summary>
    /// The whole second now shown in the countdown; the text is rewritten when it drops.
    /// </summary>
    public int num;
    [NotCloned] private Timer? _countdown;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        // Has to be set before the content is shown, since the names under which the ads are
        // played and logged are chosen from it.
        isInfoADWindow = true;
    }

    public override void OnShow(params object?[] param)
    {
        // Reset before the base call: without the ending show, the base call runs
        // StartShowContent, which sets the real start time, and a reset afterwards would wipe it
        // out.
        time0 = 1000000f;
        base.OnShow(param);
        if (!needAni) quilloDanceTrans?.GameObject.SetActive(false);
    }

    public override void SetQuilloDanceMoveAni()
    {
        if (quilloDanceTrans is null || endTrans is null) return;
        var mascot = quilloDanceTrans;
        // The mascot takes 3 s to reach the end marker, then the music stops and it is hidden.
        mascot.MoveTo(endTrans.Position, 3f).OnComplete(() =>
        {
            _sound?.Stop();
            if (mascot.Alive()) mascot.GameObject.SetActive(false);
        });
    }

    public override void StartShowContent()
    {
        base.StartShowContent();
        // Called after the base step because the ad's frame hangs from the card's bottom edge: the
        // card must be active and already closed up when the frame's corners are measured.
        SetupInfoAd();
        time0 = Time.time;
        num = (int)CloseCountdown;
        if (closeBtntext is not null) closeBtntext.text = num.ToString(CultureInfo.InvariantCulture);
        // Both ways out are hidden for the countdown and come back together when the timer
        // completes.
        closeBtn?.GameObject.SetActive(false);
        continueBtn?.GameObject.SetActive(false);
        closeBtntext?.GameObject.SetActive(true);
        closeBtnMask?.GameObject.SetActive(true);
        // An earlier countdown would otherwise go on and show the buttons too early.
        _countdown?.Cancel();
        var elapsed = 0f;
        _countdown = Timer.Register(CloseCountdown, () =>
        {
            closeBtn?.GameObject.SetActive(true);
            continueBtn?.GameObject.SetActive(true);
            closeBtntext?.GameObject.SetActive(false);
            closeBtnMask?.GameObject.SetActive(false);
        }, t =>
        {
            elapsed = t;
            // Rounded up, so 1.2 s into the countdown gives ceil(1.8) = 2. The text changes only
            // when the number falls, not at each tick.
            var left = (int)MathF.Ceiling(CloseCountdown - elapsed);
            if (left < num && left >= 0)
            {
                num = left;
                if (closeBtntext is not null) closeBtntext.text = num.ToString(CultureInfo.InvariantCulture);
            }
            // The ring empties once per second: at 1.2 s elapsed the fill is 1 - 0.2 = 0.8.
            if (closeBtnMask is not null) closeBtnMask.FillAmount = 1 - (elapsed - MathF.Floor(elapsed));
        }, false, false, this);

        var aquarium = MarivelConfigModel.Instance;
        if (pearlNode is not null)
        {
            if (aquarium.CheckCanGetLevelReward(true))
            {
                pearlNode.GameObject.SetActive(true);
                // The board is made once and reused while it is alive. If its template cannot be
                // loaded, no board is shown and the rest goes on.
                if (!pearlBoard.Alive() && Resources.Load<GameObject>(PearlBoard.BottomTemplate) is { } t)
                    pearlBoard = GameObject.Instantiate(t, pearlNode).GetComponent<PearlBoard>();
                pearlBoard?.Show(true, true);
                BIClientLog.BI_COMMON(204361189, "successAD", aquarium.GetLevelReward(true).ToString(CultureInfo.InvariantCulture));
            }
            else pearlNode.GameObject.SetActive(false);
        }
    }

    /// <summary>Asks for the native ad inside the frame between the corner markers, in fractions of the screen.</summary>
    public void SetupInfoAd()
    {
        var bus = GameFacade.Instance;
        // Any earlier registration is removed first, so a repeated call does not count one loaded
        // ad twice.
        bus.RemoveListener(VmConst.Event.NOTICE_TAVLO_INFOAD_SUCCESS, null, this);
        bus.RemoveListener(VmConst.Event.NOTICE_TAVLO_INFOAD_FAIL, null, this);
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_INFOAD_SUCCESS, OnInfoAdSuccess, this);
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_INFOAD_FAIL, _ => BIClientLog.PLAY_InfoAD_Fail("GameSuccessAdWindow"), this);
        var cam = CameraHelper.CurrentCamera ?? Camera.Main;
        // Without a camera or one of the markers the frame cannot be measured, so no ad is
        // requested and the mascot picture stays.
        if (cam is null || adCenterPos is null || left is null || right is null) return;
        // The lower limit of 1 prevents a division by zero when the screen reports no size.
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var c = cam.WorldToScreenPoint(adCenterPos.Position);
        var r = cam.WorldToScreenPoint(right.Position);
        var l = cam.WorldToScreenPoint(left.Position);
        // Sends the centre and then the size, as shares of the screen. On a screen 1000 wide,
        // corners at 230 and 770 with the centre at 500 give x 0.5 and width 0.54.
        TavloController.Instance.LoadNativeFeedAd(c.X / w, c.Y / h, (r.X - l.X) / w, (r.Y - l.Y) / h);
    }

    private void OnInfoAdSuccess(object? _)
    {
        if (isReleased) return;
        // The picture fills the frame until the ad has loaded; after a failure it simply stays.
        quilloImage?.SetActive(false);
        if (AdsConfigModel.Current?.Tree?["hasPlayTimes"] is Newtonsoft.Json.Linq.JObject played)
        {
            // Main and side levels keep separate counts of the ads shown. Without the
            // "hasPlayTimes" object nothing is counted.
            var key = IsSideLevel ? "SideLevelSuccessWindowInfo" : "MainSuccessWindowInfo";
            played[key] = JsonEx.GetInt(played[key]) + 1;
            AdsConfigModel.Current.Save(false);
        }
        BIClientLog.PLAY_InfoAD_SUCCESS("GameSuccessAdWindow");
    }

    public override void OnClose()
    {
        base.OnClose();
        // Stops the countdown, whose callbacks would otherwise still switch buttons and text of a
        // closed window.
        _countdown?.Cancel();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = BuildShared<GameSuccessAdWindow>("pupop_gq_start_ad", 200);
        var card = window.content!.Transform;
        // The native ad's frame under the card, with the mascot picture it replaces.
        var frame = UiBuild.Image(card, "adFrame", "frame", UiBuild.Bottom, new Vector2(0, -230), new Vector2(560, 250), ImageType.Sliced);
        var f = frame.Transform;
        window.adCenterPos = UiBuild.Node(f, "adCenterPos", UiBuild.Middle, Vector2.Zero, Vector2.One);
        // Opposite corners of the ad's area: 270 and 115 from the centre of a 560 by 250 frame
        // leave a margin of 10 on each side, so the frame stays visible around the ad.
        window.left = UiBuild.Node(f, "left", UiBuild.Middle, new Vector2(-270, -115), Vector2.One);
        window.right = UiBuild.Node(f, "right", UiBuild.Middle, new Vector2(270, 115), Vector2.One);
        window.quilloImage = UiBuild.Image(f, "quilloImage", "images/ui/game_ui/success_mascot", UiBuild.Middle, Vector2.Zero, new Vector2(200, 220)).GameObject;
        window.pearlNode = UiBuild.Node(card, "pearlNode", UiBuild.Top, new Vector2(210, -60), new Vector2(220, 96));
        window.pearlNode.GameObject.SetActive(false);
        // Shares the continue button's handler, so closing with the cross credits the brushes and
        // leads on in the same way.
        var close = UiBuild.CloseButton(card, window.OnClickContinueBtn);
        window.closeBtn = close;
        var mask = UiBuild.Image(card, "closeBtnMask", "rounded_white", UiBuild.TopRight, new Vector2(-30, -30), new Vector2(86, 86), ImageType.Filled);
        // The radial fill is what makes FillAmount in the countdown sweep round the button.
        mask.FillMethod = FillMethod.Radial360;
        mask.Color = new Color(1, 1, 1, 0.6f);
        window.closeBtnMask = mask;
        window.closeBtntext = UiBuild.Title(card, "closeBtntext", "3", 40, UiBuild.TopRight, new Vector2(-30, -30), new Vector2(80, 60));
        return window.GameObject;
    }
}
