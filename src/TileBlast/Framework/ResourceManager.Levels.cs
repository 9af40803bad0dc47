using System.Globalization;
using System.Security.Cryptography;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Player.Events;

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
    /// again; a side level always is. False when no playable copy exists, and then nothing is sent and the level in
    /// memory stays.
    /// </summary>
    public static bool LoadLevel()
    {
        var side = MonthActivityHelper.IsInSideLevel;
        return LoadLevel(side ? MonthActivityHelper.SideLevelIndex : MasterMatchModel.Instance.GetStageLevelIndex());
    }

    /// <summary>
    /// The hall's load of the level the play button starts: as <see cref="LoadLevel()"/>, but a main level past the
    /// last one there is (a record beyond the road that plays no master-match stage) is not looked for, so no missing
    /// file is reported; the button then says that more levels are coming. False when nothing was loaded.
    /// </summary>
    public static bool LoadNextLevel()
    {
        if (!MonthActivityHelper.IsInSideLevel)
        {
            var number = MasterMatchModel.Instance.GetStageLevelIndex();
            if (!LevelExists(number))
            {
                Log.Info($"level {number.ToString(CultureInfo.InvariantCulture)} is past the last level there is: nothing is loaded");
                return false;
            }
        }
        return LoadLevel();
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
        var loaded = ReadLevel(number, out _);
        if (loaded is null) return false;
        level = loaded;
        _levelKey = key;
        SendLoaded();
        return true;
    }

    private static void SendLoaded() => EventManager.Instance.DispatchNotice(NOTICE_LOAD_LEVEL_DATA_SUCCESS, null);

    /// <summary>
    /// The level's JSON tree from the downloaded copy, else from the packaged copy; null when neither holds a playable
    /// level. A downloaded copy that cannot be read, decrypted, parsed or played is renamed aside (".corrupt", one
    /// warning) and the packaged copy is used.
    /// </summary>
    public static JToken? PreloadLevelData(int number)
    {
        ReadLevel(number, out var tree);
        return tree;
    }

    /// <summary>The first playable copy of a level (downloaded, then packaged) as a loaded level model.</summary>
    private static Level? ReadLevel(int number, out JToken? tree)
    {
        tree = null;
        var file = ServerLevelFile(number);
        try
        {
            var server = GetServerLevelData(number);
            if (server is not null)
            {
                tree = JsonEx.Parse(server);
                var fromServer = LevelDocument.Load(tree, number, out var problems);
                if (fromServer is not null) return fromServer;
                QuarantineServerFile(number, file, string.Join("; ", problems.Take(3)));
            }
        }
        catch (Exception e) when (IsBadLevelData(e))
        {
            QuarantineServerFile(number, file, $"{e.GetType().Name}: {e.Message}");
        }
        tree = null;
        try
        {
            var packaged = GetJiaMiLevelData(number);
            if (packaged is null) return null;
            tree = JsonEx.Parse(packaged);
            var fromPackage = LevelDocument.Load(tree, number, out var problems);
            if (fromPackage is not null) return fromPackage;
            Log.Error($"packaged level {number} cannot be played: {string.Join("; ", problems.Take(3))}");
        }
        catch (Exception e) when (IsBadLevelData(e))
        {
            Log.Error($"packaged level {number} cannot be read ({e.GetType().Name}: {e.Message})");
        }
        tree = null;
        return null;
    }

    private static bool IsBadLevelData(Exception e) =>
        e is FormatException or CryptographicException or JsonException or InvalidDataException or IOException
            or UnauthorizedAccessException or LevelFormatException or ArgumentException;

    private static string? ServerLevelFile(int number)
    {
        var dir = VmConst.ServerLevelDataDir;
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return null;
        return Path.Combine(dir, SidePrefix + LevelNumberText(number) + ".txt");
    }

    /// <summary>Renames a downloaded level that cannot be played aside, so that it is not tried again on every start.</summary>
    private static void QuarantineServerFile(int number, string? file, string reason)
    {
        Log.Warning($"downloaded level {number} cannot be played ({reason}); it is moved aside and the packaged copy is used");
        if (file is null || !File.Exists(file)) return;
        try
        {
            File.Move(file, file + ".corrupt", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("downloaded level file could not be moved aside: " + e.Message);
        }
    }

    /// <summary>The decrypted last line of the downloaded copy; null when there is no file or the last line is empty.</summary>
    public static string? GetServerLevelData(int number)
    {
        var file = ServerLevelFile(number);
        if (file is null || !File.Exists(file)) return null;
        var last = LevelDocument.CipherLine(LevelDocument.ReadFile(file));
        return last.Length == 0 ? null : AES.AESDecrypt(last);
    }

    /// <summary>
    /// Whether a copy of the level exists, downloaded or packaged (unread: a copy that exists may still be refused).
    /// False past the last level there is.
    /// </summary>
    public static bool LevelExists(int number)
    {
        if (ServerLevelFile(number) is { } file && File.Exists(file)) return true;
        return Resources.HasFile(PackagedLevelFolder + "LevelJiaMi/" + SidePrefix + LevelNumberText(number));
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
        LevelDocument.CheckSize(asset.Text);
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
        KeepLevelPools = true;
        try
        {
            ok = LoadLevel();
            if (!ok) Log.Error("===Error====> Preload : no level file for the requested level");
            else
            {
                var assets = LevelContext.Assets;
                if (assets is not null)
                {
                    var set = PreloadSetFor(level.GetCacheItemIDSet(), assets.SkinFolder);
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
        finally { KeepLevelPools = false; }
        completion?.Invoke(ok);
        return ok;
    }

    private static LevelPreloadSet? _lastPreload;
    private static int[] _lastPreloadIds = [];
    private static (string Skin, string Solid, string Bomb) _lastPreloadFolders;

    /// <summary>
    /// The preload of these item kinds; the last one made is taken again while the kinds (in their order) and the
    /// skin folders are the same, as a level played again asks for.
    /// </summary>
    private static LevelPreloadSet PreloadSetFor(List<int> ids, Func<string, string> folderOf)
    {
        var folders = (folderOf(""), folderOf(LevelPreloadTables.SolidFolderKey), folderOf(LevelPreloadTables.BombFolderKey));
        if (_lastPreload is null || folders != _lastPreloadFolders || !ids.SequenceEqual(_lastPreloadIds))
        {
            _lastPreload = LevelPreloadSet.For(ids, folderOf);
            _lastPreloadIds = ids.ToArray();
            _lastPreloadFolders = folders;
        }
        return _lastPreload;
    }

    /// <summary>The preload of the level in memory, for the given folder lookup.</summary>
    public static LevelPreloadSet LevelPreloadFor(Func<string, string> folderOf) => LevelPreloadSet.For(level.GetCacheItemIDSet(), folderOf);

    /// <summary>
    /// True while the level preload runs: the pools it makes persist across scene loads, so that the next level
    /// entry refills them instead of copying every template again (the hall entry drops them).
    /// </summary>
    private static bool KeepLevelPools;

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
