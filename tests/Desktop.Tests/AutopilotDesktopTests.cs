namespace Doubleroll.Desktop.Tests;

/// <summary>
/// The autopilot through the real program: the headless batch run reports each level and the
/// total and exits 0 when every level was won; in the window it plays a level to its end by itself
/// (the game logs the level's end) through the same pointer path as a finger.
/// </summary>
public sealed class AutopilotDesktopTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-autopilot-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void Headless_run_reports_each_level_and_the_total()
    {
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(3), "--headless", "--autopilot", "--levels", "2-3", "--data-dir", Path.Combine(_dir, "a"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var lines = run.Output.Split('\n').Select(l => l.Trim()).ToArray();
        Assert.Contains(lines, l => l.StartsWith("2  L02_", StringComparison.Ordinal) && l.Contains(" won ") && l.Contains("attempts 1"));
        Assert.Contains(lines, l => l.StartsWith("3  L06_", StringComparison.Ordinal) && l.Contains(" won "));
        Assert.Contains(lines, l => l.StartsWith("autopilot: skill expert", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("total: 2 levels, 2 won, 0 lost;", StringComparison.Ordinal) && l.Contains("x real time"));
    }

    [SkippableFact]
    public void Headless_hands_off_run_loses_the_third_level_and_a_novice_run_prints_its_seed()
    {
        var hands = ProgramRunner.Run(TimeSpan.FromMinutes(3), "--headless", "--autopilot", "--skill", "hands-off", "--levels", "3", "--data-dir", Path.Combine(_dir, "h"));
        Assert.True(hands.ExitCode == 1, $"exit {hands.ExitCode}\n{hands.Output}\n{hands.Errors}");
        Assert.Contains("skill hands-off: no input", hands.Output);
        Assert.Matches(@"\n\s*3\s+L06_\S+\s+LOST\s+attempts 3", hands.Output);

        var novice = ProgramRunner.Run(TimeSpan.FromMinutes(3), "--headless", "--autopilot", "--skill", "novice", "--seed", "42", "--levels", "1", "--data-dir", Path.Combine(_dir, "n"));
        Assert.Contains("skill novice: reaction 0.30 s", novice.Output);
        Assert.Contains("seed 42", novice.Output);
    }

    [SkippableTheory]
    [InlineData("--skill", "pro")]
    [InlineData("--seed", "-3")]
    public void A_bad_skill_or_seed_is_refused_with_a_message(string option, string value)
    {
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(1), "--headless", "--autopilot", option, value, "--levels", "1", "--data-dir", Path.Combine(_dir, "s"));
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(option, run.Output + run.Errors);
    }

    [SkippableTheory]
    [InlineData("3-2")]
    [InlineData("0-4")]
    [InlineData("two")]
    public void A_bad_level_range_is_refused_with_a_message(string levels)
    {
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(1), "--headless", "--autopilot", "--levels", levels, "--data-dir", Path.Combine(_dir, "b"));
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("--levels", run.Output + run.Errors);
    }

    [SkippableFact]
    public void Window_demo_plays_a_level_to_its_end()
    {
        // Game time per frame is fixed, so the outcome does not depend on the machine's speed;
        // a thirtieth of a second per frame halves the frames the first level needs.
        var data = Path.Combine(_dir, "c");
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(4), "--autopilot", "--levels", "1", "--unattended",
            "--frame-time", "0.0333333", "--frames", "900", "--data-dir", data, "--screenshot", Path.Combine(_dir, "demo.png"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("SendEvent: LevelEnd 0 ", run.Log);
        Assert.DoesNotContain("nb_level_failure", run.Log);
        Assert.True(File.Exists(Path.Combine(_dir, "demo.png")));
    }

    [SkippableFact]
    public void No_texture_is_read_no_shader_compiled_and_no_glyph_sheet_built_during_play()
    {
        // Level 30's goal brings a row of number sprites into view at once, and the banner ad a
        // character no other text has: each read or rebuild stalled that frame by 10-40 ms; a
        // shader variant compiled in play would stall it as long.
        var data = Path.Combine(_dir, "t");
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(4), "--autopilot", "--levels", "30", "--unattended",
            "--frame-time", "0.0333333", "--frames", "900", "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("after start-up: 0 textures loaded, 0 shader variants compiled, font atlas rebuilt 0 times", File.ReadAllText(Path.Combine(data, "doubleroll.log")));
    }
}
