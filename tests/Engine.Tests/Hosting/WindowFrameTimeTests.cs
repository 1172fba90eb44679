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
}
