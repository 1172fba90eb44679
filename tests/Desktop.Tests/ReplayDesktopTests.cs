/*
 * Records autopilot attempts with the real program through ProgramRunner, then starts it again
 * with --replay on the recorded file and judges its exit code and console text. The recording has
 * to finish first, since its file is the input of the later runs. Each run gets its own data
 * folder under one temporary directory, so no settings or log carry over between them.
 */
using System.Text.RegularExpressions;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// Replays through the real program: an attempt recorded in the window at the machine's own
/// frame times plays back in the window and headless with the ball on the very same trail, and
/// a replay cut short is refused with a message and exit code 2.
/// </summary>
public sealed class ReplayDesktopTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-replay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The backreference \1 makes the played result repeat the recorded word and number exactly:
    /// "recorded x 5, played x 5" can match, "played x 6" cannot. Group 2 captures the step count.
    /// </summary>
    private static readonly Regex Same = new(@"recorded (\w+ \d+), played \1; the ball went the same way at all (\d+) steps");

    [SkippableFact]
    public void An_attempt_recorded_in_the_window_replays_exactly_in_the_window_and_headless()
    {
        var replay = Path.Combine(_dir, "attempt.replay");
        var rec = ProgramRunner.Run(TimeSpan.FromMinutes(4), "--window", "540x960", "--autopilot", "--levels", "3", "--unattended",
            "--frames", "700", "--record", replay, "--data-dir", Path.Combine(_dir, "a"));
        Assert.True(rec.ExitCode == 0, $"exit {rec.ExitCode}\n{rec.Output}\n{rec.Errors}");
        Assert.True(File.Exists(replay), rec.Output);

        var window = ProgramRunner.Run(TimeSpan.FromMinutes(4), "--replay", replay, "--data-dir", Path.Combine(_dir, "b"));
        var headless = ProgramRunner.Run(TimeSpan.FromMinutes(2), "--headless", "--replay", replay, "--data-dir", Path.Combine(_dir, "c"));
        foreach (var run in new[] { window, headless })
        {
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            Assert.Matches(Same, run.Output);
        }
        // Each run has matched only against its own recording line, so the step counts are
        // compared to show that both modes covered the same length.
        Assert.Equal(Same.Match(window.Output).Groups[2].Value, Same.Match(headless.Output).Groups[2].Value);
    }

    [SkippableFact]
    public void A_replay_cut_short_is_refused_with_a_message()
    {
        var replay = Path.Combine(_dir, "short.replay");
        var rec = ProgramRunner.Run(TimeSpan.FromMinutes(2), "--headless", "--autopilot", "--levels", "1", "--record", replay, "--data-dir", Path.Combine(_dir, "d"));
        Assert.True(File.Exists(replay), rec.Output + rec.Errors);
        var text = File.ReadAllText(replay);
        // Integer division keeps the first half, so 1001 characters leave 500: the start stays
        // intact and only the end is lost.
        File.WriteAllText(replay, text[..(text.Length / 2)]);
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(1), "--headless", "--replay", replay, "--data-dir", Path.Combine(_dir, "e"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("short.replay is cut short", run.Errors);
    }
}
