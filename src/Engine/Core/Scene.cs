namespace TileBlast.Engine.Core;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject o)
    {
        // An object knows the scene whose roots hold it, so a new object does not scan hundreds of roots.
        if (o._rootOf != this)
        {
            o._rootOf = this;
            _roots.Add(o);
        }
        SceneManager.DrawOrderVersion++;
    }

    internal void RemoveRoot(GameObject o)
    {
        if (o._rootOf == this) o._rootOf = null;
        RemoveFromList(o);
        SceneManager.DrawOrderVersion++;
    }

    // A root leaving is most often one of the last made, so the search runs from the end.
    private bool RemoveFromList(GameObject o)
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_roots[i], o)) continue;
            _roots.RemoveAt(i);
            return true;
        }
        return false;
    }

    internal int RootIndex(GameObject o) => _roots.IndexOf(o);

    internal void MoveRoot(GameObject o, int index)
    {
        if (!RemoveFromList(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
        SceneManager.DrawOrderVersion++;
    }

    internal void DestroyAll()
    {
        foreach (var root in _roots.ToArray()) GameObject.Destroy(root);
        foreach (var root in _roots)
            if (root._rootOf == this) root._rootOf = null;
        _roots.Clear();
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>An asynchronous load; done on a later frame, with a completion callback.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }
    public bool isDone => IsDone;
    public float Progress => IsDone ? 1f : 0.9f;
    /// <summary>When false, the load waits at 90 % until set (the loading screen holds the switch this way).</summary>
    public bool AllowSceneActivation { get; set; } = true;
    internal int RequestedFrame { get; init; }
    internal Action? Finish { get; init; }

    public event Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    public override bool KeepWaiting => !IsDone;

    internal void Complete()
    {
        Finish?.Invoke();
        IsDone = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }

    /// <summary>An operation that is already done (a resource that loaded at once).</summary>
    public static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.IsDone = true;
        return op;
    }
}

/// <summary>
/// Scenes are code-registered builders, by name and build index. Loading one replaces the current scene:
/// the objects that are not persistent are destroyed after the load completes, then the new scene is built.
/// </summary>
public static class SceneManager
{
    private sealed record Entry(string Name, int Index, Action<Scene> Build);

    private static readonly List<Entry> Registry = new();
    private static readonly List<AsyncOperation> PendingLoads = new();
    private static readonly Scene Persistent = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    private static Scene _active = new("Untitled", -1) { IsLoaded = true };
    private static Scene? _building;

    public static Scene ActiveScene => _active;
    public static Scene PersistentScene => Persistent;
    internal static Scene SceneForNewObjects => _building ?? _active;

    /// <summary>Changes whenever roots or sibling order change, so the renderer can keep its sorted list.</summary>
    public static int DrawOrderVersion { get; internal set; }

    /// <summary>Raised after a scene has been built (its objects exist, Start has not run yet).</summary>
    public static event Action<Scene>? SceneLoaded;

    public static void Register(string name, int buildIndex, Action<Scene> build)
    {
        Registry.RemoveAll(e => e.Name.Equals(name, StringComparison.OrdinalIgnoreCase) || e.Index == buildIndex);
        Registry.Add(new Entry(name, buildIndex, build));
    }

    public static bool IsRegistered(string name) => Find(name) is not null;

    public static string? NameOf(int buildIndex) => Registry.FirstOrDefault(e => e.Index == buildIndex)?.Name;

    private static Entry? Find(string name) => Registry.FirstOrDefault(e => e.Name.Equals(name, StringComparison.OrdinalIgnoreCase));
    private static Entry? Find(int index) => Registry.FirstOrDefault(e => e.Index == index);

    public static IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in _active.RootObjects) yield return r;
        foreach (var r in Persistent.RootObjects) yield return r;
    }

    /// <summary>Loads a scene now: the old scene's objects are destroyed, then the new one is built.</summary>
    public static void LoadScene(string name) => Load(Find(name) ?? throw new ArgumentException($"scene {name} is not registered"));
    public static void LoadScene(int buildIndex) => Load(Find(buildIndex) ?? throw new ArgumentException($"scene {buildIndex} is not registered"));

    /// <summary>Starts a load that completes on a later frame; until then the current scene goes on.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => LoadAsync(Find(name) ?? throw new ArgumentException($"scene {name} is not registered"));
    public static AsyncOperation LoadSceneAsync(int buildIndex) => LoadAsync(Find(buildIndex) ?? throw new ArgumentException($"scene {buildIndex} is not registered"));

    private static AsyncOperation LoadAsync(Entry e)
    {
        var op = new AsyncOperation { RequestedFrame = Time.FrameCount, Finish = () => Load(e) };
        PendingLoads.Add(op);
        return op;
    }

    private static void Load(Entry e)
    {
        var old = _active;
        old.IsLoaded = false;
        old.DestroyAll();
        var scene = new Scene(e.Name, e.Index);
        _active = scene;
        _building = scene;
        try { e.Build(scene); }
        catch (Exception ex) { HookFailures.Report(ex, $"building scene {e.Name}"); }
        finally { _building = null; }
        scene.IsLoaded = true;
        DrawOrderVersion++;
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Completes the asynchronous loads requested on an earlier frame.</summary>
    internal static void Tick()
    {
        if (PendingLoads.Count == 0) return;
        for (var i = 0; i < PendingLoads.Count; i++)
        {
            var op = PendingLoads[i];
            if (op.RequestedFrame >= Time.FrameCount || !op.AllowSceneActivation) continue;
            PendingLoads.RemoveAt(i--);
            op.Complete();
        }
    }

    /// <summary>Clears scenes, registrations and persistent objects: for tests.</summary>
    internal static void Reset(bool keepRegistry = false)
    {
        PendingLoads.Clear();
        _active.DestroyAll();
        Persistent.DestroyAll();
        _active = new Scene("Untitled", -1) { IsLoaded = true };
        if (!keepRegistry) Registry.Clear();
        SceneLoaded = null;
    }
}

/// <summary>Unloading of assets no longer used; the caches of the content layer subscribe to it.</summary>
public static class AssetMemory
{
    public static event Action? UnloadingUnused;
    /// <summary>
    /// A window's new scene has drawn its first frames since assets were let go (the backend raises it): what it has
    /// not drawn by now it is unlikely to need soon.
    /// </summary>
    public static event Action? Settled;

    /// <summary>Raises <see cref="Settled"/>.</summary>
    public static void Settle() => Settled?.Invoke();
    public static int UnloadCount { get; private set; }
    public static int CollectCount { get; private set; }

    public static AsyncOperation UnloadUnusedAssets()
    {
        UnloadCount++;
        UnloadingUnused?.Invoke();
        return AsyncOperation.Done();
    }

    private static int _giveBack;

    /// <summary>
    /// Lets the collector run if it finds it worth it now (a scene switch asks): never a forced, blocking full
    /// collection, which stalls the frame for nothing when little is garbage. Once after <see cref="GiveBackAtNextCollect"/>
    /// the collection is a full one that also hands the heap's free memory back to the system.
    /// </summary>
    public static void Collect()
    {
        CollectCount++;
        // Inside the start's burst the collection waits for its end, which gives the memory back in any case.
        if (InBurst) return;
        if (Interlocked.Exchange(ref _giveBack, 0) == 1) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        else GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
    }

    /// <summary>
    /// A burst of short-lived memory is over (the sprites painted at start): the next <see cref="Collect"/>, at a
    /// scene switch behind its covered loading screen, compacts the heap and decommits what the burst left committed
    /// (tens of MB on a first launch), which the collector otherwise keeps for a long while.
    /// </summary>
    public static void GiveBackAtNextCollect() => Volatile.Write(ref _giveBack, 1);

    /// <summary>
    /// Set by a backend whose process's memory is the player's own (the window): every scene switch after the first
    /// ends with a collection that compacts the heap and hands its free memory back (see <see cref="SceneLoaded"/>),
    /// behind the loading screen that still covers the new scene. The switch leaves the old scene and the new one's
    /// building behind as garbage, and a background collection keeps what they took committed, a few MB more at
    /// every level. Headless runs (the tests, the robot) keep the cheaper collection.
    /// </summary>
    public static bool GiveBackAtSwitches { get; set; }

    private static int _loads;

    /// <summary>A scene has loaded and is about to show: what its switch left behind is collected.</summary>
    public static void SceneLoaded()
    {
        if (GiveBackAtSwitches && Interlocked.Increment(ref _loads) > 1) GiveBackAtNextCollect();
        Collect();
    }

    /// <summary>
    /// Starts the start's burst: the collector does not run until <see cref="EndBurst"/> (or until
    /// <paramref name="bytes"/> have been allocated, when it runs and the burst is over). A start allocates a hundred MB
    /// and more of short-lived buffers in its first second (sprites unpacked onto their pages, templates built and
    /// copied, models made) while the player waits for the first screen; the small young generation the game keeps
    /// (see the desktop head's settings) collected it in some thirty slices, several of them full, blocking
    /// collections as the large buffers came and went, and the main thread stood still for each. False when the
    /// collector cannot hold that much apart.
    /// </summary>
    public static bool BeginBurst(long bytes)
    {
        try { return GC.TryStartNoGCRegion(bytes); }
        catch (ArgumentOutOfRangeException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>The start's burst is under way: no collection runs.</summary>
    public static bool InBurst => System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion;

    /// <summary>
    /// Ends the start's burst with one full, compacting collection that hands the burst's memory back to the system:
    /// called where the screen waits anyway (the loading screen's short wait before it uncovers). Nothing happens
    /// outside a burst (none begun, or the collector already ended it).
    /// </summary>
    public static void EndBurst()
    {
        if (!InBurst) return;
        // The collector may end the region itself between the check and here (the budget ran out on a worker).
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
        GiveBackAtNextCollect();
        Collect();
    }

    internal static void Reset() { UnloadCount = 0; CollectCount = 0; _giveBack = 0; _loads = 0; }
}
