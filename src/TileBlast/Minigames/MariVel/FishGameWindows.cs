/*
 * Runs the windows around the fluid mini-game: one previews the rewards and starts it, one claims
 * them after a win, and one offers a retry after a loss. They read the drawn rewards from the
 * shared GameFishModel02 instance and hold little state of their own. FishWindows supplies the
 * common analytics, frame, buttons and entry into the game. Start and retry go through EnterGame,
 * while claim and the fail window's close return to the hall through GameLoadingScene. Each
 * BuildTemplate assembles its window's objects and wires the click handlers; OnShow then fills in
 * whatever depends on the current level.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Rewards;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Finish;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using GameFishModel02 = TileBlast.Minigames.Fluid.GameFishModel02;

namespace TileBlast.Minigames.MariVel;

/// <summary>What the three mini-game windows share: their analytics and the way into the game.</summary>
internal static class FishWindows
{
    public const int BiShow = 204364003, BiButton = 204364004;
    /// <summary>
    /// Caps both reward rows and sets how many slots the start window builds. The 2.5 in that
    /// window's BuildTemplate is (6 - 1) / 2, so it has to change together with this number.
    /// </summary>
    public const int MaxRewards = 6;

    private static GameFishModel02 Model => GameFishModel02.Instance;

    public static void Shown(string window) =>
        BIClientLog.BI_COMMON(BiShow, [Model.biPosition, window, .. Model.BiTail()]);

    /// <summary>
    /// The button name goes in before the model's tail, so the tail values start one place later
    /// than in Shown.
    /// </summary>
    public static void Pressed(string window, string button) =>
        BIClientLog.BI_COMMON(BiButton, [Model.biPosition, window, button, .. Model.BiTail()]);

    /// <summary>The loading screen covers the screen and the mini-game's scene is entered under it.</summary>
    public static void EnterGame()
    {
        // Without a loading screen there is nothing to switch scenes with, so this only logs and
        // returns. Callers get no result and report their button press either way.
        if (GameLoadingScene.Instance is not { } loading)
        {
            Log.Warning("no loading screen: the fluid mini-game cannot be entered");
            return;
        }
        // GoToFishGame is handed over as a callback, not called here; the loading screen runs it.
        loading.Show(loading.GoToFishGame, new SwitchSceneData(false, LoadingType.Fish));
    }

    /// <summary>The amount a preview slot shows: the count, for timed boosters followed by their minutes.</summary>
    public static string PreviewText(GameFishModel02.RewardItemConfig r)
    {
        var text = r.count.ToString(CultureInfo.InvariantCulture);
        if (r.id is >= 10 and <= 16) text += string.Format(CultureInfo.InvariantCulture, "{0}min", r.seconds / 60);
        return text;
    }

    /// <summary>The window's face: a titled frame with the goal fish above its rewards.</summary>
    public static Image Face(BaseWindow window, string titleKey, string picture)
    {
        var panel = UiBuild.WordFrame(window, new Vector2(640, 720), titleKey, "title_banner_blue");
        UiBuild.Image(panel.Transform, "glow", "glow", UiBuild.Top, new Vector2(0, -230), new Vector2(360, 300)).Color = new Color(0.6f, 0.9f, 1, 0.5f);
        UiBuild.Image(panel.Transform, "fish", picture, UiBuild.Top, new Vector2(0, -230), new Vector2(240, 200));
        return panel;
    }

    public static void Button(Transform panel, string name, string sprite, string word, Vector2 at, Action click)
    {
        // The button is made with an empty caption because its text is a separate label bound to
        // the word key, with an ink colour chosen to suit the sprite.
        var b = UiBuild.Button(panel, name, sprite, "", UiBuild.Bottom, at, new Vector2(300, 110), click);
        WordLabel.Bind(UiBuild.Title(b.Transform, "label", "", 42, UiBuild.Middle, new Vector2(0, 4), new Vector2(270, 90), UiBuild.ButtonInk(sprite)), word);
    }
}

/// <summary>Previews the drawn rewards of the armed small level and starts the game.</summary>
public sealed class FishGameStartWindow : BaseWindow
{
    /// <summary>
    /// Ties the window to its builder: the SkinTemplate attribute on BuildTemplate carries this
    /// same path.
    /// </summary>
    public const string resourceFile = "prefabs/marivel/marivel_view/pupop_fish_game_start";
    public const string Param_GameScene = "gameScene";

    public Transform? rewardParent;
    public bool _isAdd;

    public override void OnShow(params object?[] param)
    {
        FishWindows.Shown(nameof(FishGameStartWindow));
        base.OnShow(param);
        // The flag is the second argument and is optional; when it is missing or not a bool,
        // _isAdd keeps the value it had.
        if (param.Length > 1 && param[1] is bool isAd) _isAdd = isAd;
        var rewards = GameFishModel02.Instance.GetRewardItemConfigArr();
        if (rewardParent is not null)
        {
            // All slots are hidden first, so a show with fewer rewards than the last one leaves no
            // old icons standing. The loop after it stops at the smallest of rewards, MaxRewards
            // and existing slots, which keeps both indexes in range.
            for (var i = 0; i < rewardParent.ChildCount; i++) rewardParent.GetChild(i).GameObject.SetActive(false);
            for (var i = 0; i < Math.Min(rewards.Length, Math.Min(FishWindows.MaxRewards, rewardParent.ChildCount)); i++)
            {
                var slot = rewardParent.GetChild(i);
                slot.GameObject.SetActive(true);
                // The shown slots stand centred in their row.
                if (slot is RectTransform rect) rect.AnchoredPosition = new Vector2((i - (Math.Min(rewards.Length, FishWindows.MaxRewards) - 1) / 2f) * 96, 0);
                // The search includes inactive children, so a slot's icon is found whatever its
                // state.
                if (slot.GameObject.GetComponentInChildren<Image>(true) is { } image) image.Sprite = UiBuild.Sprite(RewardIcon.SpritePath(rewards[i].id));
                if (slot.GameObject.GetComponentInChildren<Text>(true) is { } label) label.text = FishWindows.PreviewText(rewards[i]);
            }
        }
        // Applies only when the window was opened with the ad flag and the success ad window still
        // exists. OnClickCloseBtn makes the same check before it sets that window's ad up again.
        if (_isAdd && ViewFactory.Instance.GetWindow<GameSuccessAdWindow>() is not null) TavloController.Instance.hideNativeFeedAd();
    }

    public void OnClickCloseBtn()
    {
        if (_isAdd && ViewFactory.Instance.GetWindow<GameSuccessAdWindow>() is { } ad) ad.SetupInfoAd();
        Close();
        FishWindows.Pressed(nameof(FishGameStartWindow), "close_btn");
    }

    public void OnClickStartBtn()
    {
        // The window is not closed here; the loading screen comes up over it.
        FishWindows.EnterGame();
        FishWindows.Pressed(nameof(FishGameStartWindow), "start_btn");
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<FishGameStartWindow>("pupop_fish_game_start");
        var panel = FishWindows.Face(window, "Fish_start_title", "images/fluid/fish_happy");
        UiBuild.CloseButton(panel.Transform, window.OnClickCloseBtn);
        WordLabel.Bind(UiBuild.Label(panel.Transform, "tip", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 10), new Vector2(560, 80)), "Fish_start_tip");
        var slots = UiBuild.Node(panel.Transform, "rewardParent", UiBuild.Middle, new Vector2(0, -110), new Vector2(600, 130));
        for (var i = 0; i < FishWindows.MaxRewards; i++)
        {
            // Six slots stand 96 apart from -240 to 240. This is only the starting layout, as
            // OnShow centres the slots it uses: two rewards end up at -48 and 48.
            var slot = UiBuild.Node(slots, "slot" + i.ToString(CultureInfo.InvariantCulture), UiBuild.Middle, new Vector2((i - 2.5f) * 96, 0), new Vector2(90, 110));
            UiBuild.Image(slot, "icon", "glow", UiBuild.Middle, new Vector2(0, 12), new Vector2(80, 80));
            UiBuild.Title(slot, "count", "", 24, UiBuild.Bottom, new Vector2(0, 12), new Vector2(96, 32));
            slot.GameObject.SetActive(false);
        }
        // OnShow fills the slots through this reference and skips the rewards when it is null.
        window.rewardParent = slots;
        FishWindows.Button(panel.Transform, "startBtn", "btn_green", "Fish_start_btn", new Vector2(0, 80), window.OnClickStartBtn);
        return window.GameObject;
    }
}

/// <summary>Shows the won rewards; the claim marks the small level passed and goes back to the hall, where they are granted.</summary>
public sealed class FishGameSuccessWindow : BaseWindow
{
    public const string resourceFile = "prefabs/marivel/marivel_view/pupop_fish_game_success";

    public Transform? rewardParent;

    public override void OnShow(params object?[] param)
    {
        FishWindows.Shown(nameof(FishGameSuccessWindow));
        base.OnShow(param);
        if (rewardParent is null) return;
        var rewards = GameFishModel02.Instance.GetRewardItemConfigArr();
        var shown = Math.Min(rewards.Length, FishWindows.MaxRewards);
        for (var i = 0; i < shown; i++)
        {
            // Unlike the start window, the nodes are made here to fit the number of rewards. They
            // are 100 apart around the middle: three stand at -100, 0 and 100, and six reach from
            // -250 to 250, which fits the 600 wide row. With no rewards the loop does not run.
            var node = UiBuild.Node(rewardParent, "reward" + i.ToString(CultureInfo.InvariantCulture), UiBuild.Middle,
                new Vector2((i - (shown - 1) / 2f) * 100, 0), new Vector2(96, 96));
            node.LocalScale = Vector3.One;
            PropSlots.AddPropToBlockNode(node, rewards[i].id, rewards[i].count);
        }
    }

    public void OnClickStartBtn()
    {
        var model = GameFishModel02.Instance;
        // The order matters: the pass is recorded and the listener registered before the return
        // begins, so the loading notice cannot arrive unheard. The callback holds the model rather
        // than the window, so it does not rely on the window lasting until then, and isOnce keeps
        // later loadings from triggering it again.
        model.SetSmallLevelPass(true);
        // The rewards are granted once the hall is up again, whatever else the hall's return sequence does.
        EventManager.Instance.RegisterListener("NOTICE_LOADING_FINISH", _ => model.CheckSmallReward(), model, isOnce: true);
        GameLoadingScene.Instance?.ReturnFromSmallGame();
        FishWindows.Pressed(nameof(FishGameSuccessWindow), "claim_btn");
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<FishGameSuccessWindow>("pupop_fish_game_success");
        window._canCloseBySys = false;
        var panel = FishWindows.Face(window, "Fish_win_title", "images/fluid/fish_happy");
        WordLabel.Bind(UiBuild.Label(panel.Transform, "tip", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 10), new Vector2(560, 80)), "Fish_win_tip");
        window.rewardParent = UiBuild.Node(panel.Transform, "rewardParent", UiBuild.Middle, new Vector2(0, -110), new Vector2(600, 120));
        // No close button is built for this window, so the claim is the button that leaves it, and
        // with it the pass is always recorded first.
        FishWindows.Button(panel.Transform, "claimBtn", "btn_green", "Fish_claim_btn", new Vector2(0, 80), window.OnClickStartBtn);
        return window.GameObject;
    }
}

/// <summary>Offers a retry of the same small level or the way back to the hall.</summary>
public sealed class FishGameFailWindow : BaseWindow
{
    public const string resourceFile = "prefabs/marivel/marivel_view/pupop_fish_game_fail";

    public override void OnShow(params object?[] param)
    {
        FishWindows.Shown(nameof(FishGameFailWindow));
        base.OnShow(param);
    }

    public void OnClickCloseBtn()
    {
        // With no loading screen the return is skipped, but the press is still reported.
        GameLoadingScene.Instance?.ReturnFromSmallGame();
        FishWindows.Pressed(nameof(FishGameFailWindow), "close_btn");
    }

    public void OnClickRetryBtn()
    {
        // Takes the same way in as the start button and changes nothing in the model, so the small
        // level and its drawn rewards stay as they were.
        FishWindows.EnterGame();
        FishWindows.Pressed(nameof(FishGameFailWindow), "retry_btn");
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<FishGameFailWindow>("pupop_fish_game_fail");
        window._canCloseBySys = false;
        var panel = FishWindows.Face(window, "Fish_fail_title", "images/fluid/fish_sad");
        UiBuild.CloseButton(panel.Transform, window.OnClickCloseBtn);
        // There is no rewards row here, so the tip stands lower than in the other windows and gets
        // 120 units of height instead of 80.
        WordLabel.Bind(UiBuild.Label(panel.Transform, "tip", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -40), new Vector2(560, 120)), "Fish_fail_tip");
        FishWindows.Button(panel.Transform, "retryBtn", "btn_green", "Fish_retry_btn", new Vector2(0, 80), window.OnClickRetryBtn);
        return window.GameObject;
    }
}
