namespace Doubleroll.Engine.Audio;

/// <summary>A sound loaded into the <see cref="VoicePool"/>: the pool's own copy of a clip's samples.</summary>
public sealed class VoiceSample
{
    internal VoiceSample(int id, AudioClip copy)
    {
        Id = id;
        Clip = copy;
    }

    /// <summary>Handle number, unique within one initialisation of the pool.</summary>
    public int Id { get; }

    internal AudioClip Clip { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Clip.Length;
}
