using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Engine.Rendering;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.CashOut;
using TileBlast.Player.LevelEvents;
using IPAddress = System.Net.IPAddress;

namespace TileBlast.Framework.Downloads;

/// <summary>
/// The one download component: versioned items named by the server (the level package and two level
/// configurations), configuration texts, pictures and files. Every download is data only: the address must be https
/// (plain http only to this machine), the body is size-capped and parsed before anything is stored, and a version is
/// stored only after its item was stored. The level package is unpacked into a staging folder, checked entry by entry
/// (names, sizes, every level decrypts and parses) and swapped in whole only then, so a failed package leaves the
/// levels of the last good one in place. Network errors are retried a few times per download, with a growing pause.
/// </summary>
public sealed partial class Util_DownloadZip : Component
{
    public const string LevelDataSn = "LevelDataSn";
    public const string RedBagLevelConfigVersion = "redbagLevelConfigVersion";
    public const string GameEventLevelConfigKey = "game_event_level_config";
    public const string PackageFileName = "Leveldata.zip";
    public const string LevelDataFolder = "LevelData";
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    public static Util_DownloadZip? Instance { get; private set; }
    public static string downloadFileName = "";

    public string targetDirectory = "";
    public string url = "";
    public string dataServerDownLevelSn = "";
    /// <summary>Network failures of the package download in progress; back to 0 when a package is installed.</summary>
    public int tryCount;
    /// <summary>Attempts of one download on network errors (the first included).</summary>
    public int MaxTryCount = 3;
    /// <summary>Pause before the n-th retry: n times this many seconds of real time.</summary>
    public float RetryDelaySeconds = 2f;
    public WebRequest? webRequest;
    public string dir = "";
    public string packDir = "";

    /// <summary>Size limits of the bodies (bytes).</summary>
    public static long MaxPackageBytes { get; set; } = 32L * 1024 * 1024;
    public static long MaxConfigBytes { get; set; } = 4L * 1024 * 1024;
    public static long MaxImageBytes { get; set; } = 8L * 1024 * 1024;

    public static Util_DownloadZip? GetInstance() => Instance.Alive() ? Instance : null;

    /// <summary>The component, made on a persistent object named "Util_DownloadZip" unless one lives already.</summary>
    public static Util_DownloadZip Create()
    {
        if (Instance.Alive()) return Instance!;
        var go = new GameObject(nameof(Util_DownloadZip));
        return go.AddComponent<Util_DownloadZip>();
    }

    protected override void Awake()
    {
        if (Instance.Alive() && !ReferenceEquals(Instance, this))
        {
            // A second copy (the first scene loaded again) gives way to the one that lives.
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        Instance = this;
        VmConst.ServerLevelDataDir = Application.PersistentDataPath + "/" + LevelDataFolder + "/";
        targetDirectory = VmConst.ServerLevelDataDir;
        downloadFileName = PackageFileName;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Forgets the component (tests, a full restart).</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        downloadFileName = "";
        MaxPackageBytes = 32L * 1024 * 1024;
        MaxConfigBytes = 4L * 1024 * 1024;
        MaxImageBytes = 8L * 1024 * 1024;
    }

    // ----- the version check -----

    /// <summary>
    /// Starts the download of a versioned item {"version", "url"} when its version differs from the one stored under
    /// the key. Versions compare as texts. Never throws to the reply handler that called it: an error is logged.
    /// </summary>
    public void CheckServerLevelData(JToken? data, string key)
    {
        try
        {
            var stored = PlayerPrefs.GetString(key);
            var obj = data as JObject;
            if (obj is null || !obj.ContainsKey("version")) return;
            var version = JsonEx.GetString(obj, "version");
            if (version.Length == 0 || version == stored || !obj.ContainsKey("url")) return;
            url = JsonEx.GetString(obj, "url");
            if (url.Length == 0)
            {
                Log.Error("server url is null");
                return;
            }
            switch (key)
            {
                case LevelDataSn:
                    dataServerDownLevelSn = version;
                    DownloadLevelData();
                    break;
                case GameEventLevelConfigKey:
                    DownGameEventLevelConfig(url, version, GameEventSuccessfulPack, GameEventFailPack);
                    break;
                case RedBagLevelConfigVersion:
                    DownRedBagLevelConfig(url, version, SuccessfulPack, FailPack);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Error("LoadServerLevelDataError: " + e.Message);
        }
    }

    // ----- the level package -----

    public void DownloadLevelData()
    {
        Directory.CreateDirectory(targetDirectory);
        var version = dataServerDownLevelSn;
        OneAtATime(url, version, FailPack, () => DownLevelSucc(version));
    }

    /// <summary>A package download from any address into the level-data folder (the folder argument is not used).</summary>
    public void DownloadTo(string address, string folder, Action<string>? fail, Action? succ)
    {
        _ = folder;
        OneAtATime(address, null, fail, succ);
    }

    /// <summary>The package download under way (its version, when it has one), or none.</summary>
    private (string Address, string? Version)? _running;
    /// <summary>The latest package asked for while another was under way: it starts when that one ends.</summary>
    private (string Address, string? Version, Action<string>? Fail, Action? Succ)? _next;

    /// <summary>
    /// Package downloads run one at a time (they share the file they stream into): the same package asked for
    /// again while it comes is not fetched twice, and another one waits for it, the latest of them only.
    /// </summary>
    private void OneAtATime(string address, string? version, Action<string>? fail, Action? succ)
    {
        if (_running is { } running)
        {
            if (running.Address == address && running.Version == version) return;
            _next = (address, version, fail, succ);
            Log.Info("a level package download is under way; the next one waits for it");
            return;
        }
        _running = (address, version);
        Down(address, 1, reason => { fail?.Invoke(reason); Ended(); }, () => { succ?.Invoke(); Ended(); });
    }

    private void Ended()
    {
        _running = null;
        if (_next is not { } next) return;
        _next = null;
        // A version stored meanwhile is not fetched again.
        if (next.Version is not null && next.Version == PlayerPrefs.GetString(LevelDataSn)) return;
        OneAtATime(next.Address, next.Version, next.Fail, next.Succ);
    }

    private void DownLevelSucc(string version)
    {
        BIClientLog.DOWN_LEVEL_SUCCESS(version);
        PlayerPrefs.SetString(LevelDataSn, version);
        PlayerPrefs.Save();
    }

    // Failures are warnings: start-up switches the debug level off, and a download that keeps failing must show.
    private static void FailPack(string reason) => Log.Warning("nuPackFail: " + reason);
    private static void SuccessfulPack() => Log.Debug("nuPackSucc: download finished");
    private static void GameEventSuccessfulPack() => Log.Debug("GameEventSucc: download finished");
    private static void GameEventFailPack(string reason) => Log.Warning("GameEventFail: " + reason);

    private void Down(string address, int attempt, Action<string>? fail, Action? succ)
    {
        if (!CheckAddress(address, fail)) return;
        var part = PartFile();
        webRequest = WebRequest.Get(address, RequestTimeout, RequestTimeout, request =>
        {
            if (request.Result == WebRequestResult.ConnectionError)
            {
                Log.Warning($"level package download from {Shown(address)} failed: {request.Error} (try {attempt} of {MaxTryCount})");
                tryCount++;
                if (attempt >= MaxTryCount)
                {
                    fail?.Invoke("tryCount Out of range");
                    return;
                }
                Retry(attempt, () => Down(address, attempt + 1, fail, succ));
                return;
            }
            if (request.Result == WebRequestResult.ProtocolError)
            {
                fail?.Invoke("Util_Zip.ExtractZip error:" + request.Error);
                return;
            }
            try
            {
                InstallPackage(request.BodyFile ?? throw new InvalidDataException("the package was not stored"), targetDirectory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                        or ICSharpCode.SharpZipLib.SharpZipBaseException or FormatException
                                        or System.Security.Cryptography.CryptographicException or JsonException)
            {
                fail?.Invoke("Util_Zip.ExtractZip error:" + e.Message);
                return;
            }
            finally
            {
                if (File.Exists(part)) File.Delete(part);
            }
            tryCount = 0;
            succ?.Invoke();
        }, MaxPackageBytes, part, AllowedRedirect);
    }

    /// <summary>The file a package download streams into, beside the level-data folder.</summary>
    private string PartFile()
    {
        var target = Path.GetFullPath(targetDirectory).TrimEnd(Path.DirectorySeparatorChar);
        return Path.Combine(Path.GetDirectoryName(target)!, LevelDataFolder + ".part");
    }

    /// <summary>
    /// Unpacks the archive into a staging folder beside the level-data folder, checks it, and swaps it in: the old
    /// folder is replaced only when every check passed. The tutorial table is taken from a "Guide.json" that parses;
    /// one that does not is logged and left out.
    /// </summary>
    public static void InstallPackage(string archive, string targetDirectory)
    {
        var target = Path.GetFullPath(targetDirectory).TrimEnd(Path.DirectorySeparatorChar);
        var parent = Path.GetDirectoryName(target)!;
        var staging = Path.Combine(parent, LevelDataFolder + ".new");
        var old = Path.Combine(parent, LevelDataFolder + ".old");
        if (Directory.Exists(staging)) Directory.Delete(staging, true);
        Directory.CreateDirectory(staging);
        try
        {
            var zipPath = Path.Combine(staging, PackageFileName);
            File.Move(archive, zipPath);
            Util_Zip.ExtractZip(zipPath, staging);
            foreach (var file in Directory.EnumerateFiles(staging, "*.txt")) CheckLevelFile(file);
            JObject? guide = null;
            var guideFile = Path.Combine(staging, Guide.DownloadedFileName);
            if (File.Exists(guideFile))
            {
                var text = File.ReadAllText(guideFile);
                guide = JsonEx.TryParseObject(text);
                if (guide is null)
                {
                    Log.Error($" guide json is error:: ({text.Length} chars)");
                    File.Delete(guideFile);
                }
            }
            if (Directory.Exists(old)) Directory.Delete(old, true);
            if (Directory.Exists(target)) Directory.Move(target, old);
            Directory.Move(staging, target);
            if (Directory.Exists(old)) Directory.Delete(old, true);
            if (guide is not null) Guide.Data = guide;
        }
        finally
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, true);
        }
    }

    /// <summary>
    /// A level file of the package must pass the whole level check the level tool's lint runs (the loader's check
    /// among it): a package with one level lint would refuse is not installed, and the packaged copies are played.
    /// </summary>
    private static void CheckLevelFile(string file)
    {
        var name = Path.GetFileName(file);
        if (!Board.LevelDocument.TryParseName(name, out var side, out var number))
            throw new InvalidDataException($"{name} is not a level file name");
        var problems = Board.LevelLinter.Lint(Board.LevelDocument.Decode(Board.LevelDocument.ReadFile(file)), number, side).Errors;
        if (problems.Count > 0) throw new InvalidDataException($"{name} (level {number}) cannot be played: {string.Join("; ", problems.Take(3))}");
    }

    /// <summary>Unpacks "Leveldata.zip" of the level-data folder into that folder (with the same checks).</summary>
    public void PackZip() => Util_Zip.ExtractZip(Path.Combine(targetDirectory, PackageFileName), targetDirectory);

    /// <summary>Developer button: packs the folder <see cref="packDir"/> into the archive <see cref="dir"/>.</summary>
    public void OnClickPackBtn() => Util_Zip.CreateZip(dir, packDir);

    /// <summary>
    /// Empties a folder of everything but its archive "Leveldata.zip": subfolders are emptied and kept. An error
    /// stops the emptying and is written to the standard output.
    /// </summary>
    public static void DeleteDir(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            File.SetAttributes(folder, FileAttributes.Normal);
            var keep = Path.GetFullPath(Path.Combine(folder, PackageFileName));
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
            {
                if (Directory.Exists(entry))
                {
                    DeleteDir(entry);
                    continue;
                }
                if (string.Equals(Path.GetFullPath(entry), keep, StringComparison.Ordinal)) continue;
                File.Delete(entry);
                Console.WriteLine(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.WriteLine("delError: " + e.Message);
        }
    }

    /// <summary>1 once the package request has completed, else 0.</summary>
    public float GetProcess() => webRequest is { IsDone: true } ? 1f : 0f;

    /// <summary>Bytes of the package request received (known once it completed), else 0.</summary>
    public long GetCurrentLength() => webRequest is { IsDone: true } r ? r.Bytes.LongLength : 0;

    // ----- the two level configurations -----

    private void DownGameEventLevelConfig(string address, string version, Action? succ, Action<string>? fail) =>
        DownConfigTree(address, "loadGameEventJson error:", skipBom: true, tree =>
        {
            GameEventLevelModel.Instance.UpdateData(tree);
            succ?.Invoke();
            PlayerPrefs.SetString(GameEventLevelConfigKey, version);
            PlayerPrefs.Save();
        }, fail);

    private void DownRedBagLevelConfig(string address, string version, Action? succ, Action<string>? fail) =>
        DownConfigTree(address, "loadADRewardJson error:", skipBom: false, tree =>
        {
            if ((ModelManager.HasInstance ? ModelManager.Instance.GetModel<RedPaperConfigModel>() : null) is { } model)
            {
                model.LevelConfig = tree;
                model.SetLevelTimes(UserInfoModel.Current?.currentLevel ?? 1);
            }
            else Log.Warning("no cash-out model for the cash-out level configuration; dropped");
            succ?.Invoke();
            PlayerPrefs.SetString(RedBagLevelConfigVersion, version);
            PlayerPrefs.Save();
        }, fail);

    private static void DownConfigTree(string address, string prefix, bool skipBom, Action<JToken> take, Action<string>? fail)
    {
        if (!CheckAddress(address, e => fail?.Invoke(prefix + e))) return;
        WebRequest.Get(address, RequestTimeout, RequestTimeout, request =>
        {
            if (!request.IsSuccess)
            {
                fail?.Invoke(prefix + request.Error);
                return;
            }
            try
            {
                var body = request.Bytes;
                if (skipBom && body.Length < 3) throw new InvalidDataException("the configuration is shorter than three bytes");
                var start = skipBom && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
                var text = new UTF8Encoding(false).GetString(body, start, body.Length - start);
                take(JsonEx.Parse(text));
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException or FormatException)
            {
                fail?.Invoke(prefix + e.Message);
            }
        }, MaxConfigBytes, allowRedirect: AllowedRedirect);
    }

    // ----- general services -----

    /// <summary>A configuration text; the completion hears a non-empty body; failures are logged only.</summary>
    public void DownConfigData(string address, Action<string>? completion)
    {
        void Fail(string error) => Log.Warning("Download config Json error: url = " + Shown(address) + "," + error);
        if (!CheckAddress(address, Fail)) return;
        WebRequest.Get(address, RequestTimeout, RequestTimeout, request =>
        {
            if (!request.IsSuccess)
            {
                Fail(request.Error ?? "");
                return;
            }
            try
            {
                if (request.Bytes.LongLength > MaxConfigBytes) throw new InvalidDataException("the configuration is larger than the size limit");
                var text = Encoding.UTF8.GetString(request.Bytes);
                if (text.Length > 0) completion?.Invoke(text);
            }
#pragma warning disable CA1031 // the completion belongs to the caller; its fault must not escape the download
            catch (Exception e)
#pragma warning restore CA1031
            {
                Fail(e.Message);
            }
        }, MaxConfigBytes, allowRedirect: AllowedRedirect);
    }

    /// <summary>
    /// A picture (PNG); width and height are not used. With a file name the picture is also written as PNG under the
    /// data folder: the name is reduced to letters, digits, "_" and "-" (with ".png"), never a path.
    /// </summary>
    public void DownLoadImage(string address, int width, int height, Action<Sprite>? completion, Action<string>? fail, string? fileName = null)
    {
        _ = width;
        _ = height;
        DownBody(address, 1, fail, MaxImageBytes, body =>
        {
            var (w, h, rgba) = Png.Decode(body);
            var texture = new Texture2D(Path.GetFileNameWithoutExtension(fileName ?? "download"), w, h, rgba);
            if (fileName is not null) Png.Write(SafeDataPath(fileName, ".png"), w, h, rgba);
            completion?.Invoke(new Sprite(texture.Name, texture, new Rect(0, 0, w, h), new System.Numerics.Vector2(0.5f, 0.5f)));
        });
    }

    /// <summary>A file written under the data folder by its sanitised name (never a path).</summary>
    public void DownLoadFileTo(string address, string fileName, Action<string>? fail, Action? completion) =>
        DownBody(address, 1, fail, MaxConfigBytes, body =>
        {
            AtomicFile.WriteUserOnly(SafeDataPath(fileName, ""), body);
            completion?.Invoke();
        });

    private void DownBody(string address, int attempt, Action<string>? fail, long cap, Action<byte[]> take)
    {
        if (!CheckAddress(address, fail)) return;
        WebRequest.Get(address, RequestTimeout, RequestTimeout, request =>
        {
            if (request.Result == WebRequestResult.ConnectionError)
            {
                Log.Warning(Shown(address) + " unPackDownload Error:" + request.Error + " (HTTP " + request.ResponseCode + ", tryCount " + attempt + ")");
                if (attempt >= MaxTryCount)
                {
                    fail?.Invoke("tryCount Out of range");
                    return;
                }
                Retry(attempt, () => DownBody(address, attempt + 1, fail, cap, take));
                return;
            }
            if (request.Result == WebRequestResult.ProtocolError)
            {
                fail?.Invoke("file down error:" + request.Error);
                return;
            }
            try
            {
                if (request.Bytes.LongLength > cap) throw new InvalidDataException("the download is larger than the size limit");
                take(request.Bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or FormatException)
            {
                fail?.Invoke("Util_Zip.ExtractZip error:" + e.Message);
            }
        }, cap, allowRedirect: AllowedRedirect);
    }

    private void Retry(int attempt, Action again) =>
        Timer.Register(RetryDelaySeconds * attempt, () =>
        {
            if (this.Alive()) again();
        }, useRealTime: true, canCancelByAll: false);

    [GeneratedRegex("[^A-Za-z0-9_-]")]
    private static partial Regex UnsafeNameChars();

    /// <summary>
    /// A path under the data folder for a file name from outside data: folders and the extension are dropped, every
    /// character but letters, digits, "_" and "-" removed, and the extension added.
    /// </summary>
    public static string SafeDataPath(string? fileName, string extension)
    {
        var stem = UnsafeNameChars().Replace(Path.GetFileNameWithoutExtension(Path.GetFileName(fileName ?? "")), "");
        if (stem.Length == 0) throw new ArgumentException("the file name has no usable characters");
        if (stem.Length > 100) stem = stem[..100];
        var root = Path.GetFullPath(Application.PersistentDataPath);
        var path = Path.GetFullPath(Path.Combine(root, stem + extension));
        if (!path.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException("the file name leaves the data folder");
        return path;
    }

    /// <summary>An address as logged: scheme, host and path; the query (which may carry a key) is left out.</summary>
    internal static string Shown(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "(not an address)";

    /// <summary>Downloads come only from https addresses; plain http is taken only from this machine.</summary>
    public static bool IsAllowedAddress(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip) && ip.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6;
    }

    /// <summary>A redirect is followed only to an address that would be fetched in the first place.</summary>
    private static bool AllowedRedirect(Uri next) => IsAllowedAddress(next.AbsoluteUri);

    private static bool CheckAddress(string address, Action<string>? fail)
    {
        if (IsAllowedAddress(address)) return true;
        Log.Warning("download refused: only https addresses (or http on this machine) are fetched");
        fail?.Invoke("the address is not an https address");
        return false;
    }
}
