using System.Numerics;
using BenchmarkDotNet.Attributes;
using Doubleroll.Engine;

namespace Doubleroll.Bench;

/// <summary>
/// A 60-point winding road: one road query (the per-physics-step cost), the same question
/// answered by dense sampling of every segment (1,000 samples each), and building the meshes.
/// Also one query on a 60-point nearly straight road (points off a line by a few ten-thousandths,
/// as rounded authored coordinates leave them), where every segment's cubic is nearly quadratic.
/// </summary>
[MemoryDiagnoser]
public class RoadBench
{
    private const int PointCount = 60;
    private const int DenseSamples = 1000;

    private RoadGenerator _road = null!;
    private RoadGenerator _straight = null!;
    private Vector3[] _queries = null!;
    private Vector3[] _straightQueries = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogType.Error;
        Runtime.Reset();
        var obj = new SceneObject("Road");
        _road = obj.AddComponent<RoadGenerator>();
        var root = new SceneObject("Points", obj);
        _road.PointsRoot = root.Transform;
        for (int i = 0; i < PointCount; i++)
        {
            var p = new SceneObject("P" + i, root);
            p.Transform.Position = new Vector3(12f * MathF.Sin(i * 0.45f), -0.8f * i, 14f * i);
            p.AddComponent<RoadPoint>().Configure(11f + 3f * MathF.Sin(i * 0.3f), isEnd: i == 30);
        }
        _road.Generate(false);
        _queries = Queries(_road, new Random(5));

        var straightObj = new SceneObject("Straight");
        _straight = straightObj.AddComponent<RoadGenerator>();
        var straightRoot = new SceneObject("Points", straightObj);
        _straight.PointsRoot = straightRoot.Transform;
        for (int i = 0; i < PointCount; i++)
        {
            var p = new SceneObject("P" + i, straightRoot);
            p.Transform.Position = new Vector3(3.3f + 0.0007f * (i % 3), -0.8f * i, 14f * i);
            p.AddComponent<RoadPoint>().Configure(13f, isEnd: false);
        }
        _straight.Generate(false);
        _straightQueries = Queries(_straight, new Random(6));
    }

    /// <summary>Positions a ball might have: on the road, a few units off the centre line, spread along it.</summary>
    private static Vector3[] Queries(RoadGenerator road, Random rng)
    {
        var queries = new Vector3[256];
        var curves = road.RouteCurves!;
        for (int i = 0; i < queries.Length; i++)
        {
            float t = (float)(rng.NextDouble() * (PointCount - 1));
            var c = curves[(int)MathF.Round(t)].Evaluate(t);
            queries[i] = c + new Vector3((float)(rng.NextDouble() * 8 - 4), 0.5f, 0f);
        }
        return queries;
    }

    [Benchmark]
    public float GetRoadVectors()
    {
        var p = _queries[_next++ & 255];
        _road.GetRoadVectors(out _, out _, out var z, out var centre, out float width, out float curvature, p);
        return centre.X + z.Y + width + curvature;
    }

    [Benchmark]
    public float GetRoadVectorsNearlyStraight()
    {
        var p = _straightQueries[_next++ & 255];
        _straight.GetRoadVectors(out _, out _, out var z, out var centre, out float width, out float curvature, p);
        return centre.X + z.Y + width + curvature;
    }

    [Benchmark]
    public float DenseSampling()
    {
        var p = _queries[_next++ & 255];
        var curves = _road.RouteCurves!;
        float best = float.MaxValue;
        for (int k = 0; k < curves.Count; k++)
        {
            var s = curves[k];
            for (int i = 0; i <= DenseSamples; i++)
            {
                float d = Vector3.DistanceSquared(s.EvaluateRaw(-0.5f + (float)i / DenseSamples), p);
                if (d < best) best = d;
            }
        }
        return best;
    }

    [Benchmark]
    public int Generate()
    {
        _road.Generate(false);
        return _road.FloorRenderer!.Mesh!.VertexCount;
    }
}
