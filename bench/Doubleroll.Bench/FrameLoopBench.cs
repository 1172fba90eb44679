using System.Numerics;
using BenchmarkDotNet.Attributes;
using Doubleroll.Engine;

namespace Doubleroll.Bench;

/// <summary>One headless frame with 200 objects that each have a per-frame and a fixed step.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private sealed class Spinner : Component
    {
        private float _angle;
        protected override void FixedUpdate() => Transform.LocalPosition += new Vector3(0, 0, GameTime.DeltaTime);
        protected override void Update()
        {
            _angle += GameTime.DeltaTime * 90f;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathUtil.Deg2Rad);
        }
    }

    private GameLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogType.Error;
        var rt = Runtime.Reset();
        for (int i = 0; i < 200; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        _loop = new GameLoop(rt);
        for (int i = 0; i < 120; i++) _loop.Frame(1f / 60f);
    }

    /// <summary>A 1/60 s frame: on average 0.83 fixed steps, 200 updates.</summary>
    [Benchmark]
    public void Frame() => _loop.Frame(1f / 60f);
}
