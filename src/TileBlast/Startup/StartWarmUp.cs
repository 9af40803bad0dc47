using System.Reflection;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Startup;

/// <summary>
/// The first frame runs a great deal of code once: the start-up classes, the analytics tables, the JSON writer.
/// While the window opens, a worker prepares that code (compiles it and builds the read-only tables), so the main
/// thread finds it ready. It reads and writes no game state; the main thread never waits for it.
/// </summary>
public static class StartWarmUp
{
    private static int _started;

    /// <summary>The classes the first frames run, in the order they need them, whose code is compiled ahead of it.</summary>
    private static IEnumerable<Type> FirstFrames()
    {
        Type[] first =
        [
            typeof(LoginScene), typeof(LevelScene.GameLoadingScene), typeof(LevelScene.LoadingCurtain), typeof(ShellFacade),
            typeof(Player.Analytics.BIClientLog), typeof(Platform.DesktopSdk), typeof(Protocol.Native.androidSDKInterface),
            typeof(Protocol.SafeLog), typeof(Player.Catalogue.AnalyticsCatalogue), typeof(HallFacade), typeof(Framework.Models.ModelManager),
        ];
        foreach (var type in first) yield return type;
        // The models the start makes, then the first scenes.
        foreach (var type in typeof(StartWarmUp).Assembly.GetTypes())
            if (type.IsSubclassOf(typeof(Framework.Models.BaseModel)) && !type.IsAbstract) yield return type;
        yield return typeof(Hall.HallMainScene);
        yield return typeof(LevelScene.GameLevelScene);
        // What a first tap runs: the board's regroup, falls and the frame's lists are compiled optimised at their first
        // call (no ahead-of-time code), some milliseconds each when the player's first tap met them.
        yield return typeof(Board.LevelManager);
        yield return typeof(Board.FallManager);
        yield return typeof(Engine.Core.Runtime);
        yield return typeof(Engine.Core.Transform);
        yield return typeof(Engine.Rendering.ThreeD.Camera3D);
    }

    /// <summary>
    /// Classes whose methods that run every frame or every tap are compiled optimised at their first call (no
    /// ahead-of-time code, which before the runtime recompiled it ran a fresh process's taps about a third slower):
    /// only those methods are compiled here, so that a first tap does not wait for them.
    /// </summary>
    private static readonly Type[] EveryFrame =
    [
        typeof(GameHost), typeof(GameObject), typeof(Engine.Animation.ParticleSystem), typeof(Engine.Animation.SkeletonPlayer),
        typeof(Engine.Pooling.ObjectPool), typeof(Engine.Tweening.Tweens), typeof(Engine.Tweening.Tweener),
        typeof(Framework.Timers.Timer), typeof(Framework.Timers.TimerManager), typeof(Board.Shape), typeof(Board.Cube), typeof(Board.Slot),
    ];

    /// <summary>The classes the warm-up compiles code of (and their nested classes).</summary>
    internal static IEnumerable<Type> PreparedTypes() => FirstFrames().Concat(EveryFrame);

    private static Task _run = Task.CompletedTask;

    /// <summary>The preparation under way (done at once when none was started).</summary>
    public static Task Running => _run;

    /// <summary>Starts the preparation on a worker, once per process.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        _run = Task.Run(Run);
    }

    private static void Run()
    {
        try
        {
            // The preference store's reader, which the main thread runs first once the window is open.
            PlayerPrefs.WarmReader();
            // Read-only tables built by the classes' initialisers, and the JSON writer's first use.
            RuntimeHelpers.RunClassConstructor(typeof(Player.Catalogue.AnalyticsCatalogue).TypeHandle);
            _ = Protocol.SafeLog.Redact("{\"token\": \"warm\"}");
            _ = JObject.Parse("{\"a\": [1, \"b\", null]}").ToString(Formatting.None);
            // The serializer's first use (the platform SDK's first answer turns an object into JSON).
            _ = JToken.FromObject(new { warm = true, list = new[] { 1 } }).ToString(Formatting.None);
            WarmCipher();
            foreach (var type in FirstFrames()) Prepare(type);
            foreach (var type in EveryFrame) Prepare(type, optimisedOnly: true);
            WarmFirstTap();
            StartMarks.Mark("warm-up done");
        }
#pragma warning disable CA1031 // a preparation that fails only leaves the work to the main thread
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Debug("start warm-up stopped: " + e.Message);
        }
    }

    /// <summary>
    /// The level files are encrypted: the cipher's first use loads and sets up the system's crypto library, which the
    /// hall's first frame (it reads the current level) would otherwise wait for.
    /// </summary>
    private static void WarmCipher()
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = new byte[16];
            var iv = new byte[16];
            _ = aes.DecryptCbc(aes.EncryptCbc(new byte[] { 1 }, iv, PaddingMode.PKCS7), iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException e) { Log.Debug("cipher warm-up skipped: " + e.Message); }
    }

    /// <summary>
    /// Code of the runtime's generic collections that a player's first tap meets over the game's own types, which no
    /// ahead-of-time image holds and the first tap compiled (some milliseconds): the animations' tuning tables read
    /// by text key, the level's drop tables read from its document, a particle effect's store growing, a special's
    /// effect laying out its tracks, the scene shakes' table read by kind.
    /// </summary>
    private static void WarmFirstTap()
    {
        _ = Board.Const.CollectAniConfig.SolidConfig.TryGetValue("_Solid_XDelay", out _);
        _ = Board.Const.CollectAniConfig.SolidConfig["_Solid_XDelay"];
        _ = new JArray(new JObject { ["Id"] = 1 }).Select(x => Framework.JsonEx.GetInt(x, "Id")).ToArray();
        if (typeof(Engine.Animation.ParticleSystem).GetNestedType("Particle", BindingFlags.NonPublic) is { } particle)
            typeof(Array).GetMethod(nameof(Array.Resize))!.MakeGenericMethod(particle).Invoke(null, [Array.CreateInstance(particle, 1), 8]);
        var tracks = new List<Items.Specials.FxTimeline.Track>();
        for (var i = 0; i < 5; i++) tracks.Add(default);
        _ = tracks.ToArray();
        _ = LevelScene.Boosters.GamePropView.Shakes.TryGetValue(0, out _);
    }

    /// <summary>
    /// Compiles the type's methods and those of its nested types; with <paramref name="optimisedOnly"/> only the
    /// methods and constructors compiled optimised at their first call (the others keep their ahead-of-time code).
    /// </summary>
    private static void Prepare(Type type, bool optimisedOnly = false)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        IEnumerable<MethodBase> code = type.GetMethods(all);
        if (optimisedOnly) code = code.Concat(type.GetConstructors(all));
        foreach (var method in code)
        {
            if (method.IsAbstract || method.ContainsGenericParameters) continue;
            if (optimisedOnly && (method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0) continue;
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException) { }
        }
        foreach (var nested in type.GetNestedTypes(all))
            if (!nested.ContainsGenericParameters) Prepare(nested, optimisedOnly);
    }
}
