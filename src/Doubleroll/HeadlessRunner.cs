using System.CommandLine;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;

namespace Doubleroll;

/// <summary>
/// <c>--headless</c> without the autopilot's batch: the chosen scene (the game by default) with a
/// fixed frame time, as fast as the machine allows, for <c>--frames</c> frames or until the game
/// ends the run; the sound rendered in step with game time (to <c>--audio-out</c> when given).
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>The option that picks the headless host.</summary>
    public static OptionGroup Options()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed frame time, as fast as possible." };
        return new OptionGroup((r, o) => o with { Headless = r.GetValue(headless) }, headless);
    }

    public static int Run(GameLoop loop, RunOptions o)
    {
        if (o.Screenshot is not null) Log.Warning("--screenshot needs the window host; ignored with --headless");
        if (o.Stats is not null) Log.Warning("--stats measures the window host's frames; ignored with --headless");
        AudioDevice.StartOffline(o.AudioOut);
        SceneManager.Load(o.Scene ?? SceneCatalog.DefaultScene);
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            MaxFrames = o.Frames,
            FrameTime = o.FrameTime ?? 1f / 60f,
            AfterFrame = _ => AudioDevice.AdvanceOffline(GameTime.UnscaledDeltaTime),
        });
        int code = host.Run(loop);
        Log.Message($"headless run ended after {host.FramesRun} frames, {loop.FixedStepCount} fixed steps, game time {loop.Clock.Time:F2} s");
        return code;
    }
}
