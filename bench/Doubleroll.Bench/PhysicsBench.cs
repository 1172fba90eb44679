using System.Numerics;
using BenchmarkDotNet.Attributes;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Bench;

/// <summary>
/// One fixed physics step of the game's busiest case: 60 balls (radius 0.5–1) rolling and knocking
/// on a 40,000-triangle road with 20 box triggers, each ball pushed every step by an acceleration
/// toward its lane (as the player's steering does), contacts and callbacks included. With
/// <see cref="Fast"/> every ball is also thrown across its lane at 30 units/s, turning every 2
/// steps (0.6 units a step, more than half of any ball's radius): every ball is swept against the
/// road, the triggers and the balls beside it.
/// Goal: under 0.3 ms per step on one core, 0 bytes allocated per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private PhysicsSystem _system = null!;
    private readonly List<RigidBody> _balls = new();
    private readonly List<Vector3> _homes = new();
    private int _step;

    /// <summary>Every ball fast enough to be swept.</summary>
    [Params(false, true)]
    public bool Fast { get; set; }

    /// <summary>Balls on the road: 60, some thousand pairs; 6, a few dozen as in most levels (the pair table's walk, a step's fixed cost, weighs more).</summary>
    [Params(60, 6)]
    public int Balls { get; set; } = 60;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        _system = Runtime.Current.GetOrAddSystem<PhysicsSystem>();
        var road = new SceneObject("road");
        road.AddComponent<MeshCollider>().SharedMesh = PhysicsBenchScene.Road();
        for (int i = 0; i < 20; i++)
        {
            var trap = new SceneObject("trap") { Tag = "Trap" };
            trap.Transform.Position = PhysicsBenchScene.Centre(30 + i * 6) + new Vector3((i % 3 - 1) * 4f, 0.5f, 0);
            var box = trap.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 1, 2);
            box.IsTrigger = true;
        }
        for (int i = 0; i < Balls; i++)
        {
            float s = 20 + (i / 6) * 10f;
            var home = PhysicsBenchScene.Centre(s) + new Vector3((i % 6 - 2.5f) * 2f, 0, 0);
            float r = 0.5f + 0.1f * (i % 6);
            var ball = new SceneObject($"ball{i}");
            ball.Transform.Position = home + new Vector3(0, r, 0);
            var rb = ball.AddComponent<RigidBody>();
            rb.Mass = 1 + i % 4;
            rb.MaxAngularVelocity = float.MaxValue;
            ball.AddComponent<SphereCollider>().Radius = r;
            rb.Velocity = new Vector3((i % 3 - 1) * 2f, 0, 6f - (i % 5));
            _balls.Add(rb);
            _homes.Add(home);
        }
        // Settle and let the contacts, arbiters and pools reach their steady size.
        for (int i = 0; i < 1500; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        for (int i = 0; i < _balls.Count; i++)
        {
            var rb = _balls[i];
            var toHome = _homes[i] - rb.Position;
            // A spring toward home keeps the balls circling and knocking on the same stretch of road.
            rb.AddForce(new Vector3(toHome.X, 0, toHome.Z) * 2f, ForceMode.Acceleration);
            if (Fast)
            {
                var v = rb.Velocity;
                // Toward the road's middle first, so that a ball's 1.2-unit swing stays on the road.
                float inward = _homes[i].X > 0f ? -30f : 30f;
                rb.Velocity = new Vector3(_step / 2 % 2 == 0 ? inward : -inward, v.Y, v.Z);
            }
        }
        _step++;
        _system.FixedStep(0.02f);
    }
}
