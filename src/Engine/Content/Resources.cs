using TileBlast.Engine.Core;

namespace TileBlast.Engine.Content;

/// <summary>A text or binary resource file.</summary>
public sealed class TextAsset
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, System.Text.Encoding.UTF8.GetBytes(text)) => _text = text;

    public string Name { get; }
    public string name => Name;
    public byte[] Bytes => _bytes;
    public byte[] bytes => _bytes;

    public string Text
    {
        get
        {
            if (_text is not null) return _text;
            var span = _bytes.AsSpan();
            if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
            return _text = System.Text.Encoding.UTF8.GetString(span);
        }
    }
    public string text => Text;
}

/// <summary>A load in progress; done on a later frame.</summary>
public sealed class ResourceRequest : YieldInstruction
{
    internal int ReadyFrame;
    public object? Asset { get; internal set; }
    public object? asset => Asset;
    public bool IsDone => Time.FrameCount >= ReadyFrame;
    public bool isDone => IsDone;
    public override bool KeepWaiting => !IsDone;
}

/// <summary>
/// Resources by path (no extension, any case): text files from the game's resource folders, templates from their
/// builders, and anything a resolver answers (painted sprites, synthesised sounds). A missing resource is null.
/// </summary>
public static class Resources
{
    private static readonly List<string> Roots = new();
    private static Dictionary<string, string>? _fileIndex;
    private static readonly Dictionary<Type, List<Func<string, object?>>> Resolvers = new();
    private static readonly Dictionary<string, TextAsset> TextCache = new();
    // The key of each path asked for: a scene switch loads hundreds, nearly all asked for before.
    private static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal);

    /// <summary>Counts loads that found nothing, for diagnostics.</summary>
    public static int Misses { get; private set; }

    /// <summary>Adds a folder of resource files (the game adds its Resources folder at start).</summary>
    public static void AddRoot(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (Roots.Contains(full)) return;
        Roots.Add(full);
        _fileIndex = null;
    }

    public static IReadOnlyList<string> RootFolders => Roots;

    /// <summary>Registers a resolver for a type: it is asked for paths that no file or template answers.</summary>
    public static void AddResolver<T>(Func<string, T?> resolve) where T : class
    {
        if (!Resolvers.TryGetValue(typeof(T), out var list)) Resolvers[typeof(T)] = list = new();
        list.Add(p => resolve(p));
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path) => Load(path, typeof(object));

    public static object? Load(string path, Type type)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        try
        {
            var result = LoadCore(path, type);
            if (result is null) Misses++;
            return result;
        }
        catch (Exception e)
        {
            Log.Warning($"resource {path}: {e.Message}");
            Misses++;
            return null;
        }
    }

    private static object? LoadCore(string path, Type type)
    {
        if (!Keys.TryGetValue(path, out var key))
        {
            key = ResourcePath.Normalize(ResourcePath.WithoutExtension(path));
            if (Keys.Count >= 4096) Keys.Clear();
            Keys[path] = key;
        }
        if (type == typeof(GameObject) || type == typeof(object))
        {
            var t = Templates.Get(key);
            if (t is not null) return t;
            if (type == typeof(GameObject)) return null;
        }
        if (type == typeof(TextAsset) || type == typeof(object))
        {
            var text = LoadText(key);
            if (text is not null) return text;
            if (type == typeof(TextAsset)) return null;
        }
        foreach (var (t, list) in Resolvers)
        {
            if (!type.IsAssignableFrom(t)) continue;
            foreach (var resolve in list)
            {
                var r = resolve(key);
                if (r is not null) return r;
            }
        }
        return null;
    }

    private static TextAsset? LoadText(string key)
    {
        if (TextCache.TryGetValue(key, out var cached)) return cached;
        var index = _fileIndex ??= BuildIndex();
        if (!index.TryGetValue(key, out var file)) return null;
        var name = Path.GetFileNameWithoutExtension(file);
        var asset = new TextAsset(name, File.ReadAllBytes(file));
        TextCache[key] = asset;
        return asset;
    }

    /// <summary>Starts a load that is done on the next frame.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type) =>
        new() { Asset = Load(path, type), ReadyFrame = Time.FrameCount + 1 };

    /// <summary>True when a file under the resource folders has this path.</summary>
    public static bool HasFile(string path) => (_fileIndex ??= BuildIndex()).ContainsKey(ResourcePath.Normalize(ResourcePath.WithoutExtension(path)));

    /// <summary>Every resource file path under a folder (normalised, without extension).</summary>
    public static IEnumerable<string> FilesUnder(string folder)
    {
        var prefix = ResourcePath.Normalize(folder) + "/";
        return (_fileIndex ??= BuildIndex()).Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal);
    }

    private static Dictionary<string, string> BuildIndex()
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var root in Roots)
        {
            if (!Directory.Exists(root)) continue;
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                var key = ResourcePath.Normalize(ResourcePath.WithoutExtension(rel));
                index.TryAdd(key, file);
            }
        }
        return index;
    }

    /// <summary>Drops cached text assets (called with the unload of unused assets).</summary>
    public static void ClearCache() => TextCache.Clear();

    /// <summary>Bumped by every reset, so an installer of resolvers can tell that it must register again.</summary>
    public static int Generation { get; private set; }

    internal static void Reset()
    {
        Generation++;
        Roots.Clear();
        Resolvers.Clear();
        TextCache.Clear();
        _fileIndex = null;
        Misses = 0;
    }

    /// <summary>Forget the file index, after files changed on disk.</summary>
    public static void Rescan() { _fileIndex = null; TextCache.Clear(); }
}
