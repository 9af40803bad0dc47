using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Downloads;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Tasks;
using TileBlast.Framework.Views;
using TileBlast.Hall;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Attribution;
using TileBlast.Player.Sync;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Startup;

/// <summary>
/// A world for start-up, session, download and hall tests: the network world, a temporary data folder with its own
/// preference store, throw-away build keys, the desktop SDK installed with test settings, and every static of the
/// shell, the hall, the downloads and the player data back at its start.
/// </summary>
internal sealed class StartupWorld : IDisposable
{
    public const string Key = "K1y2z3w4v5u6t7s8";
    public const string Iv = "I9h8g7f6e5d4c3b2";
    public const string Password = "testpasswd";

    public NetWorld Net { get; } = new();
    public void ExpectHookFailures() => Net.ExpectHookFailures();
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tb-startup-" + Guid.NewGuid().ToString("N"));
    public DesktopSdk Sdk { get; }

    public StartupWorld(DesktopSdkSettings? sdk = null)
    {
        ResetStatics();
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;
        PlayerPrefs.Open(DataDir);
        BuildSettings.Current = BuildSettings.Of(Key, Iv, Password);
        Sdk = DesktopSdk.Install(sdk ?? new DesktopSdkSettings { GuestUserId = 4242 });
        AttributionSdk.Current = new DesktopAttributionSdk(null);
        ViewSetup.Install();
        LoginScene.Register();
        HallMainScene.Register();
        StandInPages.Register();
        var registry = ModelManager.Instance;
        PlayerModels.Provide(registry);
        SyncModels.Provide(registry);
    }

    public List<(LogLevel Level, string Text)> LogLines => Net.LogLines;

    public static void ResetStatics()
    {
        FrameworkState.Reset();
        PlayerLinks.Reset();
        UserInfoSync.Detach();
        // The shell's start makes the ad controller, which binds its SDK events then: a start finds none left over.
        TileBlast.Platform.Ads.TavloController.ResetInstance();
        ShellFacade.ClearInstance();
        HallFacade.ClearInstance();
        ShellFacade.IsDebug = false;
        LocalNotifications.Reset();
        DesktopCrashReporter.Reset();
        AttributionSdk.Reset();
        BIClientLog.ResetStatics();
        Util_DownloadZip.ResetStatics();
        Util_Zip.Reset();
        BuildSettings.Reset();
        GameSetting.Reset();
        InputManager.ResetLinks();
        ResourceManager.LevelContext.Reset();
        ResourceManager.ResetLevel();
        BaseWindow.ResetTopWindow();
        // A prop notice still pending from an earlier world holds a frame number from that world's clock (which
        // starts again at 0 here), so a change here would wait on a timer that never runs.
        PropHelper.Reset();
        TopTipWindowTaskHelper.ClearAllTask();
        ConsentPanel.Hide();
        Log.Enabled = true;
    }

    /// <summary>Initialises the shell as the first scene does (the models come from the store).</summary>
    public ShellFacade InitShell()
    {
        var shell = ShellFacade.Instance;
        shell.Init();
        return shell;
    }

    /// <summary>Points the gate setting at the loopback server.</summary>
    public static void UseGate(LoopbackServer server) => SDKBaseInfo.SystemInfo.hello = server.HttpBase + SDKBaseInfo.GatePath;

    /// <summary>A level file's line: the level JSON encrypted with the test key.</summary>
    public static string LevelLine(int moves = 20) =>
        AES.AESEncrypt(TileBlast.Tests.Board.LevelFixture.Doc(TileBlast.Tests.Board.LevelFixture.Grid(3, 3), moves: moves).ToString(Newtonsoft.Json.Formatting.None), Key, Iv);

    public int Bi(int id) => Sdk.BiLogs.Count(b => b.Id == id);

    public void Dispose()
    {
        ResetStatics();
        NativeBridge.Uninstall();
        Net.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
