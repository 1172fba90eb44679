using BenchmarkDotNet.Attributes;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Bench;

/// <summary>Building a 40,000-triangle static mesh collider (bake, shapes, broad phase), as at level start. Goal: well under 100 ms.</summary>
[MemoryDiagnoser]
public class PhysicsMeshBuildBench
{
    private Mesh _mesh = null!;
    private PhysicsSystem _system = null!;

    [GlobalSetup]
    public void Setup() => _mesh = PhysicsBenchScene.Road();

    [IterationSetup]
    public void Fresh()
    {
        Runtime.Reset();
        // The previous world's garbage must not be collected inside the measurement.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _system = Runtime.Current.GetOrAddSystem<PhysicsSystem>();
        new SceneObject("road").AddComponent<MeshCollider>().SharedMesh = _mesh;
    }

    [Benchmark]
    public void BuildMeshCollider() => _system.Sync();
}
