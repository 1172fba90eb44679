using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>
/// The loudness meter against the figures ITU-R BS.1770 gives: a 997 Hz sine at full scale in
/// one channel reads −3.01 LUFS (in both, 0.0), every 20 dB of level is 20 LU, and the gates
/// leave out silence, so a sound reads the same with pauses around it.
/// </summary>
public sealed class LoudnessTests
{
    private static float[] Sine(float hz, float amp, double seconds, bool left = true, bool right = true, int rate = 48000)
    {
        int frames = (int)(seconds * rate);
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            float x = amp * MathF.Sin(2f * MathF.PI * hz * i / rate);
            if (left) s[2 * i] = x;
            if (right) s[2 * i + 1] = x;
        }
        return s;
    }

    [Theory]
    [InlineData(1f, true, true, 0.0)]
    [InlineData(1f, true, false, -3.01)]
    [InlineData(0.1f, true, true, -20.0)]
    [InlineData(0.01f, false, true, -43.01)]
    public void A_997_Hz_sine_reads_as_the_recommendation_says(float amp, bool left, bool right, double lufs) =>
        Assert.Equal(lufs, Loudness.Integrated(Sine(997f, amp, 5, left, right), 2, 48000), 0.05);

    [Fact]
    public void The_weighting_counts_high_tones_more_and_low_tones_less()
    {
        double at1k = Loudness.Integrated(Sine(997f, 0.5f, 3), 2, 48000);
        Assert.InRange(Loudness.Integrated(Sine(8000f, 0.5f, 3), 2, 48000) - at1k, 3.0, 4.2); // the shelf: up to +4 dB
        Assert.True(Loudness.Integrated(Sine(30f, 0.5f, 3), 2, 48000) < at1k - 1.0);         // the high-pass
    }

    [Fact]
    public void Silence_and_quiet_passages_below_the_gates_do_not_lower_the_figure()
    {
        var tone = Sine(997f, 0.5f, 20);
        var padded = new float[tone.Length * 4];
        tone.CopyTo(padded, tone.Length);
        // A hum 30 dB under the tone: below the relative gate (−10 LU), left out too. Only the
        // few blocks across the tone's edges (part tone, part hum) count a little.
        for (int i = 2 * tone.Length; i < padded.Length; i++) padded[i] = 0.0158f * MathF.Sin(2f * MathF.PI * 997f * (i / 2) / 48000f);
        Assert.Equal(Loudness.Integrated(tone, 2, 48000), Loudness.Integrated(padded, 2, 48000), 0.1);
    }

    [Fact]
    public void Nothing_to_measure_reads_minus_infinity()
    {
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[48000 * 2 * 2], 2, 48000));
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(Sine(997f, 1f, 0.3), 2, 48000)); // shorter than a block
    }
}
