using System.Globalization;
using Doubleroll.Engine;

/// <summary>
/// Every word the pause menu shows, in one table, so that a translation replaces the table and
/// nothing else. <see cref="Level"/> and <see cref="Volume"/> are formats ({0}: the 1-based level
/// number; the volume as "80 %").
/// </summary>
public sealed class PauseMenuText
{
    /// <summary>The menu's heading.</summary>
    public string Title { get; init; } = "Paused";
    /// <summary>The level line: a format, {0} the 1-based level number.</summary>
    public string Level { get; init; } = "Level {0}";
    /// <summary>The resume button.</summary>
    public string Resume { get; init; } = "Resume";
    /// <summary>The restart button.</summary>
    public string Restart { get; init; } = "Restart level";
    /// <summary>The sound switch while the sound is on.</summary>
    public string SoundOn { get; init; } = "Sound: on";
    /// <summary>The sound switch while the sound is off.</summary>
    public string SoundOff { get; init; } = "Sound: off";
    /// <summary>The quit button.</summary>
    public string Quit { get; init; } = "Quit";
    /// <summary>The volume line: a format, {0} the volume as "80 %".</summary>
    public string Volume { get; init; } = "Volume {0}";
    /// <summary>The sound notice after M mutes.</summary>
    public string Muted { get; init; } = "Sound off";

    /// <summary>The keys, one per line: every key the game answers.</summary>
    public string[] KeyLines { get; init; } =
    [
        "Esc / P / Start  pause, resume",
        "Up / Down, Enter / A  choose in this menu",
        "arrows or A D W S, d-pad, stick  steer",
        "M  sound on / off      - / =  volume",
        "R  restart level      F11, Alt+Enter  fullscreen",
        "F3  frame rate",
    ];

    /// <summary>The table in use; replace it to localise the menu.</summary>
    public static PauseMenuText Current { get => EngineContext.Current.Get<Holder>().Text; set => EngineContext.Current.Get<Holder>().Text = value; }

    // One engine context's table.
    private sealed class Holder
    {
        public PauseMenuText Text = new();
    }

    /// <summary>The level line for <paramref name="oneBasedLevel"/>.</summary>
    public string LevelLine(int oneBasedLevel) => string.Format(CultureInfo.InvariantCulture, Level, oneBasedLevel);

    /// <summary>The volume line for <paramref name="percent"/> (as "80 %").</summary>
    public string VolumeLine(string percent) => string.Format(CultureInfo.InvariantCulture, Volume, percent);
}
