using System.Diagnostics;
using System.Globalization;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Content;

/// <summary>Process-level facts and switches: the data folder, the system language, quitting, opening pages.</summary>
public static class Application
{
    private static string? _dataPath;

    /// <summary>The folder of saves and downloads: "--data-dir", else $XDG_DATA_HOME/TileBlast, else ~/.local/share/TileBlast.</summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= DefaultDataPath();
        set => _dataPath = value;
    }
    public static string persistentDataPath => PersistentDataPath;

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "TileBlast");
    }

    /// <summary>The system's language by name ("English", "Japanese", "German", "Chinese" ...); a setting may override it.</summary>
    public static string SystemLanguage
    {
        get => _language ??= LanguageOf(CultureInfo.CurrentUICulture);
        set => _language = value;
    }
    private static string? _language;

    public static string LanguageOf(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "en" => "English",
        "ja" => "Japanese",
        "de" => "German",
        "zh" => "Chinese",
        "fr" => "French",
        "es" => "Spanish",
        "ko" => "Korean",
        "ru" => "Russian",
        "it" => "Italian",
        "pt" => "Portuguese",
        _ => "Unknown",
    };

    public static int TargetFrameRate { get; set; } = 60;
    public static bool RunInBackground { get; set; } = true;
    public static bool NeverSleep { get; set; }
    public static string Version { get; set; } = "1.0.0";
    public static bool IsPlaying { get; internal set; }
    public static bool IsFocused { get; internal set; } = true;
    public static bool IsQuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit()
    {
        IsQuitRequested = true;
    }

    /// <summary>The text last put on the clipboard.</summary>
    public static string ClipboardText { get; private set; } = "";

    /// <summary>The window's clipboard, set by a backend that has one (none headless).</summary>
    [Core.OptionalHook]
    public static Action<string>? SystemClipboard { get; set; }

    /// <summary>Puts a text on the clipboard (the system's, when the window has one).</summary>
    public static void SetClipboardText(string text)
    {
        ClipboardText = text ?? "";
        SystemClipboard?.Invoke(ClipboardText);
    }

    /// <summary>When false (the default on this offline desktop), pages are only logged ("OpenURL ADDRESS"), not opened.</summary>
    public static bool OpenPagesInBrowser { get; set; }

    /// <summary>
    /// Opens an absolute http or https address in the system browser, as one argument to the opener (no shell).
    /// Anything else is refused with a log line.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"OpenURL refused a non-web address ({url.Length} chars)");
            return false;
        }
        if (!OpenPagesInBrowser)
        {
            Log.Info("OpenURL " + uri.AbsoluteUri);
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("OpenURL failed: " + e.Message);
            return false;
        }
    }

    internal static void Reset()
    {
        IsQuitRequested = false;
        IsFocused = true;
        ClipboardText = "";
        _language = null;
    }
}
