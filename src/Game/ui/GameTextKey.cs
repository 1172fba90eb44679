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
    /// <summary>The pause menu's words (see <see cref="PauseMenuText"/>); Volume is a format with the percentage.</summary>
    Paused,
    Resume,
    Restart,
    SoundOn,
    SoundOff,
    Quit,
    Volume,
    /// <summary>The sound notice when M mutes ("Sound off"; the volume keys show <see cref="Volume"/>).</summary>
    Muted,
    /// <summary>The caption of the button that ends an ad that would not close.</summary>
    CloseAd,
    /// <summary>The consent dialog's words; the body holds ${APP_NAME}.</summary>
    ConsentTitle,
    ConsentBody,
    ConsentPolicy,
    ConsentAccept,
}
