namespace Doubleroll.Engine.Audio;

/// <summary>A voice of the <see cref="VoicePool"/>: a validity flag and the voice's index.</summary>
public readonly record struct Voice(bool IsValid, int Index)
{
    /// <summary>No voice (the pool is not initialised or has none).</summary>
    public static Voice None => default;
}
