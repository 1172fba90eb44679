namespace Doubleroll.Engine.Tests.Core;

/// <summary>How many fixed steps frames of a given length owe, where a frame ends on or near a step.</summary>
public sealed class GameLoopTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    // Expected counts by hand: float 0.02 is 0.0199999995529651641845703125 and float 1/60 is
    // 0.01666666753590106964111328125, so six frames of 1/60 (0.1000000052…) pass five steps
    // (0.0999999977…) and five frames (0.0833333376…) pass four (0.0799999982…).
    [Theory]
    [InlineData(0.02f, 0.02f, 1, 1)]          // a frame exactly one step long
    [InlineData(0.02f, 0.01f, 2, 1)]          // two half steps end exactly on the step
    [InlineData(0.02f, 0.01f, 1, 0)]
    [InlineData(0.25f, 0.125f, 7, 3)]         // 0.875 s: three whole steps, half a step owed
    [InlineData(0.25f, 0.125f, 8, 4)]
    [InlineData(0.02f, 1f / 60f, 5, 4)]
    [InlineData(0.02f, 1f / 60f, 6, 5)]
    [InlineData(0.02f, 1f / 60f, 600, 500)]   // ten seconds: no step lost or gained by round-off
    [InlineData(0.02f, 0.01999995f, 1, 0)]    // 4.5e-8 s short of the step: not due yet
    [InlineData(0.02f, 0.01999995f, 2, 1)]
    public void Frames_run_every_whole_step_they_reach_and_no_more(float step, float frame, int frames, long steps)
    {
        _f.Loop.Clock.FixedDeltaTime = step;
        for (int i = 0; i < frames; i++) _f.Loop.Frame(frame);
        Assert.Equal(steps, _f.Loop.FixedStepCount);
        Assert.Equal(_f.Loop.Clock.Time - _f.Loop.Clock.FixedTime, _f.Loop.Clock.FixedLag);
        Assert.InRange(_f.Loop.Clock.FixedLag, 0.0, step);
    }

    [Fact]
    public void An_aligned_lag_decides_where_the_next_step_falls()
    {
        var clock = _f.Loop.Clock;
        clock.FixedDeltaTime = 0.25f;
        _f.Loop.Frame(0.125f);
        clock.AlignFixedSteps(0.125);
        _f.Loop.Frame(0.125f); // 0.125 owed + 0.125: exactly one step
        Assert.Equal(1, _f.Loop.FixedStepCount);
        clock.AlignFixedSteps(5.0); // more than a step: held to one step
        Assert.Equal(0.25, clock.FixedLag);
        Assert.Equal(clock.Time - 0.25, clock.FixedTime);
    }
}
