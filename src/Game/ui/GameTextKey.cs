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
    /// <summary>The pause menu's resume button.</summary>
    Resume,
    /// <summary>The pause menu's restart button.</summary>
    Restart,
    /// <summary>The pause menu's sound switch while the sound is on.</summary>
    SoundOn,
    /// <summary>The pause menu's sound switch while the sound is off.</summary>
    SoundOff,
    /// <summary>The pause menu's quit button.</summary>
    Quit,
    /// <summary>The pause menu's volume label: a format with the percentage.</summary>
    Volume,
    /// <summary>The sound notice when M mutes ("Sound off"; the volume keys show <see cref="Volume"/>).</summary>
    Muted,
    /// <summary>The caption of the button that ends an ad that would not close.</summary>
    CloseAd,
    /// <summary>The consent dialog's words; the body holds ${APP_NAME}.</summary>
    ConsentTitle,
    /// <summary>The consent dialog's text (holds ${APP_NAME}).</summary>
    ConsentBody,
    /// <summary>The consent dialog's link to the privacy policy.</summary>
    ConsentPolicy,
    /// <summary>The consent dialog's accept button.</summary>
    ConsentAccept,
}
