namespace Doubleroll.Desktop.Tests;

/// <summary>
/// What a newcomer's first runs print: without a display the window program ends with one line
/// on what to do instead, and no native crash; a first start prints nothing a player need not act
/// on (the course of the run goes to the log file).
/// </summary>
public sealed class ConsoleAndDisplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-console-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string[] Lines(ProgramRunner.Result run) =>
        (run.Output + run.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static TheoryData<string, string?, string?> Displays => new()
    {
        { "none", null, null },
        // Nothing listens there: the display cannot be opened.
        { "unreachable", ":9876", null },
        // The window library speaks X11 only; a Wayland session without XWayland has no DISPLAY.
        { "wayland-only", null, "wayland-doubleroll-test" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void Without_a_display_the_window_program_says_what_to_do_and_exits_1(string name, string? display, string? wayland)
    {
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(1), new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            ["--frames", "5", "--data-dir", Path.Combine(_dir, name)], direct: true);
        var lines = Lines(run);
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var line = Assert.Single(lines);
        Assert.Contains("cannot open the window", line);
        Assert.Contains("xvfb-run -a dotnet run --project src/Doubleroll", line);
        Assert.Contains("--headless --autopilot", line);
        Assert.DoesNotContain("GLFW", run.Output + run.Errors);
    }

    // What a machine may lack that the player can put right: a sound device, the fonts.
    private static readonly string[] s_machineWarnings =
    [
        "warning: audio: no audio device available; running silent",
        "warning: no Latin font found (DejaVu Sans); using raylib's built-in font for ASCII",
        "warning: no font with Chinese/Japanese glyphs found (install fonts-droid-fallback); such text is drawn without those characters",
    ];

    // A first start: no save, preferences or tuning cache yet. Only what the machine lacks is a
    // line for the player.
    private static void AssertQuietFirstStart(ProgramRunner.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var unexpected = Lines(run).Where(l => !s_machineWarnings.Any(w => l.EndsWith(w, StringComparison.Ordinal))).ToArray();
        Assert.True(unexpected.Length == 0, "a first start printed:\n" + string.Join("\n", unexpected));
        // What the console no longer shows is in the log file, as ordinary lines.
        Assert.Contains("seVersion : ", run.Log);
        Assert.Contains("no remote-configuration cache ", run.Log);
        Assert.Contains("no save file ", run.Log);
        Assert.Contains("no preferences file ", run.Log);
        Assert.DoesNotContain("warning: Could not find", run.Log);
    }

    [Fact]
    public void A_headless_first_start_prints_nothing()
    {
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(2), "--headless", "--frames", "120", "--data-dir", Path.Combine(_dir, "headless"));
        AssertQuietFirstStart(run);
    }

    [SkippableFact]
    public void A_first_start_in_the_window_prints_nothing()
    {
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(2), "--frames", "30", "--unattended", "--data-dir", Path.Combine(_dir, "window"));
        AssertQuietFirstStart(run);
    }
}
