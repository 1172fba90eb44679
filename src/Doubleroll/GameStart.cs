using Doubleroll.Engine;

namespace Doubleroll;

/// <summary>
/// What the game's own modes (headless, window, editor) share before their host runs: the level
/// to start at (<c>--levels A</c>, <c>--level-table NAME</c>), the watching autopilot
/// (<c>--autopilot</c> in the window), and the frame loop of the run.
/// </summary>
internal static class GameStart
{
    public static GameLoop Prepare(RunOptions o)
    {
        if (o.Levels is not null && Program.TryParseLevels(o.Levels, out int startLevel, out _)) GameScene.StartAt(startLevel, o.LevelTable);
        else if (o.LevelTable is not null) GameScene.StartAt(0, o.LevelTable);
        if (o.Autopilot)
        {
            var pilot = Autopilot.Attach();
            pilot.Profile = AutopilotSkillProfile.For(o.Skill);
            pilot.Seed = o.Seed ?? AutopilotRunOptions.FreshSeed();
            Log.Message($"autopilot: {pilot.Profile.Describe()}; seed {pilot.Seed}");
        }
        return new GameLoop(Runtime.Current);
    }
}
