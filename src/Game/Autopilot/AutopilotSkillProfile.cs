using System.Globalization;

/// <summary>
/// The limits one skill of autopilot plays with. The expert has none: it sees every object the
/// planner can hold, acts on a plan at once and knows the steering gain. A novice sees a shorter
/// stretch of road, acts on what it saw <see cref="ReactionTime"/> ago, misjudges the gain by a
/// factor drawn per attempt within ±<see cref="GainError"/> and adds a wandering error to the
/// sideways speed it asks for. All randomness comes from the run's seed.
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
            $"skill {NameOf(Skill)}: reaction {ReactionTime:0.00} s, gain error up to ±{GainError * 100f:0} %, jitter {Jitter:0.0} units/s over {JitterTime:0.00} s, look-ahead {(float.IsPositiveInfinity(Sight) ? "full" : Sight.ToString("0", CultureInfo.InvariantCulture) + " units")}"),
    };
}
