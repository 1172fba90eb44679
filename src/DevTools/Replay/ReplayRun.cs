using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Doubleroll.DevTools.Replay;

/// <summary>
/// Plays a replay with the game's real rules: the game starts at the replay's level with the
/// recorded tuning and screen, and a <see cref="ReplayPlayer"/> feeds it the recorded frames.
/// <see cref="RunHeadless"/> runs the frames itself as fast as the machine allows; the window
/// host runs them through <see cref="Prepare"/> and the player's frame times. Main thread only.
/// </summary>
public static class ReplayRun
{
    /// <summary>Most frames run before the level is built; past them the game is stuck.</summary>
    private const int LeadInLimit = 1800;

    /// <summary>Reads and checks a replay file (see <see cref="ReplayPlayer.Check"/>).</summary>
    /// <exception cref="ReplayException">Not a whole replay, or of another level or version.</exception>
    public static ReplayFile Load(string path)
    {
        var replay = ReplayFile.Load(path);
        ReplayPlayer.Check(replay, Path.GetFileName(path));
        return replay;
    }

    /// <summary>
    /// Points the game at the replay's level and tuning and hooks the player in; call before the
    /// game scene loads. False when the game could not start (no service hub).
    /// </summary>
    public static bool Prepare(ReplayFile replay)
    {
        if (!SceneManager.IsRegistered(GameScene.Name)) GameScene.Register();
        if (!GameScene.InitBeforeSceneLoad()) return false;
        GameScene.StartAt(replay.Index + 1, replay.Table);
        replay.Tuning.ApplyTo(CoreServices.Instance.RemoteConfig);
        ReplayPlayer.Attach(replay);
        return true;
    }

    /// <summary>
    /// Plays <paramref name="replay"/> headless and reports how it ended beside how the recorded
    /// attempt ended. Returns 0 when they agree, 1 when not, 2 when the game could not play it.
    /// </summary>
    /// <param name="output">Gets the line saying how it ended, or why it could not play.</param>
    /// <param name="replay">The replay, read and checked (see <see cref="Load"/>).</param>
    /// <param name="name">The replay's name in the lines written (its file name).</param>
    /// <param name="afterFrame">Called after every frame (tests trace the ball).</param>
    public static int RunHeadless(TextWriter output, ReplayFile replay, string name, Action<ReplayPlayer>? afterFrame = null)
    {
        bool unattended = AppInfo.Unattended;
        AppInfo.Unattended = true;
        try
        {
            if (AudioDevice.Mode == AudioOutputMode.None) AudioDevice.StartOffline(null);
            if (!Prepare(replay))
            {
                output.WriteLine($"replay {name}: the game could not start (see the log)");
                return 2;
            }
            Screen.Width = replay.ScreenWidth;
            Screen.Height = replay.ScreenHeight;
            _ = Doubleroll.Engine.Input.InputSystem.Current;
            SceneManager.Load(GameScene.Name);
            var player = Runtime.Current.GetSystem<ReplayPlayer>()!;
            var loop = new GameLoop(Runtime.Current);
            int leadIn = 0;
            while (!player.Finished && loop.Runtime.StopExitCode is null)
            {
                float dt = player.NextFrameTime();
                if (player.Finished) break;
                if (!player.Started && ++leadIn > LeadInLimit)
                {
                    output.WriteLine($"replay {name}: the level {replay.Level} was not built within {LeadInLimit} frames");
                    return 2;
                }
                loop.Frame(dt);
                afterFrame?.Invoke(player);
            }
            loop.NotifyQuit();
            output.WriteLine($"replay {name}: " + Report(player, replay));
            ReplayPlayer.Detach();
            return Outcome(player) == replay.Result && player.SameTrail ? 0 : 1;
        }
        finally
        {
            AppInfo.Unattended = unattended;
        }
    }

    /// <summary>How the replay went beside the recording: frames, outcome, and whether the ball's trail is the same.</summary>
    public static string Report(ReplayPlayer player, ReplayFile replay)
    {
        string trail = replay.Trail.Length == 0 ? "the recording keeps no trail of the ball"
            : player.SameTrail ? $"the ball went the same way at all {player.Trail.Steps} steps"
            : $"the ball went another way (trail {player.Trail.Write()}, recorded {replay.Trail})";
        return $"{replay.Level}, {player.FramesPlayed} of {replay.Frames.Count} frames; recorded {replay.Result}, played {Outcome(player)}; {trail}";
    }

    /// <summary>How the replayed attempt stands, in the words of <see cref="ReplayFile.Result"/>.</summary>
    public static string Outcome(ReplayPlayer player) =>
        player.Level?.PlayerObj is not { } ball ? "unfinished"
            : (ball.Cleared ? "won " : ball.Dead ? "lost " : "unfinished ") + ball.Number;
}
