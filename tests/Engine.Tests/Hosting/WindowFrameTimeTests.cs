using Doubleroll.Engine.Hosting;

namespace Doubleroll.Engine.Tests.Hosting;

/// <summary>
/// The window host's frame time: the frames right after a resume must not carry the time the
/// window was away (raylib measures the second one from the last frame drawn before the pause),
/// or level, fail and frame times would count it.
/// </summary>
public sealed class WindowFrameTimeTests
{
    [Theory]
    // fixed frame time, frames run, frames since the last resume, measured seconds, target fps, expected seconds
    [InlineData(null, 0L, long.MaxValue, 0.5f, 60, 1f / 60f)]      // the first frame has no measure yet
    [InlineData(null, 500L, long.MaxValue, 0.017f, 60, 0.017f)]    // steady play: the measure
    [InlineData(null, 500L, 0L, 0.016f, 60, 1f / 60f)]             // first frame after a resume
    [InlineData(null, 500L, 1L, 42.5f, 60, 1f / 60f)]              // second: raylib's measure spans the time away
    [InlineData(null, 500L, 2L, 0.02f, 60, 0.02f)]                 // then the measure again
    [InlineData(0.05f, 500L, 1L, 42.5f, 60, 0.05f)]                // a fixed frame time always wins
    public void Frames_after_a_resume_take_one_target_frame(float? fixedTime, long framesRun, long sinceResume, float measured, int fps, float expected)
    {
        Assert.Equal(expected, WindowHost.FrameDelta(fixedTime, framesRun, sinceResume, measured, fps), 6);
    }

    [Theory]
    // frames run, fixed steps run, start-up over
    [InlineData(1L, 0L, false)]  // the first frame builds the level but steps no physics yet
    [InlineData(1L, 1L, true)]   // a long first frame that stepped: its level is in the physics world
    [InlineData(2L, 1L, true)]   // the usual case at 60 fps: the second frame runs the first step
    [InlineData(4L, 0L, false)]  // a paused game still gets its frames...
    [InlineData(5L, 0L, true)]   // ...but start-up never swallows the whole run
    public void Start_up_lasts_until_the_first_fixed_step(long framesRun, long fixedSteps, bool ends)
    {
        Assert.Equal(ends, WindowHost.StartupEnds(framesRun, fixedSteps));
    }
}
