
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Framework;

/// <summary>
/// One lazily created instance of a plain class, shared by the whole process. The first read of
/// <see cref="Instance"/> makes it (under a per-class lock, checked again inside the lock) and logs the creation.
/// </summary>
public class Singleton<T> where T : class, new()
{
    private static T? _instance;
    private static readonly object _synclock = new();

    /// <summary>The instance; made with T's parameterless constructor on first use, never null.</summary>
    public static T Instance
    {
        get
        {
            var existing = Volatile.Read(ref _instance);
            if (existing is not null) return existing;
            lock (_synclock)
            {
                if (_instance is null)
                {
                    var made = new T();
                    Volatile.Write(ref _instance, made);
                    Singletons.Track(typeof(T), Forget);
                    Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: singleton created", typeof(T).Name));
                }
                return _instance;
            }
        }
    }

    /// <summary>True once the instance exists (reading it does not make it).</summary>
    public static bool HasInstance => Volatile.Read(ref _instance) is not null;

    /// <summary>Forgets the instance, so that the next <see cref="Instance"/> makes a new one.</summary>
    public virtual void Clear() => Forget();

    private static void Forget()
    {
        lock (_synclock) Volatile.Write(ref _instance, null);
    }
}

/// <summary>Book-keeping over every singleton made so far, so that a restart (or a test) can start from none.</summary>
public static class Singletons
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, Action> Forgetters = new();

    /// <summary>Development builds write the extra warnings of the component singletons.</summary>
    public static bool DevelopmentBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    internal static void Track(Type type, Action forget)
    {
        lock (Gate) Forgetters[type] = forget;
    }

    /// <summary>Forgets every plain and component singleton instance (their objects are not destroyed here).</summary>
    public static void ForgetAll()
    {
        Action[] all;
        lock (Gate)
        {
            all = Forgetters.Values.ToArray();
            Forgetters.Clear();
        }
        foreach (var forget in all) forget();
    }
}

/// <summary>
/// One scene component of type T: found in the loaded scenes, or made on an object of its own that survives scene
/// switches (while <see cref="isGolbal"/> is set). After the quit hook it is never made again.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();

    /// <summary>Set by the quit hook: from then on <see cref="Instance"/> is null.</summary>
    public static bool ApplicationIsQuitting { get; set; }

    /// <summary>When true, a component made here is put on an object that survives scene switches.</summary>
    public static bool isGolbal { get; set; } = true;

    public static T? Instance
    {
        get
        {
            if (ApplicationIsQuitting)
            {
                if (Singletons.DevelopmentBuild)
                    Log.Warning("[Singleton] " + typeof(T).FullName + " already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (!_instance.Alive())
                {
                    var found = GameObject.FindObjectsOfType<T>();
                    _instance = found.Count > 0 ? found[0] : null;
                    if (found.Count > 1)
                    {
                        if (Singletons.DevelopmentBuild) Log.Warning("[Singleton] " + typeof(T).Name + " should never be more than 1 in scene!");
                    }
                    else if (_instance is null)
                    {
                        var holder = new GameObject("(singleton) " + typeof(T).FullName);
                        _instance = holder.AddComponent<T>();
                        if (isGolbal && Application.IsPlaying) GameObject.DontDestroyOnLoad(holder);
                    }
                    Singletons.Track(typeof(T), Reset);
                }
                return _instance;
            }
        }
    }

    // Subclasses that override these two hooks call the base version.
    protected override void OnApplicationQuit() => ApplicationIsQuitting = true;

    protected override void OnDestroy()
    {
        lock (_lock)
        {
            if (ReferenceEquals(_instance, this)) _instance = null;
        }
    }

    private static void Reset()
    {
        lock (_lock)
        {
            _instance = null;
            ApplicationIsQuitting = false;
            isGolbal = true;
        }
    }
}
