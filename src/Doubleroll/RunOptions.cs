namespace Doubleroll;

/// <summary>What the command line asked for.</summary>
internal sealed record RunOptions
{
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public string? LogFile { get; init; }
    public float? FrameTime { get; init; }
    public bool Offline { get; init; }
    public string? AudioOut { get; init; }
    public bool SimulateVibrator { get; init; }
    public bool Unattended { get; init; }
    public string? InputScript { get; init; }
    public bool Autopilot { get; init; }
    public AutopilotSkill Skill { get; init; }
    /// <summary>Seed of the autopilot's randomness; null: a fresh one, printed.</summary>
    public ulong? Seed { get; init; }
    /// <summary>"A" or "A-B", 1-based levels, checked by the parser.</summary>
    public string? Levels { get; init; }
    public string? LevelTable { get; init; }
    /// <summary>A moment of play (<see cref="ScreenshotMoment.Names"/>) at which <see cref="Screenshot"/> is taken.</summary>
    public string? ScreenshotOn { get; init; }
    /// <summary>The in-game language ("zh", "ja", "en"), or null to follow the locale.</summary>
    public string? Language { get; init; }
    /// <summary>"WxH", checked by the parser.</summary>
    public string? Window { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Null: no report; "": print it; else also the JSON file's path.</summary>
    public string? Stats { get; init; }
    /// <summary>Record every attempt at a level as a replay: the first to this file, the next ones beside it.</summary>
    public string? Record { get; init; }
    /// <summary>Open this level description in the level editor.</summary>
    public string? Edit { get; init; }
    /// <summary>Play this replay back.</summary>
    public string? Replay { get; init; }
    /// <summary>Gives each frame's time (a replay's); null: the host's own.</summary>
    public Func<float?>? FrameTimeSource { get; init; }
    /// <summary>Frames of the game per drawing (a replay played faster); null: one.</summary>
    public Func<int>? FramesPerDraw { get; init; }
    /// <summary>Says on which frame the screenshot is taken (the editor's moments); null: <see cref="ScreenshotOn"/>'s.</summary>
    public Func<bool>? ScreenshotWhen { get; init; }
}
