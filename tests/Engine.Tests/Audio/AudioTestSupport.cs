using System.Runtime.CompilerServices;
using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>
/// A fresh engine run with the mixer rendered offline; every rendered block is kept so tests
/// can look at the samples. Disposing stops the audio output.
/// </summary>
internal sealed class OfflineAudio : IDisposable
{
    private float[] _data = new float[AudioDevice.SampleRate * 2 * 2];

    public OfflineAudio()
    {
        Log.ConsoleLevel = LogType.Exception;
        AudioDevice.Stop();
        VoicePool.Release();
        AudioDevice.StartOffline(null);
        AudioDevice.Renderer!.Observer = Keep;
    }

    /// <summary>Interleaved stereo samples rendered so far.</summary>
    public ReadOnlySpan<float> Samples => _data.AsSpan(0, Count);

    public int Count { get; private set; }

    public int Frames => Count / 2;

    public void Advance(float seconds) => AudioDevice.AdvanceOffline(seconds);

    public void Clear() => Count = 0;

    /// <summary>A new scene object with an audio source.</summary>
    public static AudioSource NewSource(string name = "source") => new SceneObject(name).AddComponent<AudioSource>();

    private void Keep(Span<float> block, int channels)
    {
        if (Count + block.Length > _data.Length) Array.Resize(ref _data, Math.Max(_data.Length * 2, Count + block.Length));
        block.CopyTo(_data.AsSpan(Count));
        Count += block.Length;
    }

    public void Dispose()
    {
        AudioDevice.Stop();
        VoicePool.Release();
    }
}

internal static class Signal
{
    /// <summary>A mono clip of a sine of <paramref name="hz"/> Hz.</summary>
    public static AudioClip Sine(float hz, float seconds, int rate = 48000, float amp = 0.5f, int channels = 1)
    {
        int frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = amp * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.Create($"sine{hz}", data, channels, rate);
    }

    /// <summary>A mono clip holding one constant value.</summary>
    public static AudioClip Constant(float value, int frames, int rate = 48000)
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return AudioClip.Create($"dc{value}", data, 1, rate);
    }

    /// <summary>
    /// Frequency of a periodic signal from its rising zero crossings (interpolated between
    /// samples), measured on one channel of interleaved samples.
    /// </summary>
    public static double ZeroCrossingHz(ReadOnlySpan<float> interleaved, int channels, int channel, int rate) =>
        SignalMeasure.ZeroCrossingHz(interleaved, channels, channel, rate);

    public static float Peak(ReadOnlySpan<float> s) => SignalMeasure.Peak(s);

    public static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);
}
