using System.Numerics;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// The autopilot's line over the road ahead: it must keep clear of traps (always at 2), go
/// through balls of its own number, follow a chain of doubling balls, stay on the bridge over a
/// gap, and keep inside the road's edges.
/// </summary>
public class AutopilotPlannerTests
{
    private static TrackObject Trap(float s, float x, float halfAcross = 1f) =>
        new() { Kind = TrackObjectKind.Trap, S = s, X = x, HalfAlong = 0.5f, HalfAcross = halfAcross };

    private static TrackObject Ball(int number, float s, float x) =>
        new() { Kind = TrackObjectKind.Ball, S = s, X = x, Number = number, HalfAlong = TrackFixture.Radii[Log2(number)], HalfAcross = TrackFixture.Radii[Log2(number)] };

    private static int Log2(int n) => System.Numerics.BitOperations.Log2((uint)n);

    private static AutopilotPlanner Plan(RoadTrack track, float s, float x, int exponent, params TrackObject[] objects)
    {
        var planner = new AutopilotPlanner(track.MaxWidth);
        planner.Plan(track, s, x, exponent, 10f, objects, TrackFixture.Radii);
        return planner;
    }

    /// <summary>Offset of the planned line at distance <paramref name="s"/> along the road.</summary>
    private static float LineAt(AutopilotPlanner p, float s)
    {
        int best = 0;
        for (int r = 1; r < AutopilotPlanner.Rows; r++)
            if (MathF.Abs(p.RowS(r) - s) < MathF.Abs(p.RowS(best) - s)) best = r;
        return p.PathX(best);
    }

    [Theory]
    [InlineData(1, 0f)]   // at 2 a trap is death
    [InlineData(3, 0f)]   // at 8 it costs a half
    [InlineData(1, 2.5f)] // a trap off-centre, ball heading straight at it
    public void Line_passes_beside_a_trap_ahead(int exponent, float trapX)
    {
        var track = TrackFixture.Straight();
        var p = Plan(track, 20f, trapX, exponent, Trap(40f, trapX));

        float rad = TrackFixture.Radii[exponent];
        Assert.True(MathF.Abs(LineAt(p, 40f) - trapX) >= 1f + rad, $"line at the trap: {LineAt(p, 40f)}");
        Assert.True(p.LastCost < 1e5f);
    }

    [Fact]
    public void Line_goes_through_a_gap_in_a_wall_of_traps_at2()
    {
        // Traps across the whole road but one opening at x = +3.5.
        var track = TrackFixture.Straight();
        var traps = new[] { Trap(50f, -5f), Trap(50f, -3f), Trap(50f, -1f), Trap(50f, 1f), Trap(50f, 5.9f, 0.3f) };
        var p = Plan(track, 25f, -3f, 1, traps);

        float x = LineAt(p, 50f);
        Assert.InRange(x, 2f + 0.5f, 5.6f - 0.5f);
        Assert.True(p.LastCost < 1e5f, $"cost {p.LastCost}");
    }

    [Fact]
    public void Line_swallows_a_ball_of_its_number_and_avoids_one_of_another()
    {
        var track = TrackFixture.Straight();
        var p = Plan(track, 10f, 0f, 1, Ball(2, 30f, -4f), Ball(8, 45f, 0f));

        Assert.True(MathF.Abs(LineAt(p, 30f) + 4f) < 0.5f, $"line at the 2: {LineAt(p, 30f)}");
        Assert.True(MathF.Abs(LineAt(p, 45f)) > 0.6f + 0.7f, $"line at the 8: {LineAt(p, 45f)}");
    }

    [Fact]
    public void Line_follows_a_chain_of_doubling_balls()
    {
        // 2 → 4 → 8 on alternating sides: only a line through all three in order pays.
        var track = TrackFixture.Straight();
        var p = Plan(track, 5f, 0f, 1, Ball(2, 20f, 3f), Ball(4, 35f, -3f), Ball(8, 50f, 3f), Ball(4, 50f, -3f));

        Assert.True(MathF.Abs(LineAt(p, 20f) - 3f) < 0.5f);
        Assert.True(MathF.Abs(LineAt(p, 35f) + 3f) < 0.5f);
        Assert.True(MathF.Abs(LineAt(p, 50f) - 3f) < 0.5f, $"line at the 8: {LineAt(p, 50f)}");
    }

    [Fact]
    public void Line_keeps_to_the_middle_over_a_gap()
    {
        // Points every 20; point 3 (z = 60) ends a piece, the gap runs to z = 80.
        var track = TrackFixture.Straight(gapAfterPoint: 3);
        var p = Plan(track, 40f, 4f, 2);

        Assert.InRange(LineAt(p, 70f), -0.21f, 0.21f);
        Assert.True(p.LastCost < 1e5f);
    }

    [Theory]
    [InlineData(13f, -1, 1, false)]  // balls, traps and bars on an open road
    [InlineData(13f, 3, 4, false)]   // with a gap and its bridge ahead
    [InlineData(24f, -1, 7, false)]  // a wide road, higher numbers
    [InlineData(13f, -1, 1, true)]   // a wall of traps at 2 across the whole road: nothing safe is left
    [InlineData(9f, 2, 1, true)]     // the same on a narrow road with a gap
    [InlineData(9f, 2, 2, true)]     // the wall at 4: dear, not forbidden
    public void The_pruned_search_finds_the_line_of_the_full_search(float width, int gapAfterPoint, int exponent, bool wall)
    {
        // The search leaves out the cells that are off the road or on a trap at 2 whenever the line
        // it finds shows they cannot matter, and searches everything otherwise. Either way each
        // row's offset and the line's cost must be those of the full search, bit for bit.
        var track = TrackFixture.Straight(width: width, gapAfterPoint: gapAfterPoint);
        var random = new Random(1234 + exponent);
        for (int round = 0; round < 40; round++)
        {
            var objects = new List<TrackObject>();
            for (int k = 0; k < 14; k++)
            {
                float s = 15f + 60f * random.NextSingle(), x = (random.NextSingle() - 0.5f) * width;
                objects.Add((k % 3) switch
                {
                    // Behind a wall at 2 no ball: a swallowed 2 would make the traps dear instead of forbidden.
                    0 when wall => Trap(s, x),
                    0 => Ball(1 << random.Next(1, 9), s, x),
                    1 => Trap(s, x, 0.3f + random.NextSingle()),
                    _ => new TrackObject { Kind = TrackObjectKind.Bar, S = s, X = x, HalfAlong = 0.2f, HalfAcross = 1.5f },
                });
            }
            if (wall)
                for (float x = -width / 2f; x <= width / 2f; x += 1f) objects.Add(Trap(40f, x));
            float x0 = (random.NextSingle() - 0.5f) * (width - 2f), speed = 6f + 8f * random.NextSingle();
            var pruned = new AutopilotPlanner(track.MaxWidth);
            var full = new AutopilotPlanner(track.MaxWidth) { Exhaustive = true };
            pruned.Plan(track, 10f, x0, exponent, speed, objects.ToArray(), TrackFixture.Radii);
            full.Plan(track, 10f, x0, exponent, speed, objects.ToArray(), TrackFixture.Radii);
            Assert.Equal(full.LastCost, pruned.LastCost);
            for (int r = 0; r < AutopilotPlanner.Rows; r++)
                Assert.True(full.PathX(r) == pruned.PathX(r), $"round {round}, row {r}: {pruned.PathX(r)} instead of {full.PathX(r)}");
            if (wall && exponent == 1) Assert.True(full.LastCost >= 1e5f, $"a wall at 2 left a safe line ({full.LastCost})");
        }
    }

    [Theory]
    [InlineData(13f, 1)]
    [InlineData(13f, 11)]
    [InlineData(24f, 6)]
    public void Line_stays_inside_the_edges(float width, int exponent)
    {
        var track = TrackFixture.Straight(width: width);
        // A ball of the right number tempting the line beyond the edge.
        var p = Plan(track, 10f, 0f, exponent, Ball(1 << exponent, 30f, width / 2f + 2f));

        float limit = width / 2f - TrackFixture.Radii[exponent] - 0.5f;
        for (int r = 0; r < AutopilotPlanner.Rows; r++)
            Assert.True(MathF.Abs(p.PathX(r)) <= limit + 0.01f, $"row {r}: {p.PathX(r)} beyond {limit}");
    }

    [Fact]
    public void Track_projects_points_onto_a_curved_road()
    {
        // A quarter circle of radius 60 to the right, sampled as control points.
        var pts = new List<Vector3>();
        for (int k = 0; k <= 6; k++)
        {
            float a = k * MathF.PI / 12f;
            pts.Add(new Vector3(60f - 60f * MathF.Cos(a), 0f, 60f * MathF.Sin(a)));
        }
        var track = TrackFixture.Build(pts, 13f);

        int hint = track.Project(new Vector3(0f, 0f, 0f), -1, out float s0, out float x0);
        Assert.Equal(0f, s0, 0.3f);
        Assert.Equal(0f, x0, 0.2f);

        // Halfway round, 3 units toward the centre of the bend is 3 to the right.
        var mid = track.PointAt(track.Length / 2f, 0f);
        var inward = Vector3.Normalize(new Vector3(60f, 0f, 0f) - mid);
        track.Project(mid + inward * 3f, hint, out float s1, out float x1);
        Assert.Equal(track.Length / 2f, s1, 0.6f);
        Assert.Equal(3f, x1, 0.15f);
        Assert.Equal(60f * MathF.PI / 2f, track.Length, 1.5f);
    }
}
