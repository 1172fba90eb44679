using System.Text.Json;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// The window's own controls in the real program: fullscreen and window size remembered from run
/// to run, the pause menu over the game, quitting from it, and the frame-time report. Keys come
/// from an input script, through the path the keyboard takes.
/// </summary>
public sealed class WindowControlsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    private string Script(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs the program for a screenshot and returns the PNG's size.</summary>
    private (int w, int h) Shot(string name, params string[] args)
    {
        var png = Path.Combine(_dir, name + ".png");
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(2), [.. args, "--data-dir", Data, "--frames", "30", "--screenshot", png]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var img = PngImage.Load(png);
        return (img.Width, img.Height);
    }

    private JsonElement Preferences()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "preferences.json")));
        return doc.RootElement.Clone();
    }

    [SkippableFact]
    public void F11_goes_fullscreen_the_next_run_opens_so_and_F11_again_restores_the_window()
    {
        var f11 = Script("f11.txt", "0.2 key F11\n");
        var full = Shot("full", "--scene", "empty", "--input-script", f11);
        Assert.True(full.w > 540 && full.h > 0 && full != (540, 960), $"fullscreen frame is {full}");
        var prefs = Preferences();
        Assert.Equal(1, prefs.GetProperty("Doubleroll.Window.Fullscreen").GetInt32());
        // The window it came from is what leaving fullscreen restores.
        Assert.Equal(540, prefs.GetProperty("Doubleroll.Window.Width").GetInt32());
        Assert.Equal(960, prefs.GetProperty("Doubleroll.Window.Height").GetInt32());

        Assert.Equal(full, Shot("again", "--scene", "empty"));
        Assert.Equal((540, 960), Shot("back", "--scene", "empty", "--input-script", f11));
        Assert.Equal(0, Preferences().GetProperty("Doubleroll.Window.Fullscreen").GetInt32());
    }

    [SkippableFact]
    public void Alt_enter_toggles_fullscreen_too()
    {
        var script = Script("alt.txt", "0.2 keydown LeftAlt\n0.3 key Enter\n0.4 keyup LeftAlt\n");
        var size = Shot("alt", "--scene", "empty", "--input-script", script);
        Assert.NotEqual((540, 960), size);
    }

    [SkippableFact]
    public void A_window_size_from_the_command_line_is_kept_for_the_next_run()
    {
        Assert.Equal((300, 500), Shot("small", "--scene", "empty", "--window", "300x500"));
        Assert.Equal((300, 500), Shot("remembered", "--scene", "empty"));
        Assert.Equal((360, 640), Shot("other", "--scene", "empty", "--window", "360x640"));
    }

    [SkippableTheory]
    [InlineData("300")]
    [InlineData("0x0")]
    [InlineData("wide")]
    public void A_bad_window_size_is_refused_with_a_message(string size)
    {
        // Refused by the parser, before any window opens.
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(1), "--window", size, "--data-dir", Data, "--frames", "1");
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("--window", run.Output + run.Errors);
    }

    [SkippableFact]
    public void Escape_shows_the_pause_menu_over_the_game()
    {
        var script = Script("pause.txt", "0.3 key Escape\n");
        var png = Path.Combine(_dir, "pause.png");
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(2), "--unattended", "--data-dir", Data, "--input-script", script, "--frames", "60", "--screenshot", png);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var img = PngImage.Load(png);
        // The menu's card is the light panel across the middle; beside its buttons it is plain.
        var (r, g, b, _) = img[(int)(0.12 * img.Width), img.Height / 2];
        Assert.True(Math.Abs(r - 0.97) < 0.04 && Math.Abs(g - 0.95) < 0.04 && Math.Abs(b - 0.88) < 0.04, $"card colour ({r:F2}, {g:F2}, {b:F2})");
        Assert.Contains("game paused (suspended)", File.ReadAllText(Path.Combine(Data, "doubleroll.log")));
    }

    [SkippableFact]
    public void Quit_in_the_pause_menu_ends_the_run_with_its_frame_time_report()
    {
        // Escape, Up (wraps to Quit), Enter.
        var script = Script("quit.txt", "0.3 key Escape\n0.6 key Up\n0.9 key Enter\n");
        var stats = Path.Combine(_dir, "stats.json");
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(2), "--unattended", "--data-dir", Data, "--input-script", script, "--frames", "3000", "--stats", stats);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("frames drawn: ", run.Output);
        Assert.Contains("mean fps: ", run.Output);
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        var o = doc.RootElement;
        int frames = o.GetProperty("frames").GetInt32();
        // Three keys on three frames at least; far fewer than asked for: the quit ended the run.
        Assert.InRange(frames, 3, 2999);
        double p50 = o.GetProperty("p50Ms").GetDouble(), p95 = o.GetProperty("p95Ms").GetDouble();
        double p99 = o.GetProperty("p99Ms").GetDouble(), max = o.GetProperty("maxMs").GetDouble();
        Assert.True(0 < p50 && p50 <= p95 && p95 <= p99 && p99 <= max, $"p50 {p50} p95 {p95} p99 {p99} max {max}");
        Assert.InRange(o.GetProperty("meanFps").GetDouble(), 1, 61);
        // The start-up (window, first level, its first physics step) is shown apart, not hidden:
        // at least the frame that builds the level, at most the host's cap of five.
        Assert.InRange(o.GetProperty("startupFrames").GetInt32(), 1, 5);
        Assert.True(o.GetProperty("startupMs").GetDouble() > 0, "start-up time");
        Assert.Contains("start-up: ", run.Output);
    }
}
