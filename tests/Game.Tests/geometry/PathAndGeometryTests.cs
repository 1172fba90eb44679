/*
 * Checks two things: resampling a polyline at equal lengths along it, and finding the nearest
 * point on a line or segment. Resampling is tried on hand-worked paths, then on a random one
 * measured against a separately built table of cumulative lengths, then at its output limit and
 * with unusable steps. The nearest-point tests put the same numbers through the Vector3 and
 * Vector2 overloads, so both must agree. Each test builds its own input and no state passes
 * between them.
 */
using System.Numerics;
using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Toolkit;

public class PathAndGeometryTests
{
    /// <summary>
    /// Each row is a path, a step and the expected samples. In the second row the path is 4 long: a
    /// step of 3 uses up the 2 of the first leg and goes 1 up the next, giving (2, 1, 0). The next
    /// sample would lie at 6, past the end, so the last point is not added. Fewer than two points
    /// give an empty result.
    /// </summary>
    public static TheoryData<Vector3[], float, Vector3[]> EqualizeCases => new()
    {
        { [new(0, 0, 0), new(10, 0, 0)], 3f, [new(0, 0, 0), new(3, 0, 0), new(6, 0, 0), new(9, 0, 0)] },
        { [new(0, 0, 0), new(2, 0, 0), new(2, 2, 0)], 3f, [new(0, 0, 0), new(2, 1, 0)] },
        // A step landing on the last point includes it.
        { [new(0, 0, 0), new(4, 0, 0)], 2f, [new(0, 0, 0), new(2, 0, 0), new(4, 0, 0)] },
        { [new(0, 0, 0), new(2, 0, 0), new(2, 2, 0)], 2f, [new(0, 0, 0), new(2, 0, 0), new(2, 2, 0)] },
        // Repeated points are zero-length segments, crossed without a division by zero; the path
        // is 8 long, so the fourth step lands on its end.
        { [new(0, 0, 0), new(0, 0, 0), new(0, 5, 0), new(0, 5, 0), new(3, 5, 0)], 2f, [new(0, 0, 0), new(0, 2, 0), new(0, 4, 0), new(1, 5, 0), new(3, 5, 0)] },
        { [new(0, 0, 0), new(0, 0, 0), new(0, 5, 0), new(0, 5, 0), new(3.5f, 5, 0)], 2f, [new(0, 0, 0), new(0, 2, 0), new(0, 4, 0), new(1, 5, 0), new(3, 5, 0)] },
        { [new(1, 2, 3)], 1f, [] },
        { [], 1f, [] },
    };

    [Theory]
    [MemberData(nameof(EqualizeCases))]
    public void Equalize_samples_the_path_at_equal_lengths(Vector3[] path, float step, Vector3[] expected)
    {
        var result = PathPointEqualizer.Equalize(path.ToList(), step);
        Assert.Equal(expected.Length, result.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], result[i]) < 1e-5f, $"sample {i}: {result[i]}, expected {expected[i]}");
    }

    [Fact]
    public void Equalize_spaces_samples_by_path_length_on_a_random_polyline()
    {
        // The fixed seed repeats the same path on each run, so a failure can be reproduced.
        var rng = new Random(5);
        var path = new List<Vector3> { Vector3.Zero };
        for (int i = 0; i < 30; i++)
            path.Add(path[^1] + new Vector3((float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 3f - 1.5f));
        float total = 0f;
        var cumulative = new List<float> { 0f };
        for (int i = 1; i < path.Count; i++) cumulative.Add(total += Vector3.Distance(path[i - 1], path[i]));

        const float step = 0.7f;
        var samples = PathPointEqualizer.Equalize(path, step);
        // One sample at the start plus one per whole step that fits: a length of 10 would give
        // (int)14.28 + 1 = 15 samples.
        Assert.Equal((int)(total / step) + 1, samples.Count);
        for (int k = 0; k < samples.Count; k++)
        {
            // Where sample k should be: arc length k·step along the path.
            float s = k * step;
            // Finds the last vertex at or before s. The clamp below keeps seg + 1 inside the path
            // when s reaches the final vertex.
            int seg = cumulative.FindLastIndex(c => c <= s);
            seg = Math.Min(seg, path.Count - 2);
            var expected = Vector3.Lerp(path[seg], path[seg + 1], (s - cumulative[seg]) / (cumulative[seg + 1] - cumulative[seg]));
            // Looser than the hand-worked cases, because rounding adds up over 30 summed segments.
            Assert.True(Vector3.Distance(expected, samples[k]) < 1e-3f, $"sample {k} is {Vector3.Distance(expected, samples[k])} off");
        }
    }

    [Fact]
    public void Equalize_stops_at_the_limit_and_logs_why()
    {
        using var log = new LogCapture();
        // 1000 / 0.01 asks for about 100,000 samples, far past the limit, so the result is cut
        // short and returned, not thrown away.
        var result = PathPointEqualizer.Equalize([Vector3.Zero, new Vector3(1000f, 0f, 0f)], 0.01f);
        Assert.Equal(PathPointEqualizer.Limit, result.Count); // the first point and 10,000 samples
        var (text, type) = Assert.Single(log.Entries);
        Assert.Equal(LogType.Error, type);
        Assert.StartsWith("TooLongPath(0) 0/2\t ", text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Equalize_rejects_a_step_that_does_not_move(float step)
    {
        // NaN fails every ordered comparison, so a guard written only as step <= 0 would let it
        // through; infinity passes that test as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => PathPointEqualizer.Equalize([Vector3.Zero, Vector3.One], step));
    }

    [Theory]
    [InlineData(3f, 1f, 1.5f, 1f)]    // beyond the end
    [InlineData(1f, -2f, 0.5f, 0.5f)] // inside, off the line
    [InlineData(-1f, 4f, -0.5f, 0f)]  // before the start
    public void Nearest_time_on_a_line_and_on_its_segment(float px, float py, float lineTime, float segmentTime)
    {
        // Time is measured in lengths of vector: dot(point − begin, vector) / |vector|². For px =
        // 3 that is 6 / 4 = 1.5 on the line, clamped to 1 on the segment; py is perpendicular and
        // has no effect.
        var begin = new Vector3(0f, 0f, 5f);
        var vector = new Vector3(2f, 0f, 0f);
        var point = new Vector3(px, py, 5f);
        Assert.Equal(lineTime, GeometryUtil.GetNearestTimeInLine(begin, vector, point), 6);
        Assert.Equal(segmentTime, GeometryUtil.GetNearestTimeInLineSegment(begin, vector, point), 6);
        Assert.Equal(begin + vector * segmentTime, GeometryUtil.GetNearestInLineSegment(begin, vector, point));
        // The same layout in the plane: the line now lies at y = 5, so py is added to 5 to keep
        // the distance and the expected times.
        var b2 = new Vector2(0f, 5f);
        var v2 = new Vector2(2f, 0f);
        var p2 = new Vector2(px, 5f + py);
        Assert.Equal(lineTime, GeometryUtil.GetNearestTimeInLine(b2, v2, p2), 6);
        Assert.Equal(segmentTime, GeometryUtil.GetNearestTimeInLineSegment(b2, v2, p2), 6);
        Assert.Equal(b2 + v2 * segmentTime, GeometryUtil.GetNearestInLineSegment(b2, v2, p2));
    }

    [Fact]
    public void Nearest_point_on_a_zero_length_segment_is_its_start()
    {
        // With a zero vector the division by |vector|² would be 0 / 0, so time 0 has to be chosen
        // explicitly, which makes begin the nearest point.
        var begin = new Vector3(1f, 2f, 3f);
        Assert.Equal(0f, GeometryUtil.GetNearestTimeInLine(begin, Vector3.Zero, Vector3.One));
        Assert.Equal(begin, GeometryUtil.GetNearestInLineSegment(begin, Vector3.Zero, Vector3.One));
        Assert.Equal(Vector2.One, GeometryUtil.GetNearestInLineSegment(Vector2.One, Vector2.Zero, Vector2.Zero));
    }
}
