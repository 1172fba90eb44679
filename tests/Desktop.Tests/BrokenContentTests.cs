/*
 * Runs the real program against a damaged copy of the game content and checks its exit code,
 * messages and window picture. Each test passes an edit to BrokenContent, which copies the
 * content, damages the copy and points DOUBLEROLL_CONTENT at it; this must happen before the
 * program is started. That variable belongs to the whole test process, so Dispose puts the earlier
 * value back.
 */
namespace Doubleroll.Desktop.Tests;

/// <summary>
/// The real program on content it cannot play: headless runs end at once with a non-zero exit code
/// and a message naming what is wrong, instead of running for ever; the window shows the message.
/// </summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-broken-").FullName;
    /// <summary>
    /// Captured before a test changes the variable; null means it was not set, and restoring null
    /// removes it again.
    /// </summary>
    private readonly string? _contentBefore = Environment.GetEnvironmentVariable("DOUBLEROLL_CONTENT");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("DOUBLEROLL_CONTENT", _contentBefore);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A copy of the checkout's content with <paramref name="edit"/> applied; the program is pointed at it.</summary>
    private void BrokenContent(Action<string> edit)
    {
        var source = TestContent.Root;
        // Without the checkout's folder, the content named by the earlier variable is copied; with
        // neither, the test fails here.
        if (!Directory.Exists(source)) source = _contentBefore ?? throw new DirectoryNotFoundException("no content folder to copy");
        var target = Path.Combine(_dir, "content");
        // Folders are made first because File.Copy does not create missing ones.
        foreach (var d in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, d)));
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(target, Path.GetRelativePath(source, f)));
        // The edit gets the copy's path, so the source content stays intact.
        edit(target);
        Environment.SetEnvironmentVariable("DOUBLEROLL_CONTENT", target);
    }

    private static void EmptyTables(string content)
    {
        // The tables stay valid JSON but list no levels, so the files are present and readable yet
        // offer nothing to play.
        foreach (var t in Directory.EnumerateFiles(Path.Combine(content, "LevelTables"))) File.WriteAllText(t, "{\"levels\": []}");
    }

    [SkippableTheory]
    [InlineData("--headless")]
    [InlineData("--headless --autopilot")]
    public void Without_playable_levels_a_headless_run_exits_2_saying_so(string options)
    {
        BrokenContent(EmptyTables);
        // The options arrive as one string and must be split, so "--headless --autopilot" becomes
        // two arguments.
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(1), [.. options.Split(' '), "--data-dir", Path.Combine(_dir, "data")]);
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("levels could not be loaded", run.Output + run.Errors);
        // The message must also give the full path of the log in this run's data folder.
        Assert.Contains(Path.Combine(_dir, "data", "doubleroll.log"), run.Output + run.Errors);
    }

    [SkippableFact]
    public void Without_the_hub_a_headless_run_exits_2_without_a_stack_trace()
    {
        BrokenContent(c => File.Delete(Path.Combine(c, "Prefabs", "CoreServices.prefab.json")));
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(1), "--headless", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("the game could not start", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }

    [SkippableFact]
    public void The_window_shows_why_the_levels_could_not_be_loaded()
    {
        BrokenContent(EmptyTables);
        var shot = Path.Combine(_dir, "shot.png");
        // No frame count is given, so the program has to end by itself after the screenshot.
        // Unlike the headless runs, it exits with 0.
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(1), "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var image = PngImage.Load(shot);
        // The error screen's dark backdrop fills the window where the road and sky would be.
        int dark = 0, total = 0;
        // One pixel in 16 is sampled each way: a 1280 by 720 picture gives 80 × 45 = 3600 samples,
        // of which more than 2880 must be dark. The rest leaves room for the message's text.
        for (int y = 0; y < image.Height; y += 16)
            for (int x = 0; x < image.Width; x += 16, total++)
            {
                var (r, g, b, _) = image[x, y];
                if (r < 0.16f && g < 0.16f && b < 0.2f) dark++;
            }
        Assert.True(dark > total * 0.8, $"{dark} of {total} samples dark");
    }
}
