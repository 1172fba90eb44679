using System.Numerics;
using Doubleroll.Engine;

public sealed partial class RoadGenerator
{
    /// <summary>Local-parameter slack at the segment ends, so a point on a joint is found by both neighbours.</summary>
    private const float SegmentSlack = 0.001f;

    /// <summary>Parameter step of the curvature's central difference.</summary>
    private const float CurvatureStep = 0.01f;

    /// <summary>
    /// The road frame at <paramref name="position"/>: the nearest point of the centre curve over all
    /// segments that lies within one road width of the position (the earlier segment on a tie),
    /// the road's axes there (<paramref name="xAxis"/> across to the right, <paramref name="yAxis"/>
    /// up, <paramref name="zAxis"/> along), its width and its curvature (turning of the unit tangent
    /// per unit of the curve parameter). Returns false when no segment qualifies, or before
    /// <see cref="Generate"/>; the outputs then hold <see cref="RoadFrame.Straight"/> at the
    /// position's height and place along +z. Called every physics step: allocates nothing.
    /// </summary>
    public bool GetRoadVectors(out Vector3 xAxis, out Vector3 yAxis, out Vector3 zAxis, out Vector3 roadCenter,
        out float roadWidth, out float curvature, Vector3 position)
    {
        var straight = RoadFrame.Straight(position.Y, position.Z);
        roadCenter = straight.Center;
        zAxis = straight.ZAxis;
        roadWidth = straight.Width;
        curvature = straight.Curvature;
        bool result = false;

        var route = routeCurves;
        var widths = widthCurves;
        if (route is not null && widths is not null)
        {
            float bestS = float.MaxValue;
            int bestK = -1;
            float bestT = 0f;
            var reach = _segmentReach;
            for (int k = 0; k < route.Count; k++)
            {
                // Cheap rejection: every point of segment k lies within reach.W of its middle and
                // no width on it exceeds that either, so a position farther away can never pass
                // the width test below. Skipping it changes no answer.
                if (k < reach.Length)
                {
                    var r = reach[k];
                    float dx = position.X - r.X, dy = position.Y - r.Y, dz = position.Z - r.Z;
                    if (dx * dx + dy * dy + dz * dz > r.W * r.W) continue;
                }
                if (!route[k].GetNearest(out var nearest, out var tangent, out float t, position, SegmentSlack)) continue;
                float s = Vector3.DistanceSquared(nearest, position);
                float w = widths[k].Evaluate(t);
                if (s < bestS && s <= w * w)
                {
                    bestS = s;
                    bestK = k;
                    bestT = t;
                    roadCenter = nearest;
                    zAxis = tangent;
                    roadWidth = w;
                    result = true;
                }
            }
            if (bestK >= 0)
            {
                // With the camera's smoothed curvature term the road reports the curvature at the
                // ball; without it the camera takes the raw value, measured at the segment's middle.
                float at = CurvatureAtBall() ? bestT : bestK;
                curvature = route[bestK].EvaluateCurvature(at, CurvatureStep);
            }
        }

        zAxis = zAxis.Normalized();
        xAxis = Vector3.Cross(Vector3.UnitY, zAxis).Normalized();
        yAxis = Vector3.Cross(zAxis, xAxis);
        return result;
    }

    /// <summary>
    /// For each segment: its middle point and a bound on the distance from there to any point of
    /// the segment over the admissible range, plus the largest |width| on it, with a margin for
    /// rounding. Built with the curves.
    /// </summary>
    private void ComputeSegmentReach()
    {
        var route = routeCurves!;
        var widths = widthCurves!;
        var reach = new Vector4[route.Count];
        // |u| ≤ 0.5 + slack on the admissible range.
        const float umax = 0.5f + SegmentSlack;
        for (int k = 0; k < reach.Length; k++)
        {
            var c = route[k];
            var w = widths[k];
            float extent = c.A1.Length() * umax + c.A2.Length() * umax * umax;
            float widest = MathF.Abs(w.A0) + MathF.Abs(w.A1) * umax + MathF.Abs(w.A2) * umax * umax;
            float r = (extent + widest) * 1.001f + 1e-3f;
            reach[k] = new Vector4(c.A0, r);
        }
        _segmentReach = reach;
    }

    // Where the curvature is taken follows the tuning record: CameraCurvatureFactor > 0 (the
    // default is 6) means at the ball. Without a hub (tools, tests) the default holds.
    private static bool CurvatureAtBall() =>
        CoreServices.Instance is not { IsDestroyed: false } hub || hub.RemoteConfig is not { } config || config.CameraCurvatureFactor > 0f;
}
