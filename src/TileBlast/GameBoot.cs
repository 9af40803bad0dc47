using TileBlast.Engine;

namespace TileBlast;

/// <summary>Settings of one run of the game, from the command line of the desktop head or from a test.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    /// <summary>Coins granted on entering the hall (a developer flag of debug builds).</summary>
    public int GrantCoins { get; init; }
}

/// <summary>Prepares the engine for the game: data folder, preference store, resources, templates and scenes.</summary>
public static class GameBoot
{
    /// <summary>The scene the game starts in when none is asked for.</summary>
    public const string FirstScene = Startup.LoginScene.SceneName;

    public static void Prepare(GameOptions options)
    {
        if (options.DataDir is not null) Application.PersistentDataPath = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(Application.PersistentDataPath);
        PlayerPrefs.Open(Application.PersistentDataPath);
        if (options.Seed is { } seed) GameRandom.InitState(seed);
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        Art.ArtKit.Install();
        // The native side exists before the game starts, as on a device: the first records reach it.
        if (!Protocol.NativeBridge.HasRuntime) Platform.DesktopSdk.Install();
        Templates.RegisterAssembly(typeof(GameBoot).Assembly);
        Player.PlayerModels.Provide(Framework.ModelManager.Instance);
        Player.FeatureModels.Provide(Framework.ModelManager.Instance);
        Player.FeatureModels2.Provide(Framework.ModelManager.Instance);
        Player.SyncModels.Provide(Framework.ModelManager.Instance);
        Startup.LoginScene.Register();
        Hall.HallMainScene.Register();
        Hall.StandInPages.Register();
        PreviewScene.Register();
        Gallery.GalleryScene.Register();
        Framework.ViewSetup.Install(); Demo.WindowsDemo.Register();
        Hall.SDKWaittingWindows.Install();
        Hall.DevGrant.Coins = options.GrantCoins;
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
        SceneManager.LoadScene(scene);
    }
}
