using System.CommandLine;
using Doubleroll.DevTools.Replay;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Doubleroll;

/// <summary>
/// <c>--replay FILE</c>: plays a recorded attempt back headless (as fast as the machine allows)
/// or in the window at the recorded size, and exits when it is played. A replay of another level
/// or version, or a truncated one, is refused with its message and exit code 2.
/// </summary>
internal static class DevReplay
{
    /// <summary>The replay options: record every attempt, or play one back.</summary>
    public static OptionGroup Options()
    {
        var record = new Option<FileInfo?>("--record") { Description = "Record every attempt at a level as a replay: the first to FILE, the next ones beside it (FILE-2, FILE-3, …).", HelpName = "FILE" };
        var replay = new Option<FileInfo?>("--replay") { Description = "Play a recorded attempt back exactly, in the window or with --headless (refused when its level or the game's version changed since).", HelpName = "FILE" };
        return new OptionGroup((r, o) => o with
        {
            Record = r.GetValue(record)?.FullName,
            Replay = r.GetValue(replay)?.FullName,
        }, record, replay);
    }

    public static int Run(RunOptions o)
    {
        ReplayFile replay;
        try
        {
            replay = ReplayRun.Load(o.Replay!);
        }
        catch (ReplayException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Log.Error(e.Message);
            return 2;
        }
        var name = Path.GetFileName(o.Replay!);
        try
        {
            if (o.Headless)
            {
                AudioDevice.StartOffline(o.AudioOut);
                try { return ReplayRun.RunHeadless(Console.Out, replay, name); }
                finally { AudioDevice.Stop(); }
            }
            if (!ReplayRun.Prepare(replay)) return 2;
            var player = Runtime.Current.GetSystem<ReplayPlayer>()!;
            player.QuitWhenFinished = true;
            player.Output = Console.Out;
            var window = new RunOptions
            {
                Window = $"{replay.ScreenWidth}x{replay.ScreenHeight}",
                Screenshot = o.Screenshot,
                Frames = o.Frames,
                Stats = o.Stats,
                AudioOut = o.AudioOut,
                Scene = GameScene.Name,
                FrameTimeSource = () => player.NextFrameTime(),
            };
            return WindowRunner.Run(new GameLoop(Runtime.Current), window);
        }
        finally
        {
            Log.OpenFile(null);
        }
    }
}
