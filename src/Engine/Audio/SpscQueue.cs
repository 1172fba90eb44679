namespace Doubleroll.Engine.Audio;

/// <summary>
/// A bounded lock-free queue for exactly one producer thread and one consumer thread (the main
/// thread hands commands to the audio thread). Neither side allocates or waits: a full queue
/// refuses the item, an empty one returns false. The capacity is rounded up to a power of two.
/// </summary>
public sealed class SpscQueue<T> where T : struct
{
    private readonly T[] _items;
    private readonly int _mask;
    // Written only by the producer; read by the consumer.
    private long _tail;
    // Written only by the consumer; read by the producer.
    private long _head;

    /// <param name="capacity">Most items held at once (1 to 2^20).</param>
    public SpscQueue(int capacity)
    {
        if (capacity < 1 || capacity > 1 << 20) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "1 to 1048576 items");
        int size = 1;
        while (size < capacity) size <<= 1;
        _items = new T[size];
        _mask = size - 1;
    }

    /// <summary>Most items the queue holds at once: the capacity asked for, rounded up to a power of two.</summary>
    public int Capacity => _items.Length;

    /// <summary>Items waiting; exact only when neither side is working.</summary>
    public int Count => (int)(Volatile.Read(ref _tail) - Volatile.Read(ref _head));

    /// <summary>Producer side: appends the item, or returns false when the queue is full.</summary>
    public bool TryEnqueue(in T item)
    {
        long tail = _tail;
        if (tail - Volatile.Read(ref _head) >= _items.Length) return false;
        _items[tail & _mask] = item;
        // The release write publishes the item before the new tail becomes visible.
        Volatile.Write(ref _tail, tail + 1);
        return true;
    }

    /// <summary>Consumer side: takes the oldest item, or returns false when the queue is empty.</summary>
    public bool TryDequeue(out T item)
    {
        long head = _head;
        if (head >= Volatile.Read(ref _tail))
        {
            item = default;
            return false;
        }
        item = _items[head & _mask];
        _items[head & _mask] = default;
        Volatile.Write(ref _head, head + 1);
        return true;
    }
}
