
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Startup;

namespace TileBlast;

/// <summary>Settings of one run of the game, from the command line of the desktop head or from a test.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    /// <summary>Coins granted on entering the hall (a developer flag of debug builds).</summary>
    public int GrantCoins { get; init; }
    /// <summary>A level to open at start, through the loading screen; none opens the first scene as usual.</summary>
    public int? Level { get; init; }
    /// <summary>The robot tester plays the board by itself.</summary>
    public bool Robot { get; init; }
    /// <summary>The game server's gate host in place of the configured one (a development server, say).</summary>
    public string? Gate { get; init; }
    /// <summary>The start of the gate's server when this process runs it (the built-in world), else none.</summary>
    public Task? GateStarting { get; init; }
    /// <summary>No game server, whatever the configuration names.</summary>
    public bool Offline { get; init; }
}

/// <summary>Prepares the engine for the game: data folder, preference store, resources, templates and scenes.</summary>
public static class GameBoot
{
    /// <summary>The scene the game starts in when none is asked for.</summary>
    public const string FirstScene = Startup.LoginScene.SceneName;

    /// <summary>The sprites and sounds were started by <see cref="StartMaking"/> before the window opened.</summary>
    private static bool _madeEarly;

    /// <summary>
    /// Starts unpacking (or painting) the first screens' sprites, synthesising the sounds and searching the game for
    /// its template builders on workers, before the window opens, so that they are ready when the first frames ask
    /// for them. It reads only the painted cache of the data folder and touches no game state; <see cref="Launch"/>
    /// then does not start them again.
    /// </summary>
    /// <param name="options">The game's options.</param>
    /// <param name="window">A window will open: what the frames deliver later is not made in memory now.</param>
    public static void StartMaking(GameOptions options, bool window)
    {
        Engine.Platform.FileModes.KeepNewFilesPrivate();
        if (options.DataDir is not null) Application.PersistentDataPath = Path.GetFullPath(options.DataDir);
        UsePaintedCache();
        Templates.SearchLater(typeof(GameBoot).Assembly);
        StartArt(options, window);
        _madeEarly = true;
    }

    /// <summary>
    /// The painted sprites are kept in the data folder, and read from beside the program first where a release build
    /// painted them there.
    /// </summary>
    private static void UsePaintedCache()
    {
        Art.PaintedCache.Directory = Path.Combine(Application.PersistentDataPath, "painted");
        var shipped = Path.Combine(AppContext.BaseDirectory, Art.PaintedCache.ShippedFolder);
        Art.PaintedCache.Shipped = Directory.Exists(shipped) ? shipped : null;
    }

    /// <summary>
    /// Sprites and sounds are made by code: the first screens' sprites (the other families follow) and the music and
    /// effects start on worker threads. In the window the frames deliver what is painted and synthesised: the main
    /// thread never waits for a family of sprites, nor for the sounds it preloads.
    /// </summary>
    private static void StartArt(GameOptions options, bool window)
    {
        Art.ArtKit.DeliverLater = window;
        Art.Audio.SoundBank.DeliverLater = window;
        Art.ArtKit.Prewarm(level: options.Level is not null);
        // Through the loading screen (not in a scene opened by name) the window's start makes the sounds it does not
        // play first once that screen has uncovered.
        Art.Audio.SoundBank.Prewarm(level: options.Level is not null, afterFirstScreen: window && options.Scene is null);
    }

    public static void Prepare(GameOptions options)
    {
        if (options.DataDir is not null) Application.PersistentDataPath = Path.GetFullPath(options.DataDir);
        // A data folder that cannot be made (a file in the way, no rights) never stops the game: saves report and retry.
        // Everything the game keeps is its player's only: saves, caches, logs, downloads.
        Engine.Platform.FileModes.KeepNewFilesPrivate();
        // The folder's mode is the game's to set only when the game makes it: one its owner made (or set read-only,
        // or opened to others) keeps the mode it has, and the log says what it is.
        if (Directory.Exists(Application.PersistentDataPath)) Engine.Platform.FileModes.DescribeFolder(Application.PersistentDataPath);
        else
        {
            try
            {
                Directory.CreateDirectory(Application.PersistentDataPath);
                Engine.Platform.FileModes.MakePrivate(Application.PersistentDataPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("the data folder cannot be made: " + e.Message); }
        }
        UsePaintedCache();
        PlayerPrefs.Open(Application.PersistentDataPath, Player.PreferenceFiles.Layout);
        if (options.Seed is { } seed) GameRandom.InitState(seed);
        if (options.Offline) Protocol.SDKBaseInfo.UseNoGate();
        else if (options.Gate is not null) Protocol.SDKBaseInfo.UseGate(options.Gate, options.GateStarting);
        ScreenFrame.SetAspectRange(Framework.Views.Adaptation.CameraHelper.MinAspect, Framework.Views.Adaptation.CameraHelper.MaxAspect);
        Board.RegularRobotTester.Seed = options.Seed ?? 1;
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        Art.ArtKit.Install();
        // The native side exists before the game starts, as on a device: the first records reach it.
        if (!Protocol.Native.NativeBridge.HasRuntime) Platform.DesktopSdkViews.Install(Platform.DesktopSdk.Install());
        Templates.RegisterAssembly(typeof(GameBoot).Assembly);
        Player.PlayerModels.Provide(Framework.Models.ModelManager.Instance);
        Player.FeatureModels.Provide(Framework.Models.ModelManager.Instance);
        Player.FeatureModels2.Provide(Framework.Models.ModelManager.Instance);
        Player.Sync.SyncModels.Provide(Framework.Models.ModelManager.Instance);
        Minigames.Aquarium.AquariumBoot.Bind(Framework.Models.ModelManager.Instance);
        Startup.LoginScene.Register();
        Hall.HallMainScene.Register();
        Hall.StandInPages.Register();
        PreviewScene.Register();
        Gallery.GalleryScene.Register();
        Items.Obstacles.ObstacleGallery.Register();
        Items.Obstacles.ObstacleGallery2.Register();
        LevelScene.FlightGallery.Register();
        Framework.Views.ViewSetup.Install(); Demo.WindowsDemo.Register();
        // The back key reads the window registry; particles outside a level map through the interface canvas.
        Startup.InputManager.ResetLinks();
        Engine.Animation.ParticleSystem.WorldToScreen = Engine.Animation.ParticleSystem.DefaultWorldToScreen;
        Hall.Frame.DevGrant.Coins = options.GrantCoins;
        Hall.Team.TeamLinks.Bind();
        LevelScene.LevelSceneBuilder.Register();
        Board.Demo.BoardDemoScene.Register(options.Robot);
        Items.Specials.SpecialsDemo.Register();
        // The fluid mini-game: its rule group from the server, its scene.
        Player.PlayerLinks.FluidGameConfig = config => Minigames.Fluid.GameFishModel02.Instance.ParseLayerConfig(config);
        Minigames.Fluid.FluidFishScene.Register();
    }

    /// <summary>
    /// The whole start of the game, as the desktop head and the booted-game tests run it: the engine prepared, the
    /// painted sprites and synthesised sounds started on workers, the first scene loaded, the robot started when
    /// asked for.
    /// </summary>
    public static void Launch(GameOptions options, bool playRobot)
    {
        Prepare(options);
        StartMarks.Mark("game prepared");
        // An early start (StartMaking, before the window opened) already began them, told whether a window opens.
        if (!_madeEarly) StartArt(options, window: GameHost.Current is { Backend.IsHeadless: false });
        _madeEarly = false;
        if (GameHost.Current is { } host) host.Ending += Art.PaintedCache.EndWrites;
        Start(options);
        if (playRobot) Road.RoadRobot.PlayTheGame();
    }

    /// <summary>Loads the first scene (or the one the options name).</summary>
    public static void Start(GameOptions options)
    {
        var scene = options.Scene ?? FirstScene;
        if (!SceneManager.IsRegistered(scene))
        {
            Log.Error($"no scene named {scene}; starting {FirstScene}");
            scene = FirstScene;
        }
        if (options.Level is { } level)
        {
            EnterLevel(level, first: true);
            return;
        }
        SceneManager.LoadScene(scene);
    }

    /// <summary>
    /// Opens a level through the loading screen, as the hall's play button does: the player's current level becomes
    /// the level asked for, and the switch enters the level scene. The game's <paramref name="first"/> switch is the
    /// start's own (as a new player's start goes into level 1): the loading screen shows the game's name at once and
    /// uncovers the level without the curtain's animations, since there is nothing on the screen to cover yet.
    /// </summary>
    public static void EnterLevel(int level, bool first = false)
    {
        // Hall frame, shell and views: without the login scene (a level opened from the command line) the shell's
        // one-time initialisation runs here as the login scene runs it: the download component (so the downloaded
        // levels are found), the word and tutorial tables, the settings, the hall facade and its models, the back key.
        Framework.Downloads.Util_DownloadZip.Create();
        Startup.ShellFacade.Instance.Init();
        if (Player.UserInfoModel.Current is null) Startup.HallFacade.Instance.Init();
        if (Player.UserInfoModel.Current is { } record)
        {
            if (record.Tree is null) record.Init();
            if (record.data is Newtonsoft.Json.Linq.JObject root)
            {
                if (root["server"] is not Newtonsoft.Json.Linq.JObject server) root["server"] = server = new Newtonsoft.Json.Linq.JObject();
                server["currentLevel"] = level;
            }
        }
        var screen = LevelScene.GameLoadingScene.Ensure();
        screen.Show(screen.GoToGame, new Player.SwitchSceneData(true, first ? Player.LoadingType.login : Player.LoadingType.defaultType));
    }
}
