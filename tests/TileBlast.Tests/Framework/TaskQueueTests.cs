/*
 * Checks TaskQueue, which runs queued steps one per DoNext, and TopTipWindowTaskHelper, which
 * shows tips one after another. Steps made by Step append their name to _ran, so comparing that
 * list shows what ran and in which order. AddTask on the queue only stores a step, while
 * AddTodoTask also starts the next one when the queue is idle. The helper differs in that a tip
 * counts as running after its step returns, until the window calls DoNext(true) or the tips are
 * cleared.
 */
using TileBlast.Engine.Core;
using TileBlast.Framework.Tasks;

namespace TileBlast.Tests.Framework;

[Collection("World")]
public sealed class TaskQueueTests : IDisposable
{
    private readonly FrameworkWorld _w = new();
    private readonly List<string> _ran = new();
    private readonly TaskQueue _q = new();
    public void Dispose() => _w.Dispose();

    private Action Step(string name) => () => _ran.Add(name);

    [Fact]
    public void Queued_steps_run_one_per_DoNext_in_order_and_AddTodoTask_runs_at_once_when_idle()
    {
        _q.AddTask(Step("a"));
        _q.AddTask(new[] { Step("b"), Step("c") });
        Assert.Empty(_ran);
        _q.DoNext();
        Assert.Equal(new[] { "a" }, _ran);
        _q.DoNext();
        _q.DoNext();
        _q.DoNext(); // empty: nothing
        Assert.Equal(new[] { "a", "b", "c" }, _ran);
        _q.AddTodoTask(Step("d"));
        // The queue is idle again once d has returned, so e starts at once; f waits for another
        // DoNext.
        _q.AddTodoTask(new[] { Step("e"), Step("f") });
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, _ran);
    }

    [Theory]
    [InlineData(false, new[] { "outer" })]
    [InlineData(true, new[] { "outer", "next" })]
    public void Inside_a_step_only_a_forced_DoNext_runs_the_next_step(bool force, string[] expected)
    {
        // The outer step is still current when it calls DoNext. Unforced, the call is ignored and
        // "next" stays queued; forced, "next" runs inside the outer step.
        _q.AddTask(() => { _ran.Add("outer"); _q.DoNext(force); });
        _q.AddTask(Step("next"));
        _q.DoNext();
        Assert.Equal(expected, _ran);
    }

    [Fact]
    public void Clearing_during_a_step_leaves_nothing_to_run()
    {
        // Step b is already queued when a runs, so the clear has something to drop, and the second
        // DoNext finds nothing.
        _q.AddTask(() => { _ran.Add("a"); _q.ClearTodoTask(); });
        _q.AddTask(Step("b"));
        _q.DoNext();
        _q.DoNext();
        Assert.Equal(new[] { "a" }, _ran);
        Assert.Equal(0, _q.Count);
        Assert.False(_q.HasCurrentTask);
    }

    [Fact]
    public void A_throwing_step_is_logged_and_the_next_runs_at_once()
    {
        _w.ExpectHookFailures();
        _q.AddTask(() => throw new InvalidOperationException("step failed"));
        _q.AddTask(Step("b"));
        _q.AddTask(Step("c"));
        // One call covers two steps: the failure is logged, then b runs in its place. c stays
        // queued, because b succeeded.
        _q.DoNext();
        Assert.Equal(new[] { "b" }, _ran);
        Assert.Equal(new[] { "step failed" }, _w.Logged(LogLevel.Error));
    }

    [Fact]
    public void A_throwing_last_step_does_not_block_the_queue()
    {
        _w.ExpectHookFailures();
        _q.AddTodoTask(() => throw new InvalidOperationException("last"));
        // If the failed step stayed current, the queue would look busy and the AddTodoTask below
        // would only store its step.
        Assert.False(_q.HasCurrentTask);
        _q.AddTodoTask(Step("later"));
        Assert.Equal(new[] { "later" }, _ran);
    }

    [Fact]
    public void A_missing_entry_is_consumed_without_running_anything()
    {
        // The cast picks the single-step overload over the array one. The null entry uses up a
        // whole DoNext, so b needs a second call.
        _q.AddTask((Action?)null);
        _q.AddTask(Step("b"));
        _q.DoNext();
        Assert.Empty(_ran);
        _q.DoNext();
        Assert.Equal(new[] { "b" }, _ran);
        _q.AddTask(Step("c"));
        // Destroy drops the waiting c, and a later DoNext is harmless.
        _q.Destroy();
        _q.DoNext();
        Assert.Equal(new[] { "b" }, _ran);
    }

    [Fact]
    public void Top_tips_show_one_at_a_time_each_when_the_window_asks_for_the_next()
    {
        TopTipWindowTaskHelper.AddTask(Step("tip 1"));
        Assert.Equal(new[] { "tip 1" }, _ran);
        Assert.True(TopTipWindowTaskHelper.isRunning); // the tip is on screen
        TopTipWindowTaskHelper.AddTask(Step("tip 2"));
        Assert.Equal(new[] { "tip 1" }, _ran);
        TopTipWindowTaskHelper.DoNext(true); // the window finished its tip
        Assert.Equal(new[] { "tip 1", "tip 2" }, _ran);
        // No tip is left, so this call only ends the running state; without it the next tip would
        // be queued and not shown.
        TopTipWindowTaskHelper.DoNext(true);
        Assert.False(TopTipWindowTaskHelper.isRunning);
        Assert.Equal(2, _w.LogLines.Count(l => l.Text == "add tip window Task"));
    }

    [Fact]
    public void Closing_the_tip_window_clears_the_tips_and_a_failing_tip_does_not_block_later_ones()
    {
        TopTipWindowTaskHelper.AddTask(Step("tip 1"));
        TopTipWindowTaskHelper.AddTask(Step("waiting"));
        // Clears both the waiting tip and the running state, so "waiting" is absent from the final
        // list.
        TopTipWindowTaskHelper.ClearAllTask();
        Assert.False(TopTipWindowTaskHelper.isRunning);
        Assert.Equal(0, TopTipWindowTaskHelper.Count);

        _w.ExpectHookFailures();
        TopTipWindowTaskHelper.AddTask(() => throw new InvalidOperationException("tip failed"));
        // A failed tip opens no window that could ask for the next one, so the running state must
        // end here for "tip 2" to show at once.
        Assert.False(TopTipWindowTaskHelper.isRunning);
        TopTipWindowTaskHelper.AddTask(Step("tip 2"));
        Assert.Equal(new[] { "tip 1", "tip 2" }, _ran);
        Assert.Contains("tip failed", _w.Logged(LogLevel.Error));
    }
}
