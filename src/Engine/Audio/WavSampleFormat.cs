namespace Doubleroll.Engine.Audio;

/// <summary>How a <see cref="WavWriter"/> stores samples.</summary>
public enum WavSampleFormat
{
    /// <summary>16-bit signed integer PCM; samples are clamped to [-1, 1].</summary>
    Pcm16,
    /// <summary>32-bit IEEE float; samples kept as they are, peaks above 1 included.</summary>
    Float32,
}
