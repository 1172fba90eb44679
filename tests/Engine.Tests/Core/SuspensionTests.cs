/*
 * Drives Application.Suspend and the loop's SetWindowPaused by hand and compares what a probe
 * component recorded with the clock, the step count and the key state. The game counts as paused
 * while at least one of the two is on, so components hear true when the first begins and false
 * when the last ends. Keys are queued on InputSystem.Current and taken up by later frames, so
 * their state is read after a frame has run. The quit test hands the same loop to a HeadlessHost
 * instead of running frames itself.
 */
using Doubleroll.Engine.Input;

namespace Doubleroll.Engine.Tests.Core;

/// <summary>
/// Suspending the game (a pause menu) and minimising the window share one path: components hear
/// each change once, game time stands still while frames (and queued input) go on.
/// </summary>
public sealed class SuspensionTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    private sealed class PauseProbe : Component
    {
        /// <summary>
        /// A list, not a flag, so that a notice given twice or in the wrong order shows up.
        /// </summary>
        public readonly List<bool> Calls = new();
        public int Updates;
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_suspension_stops_game_time_and_fixed_steps_but_frames_still_run()
    {
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();
        _f.Frames(10);
        double time = _f.Loop.Clock.Time, unscaled = _f.Loop.Clock.UnscaledTime;
        long steps = _f.Loop.FixedStepCount;
        int updates = probe.Updates;

        Application.Suspend(true);
        _f.Frames(30);
        // Compared without tolerance: the clock must not move at all during the suspension,
        // although Update still runs once in each of the 30 frames.
        Assert.Equal(time, _f.Loop.Clock.Time);
        Assert.Equal(unscaled, _f.Loop.Clock.UnscaledTime);
        Assert.Equal(steps, _f.Loop.FixedStepCount);
        Assert.Equal(0f, GameTime.UnscaledDeltaTime);
        Assert.Equal(updates + 30, probe.Updates);
        Assert.Equal([true], probe.Calls);

        Application.Suspend(false);
        _f.Frames(30);
        // 30 frames of 1/60 s are about 0.5 s; 0.4 leaves room for rounding.
        Assert.True(_f.Loop.Clock.Time > time + 0.4);
        Assert.True(_f.Loop.FixedStepCount > steps);
        Assert.Equal([true, false], probe.Calls);
    }

    /// <summary>
    /// In "s+ w+ s- w-" the first step tells true, the next two tell nothing because one cause
    /// still holds, and the last tells false. In "s+ s+ s-" a single resume ends two suspends, so
    /// they are not counted.
    /// </summary>
    public static TheoryData<string, bool[]> Sequences => new()
    {
        // s+/s-: suspend/resume; w+/w-: window minimised/restored.
        { "s+ s-", [true, false] },
        { "w+ w-", [true, false] },
        { "s+ w+ w- s-", [true, false] },
        { "w+ s+ s- w-", [true, false] },
        { "s+ w+ s- w-", [true, false] },
        { "s+ s+ s-", [true, false] },
        { "s+", [true] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Overlapping_suspensions_and_minimising_are_told_once_each_way(string sequence, bool[] expected)
    {
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();
        _f.Frames(1);
        foreach (var step in sequence.Split(' '))
        {
            // The first character picks the source, the second switches it on or off.
            if (step[0] == 's') Application.Suspend(step[1] == '+');
            else _f.Loop.SetWindowPaused(step[1] == '+');
            _f.Frames(1);
        }
        Assert.Equal(expected, probe.Calls);
        // The last notice given must agree with the state the game can ask for.
        Assert.Equal(expected[^1], Application.Paused);
    }

    [Fact]
    public void A_queued_key_reaches_the_game_while_it_is_suspended()
    {
        // The menu's own key must be able to end the suspension it opened.
        _f.Frames(1);
        Application.Suspend(true);
        InputSystem.Current.QueueKey(Key.Escape, true, 0.5f);
        InputSystem.Current.QueueKey(Key.Escape, false, 0.5f);
        bool seen = false;
        // WasPressed holds for one frame only, so it is read after each frame and the loop stops
        // at the first hit. 60 is just an upper limit.
        for (int i = 0; i < 60 && !seen; i++)
        {
            _f.Frames(1);
            seen = Keyboard.WasPressed(Key.Escape);
        }
        Assert.True(seen);
        _f.Frames(1);
        Assert.False(Keyboard.IsDown(Key.Escape));
    }

    [Fact]
    public void A_press_and_release_queued_for_one_frame_are_seen_on_two()
    {
        _f.Frames(1);
        // Both events wait for the same frame. The release is held back until the next one,
        // otherwise the press would be lost.
        InputSystem.Current.QueueKey(Key.M, true);
        InputSystem.Current.QueueKey(Key.M, false);
        _f.Frames(1);
        Assert.True(Keyboard.WasPressed(Key.M));
        _f.Frames(1);
        Assert.False(Keyboard.IsDown(Key.M));
        Assert.False(Keyboard.WasPressed(Key.M));
    }

    [Fact]
    public void Quit_is_a_request_the_headless_host_ends_on()
    {
        new SceneObject("quitter").AddComponent<Quitter>();
        var host = new Doubleroll.Engine.Hosting.HeadlessHost(new Doubleroll.Engine.Hosting.HeadlessHostOptions { MaxFrames = 1000 });
        host.Run(_f.Loop);
        // The fifth Update asks to quit, that frame still counts and no sixth runs. MaxFrames only
        // keeps a failing test from running on.
        Assert.Equal(5, host.FramesRun);
    }

    private sealed class Quitter : Component
    {
        private int _frames;
        protected override void Update()
        {
            if (++_frames == 5) Application.Quit();
        }
    }
}
