
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Tasks;

/// <summary>
/// A first-in, first-out queue of steps run one per <see cref="DoNext"/> call. The current step only guards
/// against a nested run: inside a running step DoNext(false) does nothing, DoNext(true) runs the next step at once.
/// A step that throws is logged and the next one runs at once; the current mark is cleared whether a step returns
/// or throws, so one failing step never blocks the queue.
/// </summary>
public sealed class TaskQueue
{
    private readonly Queue<Action?> taskQueue = new();
    private Action? currentTask;

    /// <summary>Steps waiting to run.</summary>
    public int Count => taskQueue.Count;

    /// <summary>True while a step runs (DoNext(false) does nothing then).</summary>
    public bool HasCurrentTask => currentTask is not null;

    /// <summary>How often the queue was told to go on (also with nothing left to run) or was cleared.</summary>
    public int Moves { get; private set; }

    public void AddTask(Action? task) => taskQueue.Enqueue(task);

    public void AddTask(IEnumerable<Action?> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        foreach (var t in tasks) taskQueue.Enqueue(t);
    }

    public void AddTodoTask(Action? task)
    {
        AddTask(task);
        DoNext(false);
    }

    public void AddTodoTask(IEnumerable<Action?> tasks)
    {
        AddTask(tasks);
        DoNext(false);
    }

    public void DoNext(bool force = false)
    {
        if (currentTask is not null && !force) return;
        Moves++;
        while (taskQueue.Count > 0)
        {
            var task = taskQueue.Dequeue();
            currentTask = task;
            if (task is null) return; // a missing entry is consumed and nothing runs
            try
            {
                task();
                currentTask = null;
                return;
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                HookFailures.Notify(e, "queued task");
                currentTask = null;
            }
        }
    }

    public void ClearTodoTask()
    {
        taskQueue.Clear();
        currentTask = null;
        Moves++;
    }

    public void Destroy() => ClearTodoTask();
}
