using System.Reflection;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Framework.Views;
using TileBlast.Hall;
using TileBlast.Protocol;

namespace TileBlast.Startup;

/// <summary>What the back key needs of the windows: which are open, the top window, and the buttons it presses.</summary>
public interface IBackKeyWindows
{
    /// <summary>Whether the registered window of the class (by simple class name) is open.</summary>
    bool IsOpen(string className);
    /// <summary>Whether a window of the class is registered (open or not).</summary>
    bool IsRegistered(string className);
    /// <summary>Whether a top window exists, and whether the system may close it.</summary>
    bool HasTopWindow { get; }
    bool TopCanCloseBySys { get; }
    void CloseTop();
    /// <summary>The top window handles the key itself.</summary>
    void TopReturn();
    /// <summary>Runs a button handler of the open window of the class ("Close" closes it).</summary>
    void Press(string className, string handler);
    /// <summary>The content time of the success window with the ad (a very large value before its content shows).</summary>
    float SuccessAdTime0 { get; }
    /// <summary>The state of the player card window, or null when it is not open.</summary>
    string? PlayerCardState { get; }
    /// <summary>Opens the quit confirmation.</summary>
    void OpenQuit();
}

/// <summary>What the back key needs of the running level scene.</summary>
public interface IBackKeyLevel
{
    /// <summary>The first child of the tutorial node is shown.</summary>
    bool GuideShown { get; }
    /// <summary>The first child of the booster bar is shown (a booster is being used).</summary>
    bool BoosterShown { get; }
}

/// <summary>
/// The back key (Escape), handled in one place by a fixed order of rules: blocking windows ignore it; a closable top
/// window gets a specific button or closes; a window that decides for itself gets its return handler; with no window
/// the level or hall offers to quit. Lives on the persistent object "InputManager".
/// </summary>
public sealed class InputManager : Component
{
    public const float SuccessAdDelay = 3f;

    public static InputManager? Instance { get; private set; }

    /// <summary>The scaled clock while the success window with the ad is open.</summary>
    public float timer;

    /// <summary>The windows the rules read: the window registry's, bound by the shell's start.</summary>
    public static IBackKeyWindows Windows { get; set; } = new RegistryWindows();
    /// <summary>The running level scene, or none.</summary>
    private static IBackKeyLevel? Level => GameFacade.InstanceScene is { IsAlive: true } scene ? scene : null;

    /// <summary>Reads the windows from the window registry (the shell's start, a full restart).</summary>
    public static void ResetLinks() => Windows = new RegistryWindows();

    public static readonly IReadOnlyList<string> BlockingWindows =
    [
        nameof(Hall.Chests.OpenChestWindow), "HallGuideWindow", nameof(Hall.Chests.WinStarWindow), "GameCelebrationWindow", "HallDailyCollectWindow",
        nameof(Hall.Gifts.HallRewardWindow), "ADRewardStartGameWindow", "ADRewardCoinWindow", "ADSurprisedBoxGameOverWindow",
    ];

    /// <summary>The windows that get the key first, in order, with the handler it runs ("Close" closes the window).</summary>
    public static readonly IReadOnlyList<(string Window, string Handler)> ButtonWindows =
    [
        ("HallShopBuySuccess", "Close"),
        ("GameNoMovesWindow", "OnClickExitBtn"),
        ("GameFailedWindow", "OnClickExitBtn"),
        ("GameSuccessWindow", "OnClickContinueBtn"),
        ("GameSuccessAdWindow", "OnClickContinueBtn"),
        ("GameSuccessDanceWindow", "OnClickContinueBtn"),
        ("HallTeamEditWindow", "OnClickCloseBtn"),
        ("HallTeamDelmsgWindow", "OnClickCloseBtn"),
        ("HallOutOfLivesWindow", "OnClickCloseBtn"),
        ("HallBuyPropWindow", "OnClickCloseBtn"),
        ("MonthActivityWindow", "OnClickCloseBtn"),
        ("GameShopWindow", "OnClickCloseBtn"),
        ("RedPaperHwOpenWindow", "OnClickCloseBtn"),
    ];

    protected override void Awake()
    {
        Input.MultiTouchEnabled = false;
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        if (Windows.IsOpen("GameSuccessAdWindow")) timer = Time.time;
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        try
        {
            OnBack();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            SafeLog.Exception(e, "back key");
            throw;
        }
    }

    /// <summary>The rules of one back-key release.</summary>
    public void OnBack()
    {
        var w = Windows;
        foreach (var name in BlockingWindows)
            if (w.IsOpen(name)) return;
        var gaming = ShellLinks.RunningData()?.isGaming ?? false;
        var level = Level;
        if (w.HasTopWindow && w.TopCanCloseBySys)
        {
            if (gaming && level is { GuideShown: true }) return;
            foreach (var (window, handler) in ButtonWindows)
            {
                if (!w.IsOpen(window)) continue;
                if (window == "GameSuccessAdWindow" && timer - w.SuccessAdTime0 <= SuccessAdDelay) return;
                w.Press(window, handler);
                return;
            }
            w.CloseTop();
            if (w.IsRegistered("GameSetWindow"))
            {
                w.OpenQuit();
                return;
            }
            if (gaming) return;
            if (HallFacade.Instance.instanceScene?.HallBottomView is IHallBottomBar bar && bar.IsPageOn(4) && w.PlayerCardState == "viewteam")
                w.OpenQuit();
            return;
        }
        if (w.HasTopWindow)
        {
            w.TopReturn();
            return;
        }
        if (gaming && level is not null)
        {
            if (level.GuideShown || level.BoosterShown) return;
            ShopOrQuit(w);
            return;
        }
        if (HallFacade.Instance.instanceScene is { } hall)
        {
            if (hall.HallBottomView is IHallBottomBar { MaskShown: true }) return;
            ShopOrQuit(w);
        }
    }

    private static void ShopOrQuit(IBackKeyWindows w)
    {
        if (w.IsOpen("GameShopWindow")) w.Press("GameShopWindow", "OnClickCloseBtn");
        else w.OpenQuit();
    }

    /// <summary>The windows of the window registry, by simple class name.</summary>
    private sealed class RegistryWindows : IBackKeyWindows
    {
        private static BaseWindow? Registered(string className)
        {
            foreach (var w in ViewHelper.Instance.m_windowDict.Values)
                if (w.Alive() && w.GetType().Name == className) return w;
            return null;
        }

        public bool IsOpen(string className) => Registered(className) is { } w && w.GameObject.ActiveInHierarchy && w.Enabled;
        public bool IsRegistered(string className) => Registered(className) is not null;
        public bool HasTopWindow => BaseWindow.topWindow.Alive();
        public bool TopCanCloseBySys => BaseWindow.topWindow?.canCloseBySys ?? false;
        public void CloseTop() => BaseWindow.topWindow?.Close();
        public void TopReturn() => BaseWindow.topWindow?.OnClickReturnBtn();

        public void Press(string className, string handler)
        {
            if (Registered(className) is not { } w) return;
            if (handler == "Close")
            {
                w.Close();
                return;
            }
            var method = w.GetType().GetMethod(handler, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method is null) SafeLog.Warning($"{className} has no {handler}");
            else method.Invoke(w, null);
        }

        public float SuccessAdTime0 =>
            Registered("GameSuccessAdWindow") is { } w && w.GetType().GetField("time0") is { } f && f.GetValue(w) is float t ? t : 1000000f;

        public string? PlayerCardState =>
            Registered("HallOneUserBtn") is { } w && IsOpen("HallOneUserBtn") && w.GetType().GetField("state") is { } f ? Convert.ToString(f.GetValue(w), System.Globalization.CultureInfo.InvariantCulture) : null;

        public void OpenQuit() => HallFacade.Instance.PopupWindow<TileBlast.LevelScene.Loss.GameQuitWindow>();
    }
}
