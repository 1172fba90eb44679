using System.Runtime.CompilerServices;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>Paths and signal measures shared by the audio tests.</summary>
internal static class AudioTestContent
{
    /// <summary>The repository's content folder, found from this source file's place.</summary>
    public static string Root([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    /// <summary>Frequency from the rising zero crossings (interpolated) of one channel.</summary>
    public static double ZeroCrossingHz(ReadOnlySpan<float> interleaved, int channels, int rate, int channel = 0)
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

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * (double)x;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    /// <summary>440 × 2^((n − 69) ÷ 12), in double precision: the tuning the notes are measured against.</summary>
    public static double NoteHz(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);
}
