/// <summary>
/// How the autopilot did on one level: its 1-based number and template name, whether it was won,
/// the builds it took, the ball's number at the end of the last attempt and the game seconds of all attempts.
/// </summary>
public sealed record AutopilotLevelResult(int Level, string Name, bool Won, int Attempts, int Number, float GameTime);
