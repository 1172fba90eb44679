/*
 * Declares the command-line options shared by the runners and says how their parsed values reach
 * `RunOptions`. The validators run while the command line is parsed, so a refused value ends in
 * `Program.ParseAndRun` with exit code 1 before a runner starts. Only after an error-free parse
 * does the root command's action call the group's read function, which copies the values over the
 * options gathered so far.
 */
using System.CommandLine;

namespace Doubleroll;

/// <summary>
/// The options every host runner reads (headless, window, replay, editor): how many frames, the
/// screenshot, the scene, the frame time, the sound's recording and the frame-time report.
/// </summary>
internal static class HostOptions
{
    public static OptionGroup Build()
    {
        var frames = new Option<long?>("--frames") { Description = "Exit after N frames.", HelpName = "N" };
        frames.Validators.Add(r =>
        {
            // Text that does not convert makes `TryValue` false, leaving the parser's own error to
            // stand alone; 0 converts and is refused here.
            if (OptionGroup.TryValue<long?>(r, out var n) && n is < 1) r.AddError("--frames must be 1 or more");
        });
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the last frame to FILE, then exit (window host).", HelpName = "FILE" };
        var scene = new Option<string?>("--scene") { Description = "Build the named scene instead of the game: " + string.Join(", ", SceneCatalog.Names) + ".", HelpName = "NAME" };
        scene.Validators.Add(r =>
        {
            var name = OptionGroup.Text(r);
            if (name is not null && !SceneCatalog.Names.Contains(name))
                r.AddError($"unknown scene \"{name}\"; known scenes: {string.Join(", ", SceneCatalog.Names)}");
        });
        var frameTime = new Option<float?>("--frame-time") { Description = "Seconds of game time per frame, whatever the real frame took (headless default 1/60).", HelpName = "SECONDS" };
        // The lower bound is a negated `>=` because NaN fails every comparison: `t < MinFrameTime`
        // would let it through.
        frameTime.Validators.Add(r =>
        {
            // A floor: a frame of a few nanoseconds would keep a batch run going for ever.
            if (OptionGroup.TryValue<float?>(r, out var v) && v is { } t && (!(t >= Program.MinFrameTime) || t > 1f)) r.AddError($"--frame-time must be {Program.MinFrameTime} to 1 seconds");
        });
        var audioOut = new Option<FileInfo?>("--audio-out") { Description = "Record the game's sound to a WAV file: headless, rendered in step with game time; in the window, what goes to the sound device.", HelpName = "FILE" };
        var stats = new Option<string?>("--stats")
        {
            Description = "At exit, report the frames drawn and the frame time's mean, p50, p95, p99 and maximum (ms) and the mean fps (window host); with FILE, write them there as JSON.",
            HelpName = "FILE",
            Arity = ArgumentArity.ZeroOrOne,
        };
        // `Stats` has three states: null without the option, "" for a bare `--stats`, and the text
        // for `--stats out.json`. An absent `FrameTime` stays null, so each runner picks its own
        // default.
        return new OptionGroup((r, o) => o with
        {
            Frames = r.GetValue(frames),
            Screenshot = r.GetValue(screenshot)?.FullName,
            Scene = r.GetValue(scene),
            FrameTime = r.GetValue(frameTime),
            AudioOut = r.GetValue(audioOut)?.FullName,
            Stats = r.GetResult(stats) is null ? null : r.GetValue(stats) ?? "",
        }, frames, screenshot, scene, frameTime, audioOut, stats);
    }
}
