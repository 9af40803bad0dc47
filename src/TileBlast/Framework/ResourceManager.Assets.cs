using System.Globalization;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Pooling;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Sounds;
using TileBlast.Framework.Pools;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Framework;

/// <summary>
/// The pools effects and preloaded templates come from, keyed by template file name. The object-pool registry
/// installs itself here.
/// </summary>
public interface IPathPools
{
    bool ContainPath(string key);
    /// <summary>A clone of the template registered under the key (inactive, no parent); null without a pool.</summary>
    GameObject? Spawn(string key);
    /// <summary>Hands a clone back to its pool at once.</summary>
    void Return(GameObject clone);
    /// <summary>Registers a pool for the template under the key, unless the key is taken.</summary>
    void AddObjectPoolEx(string key, GameObject template, int preload, int capacity, bool persist);
    /// <summary>The template of the live pool under the key; null without one.</summary>
    GameObject? TemplateOf(string key) => null;
}

/// <summary>
/// The asset side of the resource service: loads by whole path (a skin folder followed by a relative path), the
/// atlas-first sprite lookup with its caches, the atlas hooks, pooled effects with a timed return, the common sound
/// preload, the gray material and the release of everything cached at a scene switch.
/// </summary>
public static partial class ResourceManager
{
    public const string AtlasFolder = "Skin1/Atlas/";
    public const string GrayMaterialPath = "common/material/UI_Gray";
    public const string LooseSoundFolder = "Skin1/sounds/";

    /// <summary>Loose sprites preloaded for the current scene, by file name.</summary>
    public static readonly Dictionary<string, Sprite> spritePool = new(StringComparer.Ordinal);
    /// <summary>Loaded atlases by resource path, asked in the order they were added.</summary>
    public static readonly OrderedDictionary<string, SpriteAtlas> atlasAsset = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>Sprites already found in an atlas, by the name as asked (without "(Clone)").</summary>
    public static readonly Dictionary<string, Sprite> atlasSprites = new(StringComparer.Ordinal);
    /// <summary>The 16 board border pieces by border index; null until preloaded.</summary>
    public static Sprite?[]? borderSprites;
    /// <summary>Sounds loaded into the audio centre for the current level; unloaded at the next release.</summary>
    public static readonly HashSet<string> loadedAudioName = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, AudioClip> audioClipDict = new(StringComparer.Ordinal);
    public static Material? uiGrayMaterial;
    /// <summary>The icon of the player's linked account, once downloaded; only kept.</summary>
    public static Sprite? ThirdIconSprite { get; set; }

    public static readonly IReadOnlyList<string> GameAtlas = ["Skin1/Atlas/game", "Skin1/Atlas/game_ui", "Skin1/Atlas/goal"];
    public static readonly IReadOnlyList<string> HallAtlas = ["Skin1/Atlas/medal_match", "Skin1/Atlas/team_leader"];

    private static readonly string[] NoAtlasFolders = ["Skin2/", "Skin3/", "Skin4/"];

    /// <summary>The pool registry effects and preloaded templates use: the object-pool registry unless replaced.</summary>
    public static IPathPools? Pools { get; set; } = PathPoolSeam.Instance;

    // ----- loads -----

    /// <summary>The resource at the path whatever its type; a missing one is logged and gives null.</summary>
    public static object? Load(string path)
    {
        var asset = Resources.Load(path);
        if (asset is null) Log.Error("Resources Load Error::" + path);
        return asset;
    }

    /// <summary>
    /// The resource of type T at the path, null when missing (no log). A sprite is looked for in the loaded atlases
    /// first; a component type is the component of that type on the template at the path.
    /// </summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The resource of a type given at run time; null when missing (no log).</summary>
    public static object? Load(string path, Type type)
    {
        if (type == typeof(Sprite) && GetSprite(path) is { } fromAtlas) return fromAtlas;
        if (typeof(Component).IsAssignableFrom(type)) return Resources.Load<GameObject>(path)?.GetComponent(type);
        return Resources.Load(path, type);
    }

    /// <summary>Starts an asynchronous load of T; the request is done on a later frame.</summary>
    public static ResourceRequest LoadAsy<T>(string path) where T : class => Resources.LoadAsync<T>(path);

    // ----- sprites -----

    /// <summary>
    /// The sprite of a name or path from the loaded atlases: none at once for the folders "Skin2/" to "Skin4/";
    /// "(Clone)" is dropped; a sprite found once is remembered under the name; a sprite no atlas holds is not.
    /// </summary>
    public static Sprite? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var folder in NoAtlasFolders)
            if (name.StartsWith(folder, StringComparison.OrdinalIgnoreCase)) return null;
        name = name.Replace("(Clone)", "", StringComparison.Ordinal);
        if (atlasSprites.TryGetValue(name, out var known)) return known;
        var file = FileName(name);
        foreach (var atlas in atlasAsset.Values)
        {
            var sprite = atlas.GetSprite(file);
            if (sprite is null) continue;
            atlasSprites[name] = sprite;
            return sprite;
        }
        return null;
    }

    /// <summary>A board sprite by name: the atlases when the folder is exactly "Skin1/", then the preloaded loose sprites.</summary>
    public static Sprite? GetFrame(string name, string skin)
    {
        if (skin == ShellFacade.DefaultSkinFolder && GetSprite(name) is { } sprite) return sprite;
        return spritePool.GetValueOrDefault(name);
    }

    private static string FileName(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    // ----- effects -----

    private const string EffectFolder = "Skin1/prefabs/effects/";
    private static readonly HashSet<string> UnknownEffects = new(StringComparer.Ordinal);

    /// <summary>
    /// A pooled effect, activated. Unless <paramref name="life"/> is exactly -1, a game-time timer hands it back to
    /// its pool after that many seconds, calling <paramref name="onFinish"/> first; an effect destroyed in the
    /// meantime is left alone, and so is one given back early and handed out again since. None (and no timer) for a
    /// name without a pool; a name no template makes is warned about once.
    /// </summary>
    public static GameObject? CreateEffect(string name, float life, Action? onFinish = null)
    {
        var pools = Pools;
        var effect = pools?.Spawn(name);
        if (pools is null || effect is null)
        {
            // A name no template makes is a fault of the caller: said once, never a silent stand-in.
            if (!Templates.Has(EffectFolder + name) && UnknownEffects.Add(name)) Log.Warning($"no effect named {name}: nothing is shown");
            return null;
        }
        if (life != -1f)
        {
            // Most effects have nothing to call at their end: their hand-back needs no closure and its timer is reused.
            var issue = ObjectPool.IssueOf(effect);
            if (onFinish is null) Timer.RegisterKept(life, HandBack, pools, effect, issue);
            else HandBackAfter(life, pools, effect, issue, onFinish);
        }
        effect.SetActive(true);
        return effect;
    }

    // Apart from CreateEffect, so that only a hand-back with something to call makes the closure.
    private static void HandBackAfter(float life, IPathPools pools, GameObject effect, int issue, Action onFinish) =>
        Timer.Register(life, () =>
        {
            if (!effect.IsAlive) return;
            onFinish();
            if (ObjectPool.IssueOf(effect) == issue) pools.Return(effect);
        });

    // An effect its user gave back early may have been handed out again since (a pool hands out the copy it took
    // back last): that later use is not this timer's to end.
    private static readonly Action<object, object, int> HandBack = static (pools, effect, issue) =>
    {
        if (effect is GameObject { IsAlive: true } alive && ObjectPool.IssueOf(alive) == issue) ((IPathPools)pools).Return(alive);
    };

    // ----- atlases -----

    /// <summary>Installs the handlers of the engine's atlas events (once: installing again replaces them).</summary>
    public static void PreloadAtlasRes()
    {
        SpriteAtlasManager.AtlasRegistered -= OnAtlasRegistered;
        SpriteAtlasManager.AtlasRequested -= OnAtlasRequested;
        SpriteAtlasManager.AtlasRegistered += OnAtlasRegistered;
        SpriteAtlasManager.AtlasRequested += OnAtlasRequested;
    }

    private static void OnAtlasRegistered(SpriteAtlas atlas) => Log.Debug($"atlas registered: {atlas.Tag}");

    /// <summary>An atlas the engine asks for by tag: from the cache, else loaded from "Skin1/Atlas/" + tag; nothing when missing.</summary>
    private static void OnAtlasRequested(string tag, Action<SpriteAtlas> deliver)
    {
        Log.Debug($"atlas requested: {tag}");
        var path = AtlasFolder + tag;
        if (atlasAsset.TryGetValue(path, out var kept))
        {
            deliver(kept);
            return;
        }
        var atlas = Resources.Load<SpriteAtlas>(path);
        if (atlas is null) return;
        atlasAsset[path] = atlas;
        deliver(atlas);
    }

    /// <summary>Loads the atlases of a kind ("game" or "hall") that are not loaded yet, then calls <paramref name="done"/>.</summary>
    public static void PreloadAtlasResByType(string kind, Action? done = null)
    {
        // Routine steps of every scene switch: the log file keeps them, the console shows problems only.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=yellow>PreloadAtlasResByType   {0}</color>", kind));
        IReadOnlyList<string> list = kind switch
        {
            "game" => GameAtlas,
            "hall" => HallAtlas,
            _ => [],
        };
        if (done is null)
        {
            LoadAtlases(list);
            return;
        }
        // With a callback the main thread does not wait for atlases still being painted: the callback does.
        Art.ArtKit.WhenAtlasesPainted(list.Where(p => !atlasAsset.ContainsKey(p)), () =>
        {
            LoadAtlases(list);
            done();
        });
    }

    private static void LoadAtlases(IReadOnlyList<string> list)
    {
        foreach (var path in list)
        {
            if (atlasAsset.ContainsKey(path)) continue;
            if (Resources.Load<SpriteAtlas>(path) is { } atlas) atlasAsset[path] = atlas;
        }
    }

    // ----- start-up, sounds, material -----

    /// <summary>Start-up: the protocol table is loaded, the gray material kept and the level preload given its loads.</summary>
    public static void Init()
    {
        _ = ProtocolConfig.Protocols;
        uiGrayMaterial = LoadGrayMaterial();
        LevelContext.Assets ??= LevelAssets;
    }

    /// <summary>The gray UI material, loaded on first use.</summary>
    public static Material GetUIGrayMaterial() => uiGrayMaterial ??= LoadGrayMaterial();

    /// <summary>The material resource, else the renderer's built-in gray material (the same shader).</summary>
    private static Material LoadGrayMaterial() => Resources.Load<Material>(GrayMaterialPath) ?? Material.Gray;

    /// <summary>Loads sounds into the audio centre without recording them, so they stay loaded across scenes.</summary>
    public static void PreloadCommonSounds(IEnumerable<string> names, bool flag = false)
    {
        _ = flag;
        var list = names as IReadOnlyList<string> ?? names.ToArray();
        if (Art.Audio.SoundBank.DeliverLater)
        {
            // The clips are made off the main thread; the audio player loads them once they are made.
            Art.Audio.SoundBank.MakeThenHandBack(list, () => { foreach (var name in list) AndroidAudioPlayer.loadSound(name); });
            return;
        }
        // The clips not made yet are synthesised side by side first, rather than one after the other as they load.
        Art.Audio.SoundBank.Preload(list);
        foreach (var name in list) AndroidAudioPlayer.loadSound(name);
    }

    /// <summary>The loose clip "Skin1/sounds/" + name, kept once loaded and recorded as a level sound.</summary>
    public static AudioClip? GetAudioClip(string name)
    {
        if (audioClipDict.TryGetValue(name, out var kept)) return kept;
        var clip = Resources.Load<AudioClip>(LooseSoundFolder + name);
        if (clip is null)
        {
            Log.Error("Can not find audioclip " + name);
            return null;
        }
        audioClipDict[name] = clip;
        loadedAudioName.Add(name);
        return clip;
    }

    /// <summary>Loads every resource under the particles folder of the player's skin.</summary>
    public static void PreloadDirs()
    {
        foreach (var path in Resources.FilesUnder(ShellFacade.GetSkinLocation("") + "particles")) Resources.Load(path);
    }

    /// <summary>No sound ids are kept; always -1.</summary>
    public static int GetSound(string file)
    {
        _ = file;
        return -1;
    }

    // ----- release -----

    /// <summary>
    /// The release of a scene switch, in order: windows destroyed, level sounds unloaded, loose sprites and
    /// atlases forgotten, the camera forgotten, unused assets unloaded and their memory reclaimed. The level in
    /// memory, the gray material, the kept clips, the atlas hooks and the common sounds stay; pools go with their scene
    /// (those a level keeps for the next one go when the hall is entered).
    /// </summary>
    public static void Release()
    {
        Views.ViewHelper.Instance.Clear();
        unloadSounds();
        ReleaseSprite();
        ReleasAtlas();
        TileBlast.Art.ArtKit.LetScenePagesGo();
        CameraHelper.ForgetCamera();
        UnLoadUnusedAssets();
    }

    public static void unloadSounds()
    {
        foreach (var name in loadedAudioName) AndroidAudioPlayer.unloadSound(name);
        loadedAudioName.Clear();
    }

    public static void ReleaseSprite()
    {
        Log.Info("<color=red>ReleaseSprite</color>");
        borderSprites = null;
        spritePool.Clear();
    }

    /// <summary>
    /// Forgets the found atlas sprites and the loaded atlases. The atlases themselves are shared with the painter,
    /// which hands them out again on the next load, so they are dropped rather than destroyed; the unload of unused
    /// assets that follows frees what nothing holds.
    /// </summary>
    public static void ReleasAtlas()
    {
        Log.Info("<color=red>ReleasAtlas</color>");
        atlasSprites.Clear();
        atlasAsset.Clear();
    }

    public static void UnLoadUnusedAssets()
    {
        AssetMemory.UnloadUnusedAssets();
        AssetMemory.Collect();
    }

    /// <summary>As <see cref="UnLoadUnusedAssets()"/> once a new scene has loaded: the switch's garbage is all behind it now.</summary>
    public static void UnLoadUnusedAssetsAfterLoad()
    {
        AssetMemory.UnloadUnusedAssets();
        AssetMemory.SceneLoaded();
    }

    /// <summary>Empties every asset cache and removes the atlas hooks (tests, a full restart).</summary>
    public static void ResetAssets()
    {
        SpriteAtlasManager.AtlasRegistered -= OnAtlasRegistered;
        SpriteAtlasManager.AtlasRequested -= OnAtlasRequested;
        spritePool.Clear();
        atlasAsset.Clear();
        atlasSprites.Clear();
        borderSprites = null;
        loadedAudioName.Clear();
        audioClipDict.Clear();
        uiGrayMaterial = null;
        ThirdIconSprite = null;
        Pools = PathPoolSeam.Instance;
    }

    // ----- the level preload's loads -----

    /// <summary>The loads of the level preload over this service's caches and pools.</summary>
    public static ILevelAssetLoader LevelAssets { get; } = new LevelAssetLoader();

    /// <summary>Loads each relative path from the folder into the sprite cache or a pool.</summary>
    public static void PreLoadAllNormalRes(IEnumerable<string> paths, string skin)
    {
        foreach (var path in paths) LevelAssets.Load(PreloadItem.Of(skin, path));
    }

    private sealed class LevelAssetLoader : ILevelAssetLoader
    {
        public string SkinFolder(string abKey) => ShellFacade.GetSkinLocation(abKey);

        /// <summary>
        /// A template gets a pool under its name (an existing pool stays); a sprite goes into the sprite cache under
        /// its name (the first stays). Loaded straight from the resources, without the atlases; missing ones are skipped.
        /// </summary>
        public void Load(PreloadItem item)
        {
            // The path is put together only for what is loaded: from the second level on most items are in already.
            if (item.IsTemplate)
            {
                var pools = Pools;
                // A level entry's pools are kept for the next level entry, which asks for them again to refill them.
                var keep = KeepLevelPools;
                if (pools is null || (!keep && pools.ContainPath(item.Name))) return;
                // A pool kept from the last level entry has its template already: only a new pool loads one.
                var template = pools.TemplateOf(item.Name) ?? Resources.Load<GameObject>(item.Folder + item.Path);
                if (template is null) return;
                Log.Debug($"preload template {item.Name}");
                pools.AddObjectPoolEx(item.Name, template, item.Clones, 0, keep);
                // An effect starts over whenever it is taken, so its used copies serve the next level as they are.
                if (keep && item.Path.Contains("/effects/", StringComparison.Ordinal)) PathPool.Instance.KeepUsedCopies(item.Name);
                return;
            }
            if (spritePool.ContainsKey(item.Name)) return;
            if (Resources.Load<Sprite>(item.Folder + item.Path) is { } sprite) spritePool[item.Name] = sprite;
        }

        public void LoadSound(string name)
        {
            loadedAudioName.Add(name);
            AndroidAudioPlayer.loadSound(name);
        }

        public bool HasBorderSprites => borderSprites is { } b && b.Any(s => s is not null);

        public void LoadBorderSprites(IReadOnlyList<PreloadItem> pieces) =>
            borderSprites = pieces.Select(p => ResourceManager.Load<Sprite>(p.Folder + p.Path)).ToArray();
    }
}
