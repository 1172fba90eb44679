namespace Doubleroll.Engine.Audio;

internal enum MixerCommandKind : byte
{
    SourcePlay,
    SourceStop,
    SourceAttach,
    SourceDetach,
    VoicePlay,
    VoiceStop,
}

/// <summary>A change the main thread asks of the mixer; the audio thread applies it before its next block.</summary>
internal struct MixerCommand
{
    public MixerCommandKind Kind;
    public AudioSource? Source;
    public AudioClip? Clip;
    public int Serial;
    public int Voice;
    public double Position;
    public float Pitch;
    public float Gain;
}
