using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nubrak;

namespace Doubleroll.Bench;

/// <summary>
/// The framework toolkit's per-call work: stepping manual routines, evaluating the splines and
/// the B-spline, and the priority queue. Every one should allocate nothing per call.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ToolkitBench
{
    private ManualCoroutineRunner _runner = null!;
    private NaturalCubicSpline _natural = null!;
    private BSpline3d _bspline = null!;
    private PriorityQueue<int> _queue = null!;
    private int[] _values = null!;

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runner = new ManualCoroutineRunner();
        for (int i = 0; i < 100; i++) _runner.Start(Forever());
        var rng = new Random(1);
        var points = Enumerable.Range(0, 50).Select(i => new Vector3(i, (float)rng.NextDouble() * 5f, (float)rng.NextDouble() * 5f)).ToList();
        var times = Enumerable.Range(0, 50).Select(i => (float)i).ToList();
        _natural = new NaturalCubicSpline(points, new List<float>(times));
        _bspline = new BSpline3d(points, times, 3, loop: false);
        _queue = new PriorityQueue<int>(1024, 0);
        _values = Enumerable.Range(0, 1024).Select(_ => rng.Next()).ToArray();
    }

    /// <summary>One pass over 100 running routines.</summary>
    [Benchmark]
    public void RunnerStep100() => _runner.Step();

    /// <summary>Natural cubic spline of 50 points, 100 evaluations across it.</summary>
    [Benchmark]
    public Vector3 NaturalSplineEvaluate100()
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < 100; i++) sum += _natural.Evaluate(i * 0.49f);
        return sum;
    }

    /// <summary>Cubic B-spline of 50 points, 100 evaluations across it.</summary>
    [Benchmark]
    public Vector3 BSplineEvaluate100()
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < 100; i++) sum += _bspline.Evaluate(i * 0.49f);
        return sum;
    }

    /// <summary>1,024 pushes then 1,024 pops.</summary>
    [Benchmark]
    public int QueuePushPop1024()
    {
        foreach (var v in _values) _queue.Push(v);
        int last = 0;
        while (_queue.Count() > 0) last = _queue.Pop();
        return last;
    }
}
