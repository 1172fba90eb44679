namespace Doubleroll.Engine.Audio;

/// <summary>One voice of the low-latency pool as the mixer sees it. Fields are the audio thread's, except <see cref="Gain"/> (main thread writes) and <see cref="Status"/> (main thread reads).</summary>
internal sealed class VoiceSlot
{
    public AudioClip? Clip;
    public double Position;
    public bool Playing;
    public int Serial;
    public volatile float Gain = 1f;
    public long Status;

    public void Start(AudioClip clip, int serial)
    {
        Clip = clip;
        Position = 0;
        Serial = serial;
        Playing = true;
        Volatile.Write(ref Status, PlaybackStatus.Pack(serial, false, 0));
    }

    public void Stop(int serial)
    {
        if (Serial != serial) return;
        Playing = false;
        Volatile.Write(ref Status, PlaybackStatus.Pack(serial, true, 0));
    }

    public void Clear()
    {
        Clip = null;
        Playing = false;
        Position = 0;
        Serial = 0;
        Gain = 1f;
        Status = 0;
    }
}
