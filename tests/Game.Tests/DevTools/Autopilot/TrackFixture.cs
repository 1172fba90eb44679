using System.Numerics;
using Nubrak;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>Road tracks built from control points as the road generator builds them, without a scene.</summary>
internal static class TrackFixture
{
    /// <summary>Ball radius by exponent as the ball templates have it: 0.5 at 2, 0.1 more per doubling.</summary>
    public static readonly float[] Radii = Enumerable.Range(0, 12).Select(e => 0.5f + 0.1f * Math.Max(0, e - 1)).ToArray();

    /// <summary>A straight road along +z from 0 to <paramref name="length"/>, points every 20, of one width.</summary>
    public static RoadTrack Straight(float length = 200f, float width = 13f, int gapAfterPoint = -1)
    {
        var pts = new List<Vector3>();
        for (float z = 0f; z <= length + 0.01f; z += 20f) pts.Add(new Vector3(0f, 0f, z));
        return Build(pts, width, gapAfterPoint);
    }

    public static RoadTrack Build(IReadOnlyList<Vector3> p, float width, int gapAfterPoint = -1)
    {
        int n = p.Count;
        var route = new List<QuadraticBSpline3>();
        var widths = new List<QuadraticBSpline>();
        for (int i = 0; i < n; i++)
        {
            var prev = i > 0 ? p[i - 1] : 2f * p[i] - p[1];
            var next = i < n - 1 ? p[i + 1] : 2f * p[i] - p[n - 2];
            route.Add(new QuadraticBSpline3(prev, p[i], next, i));
            widths.Add(new QuadraticBSpline(width, width, width, i));
        }
        var ends = new bool[n];
        if (gapAfterPoint >= 0) ends[gapAfterPoint] = true;
        return RoadTrack.FromCurves(route, widths, ends);
    }
}
