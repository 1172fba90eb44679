namespace Doubleroll.Engine.Audio;

/// <summary>
/// Loudness of rendered sound as ITU-R BS.1770-4 measures it: each channel through the
/// K-weighting filter (a high shelf of +4 dB above about 1.7 kHz, then a high-pass at about
/// 38 Hz; the coefficients computed for the sample rate as the recommendation's 48 kHz ones
/// are), mean squares over blocks of 400 ms that start every 100 ms, a block's loudness
/// −0.691 + 10·log10 of the channels' sum (left and right weigh 1), and the integrated loudness
/// the mean of the blocks above −70 LUFS and above that mean −10 LU (the two gates). Results are
/// in LUFS (LU for differences); silence, or sound shorter than a block, gives
/// <see cref="float.NegativeInfinity"/>. Also the sample peak and the share of samples above a
/// level. Allocates one array of block powers per call.
/// </summary>
public static class Loudness
{
    private const double BlockSeconds = 0.4;
    private const double StepSeconds = 0.1;
    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;

    /// <summary>Integrated loudness, LUFS, of interleaved samples with <paramref name="channels"/> channels at <paramref name="sampleRate"/> Hz.</summary>
    public static double Integrated(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        var blocks = BlockPowers(interleaved, channels, sampleRate);
        double sum = 0;
        int n = 0;
        foreach (var z in blocks)
            if (BlockLoudness(z) > AbsoluteGate) { sum += z; n++; }
        if (n == 0) return double.NegativeInfinity;
        double gate = BlockLoudness(sum / n) + RelativeGate;
        sum = 0;
        n = 0;
        foreach (var z in blocks)
            if (BlockLoudness(z) > AbsoluteGate && BlockLoudness(z) > gate) { sum += z; n++; }
        return n == 0 ? double.NegativeInfinity : BlockLoudness(sum / n);
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var x in samples) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    private static double BlockLoudness(double power) => power > 0 ? -0.691 + 10.0 * Math.Log10(power) : double.NegativeInfinity;

    /// <summary>The K-weighted mean square of every gating block, summed over the channels.</summary>
    internal static double[] BlockPowers(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        int frames = interleaved.Length / channels;
        int step = (int)Math.Round(StepSeconds * sampleRate);
        int blockSteps = (int)Math.Round(BlockSeconds / StepSeconds);
        int steps = frames / step;
        if (steps < blockSteps) return [];
        // Squares summed per 100 ms step; a block is four neighbouring steps.
        var stepSums = new double[steps];
        var (shelf, highPass) = Filters(sampleRate);
        for (int c = 0; c < channels; c++)
        {
            var s1 = new Biquad(shelf);
            var s2 = new Biquad(highPass);
            for (int i = 0; i < steps * step; i++)
            {
                double y = s2.Next(s1.Next(interleaved[i * channels + c]));
                stepSums[i / step] += y * y;
            }
        }
        var blocks = new double[steps - blockSteps + 1];
        for (int b = 0; b < blocks.Length; b++)
        {
            double s = 0;
            for (int k = 0; k < blockSteps; k++) s += stepSums[b + k];
            blocks[b] = s / (blockSteps * step);
        }
        return blocks;
    }

    private readonly record struct Coefficients(double B0, double B1, double B2, double A1, double A2);

    private struct Biquad(Coefficients c)
    {
        private double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            double y = c.B0 * x + c.B1 * _x1 + c.B2 * _x2 - c.A1 * _y1 - c.A2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }

    // The two stages of the K-weighting, designed for the rate from the analogue prototypes the
    // recommendation's 48 kHz coefficients come from (they reproduce those to 1e-8).
    private static (Coefficients shelf, Coefficients highPass) Filters(int rate)
    {
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate);
        double q = 0.7071752369554196;
        double vh = Math.Pow(10.0, 3.999843853973347 / 20.0);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1.0 + k / q + k * k;
        var shelf = new Coefficients(
            (vh + vb * k / q + k * k) / a0,
            2.0 * (k * k - vh) / a0,
            (vh - vb * k / q + k * k) / a0,
            2.0 * (k * k - 1.0) / a0,
            (1.0 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1.0 + k / q + k * k;
        var highPass = new Coefficients(1.0, -2.0, 1.0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);
        return (shelf, highPass);
    }
}
