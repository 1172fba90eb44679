using System.Numerics;
using BenchmarkDotNet.Attributes;
using Doubleroll.Engine;

namespace Doubleroll.Bench;

/// <summary>
/// World placement of a child three levels down, as the game reads its balls' number labels every
/// frame: the chain unchanged since the last read, and with its root moved before every read.
/// </summary>
[MemoryDiagnoser]
public class TransformBench
{
    private Transform _root = null!, _leaf = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogType.Error;
        Runtime.Reset();
        var root = new SceneObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var ball = new SceneObject("ball", root);
        ball.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        ball.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var pivot = new SceneObject("pivot", ball);
        pivot.Transform.LocalPosition = new Vector3(0, 1, 0);
        var label = new SceneObject("label", pivot);
        label.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        _root = root.Transform;
        _leaf = label.Transform;
    }

    /// <summary>The label's world position, nothing moved since the last read.</summary>
    [Benchmark]
    public Vector3 Position() => _leaf.Position;

    /// <summary>The root moved, then the label's world position.</summary>
    [Benchmark]
    public Vector3 PositionAfterRootMoved()
    {
        _x += 0.01f;
        _root.LocalPosition = new Vector3(_x, 2, 3);
        return _leaf.Position;
    }
}
