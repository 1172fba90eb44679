namespace Doubleroll.Engine.Hosting;

/// <summary>Settings of the headless host.</summary>
public sealed class HeadlessHostOptions
{
    /// <summary>Real seconds each frame stands for; 1/60 unless told.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Stop after this many frames; null runs until the stop condition holds.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>Virtual screen the game sees (a portrait phone by default).</summary>
    public int Width { get; init; } = 540;
    /// <summary>Height of the virtual screen in pixels.</summary>
    public int Height { get; init; } = 960;
    /// <summary>Dots per inch the virtual screen reports through <see cref="Screen.Dpi"/> (96 by default).</summary>
    public float Dpi { get; init; } = Screen.DefaultDpi;

    /// <summary>Called before each frame with the number of frames run so far (synthetic input, audio).</summary>
    public Action<long>? BeforeFrame { get; init; }

    /// <summary>Called after each frame with the number of frames run.</summary>
    public Action<long>? AfterFrame { get; init; }
}
