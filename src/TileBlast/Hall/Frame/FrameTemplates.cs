/*
 * Builds in code the node trees of the hall's top and bottom bars. BuildTop and BuildBottom create
 * a root, add the view component to it, then hang nodes below and store in the view's fields the
 * parts it will drive. The small helpers supply pieces both bars share, such as plus buttons, gain
 * labels and bursts. Parts shown only at times are built inactive, and some serve as templates the
 * views copy. The view finds a few nodes by name, so those names are part of the contract.
 * ShareAlpha, at the end, is a separate component that copies one graphic's alpha to another.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;

namespace TileBlast.Hall.Frame;

/// <summary>The view templates of the hall's top and bottom bars.</summary>
internal static class FrameTemplates
{
    /// <summary>
    /// Indexed by tab, which is also the page index, so it needs at least HallBottomView.Tabs
    /// entries. The order must match the rest of the bar: BuildBottom hangs the team badge on tab 1
    /// and the task badge on tab 4. The second string becomes the key of the caption's WordLabel.
    /// </summary>
    public static readonly (string Icon, string Word)[] TabLook =
    [
        ("icon_leaderboard", "Tab_rank"), ("icon_team", "Tab_team"), ("icon_home", "Tab_home"), ("icon_shop", "Tab_shop"), ("icon_check", "Tab_task"),
    ];

    private static readonly Color PillTop = new(0.11f, 0.07f, 0.33f, 0.78f);

    /// <summary>
    /// The height is fixed at 64 and only the width varies (260 for lives, 190 for coins and
    /// pearls); the sliced image type lets the rounded ends keep their shape at either width.
    /// </summary>
    private static Image Pill(Transform parent, string name, Vector2 position, float width)
    {
        var pill = UiBuild.Image(parent, name, "rounded_white", UiBuild.Top, position, new Vector2(width, 64), ImageType.Sliced);
        pill.Color = PillTop;
        return pill;
    }

    /// <summary>
    /// Anchored to the parent's right edge, so a negative x moves the button inwards. The image is
    /// both what receives the tap and what the button acts on, which is why it is made a raycast
    /// target before the Button is added.
    /// </summary>
    private static Button PlusButton(Transform parent, string name, Vector2 position)
    {
        var img = UiBuild.Image(parent, name, "btn_round_green", UiBuild.Right, position, new Vector2(58, 58));
        img.RaycastTarget = true;
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedScale = 0.88f;
        UiBuild.Image(img.Transform, "icon", "icon_plus", UiBuild.Middle, new Vector2(0, 2), new Vector2(34, 34));
        return b;
    }

    /// <summary>
    /// The "+0" is only a starting text; the flight code writes the real amount into a copy. Best
    /// fit is off so the label stays at size 46 whatever the number, and the node is inactive
    /// because it serves as a template.
    /// </summary>
    private static Text GainLabel(Transform parent, string name, Color outline)
    {
        var t = UiBuild.Title(parent, name, "+0", 46, UiBuild.Middle, Vector2.Zero, new Vector2(220, 70), outline);
        t.ResizeTextForBestFit = false;
        t.GameObject.SetActive(false);
        return t;
    }

    /// <summary>
    /// Ring and sparkles start at alpha 0, so activating the node shows nothing until Burst.Play
    /// raises their alpha. Play changes only the alpha, so the tint given here is the colour the
    /// ring has in the burst.
    /// </summary>
    private static GameObject BurstTemplate(Transform parent, string name, Color tint)
    {
        var rt = UiBuild.Node(parent, name, UiBuild.Middle, Vector2.Zero, new Vector2(10, 10));
        var burst = rt.GameObject.AddComponent<Burst>();
        burst.ring = UiBuild.Image(rt, "ring", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150));
        burst.ring.Color = tint.WithAlpha(0);
        // Burst.Play spreads the sparkles by the array's length: six entries put them 60 degrees
        // apart, the first at 0.4 radians.
        burst.sparkles = new Image?[6];
        for (var i = 0; i < 6; i++)
        {
            var s = UiBuild.Image(rt, "sparkle" + i, "icon_star", UiBuild.Middle, Vector2.Zero, new Vector2(26, 26));
            s.Color = Color.White.WithAlpha(0);
            burst.sparkles[i] = s;
        }
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>
    /// Builds the top bar for HallTopView. The pieces that should slide away go under "body"; the
    /// flying pieces hang from the root.
    /// </summary>
    [SkinTemplate(HallTopView.resourceFile)]
    internal static GameObject BuildTop()
    {
        var o = GameObject.CreateUI("hall_top");
        var rt = o.RectTransform!;
        // Both anchors lie on the parent's top edge, from its left to its right end. A size delta
        // of 0 in x therefore means the parent's full width, while 150 is the real height,
        // measured down from the top pivot.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 150);
        rt.AnchoredPosition = Vector2.Zero;
        var view = o.AddComponent<HallTopView>();

        // The first child holds everything that slides away on pages with a header.
        var body = UiBuild.Node(rt, "body", UiBuild.Top, Vector2.Zero, new Vector2(720, 150), new Vector2(0.5f, 1f));
        // Made first among the body's children so the avatar and pills are drawn over it. It is 40
        // wider than the body, and it fades from alpha 0.55 to 0 in one colour, leaving no hard
        // lower edge.
        var shade = UiBuild.Node(body, "shade", UiBuild.Top, Vector2.Zero, new Vector2(760, 170), new Vector2(0.5f, 1f));
        var shadeFace = shade.GameObject.AddComponent<Panel>();
        shadeFace.Color = new Color(0.16f, 0.08f, 0.42f, 0.55f);
        shadeFace.BottomColor = new Color(0.16f, 0.08f, 0.42f, 0f);

        // Avatar: the settings button, with its frame, a small gear and the support chat's red dot.
        var avatar = UiBuild.Image(body, "avatar", "images/ui/PersonalInfo/head/personalinfo_head_default", UiBuild.Top, new Vector2(-296, -76), new Vector2(96, 96));
        avatar.RaycastTarget = true;
        view.head = avatar;
        // At 116 against the avatar's 96, the frame stands out 10 on each side.
        view.frame = UiBuild.Image(avatar.Transform, "frame", "images/ui/PersonalInfo/frame/personalinfo_frame_default", UiBuild.Middle, Vector2.Zero, new Vector2(116, 116), ImageType.Sliced);
        var settings = avatar.GameObject.AddComponent<Button>();
        settings.TargetGraphic = avatar;
        settings.PressedScale = 0.92f;
        view.settingBtn = settings;
        UiBuild.Image(avatar.Transform, "gear", "icon_gear", UiBuild.Middle, new Vector2(38, -38), new Vector2(44, 44));
        var red = UiBuild.Image(avatar.Transform, "red", "btn_round_red", UiBuild.Middle, new Vector2(40, 40), new Vector2(30, 30));
        view.settingRedNode = red.GameObject;
        red.GameObject.SetActive(false);

        // Lives: a heart holding the count (or the unlimited badge), the countdown, the plus button.
        var lives = Pill(body, "lives", new Vector2(-40, -76), 260);
        var heartHolder = UiBuild.Node(lives.Transform, "heart", UiBuild.Left, new Vector2(6, 2), new Vector2(86, 86));
        // The heart has a canvas of its own so that HallBottomView can lift it above other layers
        // while the unlimited-lives badge flies in, then put it back. Icon, count and infinite
        // badge are children of this holder and so rise together.
        view._heartCanvas = heartHolder.GameObject.AddComponent<Canvas>();
        view._heartContentActionTrans = heartHolder;
        UiBuild.Image(heartHolder, "icon", "icon_heart", UiBuild.Middle, Vector2.Zero, new Vector2(86, 86));
        var count = UiBuild.Title(heartHolder, "count", "5", 38, UiBuild.Middle, new Vector2(0, 2), new Vector2(70, 56), Color.FromBytes(150, 20, 40));
        // This label is also a landing point: HallBottomView sends the unlimited-lives badge to
        // its position, and the hearts of a count below 1.
        view.nowLiveLabel = count;
        var infinite = UiBuild.Image(heartHolder, "infinite", "icon_heart_infinite", UiBuild.Middle, Vector2.Zero, new Vector2(86, 86));
        view.nowLiveInfitObj = infinite.GameObject;
        infinite.GameObject.SetActive(false);
        var time = UiBuild.Label(lives.Transform, "time", "", 30, Color.White, UiBuild.Middle, new Vector2(0, 0), new Vector2(120, 48));
        time.OutlineWidth = 2;
        time.OutlineColor = Color.FromBytes(30, 20, 80, 200);
        var countdown = time.GameObject.AddComponent<CountDownTimer>();
        countdown.finishShowText = "H_lives_full";
        countdown.showFormat = CountDownTimer.ShowFormat.ms;
        view.nextLiveTime = countdown;
        var addLife = PlusButton(lives.Transform, "addlive", new Vector2(-34, 0));
        view.addLifeBtn = addLife;
        // Granted hearts land on this button, and HallBottomView pulses its scale when one
        // arrives.
        view.addlivetran = addLife.Transform;

        // Coins: the coin (where coins land), the count, the plus button while the shop is open.
        var coins = Pill(body, "coins", new Vector2(238, -76), 190);
        var coinHolder = UiBuild.Node(coins.Transform, "coin", UiBuild.Left, new Vector2(4, 2), new Vector2(80, 80));
        // One holder fills both fields, so a scale applied through the first also scales the node
        // that the second points to.
        view._contentActionTrans = coinHolder;
        view._coinParticleTrans = coinHolder;
        UiBuild.Image(coinHolder, "icon", "icon_coin", UiBuild.Middle, Vector2.Zero, new Vector2(80, 80));
        // The count has the pill between the coin and the plus to itself (a long one shrinks), never under the plus.
        var gold = UiBuild.Title(coins.Transform, "gold", "0", 36, UiBuild.Middle, new Vector2(16, 2), new Vector2(60, 54), Color.FromBytes(120, 70, 10));
        // Taking positions as centres, the count ends 46 right of the pill's middle (16 + 30),
        // exactly where the plus begins (95 - 20 - 29). A wider count or a larger plus would make
        // them overlap, so long numbers shrink instead, down to size 20.
        gold.ResizeTextForBestFit = true;
        gold.ResizeTextMinSize = 20;
        gold.ResizeTextMaxSize = 36;
        view.gold = gold;
        var addCoin = PlusButton(coins.Transform, "addcoin", new Vector2(-20, 0));
        view.addCoinBtn = addCoin;
        view.addCoinObj = addCoin.GameObject;
        addCoin.GameObject.SetActive(false);

        // Pearls, under the coins, only while the aquarium is open.
        var pearls = Pill(body, "pearls", new Vector2(238, -148), 190);
        view.pearlPanel = pearls.GameObject;
        var pearlIcon = UiBuild.Image(pearls.Transform, "icon", "icon_pearl", UiBuild.Left, new Vector2(4, 0), new Vector2(64, 64));
        view.pearlEndPos = pearlIcon.Transform;
        view.pearlCountText = UiBuild.Title(pearls.Transform, "count", "0", 32, UiBuild.Middle, new Vector2(10, 2), new Vector2(72, 50));
        view.pearlCountText.ResizeTextForBestFit = true;
        view.pearlCountText.ResizeTextMinSize = 18;
        view.pearlCountText.ResizeTextMaxSize = 32;
        var addPearl = PlusButton(pearls.Transform, "addpearl", new Vector2(-20, 0));
        view.addPearlBtn = addPearl;
        // Hiding the pill hides its icon, count and plus button too, so the view needs to switch
        // only pearlPanel.
        pearls.GameObject.SetActive(false);

        // An empty marker without a picture: it only gives the view a position at the middle of
        // the bar.
        view.collectTrans = UiBuild.Node(body, "collect", UiBuild.Top, new Vector2(0, -76), new Vector2(10, 10));

        // Flying pieces: coin, pearl, "+N" label and the burst (templates, hidden).
        var coin = UiBuild.Node(rt, "aniGold", UiBuild.Middle, Vector2.Zero, new Vector2(64, 64));
        var face = UiBuild.Image(coin, "face", "icon_coin", UiBuild.Middle, Vector2.Zero, new Vector2(64, 64));
        // The spin rescales only the "face" child in x, between 0.15 and 1, which leaves the scale
        // of the coin node itself free for the flight.
        coin.GameObject.AddComponent<FlyingCoin>().face = face.Transform;
        view._aniGold = coin.GameObject;
        coin.GameObject.SetActive(false);
        var pearl = UiBuild.Image(rt, "pearlCollect", "icon_pearl", UiBuild.Middle, Vector2.Zero, new Vector2(54, 54));
        view.pearlCollectNode = pearl.GameObject;
        pearl.GameObject.SetActive(false);
        view._textGainCoin = GainLabel(rt, "textGainCoin", Color.FromBytes(150, 90, 0));
        view._particle = BurstTemplate(rt, "particle", Color.FromBytes(255, 230, 120));
        return o;
    }

    /// <summary>
    /// Builds the bottom bar for HallBottomView. The tab loop must run before the badges are made,
    /// because they are parented to view.allBtn[1] and view.allBtn[4].
    /// </summary>
    [SkinTemplate(HallBottomView.resourceFile)]
    internal static GameObject BuildBottom()
    {
        var o = GameObject.CreateUI("hall_bottom");
        var rt = o.RectTransform!;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, 150);
        rt.AnchoredPosition = Vector2.Zero;
        var view = o.AddComponent<HallBottomView>();

        // Set 20 below the bottom edge and 170 high, so its top lands at 150, the height of the
        // bar's root, and its lower strip falls outside.
        var bar = UiBuild.Node(rt, "bar", UiBuild.Bottom, new Vector2(0, -20), new Vector2(760, 170), new Vector2(0.5f, 0f));
        var face = bar.GameObject.AddComponent<Panel>();
        face.Color = Color.FromBytes(92, 66, 214);
        face.BottomColor = Color.FromBytes(48, 28, 140);
        face.CornerRadius = 44;
        var rim = UiBuild.Node(bar, "rim", UiBuild.Top, new Vector2(0, -6), new Vector2(740, 8));
        var rimFace = rim.GameObject.AddComponent<Panel>();
        rimFace.Color = Color.FromBytes(170, 150, 255, 160);
        rimFace.BottomColor = Color.FromBytes(170, 150, 255, 0);
        rimFace.CornerRadius = 4;

        // The group lets one tab be lit at a time: lighting one turns the previous one off, and
        // HallBottomView relies on that "off" change to hide the old tab's caption and rest its
        // icon.
        var group = rt.GameObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < HallBottomView.Tabs; i++)
        {
            var (iconName, word) = TabLook[i];
            // The anchors put the tab centres at 0.1, 0.3, 0.5, 0.7 and 0.9 of the bar's width. On
            // a bar 720 wide a fifth is 144, the tab's own width, so neighbours touch without
            // overlapping.
            var tab = UiBuild.Node(rt, "tab" + i, new Vector2(0.1f + 0.2f * i, 0), new Vector2(0, 70), new Vector2(144, 140));
            var hit = tab.GameObject.AddComponent<Empty4Raycast>();
            _ = hit;
            // The lit face stays inside the tab's fifth of the bar, clear of the screen edge and of its neighbours.
            var glow = UiBuild.Image(tab, "on", "tab_selected", UiBuild.Middle, new Vector2(0, 6), new Vector2(132, 146), ImageType.Sliced);
            var toggle = tab.GameObject.AddComponent<Toggle>();
            // The glow is the toggle's graphic, so it follows the on state without code in the
            // view.
            toggle.Graphic = glow;
            toggle.Group = group;
            // TabPop scales and lifts this inner node, so the tab's touch area, glow and caption
            // stay still during the pop.
            var iconRoot = UiBuild.Node(tab, "iconRoot", UiBuild.Middle, new Vector2(0, 6), new Vector2(96, 96));
            UiBuild.Image(iconRoot, "icon", iconName, UiBuild.Middle, Vector2.Zero, new Vector2(88, 88));
            var pop = tab.GameObject.AddComponent<TabPop>();
            pop.icon = iconRoot;
            view.allBtn[i] = toggle;
            view.ani[i] = pop;
            // The caption of the lit tab sits on its face with a margin all round, and shrinks there to fit.
            var panel = UiBuild.Node(tab, "Panel", UiBuild.Bottom, new Vector2(0, 24), new Vector2(112, 36));
            var label = UiBuild.Title(panel, "label", "", 28, UiBuild.Middle, Vector2.Zero, new Vector2(112, 36), Color.FromBytes(60, 30, 130));
            // The label is created empty, and its text comes from this word key.
            label.GameObject.AddComponent<WordLabel>().key = word;
            label.GameObject.SetActive(false);
        }

        // The team badge (green: lives to ask for; red: teammates to help) and the tasks badge.
        var team = UiBuild.Node(view.allBtn[1]!.Transform, "teamCount", UiBuild.Middle, new Vector2(40, 44), new Vector2(40, 40));
        view.teamCountNode = team.GameObject;
        var green = UiBuild.Image(team, "green", "btn_round_green", UiBuild.Middle, Vector2.Zero, new Vector2(40, 40));
        view.teamNotificationCountLabel = UiBuild.Title(green.Transform, "num", "1", 24, UiBuild.Middle, new Vector2(0, 1), new Vector2(36, 32));
        var redBadge = UiBuild.Image(team, "red", "btn_round_red", UiBuild.Middle, Vector2.Zero, new Vector2(40, 40));
        view.teamNotificationCountRedLabel = UiBuild.Title(redBadge.Transform, "num", "1", 24, UiBuild.Middle, new Vector2(0, 1), new Vector2(36, 32));
        team.GameObject.SetActive(false);
        var task = UiBuild.Image(view.allBtn[4]!.Transform, "taskNotice", "btn_round_red", UiBuild.Middle, new Vector2(40, 44), new Vector2(40, 40));
        UiBuild.Title(task.Transform, "mark", "!", 26, UiBuild.Middle, new Vector2(0, 1), new Vector2(36, 32));
        view.taskNoticeObj = task.GameObject;
        task.GameObject.SetActive(false);

        // Flying hearts, their "+N", the burst at the add-lives button and the unlimited-lives badge.
        var heart = UiBuild.Image(rt, "aniHeart", "icon_heart", UiBuild.Middle, Vector2.Zero, new Vector2(70, 70));
        view._aniHeart = heart.GameObject;
        heart.GameObject.SetActive(false);
        view._textGainHeart = GainLabel(rt, "textGainHeart", Color.FromBytes(160, 20, 50));
        // Unlike the hearts, the burst and the unlimited-lives badge are not copied; the view
        // plays these very nodes again each time.
        view._particle = BurstTemplate(rt, "particle", Color.FromBytes(255, 140, 160));
        var badge = UiBuild.Image(rt, "heartTime", "icon_heart_infinite", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150));
        view.heartTimeCanvas = badge.GameObject;
        badge.GameObject.SetActive(false);

        // Added last, so it lies above the tabs built before it. HallBottomView.MaskShown reports
        // whether it is active.
        var mask = UiBuild.Stretch(rt, "maskNode");
        mask.GameObject.AddComponent<Empty4Raycast>();
        view.maskNode = mask.GameObject;
        mask.GameObject.SetActive(false);
        return o;
    }
}

/// <summary>Keeps another image's alpha equal to this one's (a flying piece fades as one).</summary>
public sealed class ShareAlpha : Component
{
    public Graphic? target;
    /// <summary>
    /// Excluded from cloning, so a copied node looks up its own graphic instead of holding on to
    /// the template's.
    /// </summary>
    [NotCloned] private Graphic? _self;

    /// <summary>
    /// Runs after the frame's Update calls, so an alpha changed there is passed on in the same
    /// frame.
    /// </summary>
    protected override void LateUpdate()
    {
        _self ??= GetComponent<Graphic>();
        if (_self is null || target is null) return;
        // Writes only on a difference, which spares the target a colour change in frames without a
        // fade; its red, green and blue are kept.
        if (target.Color.A != _self.Color.A) target.Color = target.Color.WithAlpha(_self.Color.A);
    }
}
