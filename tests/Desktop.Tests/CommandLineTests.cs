namespace Doubleroll.Desktop.Tests;

/// <summary>
/// A command line the program cannot use ends with one line per error and exit code 1: never an
/// unhandled exception, never the whole help.
/// </summary>
public sealed class CommandLineTests
{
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
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(named, line);
        Assert.DoesNotContain("System.", line);
    }
}
