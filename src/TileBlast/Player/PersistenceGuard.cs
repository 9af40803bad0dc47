
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Player;

/// <summary>
/// Writes what is still unwritten when the game is paused or quits: each data owner registers one flush under its
/// name (a later registration under the same name replaces the earlier one). The component lives on an object that
/// survives scene switches.
/// </summary>
public sealed class PersistenceGuard : Component
{
    private static readonly Dictionary<string, Action> Flushes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Action> Heals = new(StringComparer.Ordinal);
    // A flush or heal may watch or drop others: each pass runs over a copy, kept to allocate nothing per frame.
    private static readonly List<Action> FlushPass = new(), HealPass = new();
    private static PersistenceGuard? _instance;

    /// <param name="heal">Runs at the end of every frame: reschedules a pending write that a scene switch dropped.</param>
    public static void Watch(string name, Action flush, Action? heal = null)
    {
        Flushes[name] = flush;
        if (heal is null) Heals.Remove(name); else Heals[name] = heal;
        if (_instance is { IsAlive: true }) return;
        var go = new GameObject("PersistenceGuard");
        GameObject.DontDestroyOnLoad(go);
        _instance = go.AddComponent<PersistenceGuard>();
    }

    /// <summary>Runs every flush, then writes the preference store.</summary>
    public static void FlushAll()
    {
        FlushPass.Clear();
        FlushPass.AddRange(Flushes.Values);
        foreach (var flush in FlushPass)
        {
            try { flush(); }
            catch (Exception e) { Log.Exception(e, "flush on pause or quit"); }
        }
        PlayerPrefs.Flush();
    }

    /// <summary>Seconds of real time between two tries of a write that failed.</summary>
    public const double RetrySeconds = 5;

    /// <summary>The text key of the message shown once when saving fails.</summary>
    public const string SaveFailedWord = "Tips_save_failed";

    /// <summary>The message when saving fails for another reason than a full disk (no rights, a folder in the way).</summary>
    public const string SaveBlockedWord = "Tips_save_blocked";

    private double _lastTry = double.NegativeInfinity;
    private bool _told;

    /// <summary>
    /// A write that failed is tried again every few seconds; the player is told once per failure (the message
    /// waits for a screen that can show it), and plays on meanwhile.
    /// </summary>
    private void RetryFailedSave()
    {
        if (PlayerPrefs.SaveError is null)
        {
            _told = false;
            return;
        }
        if (!_told && Framework.Views.ViewHelper.Instance.UICanvas.Alive())
            _told = Startup.HallFacade.Instance.PopupWindow<Hall.Frame.HallTipWindow>(
                Framework.Localisation.Word.GetWord(PlayerPrefs.SaveFailedForSpace ? SaveFailedWord : SaveBlockedWord)) is not null;
        if (Time.RealtimeSinceStartup - _lastTry < RetrySeconds) return;
        _lastTry = Time.RealtimeSinceStartup;
        PlayerPrefs.Save();
    }

    protected override void LateUpdate()
    {
        RetryFailedSave();
        HealPass.Clear();
        HealPass.AddRange(Heals.Values);
        foreach (var heal in HealPass)
        {
            try { heal(); }
            catch (Exception e) { Log.Exception(e, "pending write check"); }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) FlushAll();
    }

    protected override void OnApplicationQuit() => FlushAll();
}
