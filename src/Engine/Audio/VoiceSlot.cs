namespace Doubleroll.Engine.Audio;

/// <summary>
/// One voice of the low-latency pool as the mixer sees it. Fields are the audio thread's, except
/// <see cref="Gain"/> (main thread writes the target) and <see cref="Status"/> (main thread reads).
/// </summary>
internal sealed class VoiceSlot
{
    public AudioClip? Clip;
    public double Position;
    public bool Playing;
    public int Serial;
    public float Pitch = 1f;
    /// <summary>The gain asked for; the mixer moves <see cref="GainNow"/> to it smoothly.</summary>
    public volatile float Gain = 1f;
    /// <summary>The gain last applied (audio thread).</summary>
    public float GainNow = 1f;
    /// <summary>No sample of the current sound has been mixed yet: it starts at its gain, without a ramp.</summary>
    public bool Fresh;
    public long Status;
    /// <summary>The sound a restart, steal or stop cut, fading to silence.</summary>
    public FadeTail Tail;

    public void Start(AudioClip clip, int serial, float pitch)
    {
        if (Playing && !Fresh && Clip is not null) Tail.Begin(Clip, Position, Pitch * Clip.Frequency / (double)AudioMixer.SampleRate, false, GainNow);
        Clip = clip;
        Position = 0;
        Serial = serial;
        Pitch = pitch;
        Playing = true;
        Fresh = true;
        Volatile.Write(ref Status, PlaybackStatus.Pack(serial, false, 0));
    }

    public void Stop(int serial)
    {
        if (Serial != serial) return;
        if (Playing && !Fresh && Clip is not null) Tail.Begin(Clip, Position, Pitch * Clip.Frequency / (double)AudioMixer.SampleRate, false, GainNow);
        Playing = false;
        Clip = null;
        Volatile.Write(ref Status, PlaybackStatus.Pack(serial, true, 0));
    }

    public void Clear()
    {
        Clip = null;
        Playing = false;
        Position = 0;
        Serial = 0;
        Pitch = 1f;
        Gain = 1f;
        GainNow = 1f;
        Fresh = false;
        Status = 0;
        Tail = default;
    }
}
