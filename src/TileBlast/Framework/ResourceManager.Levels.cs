using System.Globalization;
using System.Security.Cryptography;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine;
using TileBlast.Player;

namespace TileBlast.Framework;

/// <summary>
/// The loads of the asset layer that the level preload asks for. Sprites go into the sprite cache under their name
/// (the first one stays), templates get a pool under their name (an existing pool is kept), sounds go to the audio
/// player.
/// </summary>
public interface ILevelAssetLoader
{
    /// <summary>The skin folder of an A/B key ("" for the player's own skin folder).</summary>
    string SkinFolder(string abKey);

    /// <summary>Loads one resource of a preload list; a missing resource is skipped without a log.</summary>
    void Load(PreloadItem item);

    /// <summary>Records the sound as loaded for this scene and asks the audio player to load it.</summary>
    void LoadSound(string name);

    /// <summary>True when the board border pieces of this scene are loaded already.</summary>
    bool HasBorderSprites { get; }

    /// <summary>Loads the 16 border pieces (atlas first) in index order.</summary>
    void LoadBorderSprites(IReadOnlyList<PreloadItem> pieces);
}

public static partial class ResourceManager
{
    public const string NOTICE_LOAD_LEVEL_DATA_SUCCESS = "NOTICE_LOAD_LEVEL_DATA_SUCCESS";
    public const string PackagedLevelFolder = "Skin1/";

    /// <summary>The asset layer of the level preload.</summary>
    public static class LevelContext
    {
        /// <summary>The asset loads of the preload; none until the asset layer installs itself.</summary>
        public static ILevelAssetLoader? Assets { get; set; }

        public static void Reset() => Assets = null;
    }

    /// <summary>The version of the installed level package ("LevelDataSn"), part of the key of the level in memory.</summary>
    private static string PackageVersion => PlayerPrefs.GetString(Downloads.Util_DownloadZip.LevelDataSn);

    /// <summary>Which file the level in memory came from: side flag, number and package version.</summary>
    private readonly record struct LevelKey(bool Side, int Number, string Version);

    /// <summary>The level in memory: an empty level 0 until the first load; kept across scene switches.</summary>
    public static Level level = new(0);
    private static LevelKey? _levelKey;

    /// <summary>Forgets the level in memory (tests and a new game).</summary>
    public static void ResetLevel()
    {
        level = new Level(0);
        _levelKey = null;
    }

    /// <summary>The number text of a level file: at least four digits, padded with "0" on the left.</summary>
    public static string LevelNumberText(int number) => number.ToString(CultureInfo.InvariantCulture).PadLeft(4, '0');

    private static string SidePrefix => MonthActivityHelper.IsInSideLevel ? "b" : "";

    /// <summary>
    /// Puts the requested level in memory and announces it: in a side level of the 30-day activity its day's file,
    /// else the file of the master-match stage while the master match is played, else the player's current level.
    /// A main level already in memory from the same file (same side flag, number and package version) is not read
    /// again; a side level always is. False when no file exists, and then nothing is sent and the level in memory
    /// stays. A broken file raises to the caller.
    /// </summary>
    public static bool LoadLevel()
    {
        var side = MonthActivityHelper.IsInSideLevel;
        return LoadLevel(side ? MonthActivityHelper.SideLevelIndex : MasterMatchModel.Instance.GetStageLevelIndex());
    }

    /// <summary>Puts the file of this number in memory (of the side levels while one is played), as <see cref="LoadLevel()"/>.</summary>
    public static bool LoadLevel(int number)
    {
        var side = MonthActivityHelper.IsInSideLevel;
        var key = new LevelKey(side, number, PackageVersion);
        if (!side && _levelKey == key && level.GetLevelIndex() == number)
        {
            SendLoaded();
            return true;
        }
        var tree = PreloadLevelData(number);
        if (tree is null) return false;
        var loaded = new Level(number);
        loaded.Load(tree);
        level = loaded;
        _levelKey = key;
        SendLoaded();
        return true;
    }

    private static void SendLoaded() => EventManager.Instance.DispatchNotice(NOTICE_LOAD_LEVEL_DATA_SUCCESS, null);

    /// <summary>
    /// The level's JSON tree from the downloaded copy, else from the packaged copy; null when neither exists. A
    /// downloaded copy that cannot be decrypted or parsed is moved aside (".corrupt") and the packaged copy is used.
    /// </summary>
    public static JToken? PreloadLevelData(int number)
    {
        try
        {
            var server = GetServerLevelData(number);
            if (server is not null) return JsonEx.Parse(server);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException)
        {
            QuarantineServerFile(number, e);
        }
        var packaged = GetJiaMiLevelData(number);
        return packaged is null ? null : JsonEx.Parse(packaged);
    }

    private static string? ServerLevelFile(int number)
    {
        var dir = VmConst.ServerLevelDataDir;
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return null;
        return Path.Combine(dir, SidePrefix + LevelNumberText(number) + ".txt");
    }

    private static void QuarantineServerFile(int number, Exception e)
    {
        var file = ServerLevelFile(number);
        Log.Error($"downloaded level {number} cannot be read ({e.GetType().Name}: {e.Message}); the packaged copy is used");
        if (file is null) return;
        try
        {
            File.Move(file, file + ".corrupt", overwrite: true);
        }
        catch (IOException io)
        {
            Log.Error("downloaded level file could not be moved aside: " + io.Message);
        }
        catch (UnauthorizedAccessException ua)
        {
            Log.Error("downloaded level file could not be moved aside: " + ua.Message);
        }
    }

    /// <summary>The decrypted last line of the downloaded copy; null when there is no file or the last line is empty.</summary>
    public static string? GetServerLevelData(int number)
    {
        var file = ServerLevelFile(number);
        if (file is null || !File.Exists(file)) return null;
        string? last = null;
        foreach (var line in File.ReadLines(file)) last = line;
        return string.IsNullOrEmpty(last) ? null : AES.AESDecrypt(last);
    }

    /// <summary>The decrypted packaged copy ("Skin1/LevelJiaMi/" + the optional "b" + the number text); null when missing.</summary>
    public static string? GetJiaMiLevelData(int number)
    {
        var path = PackagedLevelFolder + "LevelJiaMi/" + SidePrefix + LevelNumberText(number);
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Log.Error("Resources Load Error::" + path);
            return null;
        }
        return AES.AESDecrypt(asset.Text);
    }

    /// <summary>The unencrypted test copy of a level ("Skin1/Levelsnew/..."); null when missing.</summary>
    public static string? GetTestLevelData(int number) =>
        Resources.Load<TextAsset>(PackagedLevelFolder + "Levelsnew/" + SidePrefix + LevelNumberText(number))?.Text;

    // ----- the level preload -----

    /// <summary>
    /// The level preload: reads the level, then loads the resources and sounds of its item kinds, the fixed lists and
    /// the border pieces. The completion hears whether the level is ready: false when no level file exists or a step
    /// failed (logged "===Error====> Preload : "), so the caller does not open the level with the wrong data.
    /// </summary>
    public static bool Preload(string kind, Action<bool>? completion = null)
    {
        _ = kind;
        bool ok;
        try
        {
            ok = LoadLevel();
            if (!ok) Log.Error("===Error====> Preload : no level file for the requested level");
            else
            {
                var assets = LevelContext.Assets;
                if (assets is not null)
                {
                    var set = LevelPreloadSet.For(level.GetCacheItemIDSet(), assets.SkinFolder);
                    PreloadLevelRes(assets, set);
                    PreloadLevelSounds(assets, set);
                    PreloadNormalRes(assets, set);
                    PreloadBorderSprites(assets, set);
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("===Error====> Preload : " + e.Message);
            ok = false;
        }
        completion?.Invoke(ok);
        return ok;
    }

    /// <summary>The preload of the level in memory, for the given folder lookup.</summary>
    public static LevelPreloadSet LevelPreloadFor(Func<string, string> folderOf) => LevelPreloadSet.For(level.GetCacheItemIDSet(), folderOf);

    private static void PreloadLevelRes(ILevelAssetLoader assets, LevelPreloadSet set)
    {
        foreach (var item in set.LevelResources) assets.Load(item);
    }

    private static void PreloadLevelSounds(ILevelAssetLoader assets, LevelPreloadSet set)
    {
        foreach (var name in set.LevelSounds) assets.LoadSound(name);
    }

    private static void PreloadNormalRes(ILevelAssetLoader assets, LevelPreloadSet set)
    {
        foreach (var item in set.NormalResources) assets.Load(item);
    }

    private static void PreloadBorderSprites(ILevelAssetLoader assets, LevelPreloadSet set)
    {
        if (!assets.HasBorderSprites) assets.LoadBorderSprites(set.BorderSprites);
    }
}
