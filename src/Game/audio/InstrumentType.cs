/// <summary>The synthesizer's instrument presets; the value is the index into its instrument list.</summary>
public enum InstrumentType
{
    /// <summary>The rolling chord notes of the player's ball.</summary>
    Base = 0,
    Merge = 1,
    Collide = 2,
    Trap = 3,
    GoalLine = 4,
    /// <summary>Hits on goal holes.</summary>
    GoalBlock = 5,
    /// <summary>Reaching the goal (earlier sound-effect versions).</summary>
    Clear = 6,
    /// <summary>Occasional extra rolling notes.</summary>
    BaseSub = 7,
    Merge2 = 8,
    Merge3 = 9,
    Collide2 = 10,
    /// <summary>Reaching the goal (latest version).</summary>
    Clear2 = 11,
}
