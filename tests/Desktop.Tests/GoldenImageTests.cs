using Doubleroll.Engine.Imaging;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// Golden images of the visual scenes: each scene runs in a real window for a fixed number of
/// fixed-length frames and its screenshot is compared with the reference in Golden/ (beside this
/// file). A pixel counts as changed when a channel moves by more than 6 %; a scene fails when more
/// than 1 % of its pixels changed, which catches a lost sky, sea, road pattern, marker or overlay
/// while the software rasteriser's rounding passes; the strip of the simulated banner ad is left
/// out. Where a scene's top rows show only sky (editor-sky: the game's world look under the
/// editor's lowered 3-D view), that band is held apart and more tightly (1.5 % a channel), so a
/// change of the sky's colours fails there (a 0.05 shift of the zenith, a 0.02 shift of the horizon). A failure keeps the capture and a diff image
/// (changed pixels in magenta over a faded capture) and names them. After a deliberate change of
/// the look, set DOUBLEROLL_UPDATE_GOLDEN=1 to write the captures as the new references, and look at them.
/// </summary>
public sealed class GoldenImageTests : IDisposable
{
    private const float ChannelTolerance = 0.06f;
    private const float ChangedFractionLimit = 0.01f;

    // Scenes whose top rows show only sky (as a fraction of the height): there the sky is compared
    // on its own and more tightly, so that a change of its colours fails even when the rest of the
    // picture holds (the whole frame's 1 % would let a sky band of a few rows change entirely).
    private static readonly Dictionary<string, float> SkyBands = new()
    {
        ["editor-sky"] = 0.2f,
    };

    private const float SkyChannelTolerance = 0.015f;

    // The simulated banner ad at the bottom loads on the wall clock, so it comes and goes between
    // runs: its strip (150 canvas units, and a margin) is left out, as tall as the window's scale makes it.
    private static int AdBannerRows(int width, int height) =>
        (int)MathF.Ceiling(160f * new Doubleroll.Engine.UI.Canvas().ScaleFor(width, height));

    // Opens the pause menu a few frames in.
    private const string PauseScript = "0.2 key Escape\n";

    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-golden-").FullName;
    private bool _passed;

    public void Dispose()
    {
        if (!_passed) return;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, string[]> Scenes => new()
    {
        // The first level's start: sky and sea, patterned road, start line, marker, bar, finger, English words.
        { "level01-start", ["--levels", "1", "--frames", "8", "--lang", "en"] },
        // A winding level at its start: kerbs, chevrons, traps and the numbers of the balls ahead
        // (its first frames, so a change of the level's later content leaves it alone).
        { "level30-start", ["--levels", "30", "--frames", "8", "--lang", "en"] },
        // The same start in Chinese: the level label and the finger's words.
        { "level01-zh", ["--levels", "1", "--frames", "8", "--lang", "zh"] },
        // The engine's own demo scene (the lit shader without the game's world).
        { "demo", ["--scene", "demo", "--frames", "10"] },
        // Every window shape: the pause card, the first hint, and a high-number win (the last
        // level played by the autopilot, taken as the win banner shows; long frames keep it short).
        { "pause-540x960", ["--levels", "1", "--window", "540x960", "--frames", "40", "--lang", "en", "--input-script", "pause"] },
        { "pause-1280x720", ["--levels", "1", "--window", "1280x720", "--frames", "40", "--lang", "en", "--input-script", "pause"] },
        { "pause-1920x1080", ["--levels", "1", "--window", "1920x1080", "--frames", "40", "--lang", "en", "--input-script", "pause"] },
        { "hint-540x960", ["--levels", "1", "--window", "540x960", "--frames", "8", "--lang", "en"] },
        { "hint-1280x720", ["--levels", "1", "--window", "1280x720", "--frames", "8", "--lang", "en"] },
        { "hint-1920x1080", ["--levels", "1", "--window", "1920x1080", "--frames", "8", "--lang", "en"] },
        { "win44-540x960", ["--levels", "44", "--autopilot", "--window", "540x960", "--frame-time", "0.1", "--screenshot-on", "goal", "--lang", "en"] },
        { "win44-1280x720", ["--levels", "44", "--autopilot", "--window", "1280x720", "--frame-time", "0.1", "--screenshot-on", "goal", "--lang", "en"] },
        { "win44-1920x1080", ["--levels", "44", "--autopilot", "--window", "1920x1080", "--frame-time", "0.1", "--screenshot-on", "goal", "--lang", "en"] },
        // The level editor's map of a whole level (a fixture of its own, so new level designs leave it alone).
        { "editor-map", ["--edit", Path.Combine(GoldenFolder(), "EditorFixture.lvl"), "--frames", "10"] },
        // The editor's 3-D view round a selected ball that was moved (its marker over it, the panel's fields).
        { "editor-3d-selection", ["--edit", Path.Combine(GoldenFolder(), "EditorFixture.lvl"), "--frames", "100",
            "--input-script", Path.Combine(GoldenFolder(), "editor-3d-selection.script")] },
        // The 3-D view lowered towards the horizon: the sky over the road, the road and the goal at
        // its far end, in the game's look (its top band is held to the sky's colours, see SkyBands).
        { "editor-sky", ["--edit", Path.Combine(GoldenFolder(), "EditorFixture.lvl"), "--frames", "220",
            "--input-script", Path.Combine(GoldenFolder(), "editor-sky.script")] },
        // The measurement's heatmap on a short road of traps (red discs where the novices' balls
        // were lost) and its figures in the panel, taken once the measurement has ended.
        { "editor-heatmap", ["--edit", Path.Combine(GoldenFolder(), "HeatFixture.lvl"), "--screenshot-on", "measured",
            "--input-script", Path.Combine(GoldenFolder(), "editor-heatmap.script")] },
    };

    private string WriteScript(string text)
    {
        var file = Path.Combine(_dir, "input-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, text);
        return file;
    }

    private static string GoldenFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Golden");

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void The_scene_looks_as_its_golden_image(string name, string[] args)
    {
        var png = Path.Combine(_dir, name + ".png");
        args = args.Select(a => a == "pause" ? WriteScript(PauseScript) : a).ToArray();
        var frameTime = args.Contains("--frame-time") ? Array.Empty<string>() : ["--frame-time", "0.0166667"];
        var all = args.Concat(frameTime).Concat(["--unattended", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data-" + name)]).ToArray();
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(3), all);
        Assert.True(run.ExitCode == 0 && File.Exists(png), $"exit code {run.ExitCode}, screenshot {(File.Exists(png) ? "written" : "missing")}\n{run.Output}\n{run.Errors}");

        var reference = Path.Combine(GoldenFolder(), name + ".png");
        if (Environment.GetEnvironmentVariable("DOUBLEROLL_UPDATE_GOLDEN") == "1")
        {
            File.Copy(png, reference, overwrite: true);
            _passed = true;
            return;
        }
        Assert.True(File.Exists(reference), $"no golden image {reference}; capture at {png} (DOUBLEROLL_UPDATE_GOLDEN=1 writes it)");
        var (w, h, got) = ImageFile.Load(png);
        var (rw, rh, want) = ImageFile.Load(reference);
        Assert.True((w, h) == (rw, rh), $"capture is {w} × {h}, golden image {rw} × {rh}");

        var diff = new byte[got.Length];
        int changed = 0;
        int compared = (h - AdBannerRows(w, h)) * w * 4;
        for (int i = 0; i < compared; i += 4)
        {
            int d = Math.Max(Math.Abs(got[i] - want[i]), Math.Max(Math.Abs(got[i + 1] - want[i + 1]), Math.Abs(got[i + 2] - want[i + 2])));
            bool off = d > ChannelTolerance * 255f;
            if (off) changed++;
            diff[i] = off ? (byte)255 : (byte)(got[i] / 3);
            diff[i + 1] = off ? (byte)0 : (byte)(got[i + 1] / 3);
            diff[i + 2] = off ? (byte)255 : (byte)(got[i + 2] / 3);
            diff[i + 3] = 255;
        }
        float fraction = changed / (float)(compared / 4);
        if (SkyBands.TryGetValue(name, out float band))
        {
            int skyChanged = 0, skyEnd = (int)(h * band) * w * 4;
            for (int i = 0; i < skyEnd; i += 4)
            {
                int d = Math.Max(Math.Abs(got[i] - want[i]), Math.Max(Math.Abs(got[i + 1] - want[i + 1]), Math.Abs(got[i + 2] - want[i + 2])));
                if (d > SkyChannelTolerance * 255f) skyChanged++;
            }
            float skyFraction = skyChanged / (float)(skyEnd / 4);
            Assert.True(skyFraction <= ChangedFractionLimit,
                $"{name}: {skyFraction:P1} of the sky's pixels (the top {band:P0}) changed by more than {SkyChannelTolerance:P1} (limit {ChangedFractionLimit:P0}); capture {png}, golden {reference}");
        }
        if (fraction > ChangedFractionLimit)
        {
            var diffPath = Path.Combine(_dir, name + "-diff.png");
            ImageFile.WritePng(diffPath, w, h, diff);
            Assert.Fail($"{name}: {fraction:P1} of the pixels changed (limit {ChangedFractionLimit:P0}); capture {png}, diff {diffPath}, golden {reference}");
        }
        _passed = true;
    }
}
