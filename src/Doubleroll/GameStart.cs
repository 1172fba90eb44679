using System.CommandLine;
using Doubleroll.Engine;

namespace Doubleroll;

/// <summary>
/// What the game's own modes (headless, window, editor) share before their host runs: the level
/// to start at (<c>--levels A</c>, <c>--level-table NAME</c>), the watching autopilot
/// (<c>--autopilot</c> in the window), and the frame loop of the run.
/// </summary>
internal static class GameStart
{
    /// <summary>The options of the game's start: the autopilot and how it plays, the levels and their table.</summary>
    public static OptionGroup Options()
    {
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the autopilot play through the pointer input (a demo in the window; with --headless, a batch run that reports each level)." };
        var skill = new Option<string?>("--skill") { Description = "With --autopilot: how well it plays: expert (the default), novice (late, unsteady, short-sighted) or hands-off (no input).", HelpName = "hands-off|novice|expert" };
        skill.Validators.Add(r =>
        {
            if (OptionGroup.Text(r) is { } v && !AutopilotSkillProfile.TryParse(v, out _))
                r.AddError($"--skill \"{v}\": give hands-off, novice or expert");
        });
        var seed = new Option<ulong?>("--seed") { Description = "With --autopilot: seed of the novice's randomness (printed with each run; the same seed replays a run exactly).", HelpName = "N" };
        var levels = new Option<string?>("--levels") { Description = "Start at level A (1-based); with --headless --autopilot, play levels A to B and report them.", HelpName = "A-B" };
        levels.Validators.Add(r =>
        {
            if (OptionGroup.Text(r) is { } v && !Program.TryParseLevels(v, out _, out _))
                r.AddError($"--levels \"{v}\": give A or A-B with 1 ≤ A ≤ B");
        });
        var levelTable = new Option<string?>("--level-table") { Description = "Play the named level table (\"LevelTables/NAME\") instead of the tuning's.", HelpName = "NAME" };
        return new OptionGroup((r, o) => o with
        {
            Autopilot = r.GetValue(autopilot),
            Skill = AutopilotSkillProfile.TryParse(r.GetValue(skill), out var s) ? s : AutopilotSkill.Expert,
            Seed = r.GetValue(seed),
            Levels = r.GetValue(levels),
            LevelTable = r.GetValue(levelTable),
        }, autopilot, skill, seed, levels, levelTable);
    }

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
