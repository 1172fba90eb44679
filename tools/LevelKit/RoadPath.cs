using System.Numerics;
using Nubrak;

namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// Turns the road lines of a description into control points (a turtle that starts at the
/// origin heading +z), then evaluates the centre curve exactly as the game's road generator
/// builds it (uniform quadratic B-spline segments with mirrored ends, one per point), so objects
/// are placed by distance along the real curve. The finished road is moved across so that it
/// ends at x = 0 heading +z, where the goal stands; the goal's centring pull works toward x = 0.
/// </summary>
public sealed class RoadPath
{
    /// <summary>Height of the road's first point; the trap zone and the sea lie well below it.</summary>
    public const float BaseHeight = 6f;

    /// <summary>Width the road must have where it meets the goal (the goal's deck is this wide).</summary>
    public const float GoalWidth = 13f;

    /// <summary>
    /// Road laid behind the described start, straight on, so that the start camera (which stands
    /// behind the ball) sees road under it rather than the slab's end. Distances in a description
    /// count from the end of the run-up.
    /// </summary>
    public const float RunUp = 30f;

    private const int SamplesPerSegment = 48;

    private readonly List<RoadSample> _samples = new();

    public IReadOnlyList<RoadPoint3> Points { get; }
    public IReadOnlyList<RoadSample> Samples => _samples;

    /// <summary>Length of the centre curve from the first to the last point, world units.</summary>
    public float Length => _samples[^1].S;

    /// <summary>The gaps as (start, end) distances along the road.</summary>
    public IReadOnlyList<(float from, float to)> Gaps { get; }

    private RoadPath(List<RoadPoint3> points)
    {
        Points = points;
        Sample();
        var gaps = new List<(float, float)>();
        for (int i = 0; i + 1 < points.Count; i++)
            if (points[i].IsEnd) gaps.Add((DistanceAtParameter(i), DistanceAtParameter(i + 1)));
        Gaps = gaps;
    }

    public static RoadPath Build(LevelDescription desc)
    {
        var pts = new List<RoadPoint3>();
        var pos = new Vector3(0f, BaseHeight, 0f);
        void Start(float w)
        {
            pts.Add(new RoadPoint3(pos - new Vector3(0f, 0f, RunUp), w, false));
            pts.Add(new RoadPoint3(pos, w, false));
        }
        float heading = 0f; // radians; 0 is +z, positive turns right (+x)
        float width = GoalWidth, step = 20f;
        RoadCommand last = default;
        float afterGap = 0f;
        void Add(Vector3 p, float w) => pts.Add(new RoadPoint3(p, w, false));

        foreach (var c in desc.Road)
        {
            switch (c.Kind)
            {
                case RoadCommandKind.Width: width = c.Value; break;
                case RoadCommandKind.Step: step = c.Value; break;
                case RoadCommandKind.Straight:
                {
                    if (pts.Count == 0) Start(width);
                    var dir = Dir(heading);
                    float length = c.Length;
                    if (afterGap > 0f)
                    {
                        // The point after a gap's far end stands as far again, so the piece starts exactly there.
                        if (length < afterGap + 1f) throw LevelBuildException.At(desc.File, c.Line, $"the straight after a gap must be longer than the gap ({afterGap})");
                        pos += dir * afterGap + new Vector3(0f, c.Rise * afterGap / c.Length, 0f);
                        Add(pos, width);
                        length -= afterGap;
                        afterGap = 0f;
                    }
                    int n = Math.Max(1, (int)MathF.Round(length / step));
                    float rise = c.Rise * length / c.Length;
                    for (int k = 1; k <= n; k++)
                    {
                        pos += dir * (length / n) + new Vector3(0f, rise / n, 0f);
                        Add(pos, width);
                    }
                    last = c;
                    break;
                }
                case RoadCommandKind.Turn:
                {
                    if (pts.Count == 0) Start(width);
                    float total = c.Angle * MathF.PI / 180f;
                    float arc = MathF.Abs(total) * c.Radius;
                    int n = Math.Max(2, (int)MathF.Ceiling(arc / MathF.Min(step, c.Radius * 0.5f)));
                    float d = total / n;
                    float chord = 2f * c.Radius * MathF.Sin(MathF.Abs(d) / 2f);
                    for (int k = 1; k <= n; k++)
                    {
                        heading += d / 2f;
                        pos += Dir(heading) * chord + new Vector3(0f, c.Rise / n, 0f);
                        heading += d / 2f;
                        Add(pos, width);
                    }
                    last = c;
                    break;
                }
                case RoadCommandKind.Gap:
                {
                    if (pts.Count < 3 || last.Kind != RoadCommandKind.Straight)
                        throw LevelBuildException.At(desc.File, c.Line, "a gap must follow a straight (the bridge across it is straight)");
                    // The curve passes a point exactly only when its neighbours are equally far on
                    // both sides: put one more point a gap's length before the end, and (in the next
                    // straight) one a gap's length after the far side, so the gap is as long as asked.
                    var end = pts[^1];
                    var before = pts[^2].Position;
                    var dir = Dir(heading);
                    if (Vector3.Distance(before, end.Position) > c.Length + 0.5f)
                        pts.Insert(pts.Count - 1, new RoadPoint3(end.Position - dir * c.Length, end.Width, false));
                    pts[^1] = end with { IsEnd = true };
                    pos += dir * c.Length;
                    Add(pos, width);
                    afterGap = c.Length;
                    last = c;
                    break;
                }
            }
        }
        if (pts.Count < 4) throw LevelBuildException.At(desc.File, desc.Road[^1].Line, "the road needs at least two points after the run-up");

        // The goal stands at x = 0 facing +z: the road must end heading that way, at the goal's width.
        float turned = heading * 180f / MathF.PI;
        if (MathF.Abs(MathF.IEEERemainder(turned, 360f)) > 0.01f)
            throw LevelBuildException.At(desc.File, desc.Road[^1].Line, $"the road ends turned {turned:0.#}° from +z; its bends must add up to a whole turn so it meets the goal straight");
        if (last.Kind != RoadCommandKind.Straight)
            throw LevelBuildException.At(desc.File, desc.Road[^1].Line, "the road must end with a straight into the goal");
        if (MathF.Abs(pts[^1].Width - GoalWidth) > 0.01f || MathF.Abs(pts[^2].Width - GoalWidth) > 0.01f)
            throw LevelBuildException.At(desc.File, desc.Road[^1].Line, $"the last two points must be {GoalWidth} wide, as the goal is");
        if (pts[^2].IsEnd) throw LevelBuildException.At(desc.File, desc.Road[^1].Line, "the road cannot end with a gap");

        float shift = -pts[^1].Position.X;
        for (int i = 0; i < pts.Count; i++) pts[i] = pts[i] with { Position = pts[i].Position + new Vector3(shift, 0f, 0f) };
        return new RoadPath(pts);
    }

    private static Vector3 Dir(float heading) => new(MathF.Sin(heading), 0f, MathF.Cos(heading));

    /// <summary>The segments of point <paramref name="i"/>, built as the road generator builds them.</summary>
    public (QuadraticBSpline3 route, QuadraticBSpline width) Segment(int i)
    {
        int n = Points.Count;
        var p = Points[i].Position;
        float w = Points[i].Width;
        var pPrev = i > 0 ? Points[i - 1].Position : 2f * p - Points[1].Position;
        var pNext = i < n - 1 ? Points[i + 1].Position : 2f * p - Points[n - 2].Position;
        float wPrev = i > 0 ? Points[i - 1].Width : 2f * w - Points[1].Width;
        float wNext = i < n - 1 ? Points[i + 1].Width : 2f * w - Points[n - 2].Width;
        return (new QuadraticBSpline3(pPrev, p, pNext, i), new QuadraticBSpline(wPrev, w, wNext, i));
    }

    private void Sample()
    {
        int n = Points.Count;
        float s = 0f;
        Vector3 prev = Points[0].Position;
        for (int i = 0; i < n; i++)
        {
            var (route, width) = Segment(i);
            float t0 = i == 0 ? 0f : i - 0.5f, t1 = i == n - 1 ? n - 1 : i + 0.5f;
            int first = i == 0 ? 0 : 1;
            for (int k = first; k <= SamplesPerSegment; k++)
            {
                float t = t0 + (t1 - t0) * k / SamplesPerSegment;
                route.Evaluate(out var p, out var tangent, t);
                s += Vector3.Distance(prev, p);
                prev = p;
                var f = Vector3.Normalize(tangent);
                var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
                _samples.Add(new RoadSample(s, t, p, f, right, width.Evaluate(t), IsGap(t)));
            }
        }
    }

    private bool IsGap(float t)
    {
        int i = (int)MathF.Floor(t);
        return i >= 0 && i < Points.Count - 1 && Points[i].IsEnd && t > i;
    }

    /// <summary>Distance along the road of curve parameter <paramref name="t"/>.</summary>
    public float DistanceAtParameter(float t)
    {
        for (int k = 1; k < _samples.Count; k++)
            if (_samples[k].T >= t)
            {
                var a = _samples[k - 1];
                var b = _samples[k];
                float f = b.T > a.T ? (t - a.T) / (b.T - a.T) : 0f;
                return a.S + (b.S - a.S) * f;
            }
        return Length;
    }

    /// <summary>The road at distance <paramref name="s"/> (clamped to the road), interpolated between samples.</summary>
    public RoadSample At(float s)
    {
        if (s <= 0f) return _samples[0];
        if (s >= Length) return _samples[^1];
        int lo = 0, hi = _samples.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_samples[mid].S <= s) lo = mid; else hi = mid;
        }
        var a = _samples[lo];
        var b = _samples[hi];
        float f = b.S > a.S ? (s - a.S) / (b.S - a.S) : 0f;
        var fwd = Vector3.Normalize(Vector3.Lerp(a.Forward, b.Forward, f));
        return new RoadSample(s, a.T + (b.T - a.T) * f, Vector3.Lerp(a.Position, b.Position, f), fwd,
            Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd)), a.Width + (b.Width - a.Width) * f, a.InGap || b.InGap);
    }

    /// <summary>
    /// Places where the road comes back near itself: two places farther apart along the road than
    /// a few widths whose centres are closer than their half widths plus <paramref name="margin"/>.
    /// The road query answers with the nearest centre line, so such a road would confuse it.
    /// </summary>
    public (float s1, float s2, float distance)? FindSelfApproach(float margin)
    {
        for (int a = 0; a < _samples.Count; a += 4)
            for (int b = a + 4; b < _samples.Count; b += 4)
            {
                var p = _samples[a];
                var q = _samples[b];
                float need = (p.Width + q.Width) / 2f + margin;
                if (q.S - p.S < 3f * need) continue;
                float d = Vector3.Distance(p.Position, q.Position);
                if (d < need) return (p.S, q.S, d);
            }
        return null;
    }
}
