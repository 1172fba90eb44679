using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>How a level played with no input at all ended.</summary>
internal enum HandsOffOutcome { Won, Died, Stalled }

/// <summary>
/// Plays one level of the real game headless with no input at all (nobody touches the screen)
/// on a fresh engine, until the ball wins, dies, or <paramref name="timeLimit"/> game seconds pass.
/// </summary>
internal static class HandsOffRun
{
    public sealed record Result(HandsOffOutcome Outcome, int Number, float GameTime);

    public static Result Play(int level, string table, float timeLimit)
    {
        using var engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 3, unattended: true));
        if (AudioDevice.Mode == AudioOutputMode.None) AudioDevice.StartOffline(null);
        if (!SceneManager.IsRegistered(GameScene.Name)) GameScene.Register();
        GameScene.StartAt(level, table);
        SceneManager.Load(GameScene.Name);
        var main = SceneManager.FindComponent<Main>() ?? throw new InvalidOperationException("the game scene has no game controller");
        PlayerObj? player = null;
        double start = -1;
        Result? result = null;
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = 1f / 60f,
            AfterFrame = _ =>
            {
                double now = Runtime.Current.Clock.Time;
                if (player is null)
                {
                    player = main.LevelManager?.PlayerObj;
                    if (player is not null) start = now;
                    return;
                }
                float t = (float)(now - start);
                if (player.Cleared) result = new Result(HandsOffOutcome.Won, player.Number, t);
                else if (player.Dead) result = new Result(HandsOffOutcome.Died, player.Number, t);
                else if (t > timeLimit) result = new Result(HandsOffOutcome.Stalled, player.Number, t);
            },
        });
        host.Run(new GameLoop(Runtime.Current), () => result is not null);
        return result!;
    }
}
