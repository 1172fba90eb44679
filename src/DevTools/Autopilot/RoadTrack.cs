using System.Numerics;
using Nubrak;

/// <summary>
/// The road as the autopilot reads it: the centre curve sampled by distance along it (world units),
/// with the direction across (to the right), the width and whether a place lies in a gap between
/// two road pieces (no floor there: only a bridge). Built once when a level starts (it allocates
/// then); the queries allocate nothing. Main thread only.
/// </summary>
public sealed class RoadTrack
{
    private const int SamplesPerSegment = 16;

    private readonly float[] _s;
    private readonly Vector3[] _pos;
    private readonly Vector3[] _right;
    private readonly float[] _width;
    private readonly bool[] _gap;

    private RoadTrack(float[] s, Vector3[] pos, Vector3[] right, float[] width, bool[] gap)
    {
        _s = s;
        _pos = pos;
        _right = right;
        _width = width;
        _gap = gap;
        float max = 0f;
        foreach (float w in width) max = MathF.Max(max, w);
        MaxWidth = max;
    }

    /// <summary>Length of the centre curve, world units.</summary>
    public float Length => _s[^1];

    /// <summary>Widest place of the road, world units.</summary>
    public float MaxWidth { get; }

    /// <summary>Number of samples (for tests).</summary>
    public int Count => _s.Length;

    /// <summary>
    /// Samples the road of <paramref name="road"/> after its <see cref="RoadGenerator.Generate"/>; null
    /// when it has no curve. The pieces' end points mark the gaps.
    /// </summary>
    public static RoadTrack? FromGenerator(RoadGenerator road)
    {
        var route = road.RouteCurves;
        var widths = road.WidthCurves;
        if (route is null || widths is null || route.Count < 2) return null;
        var ends = new bool[route.Count];
        if (road.PointsRoot is { } root)
        {
            var points = new List<RoadPoint>();
            RoadGenerator.CollectRoadPoints(points, root);
            for (int i = 0; i < points.Count && i < ends.Length; i++) ends[i] = points[i].IsEnd;
        }
        return FromCurves(route, widths, ends);
    }

    /// <summary>Samples segments built as the road generator builds them; <paramref name="isEnd"/>[k] marks point k as a piece's end.</summary>
    public static RoadTrack FromCurves(IReadOnlyList<QuadraticBSpline3> route, IReadOnlyList<QuadraticBSpline> widths, IReadOnlyList<bool> isEnd)
    {
        int n = route.Count;
        int count = (n - 1) * SamplesPerSegment + 1;
        var s = new float[count];
        var pos = new Vector3[count];
        var right = new Vector3[count];
        var width = new float[count];
        var gap = new bool[count];
        float total = 0f;
        for (int j = 0; j < count; j++)
        {
            float t = (float)j / SamplesPerSegment;
            int k = Math.Clamp((int)MathF.Round(t), 0, n - 1);
            route[k].Evaluate(out var p, out var tangent, t);
            if (j > 0) total += Vector3.Distance(pos[j - 1], p);
            s[j] = total;
            pos[j] = p;
            var x = Vector3.Cross(Vector3.UnitY, tangent);
            right[j] = x.LengthSquared() > 1e-12f ? Vector3.Normalize(x) : Vector3.UnitX;
            width[j] = widths[k].Evaluate(t);
            int i = (int)MathF.Floor(t);
            gap[j] = i < n - 1 && i < isEnd.Count && isEnd[i] && t > i && t < i + 1;
        }
        return new RoadTrack(s, pos, right, width, gap);
    }

    /// <summary>
    /// Where <paramref name="p"/> lies relative to the road: distance along it and signed offset
    /// across (positive to the right), from the nearest sample in the plan view. Searches around
    /// <paramref name="hint"/> (the index of an earlier answer, or −1 for the whole road) and
    /// returns the sample index to pass as the next hint.
    /// </summary>
    public int Project(Vector3 p, int hint, out float s, out float x)
    {
        int lo = 0, hi = _s.Length - 1;
        if (hint >= 0)
        {
            lo = Math.Max(0, hint - 6 * SamplesPerSegment);
            hi = Math.Min(_s.Length - 1, hint + 6 * SamplesPerSegment);
        }
        int best = lo;
        float bestD = float.MaxValue;
        for (int j = lo; j <= hi; j++)
        {
            float dx = p.X - _pos[j].X, dz = p.Z - _pos[j].Z, dy = p.Y - _pos[j].Y;
            float d = dx * dx + dz * dz + 0.25f * dy * dy;
            if (d < bestD)
            {
                bestD = d;
                best = j;
            }
        }
        var r = _right[best];
        var fwd = new Vector3(-r.Z, 0f, r.X); // right = up × forward, so forward = right × up
        var d3 = p - _pos[best];
        x = Vector3.Dot(d3, r);
        s = _s[best] + Vector3.Dot(d3, fwd);
        return best;
    }

    /// <summary>The road at distance <paramref name="s"/> (clamped): width, and whether it is a gap.</summary>
    public void At(float s, out float width, out bool inGap)
    {
        int j = Index(s);
        width = _width[j];
        inGap = _gap[j];
    }

    /// <summary>World position of the point at distance <paramref name="s"/> along the road and <paramref name="x"/> across it.</summary>
    public Vector3 PointAt(float s, float x)
    {
        int j = Index(s);
        return _pos[j] + _right[j] * x;
    }

    private int Index(float s)
    {
        if (s <= 0f) return 0;
        if (s >= _s[^1]) return _s.Length - 1;
        int lo = 0, hi = _s.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_s[mid] <= s) lo = mid; else hi = mid;
        }
        return s - _s[lo] < _s[hi] - s ? lo : hi;
    }
}
