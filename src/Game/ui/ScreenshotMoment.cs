/// <summary>
/// The moments of play a screenshot tool asks for ("start", "mid", "merge", "trap", "fail",
/// "goal", "banner"): <see cref="Create"/> gives a test the window host asks once per frame, true
/// on the frame the picture should be taken (a few frames after the event, when its effect shows).
/// </summary>
public static class ScreenshotMoment
{
    /// <summary>The moments' names, as the screenshot option takes them.</summary>
    public static readonly string[] Names = ["start", "mid", "merge", "trap", "fail", "goal", "banner"];

    /// <summary>The frame test for <paramref name="name"/>, or null for an unknown name.</summary>
    public static Func<bool>? Create(string name)
    {
        Func<PlayFeedback, bool>? seen = name switch
        {
            // Moments of the level the run starts on: nothing after its first win counts.
            "start" => f => f.Watch.Levels > 0,
            "mid" => f => f.Watch.Wins == 0 && f.Progress >= 0.5f,
            "merge" => f => f.Watch.Wins == 0 && f.Watch.Merges > 0,
            "trap" => f => f.Watch.Wins == 0 && f.Watch.TrapHits > 0,
            "fail" => f => f.Watch.Wins == 0 && f.Watch.Failures > 0,
            "goal" => f => f.Watch.Wins == 0 && f.Watch.GoalLines > 0,
            "banner" => f => f.Watch.Wins > 0,
            _ => null,
        };
        if (seen is null) return null;
        int delay = name switch { "start" => 4, "merge" => 7, "trap" => 5, "fail" => 24, "goal" => 20, "banner" => 75, _ => 0 };
        int since = -1;
        int startLevel = -1;
        PlayFeedback? feedback = null;
        return () =>
        {
            if (since < 0)
            {
                if (feedback is null || feedback.IsDestroyed) feedback = Doubleroll.Engine.SceneManager.FindComponent<PlayFeedback>();
                if (feedback?.Main is not { } main) return false;
                // Only the level the run started on: a later one would be in the picture instead.
                if (startLevel < 0) startLevel = main.Level;
                if (main.Level != startLevel || !seen(feedback)) return false;
                since = 0;
                Doubleroll.Engine.Log.Message($"screenshot moment \"{name}\" reached");
            }
            return since++ >= delay;
        };
    }
}
