using BenchmarkDotNet.Attributes;
using Nubrak;

namespace Doubleroll.Bench;

/// <summary>The closed-form cubic solver, once with three real roots and once with one.</summary>
[MemoryDiagnoser]
public class GeometryBench
{
    private float _shift;

    [Benchmark]
    public float SolveCubicThreeRoots()
    {
        // (x − 1)(x − 2)(x − 3), nudged each call so nothing is folded away.
        _shift += 1e-7f;
        Equations.SolveCubic(out float x0, out float x1, out float x2, 1f, -6f, 11f, -6f + _shift, 0.01f);
        return x0 + x1 + x2;
    }

    [Benchmark]
    public float SolveCubicOneRoot()
    {
        _shift += 1e-7f;
        Equations.SolveCubic(out float x0, out _, out _, 1f, 0f, 1f, 10f + _shift, 0.01f);
        return x0;
    }
}
