using Doubleroll.Engine;
using Doubleroll.Sdk.Analytics;
using Nubrak;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// The real game in a window under Xvfb, steered by scripted pointer input: a level won and the
/// progress kept across a restart, a level failed and rebuilt, and the first frame's look.
/// Each run uses a fixed game time per frame, so the outcome does not depend on the machine's speed.
/// </summary>
public sealed class GameEndToEndTests : IDisposable
{
    private const string FrameTime = "0.0166667";
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-e2e-").FullName;
    private string Data => Path.Combine(_dir, "data");

    public void Dispose()
    {
        DataFolder.Set(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Content() => TestContent.Root;

    private string Script(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private ProgramRunner.Result Play(params string[] args)
    {
        var all = new List<string> { "--unattended", "--frame-time", FrameTime, "--data-dir", Data };
        all.AddRange(args);
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(4), all.ToArray());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return run;
    }

    /// <summary>The level index in the save file, read as the game reads it.</summary>
    private int SavedLevel()
    {
        Resources.Root = Content();
        DataFolder.Set(Data);
        return SaveData.Load(new FileWriter()).level;
    }

    private void SaveLevel(int level)
    {
        Resources.Root = Content();
        DataFolder.Set(Data);
        var writer = new FileWriter();
        var save = SaveData.Load(writer);
        save.level = level;
        save.Save();
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)), "the save did not finish");
    }

    [SkippableFact]
    public void A_won_level_is_stored_and_a_restart_starts_the_next_one()
    {
        // A finger nudges the ball a little right and back early on; the first road does the rest.
        var script = Script("nudge.txt", """
            0.5 press 0.5 0.3
            0.6 move 0.53 0.3
            0.8 move 0.55 0.3
            1.2 move 0.5 0.3
            1.3 release 0.5 0.3
            """);
        var first = Play("--input-script", script, "--frames", "1500", "--screenshot", Path.Combine(_dir, "won.png"));
        Assert.Contains("SendEvent: LevelEnd 0 ", first.Log);
        Assert.Equal(1, SavedLevel());

        var second = Play("--frames", "20", "--screenshot", Path.Combine(_dir, "next.png"));
        Assert.Contains("SendEvent: LevelStart 1 ", second.Log);
        Assert.DoesNotContain("SendEvent: LevelStart 0 ", second.Log);

        // The label differs from the first level's "关卡 1": compare its region with a fresh start's.
        var fresh = Path.Combine(_dir, "fresh");
        var third = ProgramRunner.Run(TimeSpan.FromMinutes(2), "--unattended", "--frame-time", FrameTime, "--data-dir", fresh, "--frames", "20", "--screenshot", Path.Combine(_dir, "first.png"));
        Assert.Equal(0, third.ExitCode);
        var a = PngImage.Load(Path.Combine(_dir, "first.png"));
        var b = PngImage.Load(Path.Combine(_dir, "next.png"));
        int differing = 0;
        for (int y = (int)(0.05 * a.Height); y < (int)(0.12 * a.Height); y++)
            for (int x = (int)(0.5 * a.Width); x < (int)(0.7 * a.Width); x++)
                if (Math.Abs(a[x, y].r - b[x, y].r) + Math.Abs(a[x, y].g - b[x, y].g) + Math.Abs(a[x, y].b - b[x, y].b) > 0.5f) differing++;
        Assert.True(differing > 100, $"the level label's digit looks the same ({differing} pixels differ)");
    }

    [SkippableFact]
    public void A_failed_level_is_reported_and_rebuilt()
    {
        // Level 3 puts a trap in the path of a ball of 2 that is not steered, 60 units on (after the
        // start beat and about 6 s of rolling, then the death's beat).
        SaveLevel(2);
        var run = Play("--frames", "900");
        Assert.Contains("SendEvent: LevelFail 2 ", run.Log);
        int builds = run.Log.Split('\n').Count(l => l.Contains("InstantiateLevel: Prefabs/Levels/", StringComparison.Ordinal));
        Assert.True(builds >= 2, $"the level was built {builds} times");
        Assert.Equal(2, SavedLevel());

        using var store = new AnalyticsStore(Path.Combine(Data, AnalyticsStore.FileName), readOnly: true);
        var fail = Assert.Single(store.Events(AnalyticsReport.LevelFailureEvent).Take(1));
        Assert.Equal(2, fail.Find(AnalyticsNames.ParameterIndex)?.LongValue);
        Assert.Equal(2, fail.Find("ball_number")?.LongValue);
    }

    [SkippableFact]
    public void The_first_frame_shows_the_road_the_ball_and_the_level_label()
    {
        var png = Path.Combine(_dir, "start.png");
        Play("--frames", "30", "--screenshot", png);
        var img = PngImage.Load(png);
        int road = 0, ball = 0, label = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var (r, g, b, _) = img[x, y];
                float fy = (float)y / img.Height;
                // The road: its pale lavender tiles in the middle of the picture.
                if (fy > 0.3f && b > 0.9f && b - r > 0.04f && b - r < 0.25f && MathF.Abs(r - g) < 0.05f && r > 0.7f) road++;
                // The player's ball of 2: warm yellow in the lower half.
                if (fy > 0.5f && r > 0.6f && g > 0.45f && b < 0.35f && r - b > 0.35f) ball++;
                // The label's dark outline near the top (its glyphs are white).
                if (fy < 0.13f && r < 0.35f && g < 0.35f && b < 0.6f) label++;
            }
        string where = $" (screenshot {png})";
        Assert.True(road > 40000, $"road pixels: {road}{where}");
        Assert.True(ball > 150, $"ball pixels: {ball}{where}");
        Assert.True(label > 400, $"label pixels: {label}{where}");
    }
}
