/// <summary>The entries of the in-game word table (<see cref="GameText"/>).</summary>
public enum GameTextKey
{
    /// <summary>The level label: a format with the 1-based level number.</summary>
    Level,
    /// <summary>The win banner's caption.</summary>
    LevelComplete,
    /// <summary>Shown while a failed level waits to be rebuilt.</summary>
    TryAgain,
    /// <summary>The onboarding hint beside the swiping finger.</summary>
    DragToSteer,
    /// <summary>The second level's one-time hint at the first chance to merge.</summary>
    MergeHint,
    /// <summary>The third level's one-time hint as the goal comes near.</summary>
    GoalHint,
    /// <summary>The pause menu's words (see <see cref="PauseMenuText"/>); Volume is a format with the percentage.</summary>
    Paused,
    Resume,
    Restart,
    SoundOn,
    SoundOff,
    Quit,
    Volume,
}
