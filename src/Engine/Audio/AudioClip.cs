namespace Doubleroll.Engine.Audio;

/// <summary>
/// A decoded sound: interleaved float samples in [-1, 1], one or two channels, any sample rate
/// (the mixer resamples to its own). Loaded from ".wav" or ".ogg" resources with
/// <see cref="LoadAsync"/>, or made in code with <see cref="Create"/>. The samples are never
/// changed after creation, so the audio thread reads them without a lock; <see cref="Unload"/>
/// swaps in an empty buffer, which a source that still plays the clip sees as its end.
/// </summary>
public sealed class AudioClip
{
    private float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Frames = data.Length / channels;
    }

    /// <summary>The name given to <see cref="Create"/>, or the name of the resource it was loaded from; for logs.</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in Hz (8000 to 192000).</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int Frames { get; private set; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)Frequency;

    /// <summary>True after <see cref="Unload"/>.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>The interleaved samples; read-only by convention (the audio thread reads them).</summary>
    internal float[] Data => Volatile.Read(ref _data);

    /// <summary>Makes a clip from interleaved samples (copied).</summary>
    /// <exception cref="ArgumentException">channels not 1 or 2, rate out of range, or a partial frame.</exception>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        Validate(channels, frequency, interleaved.Length);
        return new AudioClip(name, interleaved.ToArray(), channels, frequency);
    }

    /// <summary>Takes ownership of a sample array without copying (decoders).</summary>
    internal static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency)
    {
        Validate(channels, frequency, interleaved.Length);
        return new AudioClip(name, interleaved, channels, frequency);
    }

    private static void Validate(int channels, int frequency, int length)
    {
        if (channels is not (1 or 2)) throw new ArgumentException($"channels must be 1 or 2, not {channels}");
        if (frequency is < 8000 or > 192000) throw new ArgumentException($"sample rate must be 8000 to 192000 Hz, not {frequency}");
        if (length % channels != 0) throw new ArgumentException($"{length} samples is not a whole number of {channels}-channel frames");
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetFrames"/> into <paramref name="destination"/>; returns the count copied.</summary>
    public int GetData(Span<float> destination, int offsetFrames = 0)
    {
        var data = Data;
        int start = Math.Clamp(offsetFrames, 0, Frames) * Channels;
        int n = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(destination);
        return n;
    }

    /// <summary>Releases the samples (an unloaded resource). Main thread.</summary>
    public void Unload()
    {
        IsUnloaded = true;
        Volatile.Write(ref _data, []);
        Frames = 0;
    }

    /// <summary>
    /// Starts loading the resource at <paramref name="path"/> (without extension: ".wav", then
    /// ".ogg"; otherwise a text resource, which finishes as an asset of the wrong type) on a
    /// worker thread. Poll <see cref="AudioLoadRequest.IsDone"/> once per frame. Main thread.
    /// </summary>
    public static AudioLoadRequest LoadAsync(string path) => AudioLoadRequest.Start(path);

    /// <summary>Name, channels, sample rate and length in seconds, for logs.</summary>
    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
