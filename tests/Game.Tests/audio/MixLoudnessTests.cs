using Doubleroll.Engine.Audio;
using Doubleroll.Game.Tests.Levels;
using Xunit.Abstractions;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>
/// The mix as rendered from levels played by the autopilot, headless: the music's integrated
/// loudness (ITU-R BS.1770 with its gates, <see cref="Loudness"/>) against the effects', each
/// rendered alone from the same run of the first three levels (the effects' figure is thus their
/// loudness while they sound), and the peaks of the whole mix of every level under 0.8, well
/// clear of the limiter's knee (0.9).
/// </summary>
public sealed class MixLoudnessTests(ITestOutputHelper output)
{
    private static readonly Lazy<(float[] music, float[] effects, float[] all)> s_renders = new(() =>
        (Render(AudioGroups.Music), Render(AudioGroups.Effects), Render(AudioGroups.All)));

    /// <summary>Levels 1 to 3 with only <paramref name="heard"/> in the output (the run itself is the same each time).</summary>
    private static float[] Render(AudioGroups heard)
    {
        using var fixture = new AutopilotRunFixture();
        AudioDevice.StartOffline(null);
        AudioDevice.Heard = heard;
        var samples = new List<float>(48000 * 2 * 90);
        AudioDevice.Renderer!.Observer = (block, _) => samples.AddRange(block);
        var run = fixture.PlayHere(1, 3, new AutopilotRunOptions { MixAudio = true });
        Assert.Equal(0, run.ExitCode);
        return samples.ToArray();
    }

    [Fact]
    public void The_music_sits_8_to_12_LU_under_the_effects()
    {
        var (music, effects, _) = s_renders.Value;
        double m = Loudness.Integrated(music, 2, AudioDevice.SampleRate);
        double e = Loudness.Integrated(effects, 2, AudioDevice.SampleRate);
        output.WriteLine($"music {m:F1} LUFS, effects {e:F1} LUFS: music {e - m:F1} LU under");
        Assert.InRange(e - m, 8.0, 12.0);
    }

    [Fact]
    public void Every_level_keeps_its_peaks_under_0_8_and_the_limiter_idle()
    {
        var (_, _, all) = s_renders.Value;
        output.WriteLine($"levels 1-3: mix {Loudness.Integrated(all, 2, AudioDevice.SampleRate):F1} LUFS, peak {Loudness.Peak(all):F3}");
        // The whole table, the wins of the high numbers included; only the peak is kept.
        using var fixture = new AutopilotRunFixture();
        AudioDevice.StartOffline(null);
        float peak = 0f;
        long frames = 0;
        AudioDevice.Renderer!.Observer = (block, _) =>
        {
            peak = MathF.Max(peak, Loudness.Peak(block));
            frames += block.Length / 2;
        };
        var run = fixture.PlayHere(1, 0, new AutopilotRunOptions { MixAudio = true });
        Assert.Equal(0, run.ExitCode);
        output.WriteLine($"every level: {frames / (double)AudioDevice.SampleRate:F0} s, peak {peak:F3}");
        Assert.True(frames > AudioDevice.SampleRate * 1000L, "the run was shorter than the table");
        Assert.True(peak < 0.8f, $"peak {peak:F3}");
    }
}
