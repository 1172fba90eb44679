namespace Doubleroll.Desktop.Tests;

/// <summary>
/// The level editor through the real program, driven by input scripts: a new level made from an
/// empty file in the editor alone is saved as a description that builds, and a file that does
/// not parse opens (no crash) and is not saved over.
/// </summary>
public sealed class EditorDesktopTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-editor-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Script(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "EditorScripts", name);

    /// <summary>
    /// Opens a copy of the editor's fixture level, named <paramref name="name"/>, in the editor
    /// driven by <paramref name="script"/> for <paramref name="frames"/> frames (fixed 1/60 s
    /// frames unless <paramref name="realTime"/>), with its data in <paramref name="data"/>; the
    /// run must end cleanly.
    /// </summary>
    private ProgramRunner.Result EditFixture(string name, string script, int frames, string data, bool realTime = false)
    {
        var level = Path.Combine(_dir, name + ".lvl");
        File.Copy(Path.Combine(TestContent.Checkout, "tests", "Desktop.Tests", "Golden", "EditorFixture.lvl"), level);
        string[] args = ["--edit", level, "--input-script", Script(script), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data];
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(realTime ? 4 : 3), realTime ? args : [.. args, "--frame-time", "0.0166667"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return run;
    }

    [SkippableFact]
    public void A_new_level_is_made_from_an_empty_file_and_saved()
    {
        var level = Path.Combine(_dir, "N01_MadeInEditor.lvl");
        var png = Path.Combine(_dir, "new.png");
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(3), "--edit", level, "--input-script", Script("new-level.script"),
            "--frame-time", "0.0166667", "--frames", "300", "--screenshot", png, "--data-dir", Path.Combine(_dir, "d"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(png));
        Assert.Equal(
            "title N01_MadeInEditor\nstars par 4 best 8\nstraight 20\nstraight 20\nleft 90 r40\nright 90 r40\nstraight 20\nstraight 40\n" +
            "ball 2 at 191 x 0\nball 4 at 199 x 0\ntrap at 207 x -3\n",
            File.ReadAllText(level));
    }

    [SkippableFact]
    public void P_plays_the_level_with_every_attempt_recorded_and_Esc_comes_back_to_the_editor()
    {
        var data = Path.Combine(_dir, "p");
        var run = EditFixture("PlayMe", "play-test.script", 300, data);
        // The course of the run goes to the log file, not the console.
        Assert.Contains("InstantiateLevel: Prefabs/Levels/PlayMe", run.Log);
        Assert.Contains("play-test ended: back in the level editor", run.Log);
        var replays = Directory.GetFiles(Path.Combine(data, "replays"), "PlayMe-*.replay");
        Assert.NotEmpty(replays);
        foreach (var r in replays)
        {
            var text = File.ReadAllText(r);
            Assert.Contains("\nlevel PlayMe\n", text);
            Assert.Matches(@"\nend \d+ [0-9a-f]{16}\n$", text);
        }
    }

    [SkippableFact]
    public void Shift_P_plays_from_the_selected_spot_with_the_ball_number_typed()
    {
        var data = Path.Combine(_dir, "s");
        var run = EditFixture("Spot", "spot-play.script", 300, data);
        Assert.Contains("play-test ended: back in the level editor", run.Log);
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "Spot-*.replay"));
        Assert.Contains("\nstart 8\n", File.ReadAllText(replay));
        // The level played: its player 10 before the selected ball; the file edited is untouched.
        Assert.Contains("\nplayer at 130 x -3\n", File.ReadAllText(Path.ChangeExtension(replay, ".lvl")));
        Assert.DoesNotContain("player", File.ReadAllText(Path.Combine(_dir, "Spot.lvl")));
    }

    [SkippableFact]
    public void A_play_tests_first_attempt_plays_back_from_the_editor_exactly()
    {
        var run = EditFixture("PlayBack", "playback.script", 1620, Path.Combine(_dir, "b"));
        Assert.Matches(@"playback of PlayBack-\d{8}-\d{6}\.replay: PlayBack, (\d+) of \1 frames; recorded (\w+ \d+), played \2; the ball went the same way at all \d+ steps", run.Log);
    }

    [SkippableFact]
    public void A_click_and_a_drag_on_the_playback_bar_seek_on_and_back()
    {
        var run = EditFixture("Scrub", "scrub.script", 1800, Path.Combine(_dir, "c"));
        var seeks = System.Text.RegularExpressions.Regex.Matches(run.Log, @"playback of Scrub-\d{8}-\d{6}\.replay: sought to frame (\d+)");
        Assert.True(seeks.Count == 2, run.Log);
        // Played to its end after the seeks (a seek back plays it again from its start), the ball
        // where it went at every physics step, as in a playback from the editor.
        var report = System.Text.RegularExpressions.Regex.Match(run.Log, @"playback of Scrub-\d{8}-\d{6}\.replay: Scrub, \d+ of (\d+) frames; recorded (\w+ \d+), played \2; the ball went the same way at all \d+ steps");
        Assert.True(report.Success, run.Log);
        int frames = int.Parse(report.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int on = int.Parse(seeks[0].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int back = int.Parse(seeks[1].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Nine tenths of the bar, then a tenth (dragged back to it).
        Assert.InRange(on, frames * 85 / 100, frames * 95 / 100);
        Assert.InRange(back, frames * 5 / 100, frames * 15 / 100);
    }

    [SkippableFact]
    public void M_measures_the_level_in_the_background()
    {
        // Real frame time: the measurement's processes run beside the frames for as long as they take.
        var run = EditFixture("MeasureMe", "measure.script", 2400, Path.Combine(_dir, "m"), realTime: true);
        // The fixture's trap opener ends a ball left alone; the expert swallows every ball; the
        // novices' seeds are fixed, so their figures are too.
        Assert.Matches(@"measured MeasureMe: hands-off loses; expert wins with 32; novice median [\d.]+ attempts, \d+% of 20 seeds lost; stars \d+/\d+/\d+/\d+; \d+ failures; suggested par 8 best 32", run.Log);
    }

    [SkippableFact]
    public void A_file_that_does_not_parse_opens_and_is_not_saved_over()
    {
        var level = Path.Combine(_dir, "Broken.lvl");
        const string text = "stars par 4 best 8\nstraight 100\nhill 3\nball 3 at 40\n";
        File.WriteAllText(level, text);
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(3), "--edit", level, "--input-script", Script("broken-save.script"),
            "--frame-time", "0.0166667", "--frames", "60", "--data-dir", Path.Combine(_dir, "d"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // It did not build before either: saving it unchanged writes the same bytes.
        Assert.Equal(text, File.ReadAllText(level));
    }
}
