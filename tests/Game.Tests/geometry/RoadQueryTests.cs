/*
 * Pins down GetRoadVectors, which turns a position into the road's axes, centre point, width and
 * curvature at the nearest place on the centre line, or returns false when the position is out of
 * reach. Tests build a road with RoadFixture and call Generate before asking, except the one that
 * checks the answer without curves. Simple roads are checked against values worked out by hand.
 * Bent and random ones are checked against the FullSearch and Nearest helpers, which walk all
 * segments of the generated curves without shortcuts. The last test requires the query to allocate
 * no memory, since it is meant to be cheap to repeat.
 */
using System.Numerics;
using Nubrak;

namespace Doubleroll.Game.Tests.Geometry;

/// <summary>The road query: the answer on and off the road, ties between segments, width, axes and curvature.</summary>
public class RoadQueryTests
{
    [Fact]
    public void Two_point_road_at_the_joint_answers_the_straight_frame()
    {
        var f = RoadFixture.Straight(0f, 10f);
        f.Generator.Generate(true);

        // Points 10 apart put z = 5 at t = 0.5, where the two segments meet. The offset of 3
        // across and 1 up must vanish from the centre and leave the axes unturned.
        bool ok = f.Generator.GetRoadVectors(out var x, out var y, out var z, out var centre, out float width, out float curvature, new Vector3(3, 1, 5));

        Assert.True(ok);
        Assert.Equal(new Vector3(0, 0, 5), centre);
        Assert.Equal(Vector3.UnitZ, z);
        Assert.Equal(Vector3.UnitX, x);
        Assert.Equal(Vector3.UnitY, y);
        Assert.Equal(13f, width);
        Assert.Equal(0f, curvature);
    }

    /// <summary>
    /// Reach is one full width, 13 here, so 20 across fails. Along the road, t = 1.5 is z = 15,
    /// which leaves 15.5 just outside.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 5f)] // farther than one road width from the centre line
    [InlineData(0f, 0f, 15.5f)] // past the reach of the last segment, which runs on to t = 1.5
    [InlineData(0f, 0f, -5.5f)] // before the first segment
    public void Off_the_road_answers_false_with_the_default_frame(float px, float py, float pz)
    {
        var f = RoadFixture.Straight(0f, 10f);
        f.Generator.Generate(true);

        bool ok = f.Generator.GetRoadVectors(out var x, out var y, out var z, out var centre, out float width, out float curvature, new Vector3(px, py, pz));

        Assert.False(ok);
        // On a miss the out values are still filled in: the centre keeps the position's y and z
        // with x set to 0, and the axes are the world's. A caller that ignores the result
        // therefore reads this frame.
        Assert.Equal(new Vector3(0, py, pz), centre);
        Assert.Equal(Vector3.UnitZ, z);
        Assert.Equal(Vector3.UnitX, x);
        Assert.Equal(Vector3.UnitY, y);
        Assert.Equal(13f, width);
        Assert.Equal(0f, curvature);
    }

    [Fact]
    public void Before_generate_answers_false()
    {
        var f = RoadFixture.Straight(0f, 10f);

        // With no curves built yet, the query must return false and the fallback frame instead of
        // throwing.
        Assert.False(f.Generator.GetRoadVectors(out _, out _, out var z, out _, out float width, out _, new Vector3(0, 0, 5)));
        Assert.Equal(Vector3.UnitZ, z);
        Assert.Equal(13f, width);
    }

    [Fact]
    public void Equal_distances_the_earlier_segment_wins()
    {
        // Out along z and back: segments 1 and 3 both pass through (0, 0, 10), one heading +z,
        // the other −z, at exactly the same distance from (3, 0, 10). The heading tells which won.
        var f = new RoadFixture(
            (new Vector3(0, 0, 0), 13f, false), (new Vector3(0, 0, 10), 13f, false), (new Vector3(0, 0, 20), 13f, false),
            (new Vector3(0, 0, 10), 13f, false), (new Vector3(0, 0, 0), 13f, false));
        f.Generator.Generate(true);

        bool ok = f.Generator.GetRoadVectors(out var x, out _, out var z, out var centre, out _, out _, new Vector3(3, 0, 10));

        Assert.True(ok);
        Assert.Equal(new Vector3(0, 0, 10), centre);
        // Both candidates are 3 away, a squared distance of 9. Only a strict "nearer than"
        // comparison keeps segment 1; accepting ties would let segment 3 win and turn both z and x
        // round.
        Assert.Equal(Vector3.UnitZ, z);
        Assert.Equal(Vector3.UnitX, x);
    }

    [Fact]
    public void Width_follows_the_width_profile_and_limits_the_reach()
    {
        // Widths 8 → 16: at z = 10 (t = 1) the width is 12, so 11.9 across is on the road, 12.1 is not.
        var f = new RoadFixture((new Vector3(0, 0, 0), 8f, false), (new Vector3(0, 0, 10), 12f, false), (new Vector3(0, 0, 20), 16f, false));
        f.Generator.Generate(true);

        // The reach test compares squares: 11.9² = 141.6 is within 12² = 144, while 12.1² = 146.4
        // is not.
        Assert.True(f.Generator.GetRoadVectors(out _, out _, out _, out _, out float width, out _, new Vector3(11.9f, 0, 10)));
        Assert.Equal(12f, width, 1e-5f);
        Assert.False(f.Generator.GetRoadVectors(out _, out _, out _, out _, out _, out _, new Vector3(12.1f, 0, 10)));
        // z = 15 is t = 1.5, halfway between the widths 12 and 16, hence 14.
        Assert.True(f.Generator.GetRoadVectors(out _, out _, out _, out _, out width, out _, new Vector3(0, 0, 15)));
        Assert.Equal(14f, width, 1e-5f);
    }

    [Fact]
    public void Curved_road_axes_are_orthonormal_and_curvature_is_measured_at_the_ball()
    {
        var f = new RoadFixture(
            (new Vector3(0, 0, 0), 13f, false), (new Vector3(0, 0, 20), 13f, false), (new Vector3(15, -2, 35), 13f, false),
            (new Vector3(15, -4, 55), 13f, false), (new Vector3(0, -4, 75), 13f, false));
        f.Generator.Generate(true);
        var curves = f.Generator.RouteCurves!;

        for (float pz = 2f; pz < 70f; pz += 3.7f)
        {
            var position = new Vector3(5f, 1f, pz);
            // Positions out of the road's reach have no frame to compare, so the sweep moves on.
            if (!f.Generator.GetRoadVectors(out var x, out var y, out var z, out var centre, out _, out float curvature, position)) continue;

            Assert.Equal(1f, x.Length(), 1e-5f);
            Assert.Equal(1f, y.Length(), 1e-5f);
            Assert.Equal(1f, z.Length(), 1e-5f);
            Assert.Equal(0f, Vector3.Dot(x, z), 1e-5f);
            Assert.Equal(0f, Vector3.Dot(x, y), 1e-5f);
            Assert.Equal(0f, x.Y, 1e-6f); // across the road stays level
            // The nearest segment is the one the answer came from; curvature is that segment's at the answer's t.
            int k = Nearest(curves, position, out float t);
            // The step of 0.01 is part of the expected value: curvature sampled with another step
            // could differ by more than the tolerance.
            Assert.Equal(curves[k].EvaluateCurvature(t, 0.01f), curvature, 1e-5f);
            QuadraticBSplineTests.AssertClose(curves[k].Evaluate(t), centre, 1e-4f);
        }
    }

    [Fact]
    public void Skipping_far_segments_changes_no_answer()
    {
        // The query rejects segments by a bound before solving; on a tight, hilly road with
        // varying widths every answer must equal the full search over all segments, also at the
        // edge of the reach where the bound is closest.
        var rng = new Random(9);
        // The fixed seed makes a failure repeatable. Points advance 4 to 14 along z while
        // wandering up to 8 sideways and 2 in height, with widths from 6 to 20, so neighbouring
        // segments often compete for the same position.
        var pts = new (Vector3, float, bool)[24];
        var at = Vector3.Zero;
        for (int i = 0; i < pts.Length; i++)
        {
            at += new Vector3((float)(rng.NextDouble() * 16 - 8), (float)(rng.NextDouble() * 4 - 2), 4f + (float)rng.NextDouble() * 10f);
            pts[i] = (at, 6f + (float)rng.NextDouble() * 14f, i == 12);
        }
        var f = new RoadFixture(pts);
        f.Generator.Generate(true);
        var curves = f.Generator.RouteCurves!;
        var widths = f.Generator.WidthCurves!;

        int onRoad = 0;
        for (int trial = 0; trial < 4000; trial++)
        {
            float t = (float)(rng.NextDouble() * (pts.Length - 1));
            // Segment k covers t from k - 0.5 to k + 0.5, so rounding t gives the segment to
            // evaluate. t stays within 0 to 23 and there is one segment per point, which keeps the
            // index in range.
            var c = curves[(int)MathF.Round(t)].Evaluate(t);
            // Offsets reach 20 sideways and 10 in the other directions, beyond many of the widths,
            // so the trials give both hits and misses as well as positions near the limit.
            var p = c + new Vector3((float)(rng.NextDouble() * 40 - 20), (float)(rng.NextDouble() * 20 - 10), (float)(rng.NextDouble() * 20 - 10));

            bool ok = f.Generator.GetRoadVectors(out _, out _, out var z, out var centre, out float width, out float curvature, p);
            bool expected = FullSearch(curves, widths, p, out var ez, out var ecentre, out float ewidth, out float ecurvature);

            Assert.Equal(expected, ok);
            if (!ok) continue;
            onRoad++;
            // These comparisons are exact, without tolerance: the bound may skip work but must not
            // change the arithmetic for the winning segment. The tangent from the search is raw,
            // so it is normalised first.
            Assert.Equal(ecentre, centre);
            Assert.Equal(Vector3.Normalize(ez), z);
            Assert.Equal(ewidth, width);
            Assert.Equal(ecurvature, curvature);
        }
        // Misses skip the value checks above, so this makes sure enough trials got that far.
        Assert.True(onRoad > 500, $"only {onRoad} positions were on the road");
    }

    [Fact]
    public void Query_allocates_nothing()
    {
        var f = RoadFixture.Straight(0f, 10f, 20f, 30f, 40f);
        f.Generator.Generate(true);
        var p = new Vector3(2f, 0.5f, 17f);
        // One call before measuring keeps any first-call cost out of the count.
        f.Generator.GetRoadVectors(out _, out _, out _, out _, out _, out _, p);

        float sum = 0f;
        long allocated = AllocationProbe.LeastOf(3, () =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // z runs from 17 to just under 27 and crosses the joint at 25, so the measurement
                // covers a change of segment too.
                f.Generator.GetRoadVectors(out _, out _, out _, out var centre, out _, out _, p + new Vector3(0, 0, i * 0.01f));
                sum += centre.Z;
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(sum > 0f);
    }

    /// <summary>The query's rule over every segment: strictly nearer than the best so far and within one width.</summary>
    private static bool FullSearch(IReadOnlyList<QuadraticBSpline3> curves, IReadOnlyList<QuadraticBSpline> widths, Vector3 p,
        out Vector3 z, out Vector3 centre, out float width, out float curvature)
    {
        z = Vector3.UnitZ;
        centre = default;
        width = 0f;
        curvature = 0f;
        float bestS = float.MaxValue;
        int bestK = -1;
        for (int k = 0; k < curves.Count; k++)
        {
            // A segment with no nearest point inside its own range takes no part.
            if (!curves[k].GetNearest(out var n, out var tangent, out float t, p, 0.001f)) continue;
            float s = Vector3.DistanceSquared(n, p);
            float w = widths[k].Evaluate(t);
            // The width test belongs to each segment and comes before it can become the best. With
            // one segment 8 away and 7 wide, and another 10 away and 12 wide, the first is refused
            // (64 > 49) and the second wins (100 <= 144). Picking the nearest first and testing
            // its width afterwards would answer false.
            if (s < bestS && s <= w * w)
            {
                bestS = s;
                bestK = k;
                centre = n;
                z = tangent;
                width = w;
                curvature = curves[k].EvaluateCurvature(t, 0.01f);
            }
        }
        return bestK >= 0;
    }

    /// <summary>
    /// Finds the nearest segment with no width limit, returning -1 if none has a nearest point. It
    /// agrees with the query on the curved road because the width is 13 throughout: if the nearest
    /// segment is out of reach, so are the others.
    /// </summary>
    private static int Nearest(IReadOnlyList<QuadraticBSpline3> curves, Vector3 p, out float bestT)
    {
        int best = -1;
        float bestS = float.MaxValue;
        bestT = 0f;
        for (int k = 0; k < curves.Count; k++)
        {
            if (!curves[k].GetNearest(out var n, out _, out float t, p, 0.001f)) continue;
            float s = Vector3.DistanceSquared(n, p);
            if (s < bestS) { bestS = s; best = k; bestT = t; }
        }
        return best;
    }
}
