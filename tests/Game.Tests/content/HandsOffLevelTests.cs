using Doubleroll.Engine;
using Xunit.Abstractions;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// A level nobody touches still ends: the ball rolls by itself, so it either reaches its hole or
/// dies on the way. A ball left resting against a trap face, alive, stalled the level for ever.
/// </summary>
public sealed class HandsOffLevelTests(ITestOutputHelper output)
{
    // Longer than any level takes to roll through at the ball's own speed.
    private const float TimeLimit = 150f;

    public static TheoryData<string, int> EveryLevel()
    {
        var data = new TheoryData<string, int>();
        // The cases are listed before any test has set up an engine.
        Resources.Root = TestContent.Root;
        foreach (var table in new[] { "210603", "orig" })
        {
            int count = LevelTable.Load(table, RemoteConfig.DefaultLevelTableName)?.Count ?? 0;
            for (int level = 1; level <= count; level++) data.Add(table, level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void A_level_played_hands_off_ends_in_a_win_or_a_fail(string table, int level)
    {
        var r = HandsOffRun.Play(level, table, TimeLimit);
        output.WriteLine($"{table} level {level}: {r.Outcome} at number {r.Number} after {r.GameTime:0.0} s");
        Assert.NotEqual(HandsOffOutcome.Stalled, r.Outcome);
    }
}
