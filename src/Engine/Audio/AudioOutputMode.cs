namespace Doubleroll.Engine.Audio;

/// <summary>Who drives the mixer.</summary>
public enum AudioOutputMode
{
    /// <summary>Not started: sources keep their state but nothing advances.</summary>
    None,
    /// <summary>A sound device pulls blocks on its audio thread.</summary>
    Device,
    /// <summary>No device could be opened: the mixer advances with each frame's unscaled time and its output is dropped.</summary>
    Silent,
    /// <summary>The headless host advances the mixer with game time, optionally writing a WAV file.</summary>
    Offline,
}
