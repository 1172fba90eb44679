namespace Doubleroll.Engine.Audio;

/// <summary>
/// A source's procedural callback, called on the audio thread once per mixed block with the
/// source's own interleaved output (its clip's samples, or zeros when no clip plays) and the
/// channel count; it may read and overwrite the samples. It must not allocate, lock or block.
/// </summary>
public delegate void AudioFilterCallback(Span<float> data, int channels);
