namespace Doubleroll.Engine.Audio;

/// <summary>
/// The software mixer: float, stereo, 48 kHz. It sums every playing or procedural
/// <see cref="AudioSource"/> and the voices of the <see cref="VoicePool"/> into blocks of at most
/// <see cref="BlockFrames"/> frames, scales the sum by the master gain, with a soft knee above
/// <see cref="LimiterKnee"/>. Every gain (a source's, a voice's, the master's) moves to a new
/// value in a straight line over <see cref="RampFrames"/> frames rather than in one step, so
/// fades and volume changes do not buzz at the rate they are set; a sound cut while it plays
/// (stopped, restarted, its voice taken) fades out over <see cref="FadeTail.Frames"/> frames
/// instead of ending in one sample. <see cref="Heard"/> leaves a group of the mix out. Threads: the main thread only posts commands
/// (<see cref="Post"/>); whoever renders (the device's audio thread, or the main thread in the
/// silent and offline modes) drains them before each block, so a source is never changed while
/// it is being mixed. Rendering allocates nothing and takes no lock.
/// </summary>
internal sealed class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    public const int BlockFrames = 480;
    public const int MaxActiveSources = 512;
    public const int MaxVoices = 32;
    /// <summary>Frames a gain change takes (10 ms).</summary>
    public const int RampFrames = 480;

    private readonly SpscQueue<MixerCommand> _commands = new(8192);
    private readonly AudioSource?[] _active = new AudioSource?[MaxActiveSources];
    private readonly float[] _scratch = new float[BlockFrames * Channels];
    private int _activeCount;
    private volatile bool _renderedByMainThread = true;
    private Exception? _callbackFault;
    private int _droppedCommands;

    private volatile AudioGroups _heard = AudioGroups.All;
    private volatile float _masterGain = 1f;
    private float _masterNow = 1f;

    /// <summary>The current engine context's mixer. The audio thread keeps the mixer it was started with instead of asking.</summary>
    public static AudioMixer Shared => EngineContext.Current.Get<Holder>().Mixer;

    // One engine context's mixer (its constructor is not public).
    private sealed class Holder
    {
        public readonly AudioMixer Mixer = new();
    }

    /// <summary>Linear gain of the whole mix (0 or more; main thread writes, reached smoothly).</summary>
    public float MasterGain
    {
        get => _masterGain;
        set => _masterGain = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>The groups the output carries (all unless a measurement leaves one out); the others play on unheard.</summary>
    public AudioGroups Heard
    {
        get => _heard;
        set => _heard = value & AudioGroups.All;
    }

    internal AudioMixer()
    {
        for (int i = 0; i < Voices.Length; i++) Voices[i] = new VoiceSlot();
    }

    /// <summary>Voice states of the low-latency pool; index = voice number.</summary>
    internal VoiceSlot[] Voices { get; } = new VoiceSlot[MaxVoices];

    private long _framesRendered;

    /// <summary>
    /// False while a device's audio thread renders; true otherwise, when commands are applied as
    /// they are posted because no other thread can be mixing.
    /// </summary>
    internal bool RenderedByMainThread
    {
        get => _renderedByMainThread;
        set => _renderedByMainThread = value;
    }

    /// <summary>Main thread: queues a change for the next block.</summary>
    public void Post(in MixerCommand command)
    {
        if (!_commands.TryEnqueue(command)) Interlocked.Increment(ref _droppedCommands);
        // With no thread rendering, nothing would drain the queue: apply at once.
        if (_renderedByMainThread && !_inRender) Drain();
    }

    private bool _inRender;

    /// <summary>Main thread: takes the first exception thrown by a procedural callback since the last call, and the count of commands dropped on a full queue.</summary>
    public (Exception? fault, int dropped) TakeFaults()
    {
        var f = Interlocked.Exchange(ref _callbackFault, null);
        int d = Interlocked.Exchange(ref _droppedCommands, 0);
        return (f, d);
    }

    /// <summary>Mixes interleaved stereo samples into <paramref name="output"/> (overwritten).</summary>
    public void Render(Span<float> output)
    {
        _inRender = true;
        try
        {
            int total = output.Length - output.Length % Channels;
            for (int offset = 0; offset < total; offset += BlockFrames * Channels)
            {
                var block = output.Slice(offset, Math.Min(BlockFrames * Channels, total - offset));
                Drain();
                block.Clear();
                MixSources(block);
                MixVoices(block);
                ApplyMaster(block);
                Limit(block);
                Volatile.Write(ref _framesRendered, _framesRendered + block.Length / Channels);
            }
            if (total < output.Length) output[total..].Clear();
        }
        finally
        {
            _inRender = false;
        }
    }

    /// <summary>
    /// Per-frame step that takes a gain from <paramref name="from"/> to <paramref name="to"/> in
    /// <see cref="RampFrames"/> frames (or by the end of a longer block); 0 when it is there.
    /// </summary>
    internal static float RampStep(float from, float to, int frames) =>
        from == to ? 0f : (to - from) / Math.Max(frames, RampFrames);

    // The gain after a block of `frames` frames that started at `from` and moved by `step` per frame.
    private static float RampEnd(float from, float to, float step, int frames)
    {
        float end = from + step * frames;
        // The last step lands on the target exactly (rounding would leave it a hair away for ever).
        return MathF.Abs(to - end) <= 1e-6f * Math.Max(1f, MathF.Abs(to)) || (step > 0f ? end > to : end < to) ? to : end;
    }

    private void ApplyMaster(Span<float> block)
    {
        float to = _masterGain, g = _masterNow;
        if (g == to && to == 1f) return;
        int frames = block.Length / Channels;
        float step = RampStep(g, to, frames);
        for (int k = 0; k < block.Length; k += Channels)
        {
            block[k] *= g;
            block[k + 1] *= g;
            g += step;
        }
        _masterNow = RampEnd(_masterNow, to, step, frames);
    }

    /// <summary>Level above which the output is bent softly towards ±1 instead of clipping hard.</summary>
    public const float LimiterKnee = 0.9f;

    // Several loud effects at once (a splash over two knocks) can sum above full scale; the knee
    // keeps the peaks within ±1 without the harsh edges of hard clipping. A NaN (a broken
    // callback) becomes silence rather than reaching the device.
    private static void Limit(Span<float> block)
    {
        for (int k = 0; k < block.Length; k++)
        {
            float x = block[k];
            if (x <= LimiterKnee && x >= -LimiterKnee) continue;
            if (float.IsNaN(x)) { block[k] = 0f; continue; }
            float over = (MathF.Abs(x) - LimiterKnee) / (1f - LimiterKnee);
            block[k] = MathF.CopySign(LimiterKnee + (1f - LimiterKnee) * MathF.Tanh(over), x);
        }
    }

    /// <summary>Forgets every source and voice and every pending command. Only when no other thread renders.</summary>
    public void Reset()
    {
        while (_commands.TryDequeue(out _)) { }
        for (int i = 0; i < _activeCount; i++)
        {
            var s = _active[i]!;
            s.MixSlot = -1;
            s.MixPlaying = false;
            s.MixAttached = false;
            s.MixClip = null;
            s.Tail = default;
            _active[i] = null;
        }
        _activeCount = 0;
        foreach (var v in Voices) v.Clear();
        _masterNow = _masterGain;
        _framesRendered = 0;
        Epoch++;
    }

    /// <summary>Counts resets; sources and voices started before a reset are no longer playing.</summary>
    public int Epoch { get; private set; }

    private void Drain()
    {
        while (_commands.TryDequeue(out var c))
        {
            switch (c.Kind)
            {
                case MixerCommandKind.SourcePlay:
                {
                    var s = c.Source!;
                    if (s.MixPlaying && !s.MixFresh && s.MixClip is { } cut) s.Tail.Begin(cut, s.MixPosition, s.MixPitch * cut.Frequency / (double)SampleRate, s.MixLoop, s.MixGainNow);
                    s.MixClip = c.Clip;
                    s.MixPosition = c.Position;
                    s.MixSerial = c.Serial;
                    s.MixPlaying = c.Clip is not null;
                    s.MixFresh = true;
                    Volatile.Write(ref s.MixStatus, PlaybackStatus.Pack(c.Serial, !s.MixPlaying, (long)c.Position));
                    Activate(s);
                    break;
                }
                case MixerCommandKind.SourceStop:
                {
                    var s = c.Source!;
                    if (s.MixPlaying && !s.MixFresh && s.MixClip is { } cut) s.Tail.Begin(cut, s.MixPosition, s.MixPitch * cut.Frequency / (double)SampleRate, s.MixLoop, s.MixGainNow);
                    s.MixPlaying = false;
                    s.MixClip = null;
                    s.MixSerial = c.Serial;
                    Volatile.Write(ref s.MixStatus, PlaybackStatus.Pack(c.Serial, true, 0));
                    break;
                }
                case MixerCommandKind.SourceAttach:
                    if (!c.Source!.MixPlaying) c.Source.MixFresh = true;
                    c.Source.MixAttached = true;
                    Activate(c.Source);
                    break;
                case MixerCommandKind.SourceDetach:
                    c.Source!.MixAttached = false;
                    break;
                case MixerCommandKind.VoicePlay:
                    Voices[c.Voice].Start(c.Clip!, c.Serial, c.Pitch);
                    break;
                case MixerCommandKind.VoiceStop:
                    Voices[c.Voice].Stop(c.Serial);
                    break;
            }
        }
    }

    private void Activate(AudioSource s)
    {
        if (s.MixSlot >= 0 || _activeCount >= _active.Length) return;
        s.MixSlot = _activeCount;
        _active[_activeCount] = s;
        Volatile.Write(ref _activeCount, _activeCount + 1);
    }

    private void Deactivate(int slot)
    {
        var s = _active[slot]!;
        s.MixSlot = -1;
        int last = _activeCount - 1;
        if (slot != last)
        {
            _active[slot] = _active[last];
            _active[slot]!.MixSlot = slot;
        }
        _active[last] = null;
        Volatile.Write(ref _activeCount, last);
    }

    private void MixSources(Span<float> block)
    {
        var scratch = _scratch.AsSpan(0, block.Length);
        int frames = block.Length / Channels;
        var heard = _heard;
        for (int i = 0; i < _activeCount; i++)
        {
            var s = _active[i]!;
            var filter = s.MixAttached ? s.MixFilter : null;
            if (!s.MixPlaying && filter is null && !s.Tail.Active)
            {
                Deactivate(i);
                i--;
                continue;
            }
            // A group left out plays on at no gain, so that it is where it would be when heard again.
            float scale = (heard & s.MixGroup) != 0 ? 1f : 0f;
            s.Tail.Mix(block, scale);
            float to = s.MixGain;
            float gain = s.MixFresh ? to : s.MixGainNow;
            s.MixFresh = false;
            float gainStep = RampStep(gain, to, frames);
            s.MixGainNow = RampEnd(gain, to, gainStep, frames);
            gain *= scale;
            gainStep *= scale;
            if (s.MixPlaying)
            {
                var clip = s.MixClip!;
                double step = Math.Max(0f, s.MixPitch) * clip.Frequency / (double)SampleRate;
                // Without a callback the clip goes straight into the block at the source's gain.
                bool direct = filter is null;
                bool still = direct
                    ? ClipRenderer.Render(clip, ref s.MixPosition, step, s.MixLoop, block, gain, add: true, gainStep)
                    : ClipRenderer.Render(clip, ref s.MixPosition, step, s.MixLoop, scratch, 1f, add: false);
                s.MixPlaying = still;
                if (!still) s.MixClip = null;
                Volatile.Write(ref s.MixStatus, PlaybackStatus.Pack(s.MixSerial, !still, (long)s.MixPosition));
                if (direct) continue;
            }
            else if (filter is null)
            {
                continue;
            }
            else
            {
                scratch.Clear();
            }
            if (filter is not null)
            {
                try
                {
                    filter(scratch, Channels);
                }
                catch (Exception e)
                {
                    // A failing callback is switched off; the main thread logs the exception.
                    s.MixAttached = false;
                    Interlocked.CompareExchange(ref _callbackFault, e, null);
                    scratch.Clear();
                }
            }
            for (int k = 0; k < block.Length; k += Channels)
            {
                block[k] += scratch[k] * gain;
                block[k + 1] += scratch[k + 1] * gain;
                gain += gainStep;
            }
        }
    }

    private void MixVoices(Span<float> block)
    {
        int frames = block.Length / Channels;
        float scale = (_heard & AudioGroups.Effects) != 0 ? 1f : 0f;
        foreach (var v in Voices)
        {
            v.Tail.Mix(block, scale);
            if (!v.Playing) continue;
            var clip = v.Clip!;
            double step = v.Pitch * clip.Frequency / (double)SampleRate;
            float to = v.Gain;
            float gain = v.Fresh ? to : v.GainNow;
            v.Fresh = false;
            float gainStep = RampStep(gain, to, frames);
            v.GainNow = RampEnd(gain, to, gainStep, frames);
            bool still = ClipRenderer.Render(clip, ref v.Position, step, false, block, gain * scale, add: true, gainStep * scale);
            v.Playing = still;
            if (!still) v.Clip = null;
            Volatile.Write(ref v.Status, PlaybackStatus.Pack(v.Serial, !still, (long)v.Position));
        }
    }
}
