using TileBlast.Engine;

namespace TileBlast.Framework;

/// <summary>
/// The asset side of the resource service: loads by whole path (a skin folder followed by a relative path),
/// untyped, typed and asynchronous.
/// </summary>
public static partial class ResourceManager
{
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
        if (typeof(Component).IsAssignableFrom(type)) return Resources.Load<GameObject>(path)?.GetComponent(type);
        return Resources.Load(path, type);
    }

    /// <summary>Starts an asynchronous load of T; the request is done on a later frame.</summary>
    public static ResourceRequest LoadAsy<T>(string path) where T : class => Resources.LoadAsync<T>(path);
}
