using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>The main-thread → audio-thread queue: order, capacity, and no lost or reordered item across two threads.</summary>
public sealed class SpscQueueTests
{
    [Fact]
    public void Keeps_order_refuses_when_full_and_wraps_around()
    {
        // A request for 3 yields room for 4, so the fourth enqueue of a round still succeeds and
        // the fifth is refused.
        var q = new SpscQueue<int>(3);
        Assert.Equal(4, q.Capacity);
        for (int round = 0; round < 10; round++)
        {
            for (int i = 0; i < 4; i++) Assert.True(q.TryEnqueue(round * 10 + i));
            Assert.False(q.TryEnqueue(99));
            for (int i = 0; i < 4; i++)
            {
                Assert.True(q.TryDequeue(out var v));
                Assert.Equal(round * 10 + i, v);
            }
            Assert.False(q.TryDequeue(out _));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1 << 21)]
    public void Refuses_capacity_out_of_range(int capacity) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpscQueue<int>(capacity));

    [Fact]
    public void Producer_and_consumer_threads_lose_and_reorder_nothing()
    {
        const int n = 1_000_000;
        var q = new SpscQueue<long>(64);
        long expected = 0;
        bool ordered = true;
        var handoff = new Handoff();
        var consumer = new Thread(() =>
        {
            while (expected < n)
            {
                if (q.TryDequeue(out var v))
                {
                    if (v != expected) ordered = false;
                    expected++;
                    handoff.Moved();
                }
                else handoff.Wait(() => q.Count > 0);
            }
        });
        consumer.Start();
        for (long i = 0; i < n; i++)
        {
            while (!q.TryEnqueue(i)) handoff.Wait(() => q.Count < q.Capacity);
            handoff.Moved();
        }
        consumer.Join();
        Assert.True(ordered);
        Assert.Equal(n, expected);
    }

    /// <summary>
    /// Where one side of the queue cannot go on (empty, full) it spins briefly, as a real one
    /// would, then sleeps until the other side has moved an item: a side that only spun would
    /// hold a core the other one needs, and the test's time would hang on the scheduler (minutes
    /// on one busy core). Both sides still run the queue at once wherever there are cores for both.
    /// </summary>
    private sealed class Handoff
    {
        private readonly object _gate = new();
        private int _sleepers;

        /// <summary>Called after each item moved: wakes the other side if it sleeps.</summary>
        public void Moved()
        {
            // Orders the queue's write before the read of the count (the waiter orders them the other way).
            Interlocked.MemoryBarrier();
            if (Volatile.Read(ref _sleepers) == 0) return;
            lock (_gate) Monitor.PulseAll(_gate);
        }

        /// <summary>Returns once <paramref name="canGoOn"/> holds, spinning a little first.</summary>
        public void Wait(Func<bool> canGoOn)
        {
            var spin = new SpinWait();
            while (!spin.NextSpinWillYield)
            {
                if (canGoOn()) return;
                spin.SpinOnce();
            }
            lock (_gate)
            {
                Interlocked.Increment(ref _sleepers);
                // The timeout only bounds a wake-up that went astray; a moved item pulses at once.
                while (!canGoOn()) Monitor.Wait(_gate, 50);
                Interlocked.Decrement(ref _sleepers);
            }
        }
    }
}
