/*
 * Exercises a fixed-capacity priority queue whose order comes from an int given to the constructor
 * or from a comparer. The tests push values out of order and compare what peeking, popping and
 * enumerating return with a known sorted sequence. Drain empties a queue through Pop, so a test
 * calls it after the checks that need the contents.
 */
namespace Doubleroll.Game.Tests.Toolkit;

public class PriorityQueueTests
{
    /// <summary>
    /// Returns the items in pop order and leaves the queue empty. The loop ends only because each
    /// Pop lowers the count.
    /// </summary>
    private static List<int> Drain(PriorityQueue<int> q)
    {
        var list = new List<int>();
        while (q.Count() > 0) list.Add(q.Pop());
        return list;
    }

    /// <summary>
    /// Zero gives ascending order. Both 1 and -7 give descending, so the sign does not matter.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 3, 5 })]
    [InlineData(1, new[] { 5, 3, 1 })]
    [InlineData(-7, new[] { 5, 3, 1 })]
    public void Type_chooses_ascending_or_descending_order(int type, int[] expected)
    {
        var q = new PriorityQueue<int>(4, type);
        q.Push(5);
        q.Push(1);
        q.Push(3);
        Assert.Equal(3, q.Count());
        // Peek must not remove anything: the drain below still expects all three items.
        Assert.Equal(expected[0], q.Peek());
        Assert.Equal(expected, Drain(q));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 50)]
    [InlineData(3, 257)]
    public void Random_pushes_and_pops_come_out_sorted(int seed, int n)
    {
        var rng = new Random(seed);
        // Capacity n is enough, since the loop pushes n times at most even if nothing is popped.
        var q = new PriorityQueue<int>(n, 0);
        var reference = new List<int>();
        // Interleave pushes and pops so the heap is exercised at every size.
        for (int i = 0; i < n; i++)
        {
            int v = rng.Next(-1000, 1000);
            q.Push(v);
            reference.Add(v);
            if (rng.Next(3) == 0)
            {
                int min = reference.Min();
                Assert.Equal(min, q.Pop());
                // Removes one occurrence, so duplicates of the minimum stay in the list just as
                // they stay in the queue.
                reference.Remove(min);
            }
        }
        reference.Sort();
        // Reading the array comes before draining, so this also shows that it leaves the items
        // queued.
        Assert.Equal(reference, q.ToArray());
        Assert.Equal(reference, Drain(q));
    }

    [Fact]
    public void A_comparer_decides_the_order()
    {
        var q = new PriorityQueue<string>(5, Comparer<string>.Create((a, b) => a.Length.CompareTo(b.Length)));
        foreach (var s in new[] { "ccc", "a", "bb", "dddd" }) q.Push(s);
        Assert.Equal(new[] { "a", "bb", "ccc", "dddd" }, q.ToArray());
        Assert.Equal(-1, q.Compare("x", "yy"));
    }

    [Fact]
    public void Enumerating_leaves_the_queue_whole_even_when_stopped_early()
    {
        var q = new PriorityQueue<int>(8, 0);
        foreach (var v in new[] { 4, 8, 1, 6, 2 }) q.Push(v);
        Assert.Equal(new[] { 1, 2, 4, 6, 8 }, q.ToList());
        // First stops after one item, as the break below stops after two; the count of 5 shows
        // that neither took anything out.
        Assert.Equal(1, q.First());
        foreach (var v in q)
            if (v == 2) break;
        Assert.Equal(5, q.Count());
        Assert.Equal(new[] { 1, 2, 4, 6, 8 }, Drain(q));
        var e = q.GetEnumerator();
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }

    [Fact]
    public void Full_and_empty_queues_refuse_without_losing_their_state()
    {
        var q = new PriorityQueue<int>(2, 0);
        q.Push(2);
        q.Push(1);
        // The refused 0 would sort first, so it would show up in the drain below had it been
        // stored.
        Assert.Throws<InvalidOperationException>(() => q.Push(0));
        Assert.Equal(2, q.Count());
        Assert.Equal(new[] { 1, 2 }, Drain(q));
        Assert.Throws<InvalidOperationException>(() => q.Pop());
        Assert.Throws<InvalidOperationException>(() => q.Peek());
        Assert.Equal(0, q.Count());
        // A refused Pop must not push the count below zero or block later use.
        q.Push(7);
        Assert.Equal(7, q.Pop());
    }

    [Fact]
    public void Contains_and_clear_see_only_the_queued_items()
    {
        var q = new PriorityQueue<string?>(4, 0);
        q.Push("b");
        q.Push("a");
        q.Push(null);
        Assert.True(q.Contains("a"));
        Assert.True(q.Contains(null));
        Assert.Null(q.Pop()); // null sorts first
        Assert.False(q.Contains(null));
        Assert.False(q.Contains("z"));
        q.Clear();
        Assert.Equal(0, q.Count());
        Assert.False(q.Contains("a")); // popped items linger in the array but are not queued
    }
}
