namespace Doubleroll.Engine.Audio;

/// <summary>
/// A voice of the <see cref="VoicePool"/>: a validity flag, the voice's index and the generation
/// it was handed out with. Once the pool hands the same index out again, an older handle no longer
/// reaches it: stopping it, or setting its volume, leaves the new sound alone.
/// </summary>
public readonly record struct Voice(bool IsValid, int Index, int Generation = 0)
{
    /// <summary>No voice (the pool is not initialised or has none).</summary>
    public static Voice None => default;
}
