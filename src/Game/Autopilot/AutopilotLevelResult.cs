/// <summary>
/// How the autopilot did on one level: its 1-based number and template name, whether it was won,
/// the builds it took, the ball's number at the end of the last attempt, the game seconds of all
/// attempts, the stars of the win (0 when lost) and the level's par and best numbers (0: none).
/// </summary>
public sealed record AutopilotLevelResult(int Level, string Name, bool Won, int Attempts, int Number, float GameTime,
    int Stars = 0, int Par = 0, int Best = 0);
