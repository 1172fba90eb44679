namespace Doubleroll.Desktop.Tests;

/// <summary>
/// Runs the program's "demo" scene in a real window and checks its screenshot by colour regions:
/// the lit slab, the red sphere right of centre and the blue one left of it (so the world is not
/// mirrored), the dark glyphs of the label "关卡 1" at the top and the button at the bottom.
/// </summary>
public sealed class DemoSceneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-desktop-").FullName;
    private bool _passed;

    // A failed run keeps its screenshot for a look.
    public void Dispose()
    {
        if (!_passed) return;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private readonly record struct Region(int Count, float MeanX, float MeanY);

    private static Region Find(PngImage img, Func<float, float, float, bool> match, float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
    {
        int n = 0;
        double sx = 0, sy = 0;
        for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
            for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
            {
                var (r, g, b, _) = img[x, y];
                if (!match(r, g, b)) continue;
                n++;
                sx += x;
                sy += y;
            }
        return n == 0 ? new Region(0, -1, -1) : new Region(n, (float)(sx / n / img.Width), (float)(sy / n / img.Height));
    }

    [SkippableFact]
    public void Demo_screenshot_shows_the_scene_unmirrored_with_its_label()
    {
        var png = Path.Combine(_dir, "demo.png");
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(2),
            "--scene", "demo", "--frames", "10", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(png), $"no screenshot written\n{run.Output}\n{run.Errors}");
        var img = PngImage.Load(png);
        Assert.Equal((540, 960), (img.Width, img.Height));
        string where = $" (screenshot kept at {png})";

        // Reds and blues in the band of the spheres (the orange button below is not red).
        var red = Find(img, (r, g, b) => r > 0.45f && g < 0.4f && r - g > 0.25f && r - b > 0.25f, 0f, 0.2f, 1f, 0.7f);
        var blue = Find(img, (r, g, b) => b > 0.45f && b - r > 0.25f && b - g > 0.1f, 0f, 0.2f, 1f, 0.7f);
        Assert.True(red.Count > 2000, $"red sphere: {red.Count} pixels{where}");
        Assert.True(blue.Count > 2000, $"blue sphere: {blue.Count} pixels{where}");
        Assert.True(red.MeanX > 0.6f, $"red sphere centred at x = {red.MeanX:F2} of the width, expected right of centre{where}");
        Assert.True(blue.MeanX < 0.4f, $"blue sphere centred at x = {blue.MeanX:F2} of the width, expected left of centre{where}");
        Assert.InRange(red.MeanY, 0.35f, 0.55f);
        Assert.InRange(blue.MeanY, 0.35f, 0.55f);

        // The slab: warm light grey, lit, filling the middle below the spheres.
        static bool Slab(float r, float g, float b) => r > 0.6f && r >= g && g >= b && r - b is > 0.03f and < 0.25f;
        var slab = Find(img, Slab, 0.15f, 0.55f, 0.85f, 0.75f);
        int area = (int)(0.7f * img.Width) * (int)(0.2f * img.Height);
        Assert.True(slab.Count > area * 0.8f, $"slab: {slab.Count} of {area} pixels{where}");

        // The label's dark glyphs at the top centre, and nothing that dark elsewhere in the sky.
        static bool Dark(float r, float g, float b) => MathF.Max(r, MathF.Max(g, b)) < 0.35f;
        var label = Find(img, Dark, 0.25f, 0.05f, 0.75f, 0.2f);
        Assert.True(label.Count > 300, $"label: {label.Count} dark pixels{where}");
        Assert.InRange(label.MeanX, 0.4f, 0.6f);
        Assert.Equal(0, Find(img, Dark, 0f, 0.2f, 1f, 0.28f).Count);

        // The button: orange, bottom centre.
        var button = Find(img, (r, g, b) => r > 0.85f && g is > 0.45f and < 0.75f && b < 0.4f, 0f, 0.75f, 1f, 1f);
        Assert.True(button.Count > 5000, $"button: {button.Count} pixels{where}");
        Assert.InRange(button.MeanX, 0.4f, 0.6f);
        _passed = true;
    }
}
