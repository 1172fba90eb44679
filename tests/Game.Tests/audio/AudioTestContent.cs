namespace Doubleroll.Game.Tests.Audio;

/// <summary>Paths and signal measures shared by the audio tests.</summary>
internal static class AudioTestContent
{
    /// <summary>Frequency from the rising zero crossings (interpolated) of one channel.</summary>
    public static double ZeroCrossingHz(ReadOnlySpan<float> interleaved, int channels, int rate, int channel = 0) =>
        SignalMeasure.ZeroCrossingHz(interleaved, channels, channel, rate);

    public static float Peak(ReadOnlySpan<float> s) => SignalMeasure.Peak(s);

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * (double)x;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    /// <summary>440 × 2^((n − 69) ÷ 12), in double precision: the tuning the notes are measured against.</summary>
    public static double NoteHz(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);
}
