using Doubleroll.Engine.Audio;

namespace Doubleroll;

/// <summary>
/// <c>--headless --autopilot</c>: the autopilot's batch run, with a frame loop of its own and one
/// report line per level on the console, then the total. No <c>--levels</c> plays the whole table,
/// <c>--levels A</c> that level alone, <c>--levels A-B</c> those. The sound is mixed only when it is
/// to be recorded (<c>--audio-out</c>), since mixing costs time.
/// </summary>
internal static class AutopilotBatchRunner
{
    public static int Run(RunOptions o)
    {
        Program.TryParseLevels(o.Levels ?? "1", out int from, out int? to);
        if (o.AudioOut is not null) AudioDevice.StartOffline(o.AudioOut);
        int last = o.Levels is null ? 0 : to ?? from;
        return AutopilotRun.Run(Console.Out, from, last, new AutopilotRunOptions
        {
            FrameTime = o.FrameTime ?? 1f / 60f,
            LevelTable = o.LevelTable,
            MixAudio = o.AudioOut is not null,
            Skill = AutopilotSkillProfile.For(o.Skill),
            Seed = o.Seed ?? AutopilotRunOptions.FreshSeed(),
        });
    }
}
