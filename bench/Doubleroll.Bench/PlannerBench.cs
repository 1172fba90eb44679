using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nubrak;

namespace Doubleroll.Bench;

/// <summary>
/// One plan of the autopilot (every 0.1 s of game time in its runs): a straight 13-unit road,
/// 30 balls of four numbers and 6 traps ahead, the ball at 4 rolling at 10 units a second.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PlannerBench
{
    private static readonly float[] s_radii = Enumerable.Range(0, 12).Select(e => 0.5f + 0.1f * Math.Max(0, e - 1)).ToArray();

    private RoadTrack _track = null!;
    private AutopilotPlanner _planner = null!;
    private TrackObject[] _objects = null!;

    /// <summary>Every cell searched, as before the search left out the cells that cannot matter (the same line).</summary>
    [Params(false, true)]
    public bool Exhaustive { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var p = new List<Vector3>();
        for (float z = 0f; z <= 400f; z += 20f) p.Add(new Vector3(0f, 0f, z));
        var route = new List<QuadraticBSpline3>();
        var widths = new List<QuadraticBSpline>();
        for (int i = 0; i < p.Count; i++)
        {
            var prev = i > 0 ? p[i - 1] : 2f * p[i] - p[1];
            var next = i < p.Count - 1 ? p[i + 1] : 2f * p[i] - p[^2];
            route.Add(new QuadraticBSpline3(prev, p[i], next, i));
            widths.Add(new QuadraticBSpline(13f, 13f, 13f, i));
        }
        _track = RoadTrack.FromCurves(route, widths, new bool[p.Count]);
        _planner = new AutopilotPlanner(_track.MaxWidth) { Exhaustive = Exhaustive };
        var rng = new Random(5);
        var objects = new List<TrackObject>();
        for (int i = 0; i < 30; i++)
        {
            int number = 2 << rng.Next(4);
            float r = s_radii[System.Numerics.BitOperations.Log2((uint)number)];
            objects.Add(new TrackObject { Kind = TrackObjectKind.Ball, S = 25f + 2.2f * i, X = rng.NextSingle() * 9f - 4.5f, Number = number, HalfAlong = r, HalfAcross = r });
        }
        for (int i = 0; i < 6; i++)
            objects.Add(new TrackObject { Kind = TrackObjectKind.Trap, S = 30f + 9f * i, X = rng.NextSingle() * 8f - 4f, HalfAlong = 0.5f, HalfAcross = 1f });
        _objects = [.. objects];
    }

    [Benchmark]
    public float Plan()
    {
        _planner.Plan(_track, 20f, 0.5f, 2, 10f, _objects, s_radii);
        return _planner.LastCost;
    }
}
