namespace Doubleroll.Engine.Audio;

/// <summary>
/// Renders the mixer on the calling thread in step with a clock: <see cref="Advance"/> mixes
/// exactly the frames owed for the time given (the fraction of a frame is carried over, so the
/// total never drifts) and hands them to an optional <see cref="WavWriter"/> and an optional
/// observer. Allocates nothing per call. Main thread; only while no device renders.
/// </summary>
public sealed class OfflineAudioRenderer : IDisposable
{
    private readonly float[] _block = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private readonly AudioMixer _mixer;
    private double _owedFrames;
    private bool _disposed;
    private bool _writeFailed;

    internal OfflineAudioRenderer(AudioMixer mixer, WavWriter? writer)
    {
        _mixer = mixer;
        Writer = writer;
    }

    /// <summary>The file every rendered block goes to, or null when the output is dropped; disposed with the renderer.</summary>
    public WavWriter? Writer { get; }

    /// <summary>Called with each rendered block (interleaved stereo), for tests that listen without a file.</summary>
    public AudioFilterCallback? Observer { get; set; }

    /// <summary>Frames rendered by this renderer.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Mixes the frames that fall into <paramref name="seconds"/> more of time (negative or non-finite: none).</summary>
    public void Advance(float seconds)
    {
        if (_disposed || !float.IsFinite(seconds) || seconds <= 0f) return;
        _owedFrames += seconds * (double)AudioMixer.SampleRate;
        long frames = (long)Math.Floor(_owedFrames + 1e-6);
        _owedFrames -= frames;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, AudioMixer.BlockFrames);
            var span = _block.AsSpan(0, n * AudioMixer.Channels);
            _mixer.Render(span);
            if (Writer is not null && !_writeFailed)
            {
                try { Writer.Write(span); }
                catch (IOException e)
                {
                    // A full disk ends the recording, not the run: the rest of the sound is dropped.
                    _writeFailed = true;
                    Log.Warning($"the sound recording {Writer.Path} stopped: {e.Message}; the rest of the sound is not recorded");
                }
            }
            Observer?.Invoke(span, AudioMixer.Channels);
            FramesRendered += n;
            frames -= n;
        }
    }

    /// <summary>Finishes the WAV file, if any.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Writer?.Dispose();
    }
}
