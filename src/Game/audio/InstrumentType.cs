/// <summary>The synthesizer's instrument presets; the value is the index into its instrument list.</summary>
public enum InstrumentType
{
    /// <summary>The rolling chord notes of the player's ball.</summary>
    Base = 0,
    /// <summary>Two balls merging.</summary>
    Merge = 1,
    /// <summary>Two balls knocking together.</summary>
    Collide = 2,
    /// <summary>The player's ball hitting a trap.</summary>
    Trap = 3,
    /// <summary>Crossing the goal line.</summary>
    GoalLine = 4,
    /// <summary>Hits on goal holes.</summary>
    GoalBlock = 5,
    /// <summary>Reaching the goal (earlier sound-effect versions).</summary>
    Clear = 6,
    /// <summary>Occasional extra rolling notes.</summary>
    BaseSub = 7,
    /// <summary>Merging (a later sound-effect version).</summary>
    Merge2 = 8,
    /// <summary>Merging (the latest sound-effect version).</summary>
    Merge3 = 9,
    /// <summary>Two balls knocking together (a later sound-effect version).</summary>
    Collide2 = 10,
    /// <summary>Reaching the goal (latest version).</summary>
    Clear2 = 11,
}
