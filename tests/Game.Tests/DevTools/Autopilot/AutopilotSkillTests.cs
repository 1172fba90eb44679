using Doubleroll.Engine;
using Xunit.Abstractions;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// The autopilot's skills: names read from the command line, a novice run that replays exactly
/// under its seed (and plays differently under another), a win that earns stars as the level's
/// par and best say, keeps them in preferences and shows them on the win banner, and a frame step
/// that allocates nothing with any skill.
/// </summary>
[Collection(AllocationMeasureCollection.Name)]
public sealed class AutopilotSkillTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("expert", true, AutopilotSkill.Expert)]
    [InlineData("novice", true, AutopilotSkill.Novice)]
    [InlineData("hands-off", true, AutopilotSkill.HandsOff)]
    [InlineData("Hands-Off", true, AutopilotSkill.HandsOff)]
    [InlineData("handsoff", false, AutopilotSkill.Expert)]
    [InlineData("HandsOff", false, AutopilotSkill.Expert)]
    [InlineData("", false, AutopilotSkill.Expert)]
    [InlineData(null, false, AutopilotSkill.Expert)]
    public void Skill_names_are_read_as_the_command_line_writes_them(string? text, bool ok, AutopilotSkill skill)
    {
        Assert.Equal(ok, AutopilotSkillProfile.TryParse(text, out var got));
        Assert.Equal(skill, got);
        if (ok) Assert.True(AutopilotSkillProfile.TryParse(AutopilotSkillProfile.NameOf(got), out var back) && back == got);
    }

    [Fact]
    public void The_novice_profile_has_a_humans_limits_and_prints_them()
    {
        var n = AutopilotSkillProfile.Novice;
        Assert.InRange(n.ReactionTime, 0.25f, 0.35f);
        Assert.InRange(n.GainError, 0.3f, 0.4f);
        Assert.True(n.Jitter > 0f && n.Sight < AutopilotPlanner.Rows * AutopilotPlanner.RowStep);
        Assert.True(n.EarlyReactionTime > n.ReactionTime && n.EarlySeconds == Main.StartBeat, "the novice is not slower while it takes in the road");
        Assert.True(n.Learns && n.FocusedReactionTime < n.ReactionTime && n.PrepareDistance > 0f);
        Assert.Equal("skill novice: reaction 0.30 s (0.60 s in the first 1.5 s), gain error up to ±40 %, jitter 1.2 units/s over 0.30 s, look-ahead 30 units; "
            + "learns: 25 units before a remembered failure it looks that much further, reacts in 0.20 s with 50 % jitter, and a fall halves its gain error", n.Describe());
    }

    [Fact]
    public void A_novice_run_replays_exactly_under_its_seed_and_differs_under_another()
    {
        // Level 8 asks for steering round traps from the start, so the hand's errors show.
        AutopilotLevelResult Run(ulong seed)
        {
            var run = AutopilotRunFixture.Play(8, 8, new AutopilotRunOptions { Skill = AutopilotSkillProfile.Novice, Seed = seed });
            output.WriteLine(run.Report);
            Assert.Contains($"seed {seed}", run.Report);
            return Assert.Single(run.Results);
        }
        var first = Run(5);
        Assert.Equal(first, Run(5));
        var others = Enumerable.Range(6, 3).Select(s => Run((ulong)s)).ToList();
        Assert.Contains(others, o => o.GameTime != first.GameTime || o.Number != first.Number || o.Attempts != first.Attempts);
    }

    [Fact]
    public void The_novice_remembers_where_an_attempt_ended_and_plays_the_next_differently_for_it()
    {
        // Level 23 of the default table: seed 1's first attempt ends on the trap behind the first 4.
        using var fixture = new AutopilotRunFixture();
        var remembered = new List<(float S, bool Fell)>();
        var run = fixture.PlayHere(23, 23, new AutopilotRunOptions
        {
            Skill = AutopilotSkillProfile.Novice,
            Seed = 1,
            AfterFrame = _ =>
            {
                if (Runtime.Current.GetSystem<Autopilot>() is { } pilot && pilot.Remembered.Count > remembered.Count)
                    remembered.Add(pilot.Remembered[^1]);
            },
        });
        output.WriteLine(run.Report);
        var r = Assert.Single(run.Results);
        Assert.True(r.Failures.Count >= 1, "no failed attempt to learn from\n" + run.Report);
        Assert.Equal(r.Failures.Count, remembered.Count);
        // Remembered where it broke: on the road's body, at the share of the road the run reported.
        Assert.All(remembered, m => Assert.False(m.Fell));
        Assert.InRange(remembered[0].S, 40f, 400f);

        // The same seed without learning plays the attempts after a failure otherwise.
        var forgetful = new AutopilotSkillProfile
        {
            Skill = AutopilotSkill.Novice, ReactionTime = 0.3f, GainError = 0.4f, Jitter = 1.2f, Sight = 30f, EarlySeconds = 1.5f, EarlyReactionTime = 0.6f,
        };
        var again = AutopilotRunFixture.Play(23, 23, new AutopilotRunOptions { Skill = forgetful, Seed = 1 });
        output.WriteLine(again.Report);
        var f = Assert.Single(again.Results);
        Assert.Equal(r.Failures[0], f.Failures[0]); // the first attempt has nothing to learn from
        Assert.NotEqual(r, f);
    }

    [Fact]
    public void A_win_earns_its_stars_keeps_them_in_preferences_and_shows_them_on_the_banner()
    {
        using var fixture = new AutopilotRunFixture();
        var run = fixture.PlayHere(1, 1, new AutopilotRunOptions());
        output.WriteLine(run.Report);
        var r = Assert.Single(run.Results);
        Assert.True(r.Won, run.Report);
        Assert.Equal(LevelStars.Rate(r.Number, r.Par, r.Best), r.Stars);
        Assert.True(r.Par > 0 && r.Best > r.Par, $"par {r.Par}, best {r.Best}");
        Assert.Equal(3, r.Stars); // the first level's best is one steer away: the expert reaches it

        Assert.Equal(r.Stars, LevelStars.BestOf(r.Name));
        Preferences.Reload();
        Assert.Equal(r.Stars, LevelStars.BestOf(r.Name));
        // The banner has gone again by the time the next level is built: look among inactive objects too.
        var banner = SceneManager.ActiveScene.Roots.Select(o => o.GetComponentInChildren<LevelCompleteAnimation>(true)).FirstOrDefault(b => b is not null);
        Assert.NotNull(banner);
        Assert.Equal(LevelStars.Text(r.Stars), banner!.StarsShown);
        Assert.Equal(r.Stars, SceneManager.FindComponent<Main>()!.LastStars);
    }

    [Theory]
    [InlineData(AutopilotSkill.Expert, 9)]
    [InlineData(AutopilotSkill.Novice, 9)]
    [InlineData(AutopilotSkill.HandsOff, 2)] // a level it wins, so it rolls long enough to measure
    public void The_autopilots_frame_step_allocates_nothing(AutopilotSkill skill, int level)
    {
        // After each frame of a real level the autopilot steps once more, measured alone: planning,
        // the novice's delayed plans, ring of sightings and noise included. The first seconds warm up.
        using var fixture = new AutopilotRunFixture();
        long allocated = 0;
        int measured = 0;
        var options = new AutopilotRunOptions
        {
            Skill = AutopilotSkillProfile.For(skill),
            Seed = 3,
            AfterFrame = frame =>
            {
                if (frame < 240 || Runtime.Current.GetSystem<Autopilot>() is not { } pilot) return;
                long before = GC.GetAllocatedBytesForCurrentThread();
                pilot.EndFrame();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                measured++;
            },
        };
        var run = fixture.PlayHere(level, level, options);
        output.WriteLine(run.Report);
        Assert.True(measured > 300, $"{measured} frames measured");
        Assert.Equal(0, allocated);
    }
}
