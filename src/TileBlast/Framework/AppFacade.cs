using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework.Notices;
using TileBlast.Protocol;

namespace TileBlast.Framework;

/// <summary>
/// The windows and scene runs that the facade forwards to. The window factory fills <see cref="AppFacade.Windows"/>;
/// until it does, every window call is logged and gives none.
/// </summary>
public interface IFacadeWindows
{
    Component? PopupWindow(Type winClass, object?[] param);
    Component? PreLoadWindow(Type winClass);
    void RunToEmptyScene(Action? loadFinish);
    void RunScene(Type sceneClass, object? param, Action<Component?>? loadFinish);
}

/// <summary>
/// The one entry point of feature code to the framework: notices on the bus, windows by class, server requests by
/// protocol key and scene runs. It keeps no state and only forwards, so a notice sent through one facade reaches
/// listeners registered through any other, and a window opened through one is found through any other.
/// </summary>
public class AppFacade
{
    private sealed class NoWindows : IFacadeWindows
    {
        public Component? PopupWindow(Type winClass, object?[] param) { SafeLog.Warning("no window factory: " + winClass.FullName); return null; }
        public Component? PreLoadWindow(Type winClass) { SafeLog.Warning("no window factory: " + winClass.FullName); return null; }
        public void RunToEmptyScene(Action? loadFinish) => SafeLog.Warning("no window factory: RunToEmptyScene");
        public void RunScene(Type sceneClass, object? param, Action<Component?>? loadFinish) => SafeLog.Warning("no window factory: " + sceneClass.FullName);
    }

    /// <summary>Where window and scene calls go (the window factory sets it).</summary>
    public static IFacadeWindows Windows { get; set; } = new NoWindows();

    /// <summary>Back to no window factory, as before the first scene installs one (tests and a full restart).</summary>
    public static void ResetWindows() => Windows = new NoWindows();

    /// <summary>The key is the subclass's own name for itself; it is not used.</summary>
    public AppFacade(string key) { }

    // ----- notices -----

    public void RegisterListener(string msg, Action<object?> action, object? target = null, bool isOnce = false) =>
        EventManager.Instance.RegisterListener(msg, action, target, isOnce);

    public void RemoveListener(object target) => EventManager.Instance.RemoveListener(target);

    public void RemoveListener(string name, Action<object?>? action = null, object? target = null) =>
        EventManager.Instance.RemoveListener(name, action, target);

    /// <summary>Delivers <paramref name="body"/> to every listener of the name at once; <paramref name="type"/> is ignored.</summary>
    public virtual void SendNotification(string notificationName, object? body = null, string? type = null) =>
        EventManager.Instance.DispatchNotice(notificationName, body);

    // ----- server requests -----

    /// <summary>The protocol table (protocol key → module, default parameters, reply notice).</summary>
    public static JObject Protocols => ProtocolConfig.Protocols;

    public void Request(string protocolKey, JObject? param = null) => NetworkManager.Instance.Request(protocolKey, param, null);

    /// <summary>The request, with a callback that waits once on the key's reply notice; <paramref name="target"/> is ignored.</summary>
    public void Request(string protocolKey, JObject? param, Action<object?>? action, object? target) =>
        NetworkManager.Instance.Request(protocolKey, param, action);

    // ----- windows and scenes -----

    public Component? PopupWindow(Type winClass, params object?[] param) => Windows.PopupWindow(winClass, param);

    public T? PopupWindow<T>(params object?[] param) where T : Component => Windows.PopupWindow(typeof(T), param) as T;

    public Component? PreLoadWindw(Type winClass) => Windows.PreLoadWindow(winClass);

    public T? PreLoadWindw<T>() where T : Component => Windows.PreLoadWindow(typeof(T)) as T;

    public void RunToEmptyScene(Action? loadFinish = null) => Windows.RunToEmptyScene(loadFinish);

    public void RunScene(Type sceneClass, object? param, Action<Component?>? loadFinish = null) => Windows.RunScene(sceneClass, param, loadFinish);
}
