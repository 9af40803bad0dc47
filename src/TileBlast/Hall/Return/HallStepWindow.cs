using TileBlast.Startup;

namespace TileBlast.Hall.Return;

/// <summary>
/// Held by a window that the hall's return may open as one of its steps: opened as a step, the window goes on with
/// the return once it closes, however it closes (its own button, the back key, a window replacing it); opened any
/// other way, its closing leaves the return alone.
/// </summary>
public struct HallStepWindow
{
    private bool _asStep;

    /// <summary>Notes how the window was opened this time.</summary>
    public void Opened(bool asStep) => _asStep = asStep;

    /// <summary>The window closed: a step goes on with the return, once.</summary>
    public void Closed()
    {
        if (!_asStep) return;
        _asStep = false;
        HallFacade.Instance.DoNextTask(true);
    }
}
