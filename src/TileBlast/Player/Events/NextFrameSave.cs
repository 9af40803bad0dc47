namespace TileBlast.Player.Events;

/// <summary>
/// One coalesced write for a model whose data rides in the player record: the first request schedules the write on
/// the next timer update, later requests before it runs add nothing. The write is exempt from the cancel-all run of
/// a scene switch, and a pause or quit writes what is still pending.
/// </summary>
public sealed class NextFrameSave
{
    private readonly Action _write;
    private Timer? _pending;

    public NextFrameSave(string name, Action write)
    {
        _write = write ?? throw new ArgumentNullException(nameof(write));
        PersistenceGuard.Watch(name, Flush);
    }

    /// <summary>Writes made so far (diagnostics and tests).</summary>
    public int Writes { get; private set; }

    public bool IsPending => _pending is { isDone: false };

    public void Request()
    {
        if (IsPending) return;
        _pending = Timer.Register(0f, Run, canCancelByAll: false);
    }

    /// <summary>Writes now when a write is pending (pause and quit).</summary>
    public void Flush()
    {
        if (!IsPending) return;
        Timer.Cancel(_pending);
        Run();
    }

    private void Run()
    {
        _pending = null;
        Writes++;
        _write();
    }
}
