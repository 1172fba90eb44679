namespace Doubleroll.Desktop.Tests;

/// <summary>
/// Runs the program's "consent" and "interstitial" scenes in a real window and checks their
/// screenshots by colour: the consent dialog's light panel and green accept button over the
/// dimmed game, the banner strip at the bottom; the house ad filling the window in dark blue with
/// its light card and orange ball, and no banner over it.
/// </summary>
public sealed class ServiceOverlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-services-").FullName;
    private bool _passed;

    public void Dispose()
    {
        if (!_passed) return;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static float Share(PngImage img, Func<float, float, float, bool> match, float x0, float y0, float x1, float y1)
    {
        int n = 0, all = 0;
        for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
            for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
            {
                var (r, g, b, _) = img[x, y];
                all++;
                if (match(r, g, b)) n++;
            }
        return all == 0 ? 0 : (float)n / all;
    }

    private PngImage Shot(string scene, int frames)
    {
        var png = Path.Combine(_dir, scene + ".png");
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(2),
            "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", Path.Combine(_dir, scene + "-data"));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(png), $"no screenshot written\n{run.Output}\n{run.Errors}");
        var img = PngImage.Load(png);
        Assert.Equal((540, 960), (img.Width, img.Height));
        return img;
    }

    private static bool Light(float r, float g, float b) => r > 0.9f && g > 0.9f && b > 0.88f;

    [SkippableFact]
    public void The_consent_dialog_opens_over_the_dimmed_game_with_its_accept_button_and_no_banner()
    {
        var img = Shot("consent", 90);
        // The panel's middle is light; the dimmed margins are dark.
        Assert.True(Share(img, Light, 0.2f, 0.3f, 0.8f, 0.5f) > 0.6f, "consent panel missing");
        Assert.True(Share(img, (r, g, b) => r + g + b < 1.2f, 0f, 0.3f, 0.05f, 0.8f) > 0.9f, "game not dimmed");
        // The accept button: green in the lower part of the panel (which stands clear of the banner's band).
        Assert.True(Share(img, (r, g, b) => g > r + 0.2f && g > b + 0.1f, 0.25f, 0.64f, 0.75f, 0.68f) > 0.5f, "accept button missing");
        // No banner yet: no ad is shown before the player has answered (the strip at the bottom stays dim).
        Assert.True(Share(img, (r, g, b) => r > 0.75f && g > 0.75f && b > 0.75f, 0f, 0.94f, 0.15f, 1f) < 0.1f, "banner shown before consent");
        _passed = true;
    }

    [SkippableFact]
    public void The_interstitial_house_ad_fills_the_window()
    {
        var img = Shot("interstitial", 100);
        Assert.True(Share(img, (r, g, b) => b > 0.3f && b > r + 0.15f && r + g + b < 1.4f, 0f, 0.8f, 1f, 1f) > 0.9f, "house ad background (and no banner over it) missing");
        Assert.True(Share(img, (r, g, b) => r > 0.9f && g > 0.88f && b > 0.8f, 0.15f, 0.45f, 0.85f, 0.5f) > 0.8f, "house ad card missing");
        Assert.True(Share(img, (r, g, b) => r > 0.85f && g > 0.35f && g < 0.6f && b < 0.35f, 0.42f, 0.25f, 0.58f, 0.3f) > 0.5f, "house ad ball missing");
        _passed = true;
    }
}
