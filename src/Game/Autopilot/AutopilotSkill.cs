/// <summary>How well the autopilot plays (<see cref="AutopilotSkillProfile"/> holds the numbers).</summary>
public enum AutopilotSkill
{
    /// <summary>Plans the whole road ahead and steers as the ball answers: the best it can.</summary>
    Expert,

    /// <summary>Steers through the same finger with a human's limits: late, off in gain, shaky, short-sighted.</summary>
    Novice,

    /// <summary>Never touches the screen: what the level does to a player who does nothing.</summary>
    HandsOff,
}
