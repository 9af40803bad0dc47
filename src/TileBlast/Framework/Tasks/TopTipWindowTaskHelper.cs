
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Tasks;

/// <summary>
/// The process-wide queue of top-tip messages: each queued action shows one tip in the top tip window, and the
/// window asks for the next action (DoNext(true)) when its tip has been shown. A tip added while another is on
/// screen waits in the queue.
/// </summary>
public static class TopTipWindowTaskHelper
{
    private static readonly Queue<Action?> taskQueue = new();
    private static Action? currentTask;

    /// <summary>True from the moment a queued action is taken until the queue is found empty or cleared.</summary>
    public static bool isRunning { get; private set; }

    public static int Count => taskQueue.Count;

    public static void AddTask(Action? task)
    {
        Log.Info("add tip window Task");
        taskQueue.Enqueue(task);
        if (!isRunning) DoNext(false);
    }

    public static void DoNext(bool force = false)
    {
        if (currentTask is not null && !force)
        {
            isRunning = false;
            return;
        }
        while (taskQueue.Count > 0)
        {
            isRunning = true;
            var task = taskQueue.Dequeue();
            currentTask = task;
            if (task is null) return;
            try
            {
                task();
                currentTask = null;
                return;
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                HookFailures.Notify(e, "top tip task");
                // Cleared on a throw too, so a failing last tip does not block every later one.
                currentTask = null;
            }
        }
        isRunning = false;
    }

    public static void ClearAllTask()
    {
        currentTask = null;
        isRunning = false;
        taskQueue.Clear();
    }
}
