using System.Reflection;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Startup;

namespace TileBlast.Framework.Views;

/// <summary>
/// Makes windows by class: loads the template named by the class's static <c>resourceFile</c> from its skin folder,
/// puts it under the UI canvas, registers it (unless Float), initialises it once and shows it. It also runs scene
/// loads and the scene switch through the empty scene, the one place where timers are cancelled, tweens killed and
/// resources released.
/// </summary>
public sealed class ViewFactory : Singleton<ViewFactory>
{
    /// <summary>The build index of the empty scene every switch passes through.</summary>
    public const int EmptySceneIndex = 3;
    public const string EmptySceneName = "EmptyScene";

    /// <summary>Starts the asynchronous load of a build index (the scene switch's loader; tests watch it).</summary>

    // ----- windows -----

    /// <summary>
    /// The window of the class, registered (unless Float) and inactive under the UI canvas: the registered one when
    /// it still exists, else a copy of its template (an empty object when the template is missing). A class without
    /// a static <c>resourceFile</c>, or no UI canvas, is an error raised to the caller.
    /// </summary>
    public BaseWindow LoadUI(Type winClass)
    {
        if (!typeof(BaseWindow).IsAssignableFrom(winClass)) throw new ArgumentException(winClass.FullName + " is not a window", nameof(winClass));
        var name = winClass.FullName!;
        var registry = ViewHelper.Instance;
        if (registry.GetWindow(name) is { } kept) return kept;
        var file = StaticText(winClass, "resourceFile")
            ?? throw new InvalidOperationException(name + " declares no static resourceFile");
        var folder = ShellFacade.GetSkinLocation(StaticText(winClass, "resourceSkin") ?? "");
        var canvas = registry.UICanvas ?? throw new InvalidOperationException("LoadUI " + name + ": no UICanvas");
        var template = ResourceManager.Load<GameObject>(folder + file);
        GameObject made;
        if (template is null)
        {
            Log.Error("LoadUI Error!!::" + folder + file);
            made = GameObject.CreateUI(winClass.Name);
            made.Transform.SetParent(canvas, false);
        }
        else made = GameObject.Instantiate(template, canvas);
        var window = (BaseWindow?)made.GetComponent(winClass) ?? (BaseWindow)made.AddComponent(winClass);
        made.SetActive(false);
        if (window.windowType != WindowType.Float) registry.AddDict(name, window);
        return window;
    }

    /// <summary>
    /// The window of the class, shown: loaded, activated, initialised once, brought to the front and shown with
    /// <paramref name="args"/>. None (logged) without a UI canvas or when anything on the way raises.
    /// </summary>
    public BaseWindow? CreateWindow(Type winClass, params object?[] args)
    {
        if (ViewHelper.Instance.UICanvas is null)
        {
            Log.Error("CreateWindow Error!!::No UICanvas " + winClass.FullName);
            return null;
        }
        try
        {
            var window = LoadUI(winClass);
            window.GameObject.SetActive(true);
            if (!window.IsInit) window.Init(args);
            window.Transform.SetAsLastSibling();
            window.Show(args);
            return window;
        }
        catch (Exception e)
        {
            Log.Error("CreateWindow Error!!:: " + winClass.FullName + " , error :: " + e);
            HookFailures.Notify(e, "CreateWindow " + winClass.FullName);
            return null;
        }
    }

    public BaseWindow? PopupWindow(Type winName, params object?[] param) => CreateWindow(winName, param);

    public T? CreateWindow<T>(params object?[] args) where T : BaseWindow => CreateWindow(typeof(T), args) as T;

    public T? PopupWindow<T>(params object?[] param) where T : BaseWindow => CreateWindow(typeof(T), param) as T;

    public T? PreLoadWindw<T>() where T : BaseWindow => LoadUI(typeof(T)) as T;

    public T? GetWindow<T>() where T : BaseWindow => ViewHelper.Instance.GetWindow<T>();

    public bool IsWindowOpen<T>() where T : BaseWindow => ViewHelper.Instance.IsWindowOpen<T>();

    /// <summary>Removes the name from the registry; the window itself is not touched.</summary>
    public void RemoveWindow(string windowType) => ViewHelper.Instance.RemoveWindow(windowType);

    public Transform? UICanvas
    {
        get => ViewHelper.Instance.UICanvas;
        set => ViewHelper.Instance.UICanvas = value;
    }

    public Transform? GuideCanvas
    {
        get => ViewHelper.Instance.GuideCanvas;
        set => ViewHelper.Instance.GuideCanvas = value;
    }

    /// <summary>Empties the registry (every registered window destroyed); the factory keeps its instance.</summary>
    public override void Clear() => ViewHelper.Instance.Clear();

    /// <summary>The first component of the class among the active objects of the loaded scenes, or none.</summary>
    public static Component? FindWindow(Type winClass)
    {
        foreach (var root in SceneManager.AllRoots())
            if (root.FirstComponentInChildren(winClass) is { } c) return c;
        return null;
    }

    // ----- scenes -----

    /// <summary>
    /// Loads the scene named by the class's static <c>resourceFile</c> asynchronously (it replaces the current one).
    /// When it has loaded, unused assets are unloaded and <paramref name="action"/> gets the scene's component of
    /// the class: among the active objects, else among everything under the object "Canvas"; none when not found.
    /// <paramref name="param"/> is not used.
    /// </summary>
    public void LoadScene(Type sceneClass, object? param = null, Action<Component?>? action = null)
    {
        _ = param;
        var name = StaticText(sceneClass, "resourceFile")
            ?? throw new InvalidOperationException(sceneClass.FullName + " declares no static resourceFile");
        var op = SceneManager.LoadSceneAsync(name);
        op.Completed += _ =>
        {
            ResourceManager.UnLoadUnusedAssetsAfterLoad();
            action?.Invoke(FindWindow(sceneClass) ?? FindUnderCanvas(sceneClass));
        };
    }

    private static Component? FindUnderCanvas(Type sceneClass)
    {
        var canvas = GameObject.Find("Canvas");
        if (canvas is null) return null;
        return canvas.FirstComponentInChildren(sceneClass, true);
    }

    /// <summary>
    /// The scene switch, in this order: the timers' cancel-all run; every tween killed without completing and the
    /// tween caches cleared; the empty scene starts loading; the old scene's resources are released (windows
    /// destroyed, canvases forgotten, sounds unloaded, sprites and atlases dropped, camera forgotten, unused assets
    /// unloaded). When the empty scene has loaded, unused assets are unloaded again and <paramref name="loadFinish"/> runs.
    /// </summary>
    public void RunToEmptyScene(Action? loadFinish = null)
    {
        Timer.CancelAllRegisteredTimers();
        Tweens.Clear();
        var op = SceneManager.LoadSceneAsync(EmptySceneIndex);
        ResourceManager.Release();
        op.Completed += _ =>
        {
            ResourceManager.UnLoadUnusedAssets();
            loadFinish?.Invoke();
        };
    }

    // ----- class data -----

    /// <summary>
    /// A static text member (field, constant or property) the class itself declares; one inherited from a base class
    /// is not seen. Null when the class declares none.
    /// </summary>
    public static string? StaticText(Type type, string member)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        if (type.GetField(member, flags) is { FieldType: var ft } field && ft == typeof(string)) return (string?)field.GetValue(null);
        if (type.GetProperty(member, flags) is { PropertyType: var pt } property && pt == typeof(string)) return (string?)property.GetValue(null);
        return null;
    }
}

/// <summary>Routes the facade's window and scene calls to the window factory.</summary>
internal sealed class FactoryWindows : IFacadeWindows
{
    public Component? PopupWindow(Type winClass, object?[] param) => ViewFactory.Instance.PopupWindow(winClass, param);
    public Component? PreLoadWindow(Type winClass) => ViewFactory.Instance.LoadUI(winClass);
    public void RunToEmptyScene(Action? loadFinish) => ViewFactory.Instance.RunToEmptyScene(loadFinish);
    public void RunScene(Type sceneClass, object? param, Action<Component?>? loadFinish) => ViewFactory.Instance.LoadScene(sceneClass, param, loadFinish);
}

/// <summary>
/// A template builder registered under a path in every skin folder ("Skin0/" to "Skin6/"), as the window templates
/// are: whichever folder the skin or the A/B strategy picks holds the layout.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SkinTemplateAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>Start-up of the windows: the skin templates, the empty scene and the facade's window calls.</summary>
public static class ViewSetup
{
    public static void Install()
    {
        RegisterSkinTemplates(typeof(ViewSetup).Assembly);
        Player.PropIconTemplates.RegisterCoinStrips();
        SceneManager.Register(ViewFactory.EmptySceneName, ViewFactory.EmptySceneIndex, _ => { });
        AppFacade.Windows = new FactoryWindows();
    }

    /// <summary>Registers every <see cref="SkinTemplateAttribute"/> builder of the assembly under each skin folder.</summary>
    public static void RegisterSkinTemplates(Assembly assembly)
    {
        // The engine's search of the assembly (started on a worker at boot) finds these methods too.
        foreach (var (m, attr) in Templates.MarkedWith<SkinTemplateAttribute>(assembly))
        {
            if (m.ReturnType != typeof(GameObject) || m.GetParameters().Length != 0)
                throw new InvalidOperationException($"template builder {m.DeclaringType?.Name}.{m.Name} must be static GameObject()");
            var method = m;
            foreach (var folder in VmConst.Skin)
                Templates.Register(folder + attr.Path, () => (GameObject)method.Invoke(null, null)!);
        }
    }
}
