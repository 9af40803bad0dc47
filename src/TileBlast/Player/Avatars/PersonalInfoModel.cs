using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;

namespace TileBlast.Player.Avatars;

/// <summary>
/// The avatar catalogue: the pictures ("photo") and frames ("frame") a player may choose, keyed by index, with
/// their images, the lock state the server confirmed and the entries that start locked. The server's catalogue is
/// merged in by version ("mark"); downloaded images live as PNG files "photo" or "frame" followed by the index in the
/// persistent data folder. Only decimal indexes are accepted as keys, so no server key can name a file elsewhere.
/// </summary>
public sealed partial class PersonalInfoModel : BaseModel
{
    public const string ModelKey = "personal_info";
    public const string DefaultPath = "Configs/PersonalInfoConfig";
    public const string DefaultFrameSprite = "images/ui/PersonalInfo/frame/personalinfo_frame_default";
    public const string DefaultPhotoSprite = "images/ui/PersonalInfo/head/personalinfo_head_default";
    public const int DownloadSize = 100;
    public const int SpriteSize = 90;

    public static PersonalInfoModel? Instance { get; private set; }

    public PersonalInfoModel(string? key = null, object? initData = null) : base(ModelKey)
    {
        _ = key;
        _ = initData;
        Instance = this;
        Init();
    }

    public static void ResetStatics() => Instance = null;

    public JObject? Tree => data as JObject;

    // ----- set-up and storing -----

    public void Init()
    {
        if (StoredTree.Read(ModelKey) is { } stored)
        {
            data = stored;
        }
        else
        {
            data = StoredTree.Asset(DefaultPath) ?? new JObject
            {
                ["photo"] = new JObject(), ["frame"] = new JObject(), ["newCanLockData"] = new JObject(), ["canLockData"] = new JObject(),
            };
            PlayerLinks.Send("profile_avatar_config", null);
        }
        EventManager.Instance.RegisterListener(PlayerLinks.ReplyNotice("profile_avatar_config"), ChangeLockData, this);
        Save();
    }

    public void Save(bool isNeedViewChange = false)
    {
        _ = isNeedViewChange;
        StoredTree.Write(ModelKey, data);
    }

    public void FixDataForOldUser() { }

    // ----- keys and paths -----

    [GeneratedRegex("^[0-9]{1,6}$")]
    private static partial Regex IndexKey();

    /// <summary>Whether a catalogue key is an entry index (decimal digits only).</summary>
    public static bool IsIndexKey(string? key) => key is not null && IndexKey().IsMatch(key);

    /// <summary>The lock key of an entry: "p" or "f" followed by its index.</summary>
    public static string LockKey(string type, string index) => (type == "frame" ? "f" : "p") + index;

    /// <summary>
    /// The image file of an entry in the persistent data folder, or null when the kind or the index is not one the
    /// catalogue uses or the path would leave the folder.
    /// </summary>
    public static string? ImagePath(string type, string index)
    {
        if (type is not ("photo" or "frame") || !IsIndexKey(index)) return null;
        var folder = Path.GetFullPath(Application.PersistentDataPath);
        var full = Path.GetFullPath(Path.Combine(folder, type + index));
        return full.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    // ----- server catalogue -----

    /// <summary>Merges the server's catalogue (the set-up reply's "profile_config"), then sends the entries that start locked.</summary>
    public void SetServerData(JToken? serverData)
    {
        if (serverData is JObject server)
        {
            if (server.ContainsKey("photo")) SetData(server["photo"], "photo");
            if (server.ContainsKey("frame")) SetData(server["frame"], "frame");
        }
        if (Tree?["canLockData"] is JObject { Count: > 0 } canLock)
            PlayerLinks.Send("profile_avatar_config", new JObject { ["config"] = canLock.DeepClone() });
        Save();
    }

    /// <summary>
    /// Merges one half of the server's catalogue by version: -1 withdraws an entry (and its image), a changed version
    /// replaces the entry's fields and fetches its image again, an unchanged one fetches only a missing image.
    /// </summary>
    public void SetData(JToken? dataServer, string type)
    {
        if (dataServer is not JObject incoming || Tree is not { } tree) return;
        if (tree[type] is not JObject local) tree[type] = local = new JObject();
        var prefix = type == "frame" ? "f" : "p";
        foreach (var property in incoming.Properties().ToList())
        {
            var k = property.Name;
            if (!IsIndexKey(k))
            {
                Log.Warning($"PersonalInfo: {type} entry with a key that is not an index skipped ({k.Length} chars)");
                continue;
            }
            var server = property.Value as JObject;
            var mark = JsonEx.GetInt(server, "mark");
            if (local[k] is JObject entry)
            {
                if (mark == -1)
                {
                    local.Remove(k);
                    DeleteImage(type, k);
                }
                else if (mark == JsonEx.GetInt(entry, "mark"))
                {
                    if (!JsonEx.GetBool(entry, "download")) DownLoadSprite(local, k, type);
                }
                else
                {
                    foreach (var field in server!.Properties()) entry[field.Name] = field.Value.DeepClone();
                    DownLoadSprite(local, k, type);
                }
                continue;
            }
            if (mark == -1 || server is null) continue;
            local[k] = new JObject
            {
                ["mark"] = JsonEx.GetString(server, "mark"),
                ["url"] = JsonEx.GetString(server, "url"),
                ["from"] = JsonEx.GetString(server, "from"),
                ["sn"] = JsonEx.GetString(server, "sn"),
                ["download"] = JsonEx.GetBool(server, "download"),
                ["path"] = JsonEx.GetString(server, "path"),
            };
            if (tree["newCanLockData"] is JObject { Count: > 0 } confirmed && tree["canLockData"] is JObject canLock && !confirmed.ContainsKey(prefix + k))
                canLock[prefix + k] = true;
            DownLoadSprite(local, k, type);
        }
        Save();
    }

    private static void DeleteImage(string type, string k)
    {
        if (ImagePath(type, k) is not { } path) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException e)
        {
            Log.Warning($"PersonalInfo: image {type}{k} not deleted: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"PersonalInfo: image {type}{k} not deleted: {e.Message}");
        }
    }

    /// <summary>Fetches the image of entry <paramref name="k"/>; its "download" flag is set when the file was written.</summary>
    public void DownLoadSprite(JObject dataLocal, string k, string type)
    {
        ArgumentNullException.ThrowIfNull(dataLocal);
        var url = JsonEx.GetString(dataLocal[k], "url");
        if (url.Length == 0) return;
        if (!LayerConfigModel.IsWebAddress(url))
        {
            Log.Warning("PersonalInfo--------------------------down load fail not an http or https address");
            return;
        }
        if (ImagePath(type, k) is not { } path)
        {
            Log.Warning("PersonalInfo--------------------------down load fail no image path for the entry");
            return;
        }
        if (PlayerLinks.DownLoadImageToFile is not { } download)
        {
            Log.Warning("PersonalInfo--------------------------down load fail no download service");
            return;
        }
        download(url, DownloadSize, DownloadSize, path,
            _ =>
            {
                if (dataLocal[k] is JObject entry) entry["download"] = true;
                Log.Debug("PersonalInfo--------------------------downLoad success");
            },
            reason => Log.Warning("PersonalInfo--------------------------down load fail " + reason));
    }

    /// <summary>The server's lock confirmation: each key it names takes its value in "newCanLockData".</summary>
    public void ChangeLockData(object? obj)
    {
        if (obj is not JObject result || StoredTree.Failed(result, "profile_avatar_config")) return;
        if (result["config"] is not JObject { Count: > 0 } config) return;
        if (Tree?["newCanLockData"] is not JObject confirmed) return;
        foreach (var p in config.Properties()) confirmed[p.Name] = p.Value.DeepClone();
        Save();
    }

    /// <summary>
    /// A picture (prop 18) or frame (prop 19) was granted: the entry is unlocked on the server and marked new. False
    /// when the catalogue has no such entry.
    /// </summary>
    public bool GrantEntry(int propId, int imgId)
    {
        var type = propId == 19 ? "frame" : "photo";
        var index = imgId.ToString(CultureInfo.InvariantCulture);
        if (GetValue(type, index) is not JObject entry) return false;
        PlayerLinks.Send("profile_avatar_config", new JObject { ["config"] = new JObject { [LockKey(type, index)] = false } });
        entry["isNew"] = true;
        Save();
        return true;
    }

    // ----- sprites -----

    /// <summary>The picture (or frame) of an index: its built-in sprite, else its downloaded image, else the default.</summary>
    public Sprite? SetSprites(int index, bool isFrame)
    {
        var type = isFrame ? "frame" : "photo";
        var key = index.ToString(CultureInfo.InvariantCulture);
        var path = JsonEx.GetString(GetValue(type, key), "path");
        if (path.Length == 0)
            return LoadAlreadlySaveSprite(Path.Combine(Application.PersistentDataPath, type + key), type, SpriteSize, SpriteSize, null, null);
        if (!IsResourcePath(path))
        {
            Log.Warning($"PersonalInfo: {type} {key} has a sprite path that leaves the resources; the default is shown");
            return DefaultSprite(type);
        }
        return ResourceManager.Load<Sprite>(path) ?? DefaultSprite(type);
    }

    // A built-in sprite path: relative, without parent steps.
    private static bool IsResourcePath(string path) =>
        !Path.IsPathRooted(path) && !path.Contains(':', StringComparison.Ordinal) &&
        !path.Replace('\\', '/').Split('/').Any(part => part == "..");

    /// <summary>
    /// A saved image file as a sprite over the whole picture, pivot at the centre; on any failure the default
    /// picture or frame (and the failure callback).
    /// </summary>
    public static Sprite? LoadAlreadlySaveSprite(string fileName, string type, int width, int height, Action<Sprite>? completeCal, Action<string>? failedDel)
    {
        _ = width;
        _ = height;
        try
        {
            var (w, h, rgba) = Png.Decode(File.ReadAllBytes(fileName));
            var texture = new Texture2D(Path.GetFileName(fileName), w, h, rgba);
            var sprite = new Sprite(texture.Name, texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
            completeCal?.Invoke(sprite);
            Log.Debug("PersonalInfo--------------------------LoadAlreadlySaveFile success");
            return sprite;
        }
#pragma warning disable CA1031 // a missing or broken image shows the default picture, never an error
        catch (Exception e)
#pragma warning restore CA1031
        {
            failedDel?.Invoke("PersonalinfoModel-------------------- error:" + e.Message);
            return DefaultSprite(type);
        }
    }

    private static Sprite? DefaultSprite(string type) => ResourceManager.Load<Sprite>(type == "frame" ? DefaultFrameSprite : DefaultPhotoSprite);
}
