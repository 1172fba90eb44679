/*
 * Checks command-line handling inside the test process. Lines that must be refused go through
 * Program.ParseAndRun, with a StringWriter collecting what would be shown as errors. Lines that
 * must be accepted go through Parsed, which builds the command around a handler that only keeps
 * the RunOptions it receives, so the options can be checked without a run. The tests share no
 * state and can run in any order.
 */
namespace Doubleroll.Desktop.Tests;

/// <summary>
/// A command line the program cannot use ends with one line per error and exit code 1: never an
/// unhandled exception, never the whole help.
/// </summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs a command line with text its error must contain. Some values are refused
    /// though they look numeric: 99999999999999999999 exceeds even an unsigned 64-bit integer, and
    /// 1e-45 still parses as a float above zero, so a test for zero alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 99999999999999999999", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frame-time abc", "--frame-time")]
    [InlineData("--frame-time 1e-7", "--frame-time")]
    [InlineData("--frame-time 1e-45", "--frame-time")]
    [InlineData("--frame-time NaN", "--frame-time")]
    [InlineData("--seed -1", "--seed")]
    [InlineData("--window 10x10", "--window")]
    [InlineData("--levels 3-1", "--levels")]
    [InlineData("--skill wizard", "--skill")]
    [InlineData("--lang xx", "--lang")]
    [InlineData("--scene nowhere", "scene")]
    [InlineData("--screenshot-on never", "--screenshot-on")]
    [InlineData("analytics --latest abc", "--latest")]
    [InlineData("analytics --latest -3", "--latest")]
    [InlineData("--no-such-option", "--no-such-option")]
    public void A_bad_option_is_a_one_line_error_and_exit_1(string commandLine, string named)
    {
        var errors = new StringWriter();

        int code = Program.ParseAndRun(commandLine.Split(' '), errors);

        Assert.Equal(1, code);
        // Dropping empty entries removes the piece after the final line break, so Single counts
        // only lines with text.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(named, line);
        Assert.DoesNotContain("System.", line);
    }

    private static RunOptions Parsed(string commandLine)
    {
        // Stays null unless the handler runs, so IsType below also fails if Invoke returns 0
        // without calling it.
        RunOptions? got = null;
        var command = Program.BuildCommand(o => { got = o; return 0; });
        // Splitting "" would otherwise yield one empty argument; removing it makes Parsed("") a
        // line with no arguments.
        Assert.Equal(0, command.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Invoke());
        return Assert.IsType<RunOptions>(got);
    }

    [Fact]
    public void Every_option_reaches_the_run_options()
    {
        // Each joined piece but the last ends in a space, which keeps neighbouring options apart.
        var o = Parsed("--headless --frames 5 --screenshot a.png --data-dir d --scene demo --log l.txt --frame-time 0.02 " +
            "--audio-out a.wav --offline --simulate-vibrator --unattended --input-script s.txt --autopilot --skill novice --seed 7 " +
            "--levels 3-4 --level-table orig --window 540x960 --fullscreen --stats --screenshot-on goal --lang ja " +
            "--record r.rep --replay p.rep --edit L1");

        Assert.True(o.Headless && o.Offline && o.SimulateVibrator && o.Unattended && o.Autopilot && o.Fullscreen);
        Assert.Equal(5L, o.Frames);
        // Relative paths arrive resolved against the current directory.
        Assert.Equal(Path.GetFullPath("a.png"), o.Screenshot);
        Assert.Equal("d", o.DataDir); // as typed
        Assert.Equal("demo", o.Scene);
        Assert.Equal(Path.GetFullPath("l.txt"), o.LogFile);
        Assert.Equal(0.02f, o.FrameTime);
        Assert.Equal(Path.GetFullPath("a.wav"), o.AudioOut);
        Assert.Equal(Path.GetFullPath("s.txt"), o.InputScript);
        Assert.Equal(AutopilotSkill.Novice, o.Skill);
        Assert.Equal(7UL, o.Seed);
        Assert.Equal("3-4", o.Levels);
        Assert.Equal("orig", o.LevelTable);
        Assert.Equal("540x960", o.Window);
        // The next word is another option, so --stats takes no value and gives "", distinct from
        // the null of an absent option.
        Assert.Equal("", o.Stats);
        Assert.Equal("goal", o.ScreenshotOn);
        Assert.Equal("ja", o.Language);
        Assert.Equal(Path.GetFullPath("r.rep"), o.Record);
        Assert.Equal(Path.GetFullPath("p.rep"), o.Replay);
        Assert.Equal("L1", o.Edit);
    }

    [Fact]
    public void No_option_leaves_the_defaults()
    {
        var o = Parsed("");
        Assert.False(o.Headless || o.Offline || o.SimulateVibrator || o.Unattended || o.Autopilot || o.Fullscreen);
        Assert.Null(o.Frames);
        Assert.Null(o.Stats);
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
        Assert.Equal(AutopilotSkill.Expert, o.Skill);
    }

    /// <summary>
    /// Unlike the screenshot path, the file name stays as typed.
    /// </summary>
    [Theory]
    [InlineData("--stats", "")]
    [InlineData("--stats s.json", "s.json")]
    public void Stats_prints_or_writes_to_its_file(string commandLine, string stats) =>
        Assert.Equal(stats, Parsed(commandLine).Stats);
}
