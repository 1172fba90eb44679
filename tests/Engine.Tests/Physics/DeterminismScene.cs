using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// A busy scene for the determinism checks: 20 balls of mixed sizes and masses knocking into each
/// other on a curved road with trigger boxes, steered by forces that depend on their state, for
/// 150 steps. Returns every pose of every step as raw float bits.
/// </summary>
internal static class DeterminismScene
{
    public const int Balls = 20;
    public const int Steps = 150;

    public static int[] Run()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.MeshObject(TestRoads.Build(TestRoads.Arc(40f), 60f));
        for (int i = 0; i < 4; i++) PhysicsWorld.Box(new Vector3(i * 2 - 3, 0.5f, 12 + i * 6), new Vector3(2, 1, 2), trigger: true, name: "trap");
        var bodies = new List<RigidBody>();
        for (int i = 0; i < Balls; i++)
        {
            var ball = PhysicsWorld.Ball(new Vector3((i % 5) * 1.3f - 2.5f, 0.6f + (i / 5) * 1.1f, 3 + (i % 3) * 0.7f), radius: 0.4f + 0.05f * (i % 4), mass: 1 + i % 3);
            var rb = ball.GetComponent<RigidBody>()!;
            rb.Velocity = new Vector3((i % 3) - 1, 0, 6 + i % 4);
            bodies.Add(rb);
        }
        var poses = new int[Steps * Balls * 7];
        int n = 0;
        for (int step = 0; step < Steps; step++)
        {
            foreach (var rb in bodies)
                rb.AddForce(new Vector3(-0.5f * rb.Position.X, 0, 2f), ForceMode.Acceleration);
            w.Step();
            foreach (var rb in bodies)
            {
                var p = rb.Position;
                var q = rb.Rotation;
                poses[n++] = BitConverter.SingleToInt32Bits(p.X);
                poses[n++] = BitConverter.SingleToInt32Bits(p.Y);
                poses[n++] = BitConverter.SingleToInt32Bits(p.Z);
                poses[n++] = BitConverter.SingleToInt32Bits(q.X);
                poses[n++] = BitConverter.SingleToInt32Bits(q.Y);
                poses[n++] = BitConverter.SingleToInt32Bits(q.Z);
                poses[n++] = BitConverter.SingleToInt32Bits(q.W);
            }
        }
        return poses;
    }
}
