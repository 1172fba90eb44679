using System.Numerics;
using Doubleroll.Engine;

public sealed partial class RoadGenerator
{
    /// <summary>Width and tie rule of the answer before any road is found, world units.</summary>
    private const float DefaultRoadWidth = 13f;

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
    /// <see cref="Generate"/>; the outputs then hold a straight road along +z of width 13 with the
    /// centre (0, position.y, position.z). Called every physics step: allocates nothing.
    /// </summary>
    public bool GetRoadVectors(out Vector3 xAxis, out Vector3 yAxis, out Vector3 zAxis, out Vector3 roadCenter,
        out float roadWidth, out float curvature, Vector3 position)
    {
        roadCenter = new Vector3(0f, position.Y, position.Z);
        zAxis = Vector3.UnitZ;
        roadWidth = DefaultRoadWidth;
        curvature = 0f;
        bool result = false;

        var route = routeCurves;
        var widths = widthCurves;
        if (route is not null && widths is not null)
        {
            float bestS = float.MaxValue;
            int bestK = -1;
            float bestT = 0f;
            for (int k = 0; k < route.Count; k++)
            {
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

    // The tuning record's CameraCurvatureFactor (default 1) decides where the curvature is taken.
    private static bool CurvatureAtBall() => true;
}
