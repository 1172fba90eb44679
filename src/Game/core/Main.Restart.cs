using Doubleroll.Engine;

public sealed partial class Main
{
    /// <summary>
    /// The player asked to play the current level again (R, the pause menu): the level is rebuilt
    /// as after a failure, but nothing is reported as failed and the failure count stays. Refused
    /// (false) while the level-complete sequence or an ad runs, which would otherwise build a
    /// second level under them.
    /// </summary>
    public bool TryRestartLevel()
    {
        if (_completeRoutine is not null || Hub.AdPlaying) return false;
        Log.Message($"RestartLevel {_level}");
        Reset();
        return true;
    }
}
