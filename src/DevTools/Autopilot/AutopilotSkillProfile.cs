using System.Globalization;

/// <summary>
/// The limits one skill of autopilot plays with. The expert has none: it sees every object the
/// planner can hold, acts on a plan at once and knows the steering gain. A novice sees a shorter
/// stretch of road, acts on what it saw <see cref="ReactionTime"/> ago, misjudges the gain by a
/// factor drawn per attempt within ±<see cref="GainError"/> and adds a wandering error to the
/// sideways speed it asks for; it is slower while it takes in the road at the start of an attempt
/// and learns between attempts (<see cref="Learns"/>). All randomness comes from the run's seed.
/// </summary>
public sealed class AutopilotSkillProfile
{
    /// <summary>Which skill this is.</summary>
    public AutopilotSkill Skill { get; init; }

    /// <summary>Seconds between seeing the road and acting on the plan made from it (0: at once).</summary>
    public float ReactionTime { get; init; }

    /// <summary>Largest error of the steering gain the player believes in, as a fraction (0.4: ±40 %).</summary>
    public float GainError { get; init; }

    /// <summary>Spread of the wandering sideways-speed error, world units per second (0: a steady hand).</summary>
    public float Jitter { get; init; }

    /// <summary>Seconds over which the wandering error changes its mind.</summary>
    public float JitterTime { get; init; } = 0.3f;

    /// <summary>How far ahead objects are seen, world units (infinity: as far as the planner looks).</summary>
    public float Sight { get; init; } = float.PositiveInfinity;

    /// <summary>Seconds of rolling at the start of an attempt in which the player still takes in the road.</summary>
    public float EarlySeconds { get; init; }

    /// <summary>The reaction time during <see cref="EarlySeconds"/> (slower than <see cref="ReactionTime"/>).</summary>
    public float EarlyReactionTime { get; init; }

    /// <summary>
    /// Whether the player learns between attempts of a level: it remembers where (and how) each
    /// attempt ended and, on the next ones, prepares for that spot from <see cref="PrepareDistance"/>
    /// before it: it looks that much further ahead, reacts in <see cref="FocusedReactionTime"/> and
    /// holds its hand steadier (<see cref="FocusedJitter"/> of its jitter); after a fall off the
    /// road it also trusts its steering feel more (its gain error halves).
    /// </summary>
    public bool Learns { get; init; }

    /// <summary>World units before a remembered failure from which the player prepares for it.</summary>
    public float PrepareDistance { get; init; }

    /// <summary>Reaction time while preparing for a remembered failure.</summary>
    public float FocusedReactionTime { get; init; }

    /// <summary>Share of the jitter left while preparing for a remembered failure.</summary>
    public float FocusedJitter { get; init; } = 1f;

    /// <summary>Today's autopilot.</summary>
    public static AutopilotSkillProfile Expert { get; } = new() { Skill = AutopilotSkill.Expert };

    /// <summary>A first-time player: late by about a human's reaction time, with a loose hand.</summary>
    public static AutopilotSkillProfile Novice { get; } = new()
    {
        Skill = AutopilotSkill.Novice,
        ReactionTime = 0.3f,
        GainError = 0.4f,
        Jitter = 1.2f,
        Sight = 30f,
        EarlySeconds = 1.5f,
        EarlyReactionTime = 0.6f,
        Learns = true,
        PrepareDistance = 25f,
        FocusedReactionTime = 0.2f,
        FocusedJitter = 0.5f,
    };

    /// <summary>Sends no input at all.</summary>
    public static AutopilotSkillProfile HandsOff { get; } = new() { Skill = AutopilotSkill.HandsOff };

    /// <summary>The standard profile of <paramref name="skill"/>.</summary>
    public static AutopilotSkillProfile For(AutopilotSkill skill) => skill switch
    {
        AutopilotSkill.Novice => Novice,
        AutopilotSkill.HandsOff => HandsOff,
        _ => Expert,
    };

    /// <summary>The command-line name of <paramref name="skill"/>: "expert", "novice", "hands-off".</summary>
    public static string NameOf(AutopilotSkill skill) => skill switch
    {
        AutopilotSkill.Novice => "novice",
        AutopilotSkill.HandsOff => "hands-off",
        _ => "expert",
    };

    /// <summary>Reads a command-line skill name (case-insensitive); false for anything else.</summary>
    public static bool TryParse(string? text, out AutopilotSkill skill)
    {
        foreach (var s in Enum.GetValues<AutopilotSkill>())
            if (string.Equals(text, NameOf(s), StringComparison.OrdinalIgnoreCase))
            {
                skill = s;
                return true;
            }
        skill = AutopilotSkill.Expert;
        return false;
    }

    /// <summary>One line with every parameter, for the run's report.</summary>
    public string Describe() => Skill switch
    {
        AutopilotSkill.HandsOff => "skill hands-off: no input",
        AutopilotSkill.Expert when ReactionTime == 0f && GainError == 0f && Jitter == 0f && float.IsPositiveInfinity(Sight) =>
            "skill expert: reaction 0 s, exact gain, no jitter, full look-ahead",
        _ => string.Create(CultureInfo.InvariantCulture,
            $"skill {NameOf(Skill)}: reaction {ReactionTime:0.00} s{(EarlySeconds > 0f ? $" ({EarlyReactionTime:0.00} s in the first {EarlySeconds:0.0} s)" : "")}, gain error up to ±{GainError * 100f:0} %, jitter {Jitter:0.0} units/s over {JitterTime:0.00} s, look-ahead {(float.IsPositiveInfinity(Sight) ? "full" : Sight.ToString("0", CultureInfo.InvariantCulture) + " units")}{(Learns ? $"; learns: {PrepareDistance:0} units before a remembered failure it looks that much further, reacts in {FocusedReactionTime:0.00} s with {FocusedJitter * 100f:0} % jitter, and a fall halves its gain error" : "")}"),
    };
}
