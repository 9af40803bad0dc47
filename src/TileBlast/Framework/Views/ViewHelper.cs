
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Views;

/// <summary>
/// The window registry: one window per class, keyed by the class's full type name, plus the canvases windows go
/// under. A window destroyed by other means reads as absent, and its entry gives way to the next window of its class.
/// </summary>
public sealed class ViewHelper : Singleton<ViewHelper>
{
    private Transform? _uiCanvas;
    private Transform? _guideCanvas;

    /// <summary>The registered windows by type name.</summary>
    public readonly Dictionary<string, BaseWindow> m_windowDict = new(StringComparer.Ordinal);

    /// <summary>The canvas windows are put under; set by each scene when it starts, none once destroyed.</summary>
    public Transform? UICanvas
    {
        get => _uiCanvas.Alive() ? _uiCanvas : null;
        set => _uiCanvas = value;
    }

    /// <summary>The tutorial canvas of the level scene; none once destroyed.</summary>
    public Transform? GuideCanvas
    {
        get => _guideCanvas.Alive() ? _guideCanvas : null;
        set => _guideCanvas = value;
    }

    /// <summary>Registers the window under the name unless a live window holds it; a destroyed one is replaced.</summary>
    public void AddDict(string windowType, BaseWindow window)
    {
        if (m_windowDict.TryGetValue(windowType, out var held) && held.Alive()) return;
        m_windowDict[windowType] = window;
    }

    public void RemoveWindow(string windowType) => m_windowDict.Remove(windowType);

    /// <summary>The registered window of the name, or none (a destroyed one is dropped); an empty name is an error.</summary>
    public BaseWindow? GetWindow(string windowType)
    {
        if (string.IsNullOrEmpty(windowType)) throw new ArgumentException("GetWindow windowType is null");
        if (!m_windowDict.TryGetValue(windowType, out var window)) return null;
        if (window.Alive()) return window;
        m_windowDict.Remove(windowType);
        return null;
    }

    public T? GetWindow<T>() where T : BaseWindow => GetWindow(typeof(T).FullName!) as T;

    /// <summary>True when the registered window of class T exists and is active and enabled in the scene.</summary>
    public bool IsWindowOpen<T>() where T : BaseWindow => GetWindow<T>() is { } w && w.GameObject.ActiveInHierarchy && w.Enabled;

    /// <summary>Forgets both canvases and destroys every registered window that still exists, whatever its state.</summary>
    public override void Clear()
    {
        UICanvas = null;
        GuideCanvas = null;
        var windows = m_windowDict.Values.ToArray();
        m_windowDict.Clear();
        foreach (var window in windows)
            if (window.Alive()) GameObject.Destroy(window.GameObject);
    }
}
