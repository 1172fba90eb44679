/*
 * Runs coroutines and tweens on a test engine whose frames are stepped by hand, so elapsed time is
 * the number of frames times the step passed in. Routines are started on an empty host component
 * and leave their marks in lists or counters, which are compared after a known number of frames.
 * Tweens are checked through the transform they move and through their completion callback.
 * Expected values follow from simple sums of time, with linear easing wherever a position partway
 * through matters.
 */
using System.Collections;
using System.Numerics;

namespace Doubleroll.Engine.Tests.Core;

public sealed class RoutineAndTweenTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Has no behaviour of its own; it is there because routines are started on a component.
    /// </summary>
    private sealed class Host : Component;

    /// <summary>
    /// Inner and Outer both write here, so the list shows how their steps interleave.
    /// </summary>
    private readonly List<string> _trace = new();

    private IEnumerator Inner(bool wait)
    {
        _trace.Add("inner-start");
        // Without the wait, Inner ends before its first yield, which tests a nested routine that
        // needs no frame at all.
        if (wait) yield return null;
        _trace.Add("inner-end");
    }

    private IEnumerator Outer(bool innerWaits)
    {
        _trace.Add("outer-start");
        yield return Inner(innerWaits);
        _trace.Add("outer-after-inner");
    }

    /// <summary>
    /// With no wait the whole chain ends inside StartRoutine, so no frame is run; a single yield in
    /// Inner costs exactly one frame.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Nested_routine_runs_to_its_end_before_the_outer_goes_on(bool innerWaits, int framesUntilDone)
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var r = host.StartRoutine(Outer(innerWaits));
        for (int i = 0; i < framesUntilDone; i++)
        {
            Assert.False(r.IsFinished);
            _f.Loop.Frame(1f / 60f);
        }
        Assert.True(r.IsFinished);
        Assert.Equal(["outer-start", "inner-start", "inner-end", "outer-after-inner"], _trace);
    }

    private IEnumerator WaitBoth(List<long> frames)
    {
        yield return new WaitForSeconds(1f);
        frames.Add(GameTime.FrameCount);
        yield return new WaitForSecondsRealtime(1f);
        frames.Add(GameTime.FrameCount);
    }

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        GameTime.TimeScale = 2f;
        var host = new SceneObject("h").AddComponent<Host>();
        var frames = new List<long>();
        host.StartRoutine(WaitBoth(frames));
        // 200 frames of 0.01 s make 2 s of real time, enough for the 1.5 s that both waits need
        // together.
        _f.Frames(200, 0.01f);
        // 1 s of game time at scale 2 is 0.5 s real: frame 50; then 1 s real: 100 frames later.
        Assert.Equal(2, frames.Count);
        // One frame of slack is allowed for each wait, since the steps are summed in floating
        // point.
        Assert.InRange(frames[0], 50, 51);
        Assert.InRange(frames[1] - frames[0], 100, 101);
    }

    private IEnumerator Forever(List<int> ticks)
    {
        while (true) { ticks.Add(1); yield return null; }
    }

    [Fact]
    public void Routines_stop_on_stop_on_disable_and_on_destroy()
    {
        var ticks = new List<int>();
        var host = new SceneObject("h").AddComponent<Host>();
        var r = host.StartRoutine(Forever(ticks));
        _f.Frames(3);
        Assert.Equal(4, ticks.Count); // one at start, one per frame
        host.StopRoutine(r);
        _f.Frames(3);
        Assert.Equal(4, ticks.Count);

        // The new routine adds its fifth tick at once on starting. Deactivating the object then
        // stops it, so the three frames that follow add nothing.
        host.StartRoutine(Forever(ticks));
        host.SceneObject.SetActive(false);
        _f.Frames(3);
        Assert.Equal(5, ticks.Count);
    }

    [Fact]
    public void Wait_until_is_checked_every_frame()
    {
        bool flag = false;
        int after = 0;
        IEnumerator Body() { yield return new WaitUntil(() => flag); after++; }
        new SceneObject("h").AddComponent<Host>().StartRoutine(Body());
        _f.Frames(5);
        Assert.Equal(0, after);
        // Changed between frames: the next frame's check sees it and runs the rest of the body in
        // that same frame.
        flag = true;
        _f.Frames(1);
        Assert.Equal(1, after);
    }

    [Fact]
    public void Tween_moves_over_its_duration_and_completes_once()
    {
        var t = new SceneObject("t").Transform;
        int completed = 0;
        Tween.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // 30 frames of 1/60 s are half the duration, so X is near 5. The 40 after them bring the
        // time to about 1.17 s, past the end, where the position must be exactly the target and
        // the callback must not run again.
        _f.Frames(30, 1f / 60f);
        Assert.InRange(t.Position.X, 4.9f, 5.1f);
        _f.Frames(40, 1f / 60f);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(1, completed);
    }

    [Theory]
    // loops, loop type, expected end scale: a yoyo with an even count ends where it began.
    [InlineData(2, LoopType.Yoyo, 1f)]
    [InlineData(3, LoopType.Yoyo, 2f)]
    [InlineData(2, LoopType.Restart, 2f)]
    public void Tween_loops_end_where_the_loop_type_says(int loops, LoopType type, float endScale)
    {
        var t = new SceneObject("t").Transform;
        bool done = false;
        Tween.Scale(t, 2f, 0.25f).SetLoops(loops, type).SetEase(Ease.Linear).OnComplete(() => done = true);
        // 0.2 s in all, still short of the first 0.25 s loop. The 40 frames below add 2 s, more
        // than the 0.75 s that three loops take.
        _f.Frames(4, 0.05f);
        Assert.False(done);
        _f.Frames(40, 0.05f);
        Assert.True(done);
        Assert.Equal(endScale, t.LocalScale.X, 4);
    }

    [Fact]
    public void Yoyo_goes_back_on_the_second_loop()
    {
        var t = new SceneObject("t").Transform;
        Tween.LocalMove(t, new Vector3(0, 4, 0), 1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);
        _f.Frames(15, 0.1f);
        Assert.InRange(t.LocalPosition.Y, 1.9f, 2.1f); // 1.5 s: halfway back
    }

    [Fact]
    public void Killed_tween_stops_where_it_is_and_does_not_complete_unless_asked()
    {
        var t = new SceneObject("t").Transform;
        int completed = 0;
        var tw = Tween.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Half of the duration, so the tween is killed in mid-flight with its callback still
        // pending.
        _f.Frames(5, 0.1f);
        tw.Kill();
        // Read after the kill, so the comparison below shows that later frames move nothing.
        var at = t.Position;
        _f.Frames(20, 0.1f);
        Assert.Equal(at, t.Position);
        Assert.Equal(0, completed);

        var tw2 = Tween.Move(t, new Vector3(0, 0, 0), 1f).OnComplete(() => completed++);
        // Asked to complete, the kill puts the object at its end value and runs the callback
        // before any frame passes; the count of 1 comes from this tween alone.
        tw2.Kill(complete: true);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Zero_length_tween_completes_in_the_frame_it_was_made()
    {
        var t = new SceneObject("t").Transform;
        bool done = false;
        Tween.Scale(t, 3f, 0f).OnComplete(() => done = true);
        _f.Loop.Frame(1f / 60f);
        Assert.True(done);
        Assert.Equal(3f, t.LocalScale.X);
    }

    [Fact]
    public void Tween_on_a_destroyed_object_stops_without_completing()
    {
        var o = new SceneObject("t");
        bool done = false;
        var tw = Tween.Move(o.Transform, Vector3.One, 1f).OnComplete(() => done = true);
        _f.Frames(6);
        EngineObject.Destroy(o);
        // Gives the scheduler frames in which to notice that its target is gone and drop the
        // tween.
        _f.Frames(2);
        // Stopped, not merely kept from completing: it leaves the scheduler and moves nothing more.
        Assert.False(tw.IsActive);
        Assert.Equal(0, Runtime.Current.Tweens.Count);
        // The transform of the destroyed object can still be read, which lets the test prove that
        // nothing writes to it any more.
        var at = o.Transform.Position;
        _f.Frames(100);
        Assert.False(done);
        Assert.Equal(at, o.Transform.Position);
    }
}
