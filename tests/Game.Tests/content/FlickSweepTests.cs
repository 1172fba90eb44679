using Xunit.Abstractions;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// Flicks and drags of every speed, up to a full width in one frame, at 30, 60, 120 and 240 fps on
/// real levels of both tables (see <see cref="FlickSweep"/>): nothing passes through a numbered
/// ball, a trap, a bar or a kerb, no ball in the path goes unswallowed and no trap met goes
/// without its hit. The suite plays a few levels with one-frame flicks; with
/// <c>DOUBLEROLL_FLICK_SWEEP=full</c> it plays seven levels of each table with flicks made in one
/// frame, over 0.1 s and over 0.3 s (168 runs; a run ends when the ball dies).
/// </summary>
public sealed class FlickSweepTests(ITestOutputHelper output)
{
    private static readonly float[] FrameRates = [30f, 60f, 120f, 240f];

    public static TheoryData<string, int, float, float> Cases()
    {
        bool full = string.Equals(Environment.GetEnvironmentVariable("DOUBLEROLL_FLICK_SWEEP"), "full", StringComparison.OrdinalIgnoreCase);
        // By index in each table: first trap, trap pairs, bumps (bars), first bridge, trap fence, bars and traps, big gauntlet;
        // the original table: first trap, chain of 64, trap pairs, bumps, first bridge, hairpins, gauntlet.
        var levels = full
            ? new (string, int)[] { ("210603", 3), ("210603", 8), ("210603", 11), ("210603", 14), ("210603", 22), ("210603", 23), ("210603", 29),
                ("orig", 3), ("orig", 7), ("orig", 9), ("orig", 10), ("orig", 11), ("orig", 12), ("orig", 13) }
            : [("210603", 8), ("orig", 13)];
        float[] spreads = full ? [0f, 0.1f, 0.3f] : [0f];
        var data = new TheoryData<string, int, float, float>();
        foreach (var (table, level) in levels)
            foreach (float fps in FrameRates)
                foreach (float spread in spreads)
                    data.Add(table, level, fps, spread);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Flicks_pass_through_nothing_and_miss_no_swallow_or_trap(string table, int level, float fps, float spread)
    {
        var r = FlickSweep.Run(table, level, fps, spread);
        output.WriteLine($"{table} {level} at {fps} fps, spread {spread} s: {r}");
        foreach (var f in r.Faults) output.WriteLine("  " + f);
        Assert.True(r.Flicks >= 1 && r.Steps > 0, "the level ended before a flick was made");
        Assert.Empty(r.Faults);
    }
}
