/*
 * Runs the bar above the hall pages, keeping the shown coins, lives and pearls in step with the
 * player record. Init builds the node pools and registers the listeners, then InitView draws
 * everything from the record; later notices either redraw it or start a flight. A coin grant takes
 * its start point from a queue filled by an earlier notice, so that notice has to come before the
 * prop change. Coins add their shares to a separate shown count as they land, whereas pearls
 * rewrite the total from the props. Running sequences are collected so that OnDestroy can kill
 * them.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Hall.Home;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Avatars;
using TileBlast.Player.SupportChat;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Hall.Frame;

/// <summary>
/// The bar over every hall page: coins, lives with the time to the next life (or the unlimited-lives badge and its
/// time), pearls while the aquarium is open, the avatar and the settings button with the support chat's red dot.
/// Coins and pearls granted fly in from where they were won and the counters climb share by share; each heart that
/// arrives (flown by the bottom bar) raises the lives counter by one. The bar slides away on pages with a header.
/// </summary>
public sealed class HallTopView : ViewComponent
{
    public const string resourceFile = "prefabs/hall_prefabs/hall_top";
    public const string GoldAnimation = "UIeffect_gold_Animation";
    /// <summary>
    /// Local y of the bar's body when hidden; the larger one is for screens longer than 16:9.
    /// </summary>
    public const float HideOffset = 140f, HideOffsetLong = 200f;

    public Text? gold;
    /// <summary>
    /// The count on display, not the owned one: it trails the props while coins fly, and SetCoin
    /// sets it back to the owned count.
    /// </summary>
    public int _coin;
    public GameObject? addCoinObj;
    public Text? nowLiveLabel;
    /// <summary>
    /// Lives last read from the record; arriving hearts do not change it, and it stands in when the
    /// label's text is not a number.
    /// </summary>
    public int _live;
    public GameObject? nowLiveInfitObj;
    public CountDownTimer? nextLiveTime;
    public Transform? addlivetran;
    public Canvas? _heartCanvas;
    public Transform? _heartContentActionTrans;
    public GameObject? pearlPanel;
    public Text? pearlCountText;
    public GameObject? pearlCollectNode;
    public Transform? pearlEndPos;
    /// <summary>
    /// Where pearls fly to, in world space; a timer in InitView fills it from pearlEndPos.
    /// </summary>
    public Vector3 pearlPos;
    public GameObject? _aniGold;
    public Text? _textGainCoin;
    public GameObject? _particle;
    public Transform? _coinParticleTrans;
    public Transform? _contentActionTrans;
    public Transform? _defaultTrans;
    public Transform? collectTrans;
    public GameObject? settingRedNode;
    public Image? head, frame;
    public Button? addLifeBtn, addCoinBtn, addPearlBtn, settingBtn;
    [NotCloned] public GmChatModel? gmChatModel;
    /// <summary>
    /// Start points waiting for their coin grants, first in, first out. A null entry is legal and
    /// still uses up one place.
    /// </summary>
    [NotCloned] public readonly Queue<GainCoinData?> _aniTempPos = new();
    /// <summary>
    /// Flights and floating labels, kept so that OnDestroy can stop their callbacks from writing to
    /// a destroyed view.
    /// </summary>
    [NotCloned] public readonly List<Tween> _isPalyingSequence = new();
    [NotCloned] public readonly List<Timer> _isInTimer = new();
    [NotCloned] public Sequence? contentConinSequence, contentHeartSequence;
    /// <summary>
    /// Created in Init. Before that they are null, and the flight methods treat this like a pool
    /// that hands out nothing.
    /// </summary>
    [NotCloned] private NodePool? _coinPool, _labelPool, _burstPool, _pearlPool;

    private static UserInfoModel? Record => UserInfoModel.Current;
    /// <summary>
    /// Reads 0 when there is no current player record.
    /// </summary>
    private static int ServerHeart => Record?.GetInt("server", "heart") ?? 0;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        _defaultTrans = HallFacade.Instance.instanceScene?.DefaultFlyTrans;
        gmChatModel = ModelManager.HasInstance ? ModelManager.Instance.GetModel<GmChatModel>() : null;
        // The pools are made before the listeners are registered, so a notice that brings a grant
        // finds them ready.
        _coinPool = new NodePool(_aniGold);
        _labelPool = new NodePool(_textGainCoin?.GameObject);
        _burstPool = new NodePool(_particle);
        _pearlPool = new NodePool(pearlCollectNode);
        RegisterListener(HeartHelper.NOTICE_CHANGE_HEART, SetShowData);
        RegisterListener(VmConst.Event.NOTICE_GET_GOLD_POS_CALLBACK, ChangeAniStartPos);
        RegisterListener(PropHelper.NOTICE_PROPS_CHANGE, UpdateUI);
        RegisterListener(VmConst.Event.NOTICE_GET_HEART_ANI, HeartContentAction);
        RegisterListener(VmConst.Event.NOTICE_CHANGE_USER, _ => InitView());
        RegisterListener(VmConst.Event.NOTICE_CHANGE_COIN, _ => InitView());
        RegisterListener(VmConst.Event.NOTICE_JOIN_TEAM_FIRST, _ => FirstJoinTeam());
        RegisterListener(VmConst.Event.NOTICE_CHANGE_HOME_BOTTOM_TAB, ChangeTabAni);
        // Both fish notices reuse the tab animation with a fixed page: success acts like opening
        // the leaderboard, which hides the bar, and cancelling acts like the main page, which
        // brings it back.
        RegisterListener(VmConst.Event.NOTICE_FISH_SELECT_SUCCESS, _ => ChangeTabAni((int)VmConst.PageType.leaderboard));
        RegisterListener(VmConst.Event.NOTICE_FISH_SELECT_CANCEL, _ => ChangeTabAni((int)VmConst.PageType.main));
        RegisterListener(VmConst.Event.NOTICE_GMMSG_NEW, _ => SetSupportRedActive());
        RegisterListener(VmConst.Event.NOTICE_GMMSG_GET_RED_CHANGE, _ => SetSupportRedActive());
        RegisterListener(VmConst.Event.NOTICE_USER_INFO_CHANGE, _ => UpdateSettingRed());
        RegisterListener(VmConst.Event.NOTICE_BACK_TO_HALL, _ => UpdateSettingRed());
        addLifeBtn?.OnClick.AddListener(OnClickAddLifeBtn);
        addCoinBtn?.OnClick.AddListener(OnClickShopOnBtn);
        addPearlBtn?.OnClick.AddListener(OnClickAddPearlBtn);
        settingBtn?.OnClick.AddListener(OnClickSettingBtn);
        nextLiveTime?.finishCallback.AddListener(GainAHeart);
        SetSupportRedActive();
        // The coin and label nodes given to the pools are hidden here so that they do not show in
        // the bar themselves.
        if (_aniGold is { ActiveSelf: true }) _aniGold.SetActive(false);
        if (_textGainCoin is { } t && t.GameObject.ActiveSelf) t.GameObject.SetActive(false);
        InitView();
        DevGrant.OnHallTop(this);
    }

    /// <summary>
    /// Redraws the whole bar from the current data; it runs at Init and whenever the user or coin
    /// notice arrives.
    /// </summary>
    public void InitView()
    {
        addCoinObj?.SetActive(LayerConfigModel.Instance?.ShopType ?? false);
        // Comes before the heart count is read below, so that the bar shows the recalculated
        // value.
        HeartHelper.ReCalculate();
        var aquarium = Minigames.Aquarium.MarivelConfigModel.Instance.config.isOpen;
        pearlPanel?.SetActive(aquarium);
        if (aquarium && pearlCountText is not null) pearlCountText.text = Num(PropHelper.GetPropCount(PropHelper.Pearl));
        // The target is read half a second later; until then pearls use the previous value, which
        // is zero at first. Owning the timer by this view ties it to the view's life.
        Timer.Register(0.5f, () => { if (pearlEndPos.Alive()) pearlPos = pearlEndPos!.Position; }, autoDestroyOwner: this);
        _live = ServerHeart;
        SetNowLiveLabel(Num(_live));
        SetNextLiveTimeLabel();
        UpdateSettingRed();
        SetCoin();
    }

    /// <summary>
    /// The invariant format matters because HeartContentAction parses the lives label back into a
    /// number.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ----- lives -----

    public void SetShowData(object? _ = null)
    {
        _live = ServerHeart;
        SetNowLiveLabel(Num(_live));
        SetNextLiveTimeLabel();
    }

    public void SetNowLiveLabel(string text)
    {
        // Unlimited lives swap the number for the badge. The text is written even while hidden, so
        // it is right when the number returns.
        var infinite = HeartHelper.IsInfiniteStrength();
        nowLiveLabel?.GameObject.SetActive(!infinite);
        nowLiveInfitObj?.SetActive(infinite);
        if (nowLiveLabel is not null) nowLiveLabel.text = text;
    }

    public void SetNextLiveTimeLabel()
    {
        if (nextLiveTime is { } timer)
        {
            timer.showFormat = HeartHelper.IsInfiniteStrength() ? CountDownTimer.ShowFormat.hms : CountDownTimer.ShowFormat.ms;
            var t = (long)HeartHelper.GetNextRecoverTimeStamp();
            // A time below 1 means no life is due: the countdown stops and the label says that
            // lives are full. Otherwise the value is the end time of the countdown.
            if (t < 1)
            {
                timer.Stop();
                timer.SetLabel(Word.GetWord("H_lives_full"));
            }
            else timer.SetEndTime(t);
        }
        // Replaces whatever the label held with the record's count, so a partly climbed number
        // jumps to the real one.
        if (nowLiveLabel is not null) nowLiveLabel.text = Num(ServerHeart);
    }

    /// <summary>The next-life countdown ended: the regenerated life is counted and the countdown restarts.</summary>
    public void GainAHeart()
    {
        // The life has to be counted first, because the next line asks for the following recovery
        // time.
        HeartHelper.GainAHeart();
        SetNextLiveTimeLabel();
    }

    /// <summary>One heart reached the lives counter: the count goes up by one and the counter pulses.</summary>
    public void HeartContentAction(object? _)
    {
        // Counts on from the number on screen, not from the record, so hearts landing one after
        // another show 3, 4, 5 whatever the record already holds.
        var shown = int.TryParse(nowLiveLabel?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : _live;
        shown++;
        SetNowLiveLabel(Num(shown));
        if (shown >= VmConst.HeartData.MaxHeart && !HeartHelper.IsInfiniteStrength() && nextLiveTime is { } timer)
        {
            timer.Stop();
            timer.SetLabel(Word.GetWord("H_lives_full"));
        }
        // Stops a pulse still running from the previous heart, so that two do not scale the same
        // node.
        contentHeartSequence?.Kill();
        if (_heartContentActionTrans is { } node)
        {
            contentHeartSequence = ContentAction(node, "");
            contentHeartSequence.OnComplete(() => SendNotification(VmConst.Event.NOTICE_GET_HEART_ANI_END));
        }
        else SendNotification(VmConst.Event.NOTICE_GET_HEART_ANI_END);
        if (nowLiveLabel is not null) PlayContentActionParticle(nowLiveLabel.Transform);
    }

    // ----- settings and avatar -----

    public void SetSupportRedActive()
    {
        // A message that arrives while the chat window is open counts as read, so the dot stays
        // off.
        if (ViewFactory.Instance.IsWindowOpen<Settings.GmChatView>() && gmChatModel is not null) gmChatModel.IsNewMessage = false;
        UpdateSettingRed();
    }

    public void UpdateSettingRed()
    {
        // No chat model means no dot. The avatar is refreshed on the same path, which is how a
        // user-info notice reaches it.
        settingRedNode?.SetActive(gmChatModel?.IsNewMessage ?? false);
        SetAvatar();
    }

    private void SetAvatar()
    {
        var info = PersonalInfoModel.Instance;
        if (info is null) return;
        var record = Record;
        // The picture already shown stays when no sprite is returned; a missing record asks for
        // index 0.
        if (head is not null && info.SetSprites(record?.GetInt("avatar_index") ?? 0, false) is { } photo) head.Sprite = photo;
        if (frame is not null && info.SetSprites(record?.GetInt("avatar_frame_index") ?? 0, true) is { } ring) frame.Sprite = ring;
    }

    // ----- coins -----

    public void SetCoin()
    {
        // Prop id 1 is the coins, here and in the grant and button code below.
        _coin = PropHelper.GetPropCount(1);
        if (gold is not null) gold.text = Num(_coin);
    }

    /// <summary>Queues the start of the next coin grant (an empty payload means the default start, no callback).</summary>
    public void ChangeAniStartPos(object? data) => _aniTempPos.Enqueue(data as GainCoinData);

    /// <summary>A batch of prop changes: pearls fly first, then coins.</summary>
    public void UpdateUI(object? data)
    {
        // A payload of another type is ignored.
        if (data is not IReadOnlyDictionary<int, List<PropInfo>> batch) return;
        GainPearlAni(batch);
        GainCoin(batch);
    }

    public void GainCoin(IReadOnlyDictionary<int, List<PropInfo>> batch)
    {
        if (!batch.TryGetValue(1, out var coins) || coins.Count == 0) return;
        var count = coins[0].count;
        // Spending, or a zero change, is shown at once with no flight. It leaves the queue
        // untouched, so a waiting start point remains for the next real grant.
        if (count < 1)
        {
            _coin += count;
            if (gold is not null) gold.text = Num(_coin);
            return;
        }
        var start = _defaultTrans.Alive() ? _defaultTrans!.Position : Vector3.Zero;
        Action? callback = null;
        if (_aniTempPos.Count > 0)
        {
            // One entry is used per grant. An entry without a position keeps the default start,
            // yet its callback still runs.
            var entry = _aniTempPos.Dequeue();
            if (entry?.pos is { } p) start = p;
            callback = entry?.callback;
        }
        // When the batch also holds prop 2, the coins start 0.8 units further left.
        if (batch.ContainsKey(2)) start.X -= 0.8f * FlyMath.Unit;
        StartGetCoinAni(count, start, callback);
    }

    public void StartGetCoinAni(int count, Vector3 start, Action? callback)
    {
        var n = FlyMath.Pieces(count, FlyMath.MaxCoins);
        // Piece 0 carries the first share and the others carry the second: with n = 4 the counter
        // rises by first + 3 × other in all.
        var (first, other) = FlyMath.Shares(count, n);
        GainCoinLabelAction(count, start);
        var target = _coinParticleTrans.Alive() ? _coinParticleTrans!.Position : Vector3.Zero;
        var arrived = 0;
        for (var i = 0; i < n; i++)
        {
            var coin = _coinPool?.Get(Transform);
            // If the pool gives no node, the share is added straight away and the piece counts as
            // landed, so the total and the final callback do not depend on it.
            if (coin is null) { arrived++; _coin += i == 0 ? first : other; continue; }
            var share = i == 0 ? first : other;
            var t = coin.Transform;
            t.Position = FlyMath.Scatter(start, n);
            t.LocalScale = Vector3.Zero;
            var look = coin.GetComponentInChildren<Image>(true);
            if (look is not null) look.Color = look.Color.WithAlpha(0);
            var seq = Tween.Sequence().SetTarget(t);
            // Pieces leave 0.1 s apart, then grow for 0.5 s and fly for 2 s, so piece 3 lands at
            // 0.3 + 0.5 + 2 = 2.8 s.
            seq.AppendInterval(i * 0.1f);
            seq.AppendCallback(() => coin.GetComponent<FlyingCoin>()?.Play());
            seq.Append(t.ScaleTo(1f, 0.5f));
            if (look is not null) seq.Join(look.FadeTo(1f, 0.5f));
            seq.Append(t.MoveTo(target, 2f).Ease(Ease.InBack));
            seq.AppendCallback(() =>
            {
                _coin += share;
                if (gold is not null) gold.text = Num(_coin);
                _coinPool?.Release(coin);
                CoinContentAction();
                if (_coinParticleTrans.Alive()) PlayContentActionParticle(_coinParticleTrans!);
                // The last piece to land runs the grant's callback, so it runs once however many
                // coins flew.
                if (++arrived == n) callback?.Invoke();
            });
            _isPalyingSequence.Add(seq);
        }
        if (n > 1) GameSetting.PlayEffect("UI_coin_gather");
        // True here just when no piece got a node; no landing will then write the label or run the
        // callback, so both happen now.
        if (arrived == n) { if (gold is not null) gold.text = Num(_coin); callback?.Invoke(); }
    }

    private void CoinContentAction()
    {
        // Coins land 0.1 s apart but a pulse lasts 0.2 s, so the earlier one is cut off before a
        // new one starts.
        contentConinSequence?.Kill();
        if (_contentActionTrans is { } node) contentConinSequence = ContentAction(node, "ui_coin_collect");
    }

    /// <summary>The floating "+N" at the start point: grows in, rises a unit, fades out and goes back to its pool.</summary>
    public void GainCoinLabelAction(int gain, Vector3 start)
    {
        var o = _labelPool?.Get(Transform);
        if (o is null) return;
        var label = o.GetComponent<Text>()!;
        var t = o.Transform;
        t.Position = start;
        // Scale and alpha are reset because a pooled label may come back as its last use left it.
        t.LocalScale = Vector3.Zero;
        label.text = "+" + Num(gain);
        label.Color = label.Color.WithAlpha(0);
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.ScaleTo(1f, 1f));
        seq.Join(label.FadeTo(1f, 0.9f));
        seq.Append(t.MoveTo(start + new Vector3(0, FlyMath.Unit, 0), 3f));
        // Growing takes 1 s and rising 3 s, so the fade placed at 3 s is over at 3.9 s, just
        // before the label is released at 4 s.
        seq.Insert(3f, label.FadeTo(0f, 0.9f));
        seq.AppendCallback(() => _labelPool?.Release(o));
        _isPalyingSequence.Add(seq);
    }

    // ----- pearls -----

    public void GainPearlAni(IReadOnlyDictionary<int, List<PropInfo>> batch)
    {
        if (!batch.TryGetValue(PropHelper.Pearl, out var list) || list.Count == 0) return;
        // Entries are added up, so gains and losses within one batch cancel out; a sum below 1
        // just rewrites the count.
        var sum = list.Sum(p => p.count);
        if (sum < 1)
        {
            if (pearlCountText is not null) pearlCountText.text = Num(PropHelper.GetPropCount(PropHelper.Pearl));
            return;
        }
        GainCoinLabelAction(sum, new Vector3(0, FlyMath.Unit, 0));
        var n = FlyMath.Pieces(sum, FlyMath.MaxPearls);
        for (var i = 0; i < n; i++)
        {
            var pearl = _pearlPool?.Get(Transform);
            // Pearls carry no share, so leaving one out does not distort the count.
            if (pearl is null) continue;
            var t = pearl.Transform;
            t.LocalScale = Vector3.Zero;
            // Hidden until its turn, when the callback places it near the centre and shows it.
            pearl.SetActive(false);
            var seq = Tween.Sequence().SetTarget(t);
            seq.AppendInterval(i * 0.1f);
            seq.AppendCallback(() => { t.Position = FlyMath.Scatter(Vector3.Zero, n); pearl.SetActive(true); });
            seq.Append(t.ScaleTo(1f, 0.2f));
            seq.Append(t.MoveYTo(-FlyMath.Unit, 0.5f));
            seq.Append(t.MoveTo(pearlPos, 1f));
            // Set on the sequence as a whole, unlike the coin flight, where the easing belongs to
            // the move.
            seq.Ease(Ease.InCubic);
            seq.AppendCallback(() =>
            {
                // Each landing writes the owned total from the props, so the number does not climb
                // by shares as the coins do.
                if (pearlCountText is not null) pearlCountText.text = Num(PropHelper.GetPropCount(PropHelper.Pearl));
                _pearlPool?.Release(pearl);
                if (pearlPanel is { } panel)
                {
                    var bump = Tween.Sequence().SetTarget(panel.Transform);
                    bump.Append(panel.Transform.ScaleTo(0.9f, 0.1f)).Append(panel.Transform.ScaleTo(1.1f, 0.1f)).Append(panel.Transform.ScaleTo(1f, 0.1f));
                }
            });
            _isPalyingSequence.Add(seq);
        }
    }

    // ----- pulses and bursts -----

    public Sequence ContentAction(Transform node, string effectName)
    {
        // A pulse that was killed midway can leave the node shrunk, so each new one starts from
        // full size. The sequence is returned for the caller to kill or to await; an empty effect
        // name plays no sound.
        node.LocalScale = Vector3.One;
        var seq = Tween.Sequence().SetTarget(node);
        seq.Append(node.ScaleTo(0.9f, 0.1f).Ease(Ease.InOutBack));
        seq.Append(node.ScaleTo(1f, 0.1f).Ease(Ease.InOutBack));
        if (effectName.Length > 0) GameSetting.PlayEffect(effectName);
        return seq;
    }

    /// <summary>
    /// Borrows a burst for one second at the node's position, then returns it to the pool unless it
    /// has been destroyed meanwhile.
    /// </summary>
    public void PlayContentActionParticle(Transform node)
    {
        var burst = _burstPool?.Get(Transform);
        if (burst is null) return;
        burst.Transform.Position = node.Position;
        burst.GetComponent<Burst>()?.Play();
        var pool = _burstPool;
        Timer? timer = null;
        timer = Timer.Register(1f, () =>
        {
            if (burst.Alive()) pool?.Release(burst);
            if (timer is not null) _isInTimer.Remove(timer);
        }, autoDestroyOwner: this);
        _isInTimer.Add(timer);
    }

    /// <summary>A start point near <paramref name="startPos"/> for one of <paramref name="num"/> flying pieces.</summary>
    public static Vector3 GetetRandomPos(Vector2 startPos, int num) => FlyMath.Scatter(new Vector3(startPos, 0), num);

    // ----- the page -----

    public void ChangeTabAni(object? page)
    {
        if (page is not int index || Transform.ChildCount == 0) return;
        // The level and connection tests apply to the team page alone, since && binds tighter than
        // ||; leaderboard and live always hide the bar. Without a record both levels read 0, so
        // the connection decides.
        var hide = index is (int)VmConst.PageType.leaderboard or (int)VmConst.PageType.live
                   || index == (int)VmConst.PageType.team && (Record?.currentLevel ?? 0) >= (Record?.GetInt("server", "teamInviteGuide", "level") ?? 0) && TCP.IsConnected();
        var y = hide ? (CameraHelper.IsLongerThan16x9 ? HideOffsetLong : HideOffset) : 0f;
        // The first child is what slides, so it must remain first in the hierarchy; this view's
        // own node stays put.
        var body = Transform.GetChild(0);
        // Ends a slide still under way, so that quick tab changes do not pull the body two ways.
        body.KillTweens();
        body.MoveLocalYTo(y, 0.5f);
    }

    // ----- buttons -----

    public void OnClickAddLifeBtn()
    {
        var heart = ServerHeart;
        BIClientLog.HALL_ADD_HEART_BTN_CLICK(heart, PropHelper.GetPropCount(1));
        if (heart != VmConst.HeartData.MaxHeart) ViewFactory.Instance.PopupWindow<HallOutOfLivesWindow>();
        else HallTipWindow.ShowWord("Tips_lives_full");
    }

    public void OnClickShopOnBtn()
    {
        HallFacade.Instance.instanceScene?.PagetView?.PageTo((int)VmConst.PageType.shop);
        BIClientLog.HALL_ADD_COIN_BTN_CLICK(PropHelper.GetPropCount(1), BoosterCounts());
    }

    /// <summary>
    /// Maps prop id to owned count; a repeated id in UserProps would make ToDictionary throw.
    /// </summary>
    internal static Dictionary<int, int> BoosterCounts() => PropHelper.UserProps.ToDictionary(id => id, PropHelper.GetPropCount);

    public void OnClickAddPearlBtn()
    {
        // Both ways need the start level and unused purchases; the ad way also needs an ad that
        // may be shown. At level 25 with start level 20, 1 of 3 coin purchases used and no ad
        // left, the log says "coin"; with both ways open it says "adcoin".
        var (startLevel, coinTimes, adTimes, hasCoin, hasAd) = FrameLinks.PearlRules();
        var level = Record?.currentLevel ?? 0;
        var byCoin = level >= startLevel && hasCoin < coinTimes;
        var byAd = level >= startLevel && hasAd < adTimes && Platform.Ads.TavloController.Instance.CheckCanShowAdBySwitch(Platform.Ads.AdType.Incentive);
        if (byCoin || byAd)
        {
            FrameLinks.OpenBuyPearl();
            BIClientLog.BI_COMMON(204361184, "hall", "pearl_plus", byCoin && byAd ? "adcoin" : byCoin ? "coin" : "ad");
        }
        else
        {
            BIClientLog.BI_COMMON(204361184, "hall", "pearl_plus", "close");
            HallTipWindow.ShowWord("Fish_tip1");
        }
    }

    public void OnClickSettingBtn()
    {
        Settings.HallSettingsWindow.Open();
        BIClientLog.HALL_SETTINGS_TAB_CLICK();
    }

    /// <summary>The first team joined earns 100 coins, which then fly in.</summary>
    public void FirstJoinTeam()
    {
        PropHelper.ChangePropCount(1, 100, VmConst.PROP_FROM.NULL, 0, 0);
        BIClientLog.LIVE_COIN_DETAIL("pro_coins", "join_team", 100);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The two pulses are held in their own fields, not in the list, so they are killed
        // separately.
        contentHeartSequence?.Kill();
        contentConinSequence?.Kill();
        foreach (var s in _isPalyingSequence)
            if (s.IsActive) { s.Pause(); s.Kill(); }
        _isPalyingSequence.Clear();
    }
}
