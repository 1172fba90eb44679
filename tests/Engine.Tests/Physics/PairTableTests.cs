using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// The broad phase walks every slot of its pair table each step; the table is brought back to a
/// small size when its pairs fit. Faults caught: the table staying at Jitter2's 16,384 slots (its
/// private field or method renamed by an update), pairs lost in the rehash (a ball no longer held
/// up, a pile that stops pushing apart), a table that shrinks while it is still well filled, and
/// worlds on parallel threads sharing the shrink's state (a torn argument or a corrupted cache).
/// </summary>
public class PairTableTests
{
    [Theory]
    [InlineData(0, 512)]
    [InlineData(128, 512)]
    [InlineData(129, 1024)]
    [InlineData(512, 2048)]
    [InlineData(513, 4096)]
    [InlineData(1128, 8192)]
    public void A_table_is_sized_at_four_slots_a_pair_and_no_fewer_than_the_floor(int pairs, int slots)
    {
        Assert.Equal(slots, PhysicsSystem.PairTableSlotsFor(pairs));
    }

    [Fact]
    public void A_few_pairs_keep_a_small_table_and_their_contacts()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.MeshObject(TestRoads.Grid(60, 1f));
        var ball = PhysicsWorld.Ball(new Vector3(0, 0.5f, 0)).GetComponent<RigidBody>()!;
        w.Step(100);
        Assert.Equal(PhysicsSystem.PairTableSlots, w.System.PairTableLength);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_table_grown_by_many_pairs_stays_while_they_last_and_shrinks_after()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Floor();
        // 48 balls on one spot: every two of them overlap (1,128 pairs, more than half the small table).
        var balls = new List<SceneObject>();
        for (int i = 0; i < 48; i++) balls.Add(PhysicsWorld.Ball(new Vector3(0.01f * i, 3f + 0.001f * i, 0f)));
        w.Step();
        Assert.True(w.System.PairTableLength > PhysicsSystem.PairTableSlots, $"{w.System.PairTableLength} slots");
        w.Step(5);
        Assert.True(w.System.PairTableLength > PhysicsSystem.PairTableSlots, "shrunk while still full of pairs");
        // The pile pushed apart: its pairs were all seen.
        float spread = balls.Max(b => b.Transform.Position.X) - balls.Min(b => b.Transform.Position.X);
        Assert.True(spread > 2f, $"pile spread {spread}");
        foreach (var b in balls.Skip(4)) EngineObject.DestroyImmediate(b);
        w.Step(200);
        Assert.Equal(PhysicsSystem.PairTableSlots, w.System.PairTableLength);
    }

    [Fact]
    public void Worlds_on_parallel_threads_each_shrink_their_own_table()
    {
        // Fresh worlds holding piles of three sizes take their first step at the same moment: each
        // shrinks Jitter2's table to the size of its own pairs (512, 4,096 or 8,192 slots).
        const int Worlds = 8, Rounds = 40;
        int[] piles = [10, 40, 48];
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        using var together = new Barrier(Worlds);
        var threads = Enumerable.Range(0, Worlds).Select(t => new Thread(() =>
        {
            for (int round = 0; round < Rounds; round++)
            {
                try
                {
                    using var scope = EngineContext.Enter(new EngineContext());
                    var w = new PhysicsWorld();
                    PhysicsWorld.Floor();
                    int count = piles[(t + round) % piles.Length];
                    for (int i = 0; i < count; i++) PhysicsWorld.Ball(new Vector3(0.01f * i, 3f + 0.001f * i, 0f));
                    together.SignalAndWait();
                    w.Step();
                    int pairs = w.System.World.DynamicTree.HashSetInfo.Count;
                    if (w.System.PairTableLength != PhysicsSystem.PairTableSlotsFor(pairs))
                        failures.Add($"world {t} round {round}: {w.System.PairTableLength} slots for {pairs} pairs");
                }
                catch (Exception e) when (e is not BarrierPostPhaseException)
                {
                    failures.Add($"world {t} round {round}: {e.GetType().Name}: {e.Message}");
                }
            }
        })).ToList();
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();
        Assert.Empty(failures);
    }

    [Fact]
    public void Worlds_resizing_their_tables_on_parallel_threads_get_the_sizes_they_ask_for()
    {
        // Many resizes at once, each thread between sizes of its own: a size shared between the
        // threads (an argument array, a cache of boxed sizes) shows as a table of another's size
        // or a broken dictionary.
        const int Worlds = 8, Resizes = 400;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        using var together = new Barrier(Worlds);
        var threads = Enumerable.Range(0, Worlds).Select(t => new Thread(() =>
        {
            try
            {
                using var scope = EngineContext.Enter(new EngineContext());
                var w = new PhysicsWorld();
                PhysicsWorld.Floor();
                w.Step();
                together.SignalAndWait();
                for (int i = 0; i < Resizes; i++)
                {
                    int slots = PhysicsSystem.PairTableSlots << ((t + i) % 4);
                    w.System.ResizePairTable(slots);
                    if (w.System.PairTableLength != slots)
                    {
                        failures.Add($"world {t}: asked for {slots} slots, got {w.System.PairTableLength}");
                        return;
                    }
                }
            }
            catch (Exception e)
            {
                failures.Add($"world {t}: {e.GetType().Name}: {e.Message}");
            }
        })).ToList();
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();
        Assert.Empty(failures);
    }
}
