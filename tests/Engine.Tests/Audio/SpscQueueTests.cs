/*
 * Checks a bounded queue between one producer and one consumer, first on a single thread and then
 * across two. The first test fills and drains the queue ten times, so its positions pass the end
 * of the storage; the threaded test sends a rising count through a small queue and compares each
 * item with the next number due.
 */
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
        var consumer = new Thread(() =>
        {
            while (expected < n)
            {
                if (q.TryDequeue(out var v))
                {
                    if (v != expected) ordered = false;
                    expected++;
                }
            }
        });
        consumer.Start();
        for (long i = 0; i < n; i++)
            while (!q.TryEnqueue(i)) Thread.SpinWait(1);
        consumer.Join();
        Assert.True(ordered);
        Assert.Equal(n, expected);
    }
}
