using System.Runtime.CompilerServices;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Sounds;
using TileBlast.Framework.Filters;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Sound;
using TileBlast.Tests.Framework;

namespace TileBlast.Tests.Assets;

/// <summary>
/// A game world for the asset, sound and language services: engine and framework reset, the log captured, a
/// recording sound device behind the audio centre, and (optionally) the game's own resource folder.
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    public static string GameResources { get; } = FindResources();

    private static string FindResources([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "TileBlast", "Resources"));

    private readonly FrameworkWorld _fw = new();
    public RecordingAudioDevice Device { get; } = new();

    public ServiceWorld(bool gameResources = true)
    {
        if (gameResources) Resources.AddRoot(GameResources);
        Audio.Device = Device;
        ResetServices();
        // Every sound and music path answers with a short clip named by its path.
        Resources.AddResolver<AudioClip>(p => p.Contains("sounds/") || p.Contains("music/") ? new AudioClip(p, new float[4410]) : null);
    }

    public void Step(int frames = 1, float delta = 1f / 60f) => _fw.Step(frames, delta);

    public IEnumerable<string> Logged(LogLevel level) => _fw.Logged(level);

    private static void ResetServices()
    {
        GameSetting.Reset();
        AndroidAudioPlayer.Reset();
        Word.data = null;
        Guide.data = null;
        LanguageUI.temp_language = "";
        TextFonts.Reset();
        FilterSensitiveWords.Reset();
    }

    public void Dispose()
    {
        ResetServices();
        Audio.Device = null!;
        _fw.Dispose();
    }
}
