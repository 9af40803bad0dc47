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

    /// <summary>
    /// The program that opens a web page in the system browser, given the address as its one argument
    /// ("xdg-open" on Linux); empty: pages are only logged.
    /// </summary>
    public static string PageOpener { get; set; } = "";

    /// <summary>
    /// Opens an absolute http or https address in the system browser: the address is logged ("OpenURL ADDRESS") and
    /// handed as one argument to <see cref="PageOpener"/> (never through a shell). Anything else is refused with a
    /// log line. False when the address was refused or no opener could be started.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Warning($"OpenURL refused a non-web address ({url.Length} chars)");
            return false;
        }
        Log.Info("OpenURL " + uri.AbsoluteUri);
        var opener = PageOpener;
        if (opener.Length == 0) return false;
        if (StartDetached(opener, [uri.AbsoluteUri], out var failure)) return true;
        if (failure is not null) Log.Warning("OpenURL: the page opener " + opener + " could not start: " + failure);
        return false;
    }

    /// <summary>
    /// Starts a helper program of the desktop (a page opener, a notifier) with the given arguments and leaves it
    /// running: its output is read off so that it never blocks, and it is disposed when it exits. False when it did
    /// not start; <paramref name="failure"/> then says why, when the system said.
    /// </summary>
    public static bool StartDetached(string program, IReadOnlyList<string> arguments, out string? failure)
    {
        failure = null;
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in arguments) psi.ArgumentList.Add(a);
            var process = Process.Start(psi);
            if (process is null) return false;
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            failure = e.Message;
            return false;
        }
    }

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)) return false;
        uri = parsed;
        return true;
    }

    internal static void Reset()
    {
        IsQuitRequested = false;
        IsFocused = true;
        ClipboardText = "";
        _language = null;
    }
}
