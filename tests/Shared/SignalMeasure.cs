namespace Doubleroll.Tests.Shared;

/// <summary>Measures of rendered audio, taken from the samples themselves.</summary>
internal static class SignalMeasure
{
    /// <summary>Frequency of a periodic signal from its rising zero crossings (interpolated between samples), on one channel of interleaved samples.</summary>
    public static double ZeroCrossingHz(ReadOnlySpan<float> interleaved, int channels, int channel, int rate)
    {
        double first = -1, last = -1;
        int count = 0;
        int frames = interleaved.Length / channels;
        for (int i = 1; i < frames; i++)
        {
            float a = interleaved[(i - 1) * channels + channel], b = interleaved[i * channels + channel];
            if (a < 0f && b >= 0f)
            {
                double t = i - 1 + a / (double)(a - b);
                if (first < 0) first = t;
                last = t;
                count++;
            }
        }
        return count < 2 ? 0 : (count - 1) * (double)rate / (last - first);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (var x in s) m = Math.Max(m, MathF.Abs(x));
        return m;
    }
}
