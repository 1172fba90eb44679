namespace Doubleroll.Engine;

/// <summary>
/// What the game may ask of the program around it: to quit, and to suspend play (a pause menu)
/// through the same path as minimising the window — every component hears
/// <c>OnApplicationPause(true)</c>, the preferences are saved, and game time stops until the
/// game resumes; frames still run (with no game time) so the menu draws and reads its input.
/// Requests are taken up at the start of the next frame (<see cref="GameLoop.Frame"/>) and by
/// the hosts. Main thread only; state belongs to the current <see cref="Runtime"/>.
/// </summary>
public static class Application
{
    /// <summary>True once <see cref="Quit"/> was called: the host ends its loop after the frame.</summary>
    public static bool QuitRequested => Runtime.Current.QuitRequested;

    /// <summary>Asks the host to end the run after the current frame (the quit path, with its saves).</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;

    /// <summary>Suspends play (true) or resumes it (false).</summary>
    public static void Suspend(bool suspended) => Runtime.Current.SuspendRequested = suspended;

    /// <summary>
    /// Fixed steps in which a frame system's step (the physics world's) threw. The loop logs the
    /// exception, skips the rest of that system's step and goes on; the game ends its level as
    /// failed when this count grows.
    /// </summary>
    public static int StepFailures => Runtime.Current.StepFailures;

    /// <summary>True while the game is paused for any reason: a suspension or a minimised window.</summary>
    public static bool Paused => Runtime.Current.Paused;
}
