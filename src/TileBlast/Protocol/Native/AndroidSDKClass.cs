using TileBlast.Framework;

namespace TileBlast.Protocol.Native;

/// <summary>
/// Fixed facts of the native side: the engine's player class (whose static "currentActivity" is the running
/// activity), the application's package id, and two build keys. The package id and the keys are settings of the build,
/// read from the build's settings file ("packageId", "attributionDevKey", "crashReportAppId"); they are never
/// written into the code.
/// </summary>
public static class AndroidSDKClass
{
    public const string DefaultPackageId = "com.tileblast.game";

    private static bool _loaded;
    private static string _uniqueId = DefaultPackageId;
    private static string _attributionDevKey = string.Empty;
    private static string _crashReportAppId = string.Empty;

    /// <summary>The engine's player class on the native side.</summary>
    public static string PlayerClass { get; } = "tileblast.engine.GamePlayer";

    /// <summary>The application's package id (prefix of the helper class and the audio centre).</summary>
    public static string UniqueID { get { Load(); return _uniqueId; } }

    /// <summary>The attribution SDK's developer key (22 letters and digits), a build setting.</summary>
    public static string AttributionDevKey { get { Load(); return _attributionDevKey; } }

    /// <summary>The crash reporter's application id (10 hexadecimal digits), a build setting.</summary>
    public static string CrashReportAppId { get { Load(); return _crashReportAppId; } }

    /// <summary>Sets the build values directly (tests, a build without the settings resource).</summary>
    public static void Configure(string? packageId = null, string? attributionDevKey = null, string? crashReportAppId = null)
    {
        Load();
        if (!string.IsNullOrEmpty(packageId)) _uniqueId = packageId;
        if (attributionDevKey is not null) _attributionDevKey = attributionDevKey;
        if (crashReportAppId is not null) _crashReportAppId = crashReportAppId;
    }

    internal static void Reset()
    {
        _loaded = false;
        _uniqueId = DefaultPackageId;
        _attributionDevKey = _crashReportAppId = string.Empty;
    }

    private static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var settings = BuildSettings.Current;
        var id = settings.Get("packageId");
        if (id.Length > 0) _uniqueId = id;
        _attributionDevKey = settings.Get("attributionDevKey");
        _crashReportAppId = settings.Get("crashReportAppId");
    }
}
