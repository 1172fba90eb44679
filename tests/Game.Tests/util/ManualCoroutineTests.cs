/*
 * Exercises ManualCoroutine, its Wait conditions, ManualCoroutineRunner and CoRetVal with small
 * iterators that write to a shared trace. Starting a routine runs it at once up to the first value
 * that ends a step; Step then resumes it and returns whether work remains. A nested iterator runs
 * to its end before its parent goes on, and the parent resumes in the same call. The runner steps
 * a list of such steppers and moves finished ones to an idle list for reuse. Routines advance only
 * inside these calls, so the number and order of Step calls decide what the trace holds.
 */
using System.Collections;
using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Toolkit;

public class ManualCoroutineTests
{
    /// <summary>
    /// xUnit builds a new instance for every test, so the trace starts empty.
    /// </summary>
    private readonly List<string> _trace = new();

    private IEnumerator Immediate(string name)
    {
        _trace.Add(name + " begin");
        yield return Immediate2(name + ".inner");
        _trace.Add(name + " end");
    }

    /// <summary>
    /// Ends without producing a value, so waiting for it costs the parent no extra step.
    /// </summary>
    private IEnumerator Immediate2(string name)
    {
        _trace.Add(name);
        yield break;
    }

    /// <summary>
    /// Needs as many steps after its start as it has frames. With 2, the start writes "x 0", the
    /// first Step "x 1" and the second "x done"; with 0 it is done within its start.
    /// </summary>
    private IEnumerator Frames(string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _trace.Add($"{name} {i}");
            yield return null;
        }
        _trace.Add(name + " done");
    }

    private IEnumerator WaitThenMark(ManualCoroutine.Wait wait, string mark)
    {
        yield return wait;
        _trace.Add(mark);
    }

    [Fact]
    public void Nested_routine_that_finishes_at_once_runs_with_its_parent_in_start()
    {
        var c = new ManualCoroutine(Immediate("a"));
        Assert.Equal(new[] { "a begin", "a.inner", "a end" }, _trace);
        Assert.True(c.Idle);
        Assert.False(c.Step());
        Assert.Equal("[None]", c.ExecutingTypeName());
    }

    [Fact]
    public void Produced_values_end_a_step_and_nested_waits_hold_their_parent()
    {
        IEnumerator Outer()
        {
            _trace.Add("outer");
            yield return Frames("inner", 2);
            _trace.Add("outer after");
            yield return 42; // any value: resume next step
            _trace.Add("outer last");
        }
        var c = new ManualCoroutine(Outer());
        Assert.Equal(new[] { "outer", "inner 0" }, _trace);
        // The innermost running routine is the one named, not the waiting Outer; an iterator's
        // type name contains the name of its method.
        Assert.Contains("Frames", c.ExecutingTypeName());
        Assert.True(c.Step());
        Assert.Equal("inner 1", _trace[^1]);
        Assert.True(c.Step()); // inner finishes, outer goes on in the same call until it produces 42
        Assert.Equal(new[] { "inner done", "outer after" }, _trace.TakeLast(2));
        Assert.False(c.Step());
        Assert.Equal("outer last", _trace[^1]);
        Assert.True(c.Idle);
    }

    [Fact]
    public void Game_time_wait_holds_while_the_game_is_paused_and_real_time_wait_does_not()
    {
        var loop = new GameLoop(Runtime.Current);
        // The two waits differ only in the second argument: with false the 2 s follow the scaled
        // game clock, with true they ignore the time scale.
        var game = new ManualCoroutine(WaitThenMark(new ManualCoroutine.Wait(2f, false), "game"));
        var real = new ManualCoroutine(WaitThenMark(new ManualCoroutine.Wait(2f, true), "real"));

        loop.Frame(0.3f);
        game.Step();
        real.Step();
        Assert.Empty(_trace);

        GameTime.TimeScale = 0f;
        // Ten frames bring real time to 0.3 + 3 = 3.3 s, past the 2 s, while game time stays at
        // 0.3 s. The real stepper finishes on the way, and stepping it further adds nothing to the
        // trace.
        for (int i = 0; i < 10; i++)
        {
            loop.Frame(0.3f);
            game.Step();
            real.Step();
        }
        Assert.Equal(new[] { "real" }, _trace);
        Assert.False(game.Idle);

        GameTime.TimeScale = 1f;
        for (int i = 0; i < 5; i++) loop.Frame(0.3f); // 0.3 + 1.5 = 1.8 s of game time
        game.Step();
        Assert.DoesNotContain("game", _trace);
        // Game time reaches 2.1 s, so the wait is over at the next Step.
        loop.Frame(0.3f);
        game.Step();
        Assert.Contains("game", _trace);
        Assert.True(game.Idle);
    }

    [Fact]
    public void Predicate_and_wall_clock_waits()
    {
        bool open = false;
        var c = new ManualCoroutine(WaitThenMark(new ManualCoroutine.Wait(() => open), "opened"));
        c.Step();
        c.Step();
        Assert.Empty(_trace);
        // The lambda captures the variable itself, so the wait sees the new value at the next
        // Step.
        open = true;
        Assert.False(c.Step());
        Assert.Equal(new[] { "opened" }, _trace);

        // A wait for a point in time can be asked directly, without a stepper: it holds only while
        // that moment lies ahead.
        Assert.False(new ManualCoroutine.Wait(DateTime.Now.AddSeconds(-1)).keepWaiting);
        Assert.True(new ManualCoroutine.Wait(DateTime.Now.AddHours(1)).keepWaiting);
    }

    [Fact]
    public void Unfinished_task_is_waited_for()
    {
        var tcs = new TaskCompletionSource();
        IEnumerator Body()
        {
            // Unlike a plain value such as 42, a task holds the routine over further steps until
            // it has completed.
            yield return tcs.Task;
            _trace.Add("after task");
        }
        var c = new ManualCoroutine(Body());
        Assert.True(c.Step());
        Assert.Empty(_trace);
        tcs.SetResult();
        Assert.False(c.Step());
        Assert.Equal(new[] { "after task" }, _trace);
    }

    [Fact]
    public void SetNext_starts_in_the_call_in_which_the_current_routine_finishes()
    {
        var c = new ManualCoroutine(Frames("a", 1));
        c.SetNext(Frames("b", 2));
        // Queuing "b" neither interrupts "a" nor runs any of "b" yet.
        Assert.Equal(new[] { "a 0" }, _trace);
        Assert.True(c.Step());
        Assert.Equal(new[] { "a 0", "a done", "b 0" }, _trace);

        // On an idle stepper the routine is pushed but not stepped yet.
        var idle = new ManualCoroutine();
        idle.SetNext(Frames("c", 1));
        Assert.False(idle.Idle);
        Assert.DoesNotContain("c 0", _trace);
        idle.Step();
        Assert.Contains("c 0", _trace);
    }

    [Fact]
    public void A_long_chain_of_routines_that_finish_at_once_runs_in_one_call()
    {
        int finished = 0;
        IEnumerator Chain(int depth)
        {
            if (depth > 0) yield return Chain(depth - 1);
            finished++;
        }
        // Deep enough to overflow the thread's stack if every nesting level cost a Step frame.
        var c = new ManualCoroutine(Chain(200_000));
        // Depths 200,000 down to 0 make 200,001 routines, each adding one after its nested routine
        // has ended.
        Assert.Equal(200_001, finished);
        Assert.True(c.Idle);
    }

    [Fact]
    public void A_disposed_stepper_refuses_to_run()
    {
        var c = new ManualCoroutine(Frames("a", 3));
        c.Dispose();
        Assert.True(c.Disposed);
        // Disposed is a state of its own: no routine is executing, yet Idle is false, so Idle
        // alone does not tell whether a stepper has work left.
        Assert.False(c.Idle);
        Assert.Equal("[None]", c.ExecutingTypeName());
        Assert.Throws<ObjectDisposedException>(() => c.Step());
        Assert.Throws<ObjectDisposedException>(() => c.Start(Frames("b", 1)));
    }

    [Fact]
    public void Runner_keeps_running_steppers_in_order_and_reuses_finished_ones()
    {
        var runner = new ManualCoroutineRunner();
        runner.Start(Frames("first", 3));
        runner.Start(Frames("middle", 1));
        runner.Start(Frames("third", 3));
        // Kept to show by identity that the same object moves to the idle list and is then handed
        // out again.
        var middle = runner.actives[1];
        runner.Step();
        Assert.Equal(2, runner.ActiveCount);
        Assert.Contains("middle done", _trace);
        // Taking out the middle stepper during the pass must neither skip nor reorder its
        // neighbours.
        Assert.Equal(new[] { "first 1", "third 1" }, _trace.Where(t => t.EndsWith(" 1")));
        Assert.Same(middle, Assert.Single(runner.idles));

        runner.Start(Frames("fourth", 2));
        Assert.Same(middle, runner.actives[^1]);
        Assert.Empty(runner.idles);
    }

    [Fact]
    public void Runner_steps_routines_started_during_its_pass_in_the_same_pass()
    {
        var runner = new ManualCoroutineRunner();
        IEnumerator Spawner()
        {
            yield return null;
            runner.Start(Frames("spawned", 3));
            yield return null;
        }
        runner.Start(Spawner());
        runner.Step();
        // The spawned routine took its first step in Start and its second in the same pass.
        Assert.Equal(new[] { "spawned 0", "spawned 1" }, _trace);
        // Both are still running: Spawner stands at its second yield, and "spawned" has one of its
        // three values left to produce.
        Assert.Equal(2, runner.ActiveCount);
    }

    [Fact]
    public void Runner_passes_a_routine_failure_on_and_keeps_its_list_consistent()
    {
        var runner = new ManualCoroutineRunner();
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        runner.Start(Frames("done", 0));
        runner.Start(Faulty());
        runner.Start(Frames("last", 3));
        // Start already took Faulty to its yield, so the exception comes in this pass and ends it
        // before "last" has its turn.
        var e = Assert.Throws<InvalidOperationException>(() => runner.Step());
        Assert.Equal("boom", e.Message);
        Assert.Equal(2, runner.ActiveCount);
        // The two left are the faulted stepper and "last". A stepper listed twice would pass a
        // bare count but be advanced twice per pass.
        Assert.Equal(runner.ActiveCount, runner.actives.Distinct().Count());
        // An iterator that has thrown counts as finished, so resuming it ends it without a second
        // exception. "last" gets only its second step here, hence "last 1".
        runner.Step(); // the faulted routine ends; the last one goes on
        Assert.Equal(1, runner.ActiveCount);
        Assert.Equal("last 1", _trace[^1]);
    }

    [Fact]
    public void Result_box_reports_success_or_failure()
    {
        var ok = new CoRetVal<int>();
        Assert.False(ok.isDone);
        ok.Succeed(7);
        Assert.True(ok.isDone);
        Assert.Equal(7, ok.value);
        Assert.Null(ok.exception);

        var failed = new CoRetVal<string>();
        var error = new TimeoutException("late");
        failed.Fail(error);
        Assert.True(failed.isDone);
        // Success and failure both set isDone; the exception tells them apart, as the value merely
        // stays at its default after a failure.
        Assert.Same(error, failed.exception);
        Assert.Null(failed.value);

        // A caller waits on the box with a predicate.
        var box = new CoRetVal<int>();
        var caller = new ManualCoroutine(WaitThenMark(new ManualCoroutine.Wait(() => box.isDone), "got result"));
        Assert.True(caller.Step());
        box.Succeed(1);
        Assert.False(caller.Step());
        Assert.Equal("got result", _trace[^1]);
    }
}
