namespace Doubleroll.Desktop.Tests;

/// <summary>The screenshot utility in the real window: its PNG decodes back to the four quarters that were drawn.</summary>
public sealed class CaptureSceneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-capture-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Quarter centres as fractions of the image from its top-left, with the colours drawn there
    // (the screen's origin is bottom-left, so "bottom" quarters lie at y = 0.75 of the image).
    private static readonly (string name, double x, double y, double r, double g, double b)[] Quarters =
    [
        ("bottom-left", 0.25, 0.75, 0.9, 0.2, 0.2),
        ("bottom-right", 0.75, 0.75, 0.2, 0.8, 0.3),
        ("top-left", 0.25, 0.25, 0.2, 0.3, 0.9),
        ("top-right", 0.75, 0.25, 0.95, 0.85, 0.2),
    ];

    [SkippableFact]
    public void Screenshot_decodes_to_the_drawn_quarters()
    {
        var data = Path.Combine(_dir, "data");
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(2), "--scene", "capture", "--frames", "12", "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var png = Path.Combine(data, "capture.png");
        Assert.True(File.Exists(png), $"no capture written\n{run.Output}\n{run.Errors}");
        var img = PngImage.Load(png);
        Assert.Equal((540, 960), (img.Width, img.Height));
        var wrong = new List<string>();
        foreach (var (name, x, y, r, g, b) in Quarters)
        {
            var (pr, pg, pb, _) = img[(int)(x * img.Width), (int)(y * img.Height)];
            if (Math.Abs(pr - r) > 0.03 || Math.Abs(pg - g) > 0.03 || Math.Abs(pb - b) > 0.03)
                wrong.Add($"{name}: ({pr:F2}, {pg:F2}, {pb:F2}), expected ({r}, {g}, {b})");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }
}
