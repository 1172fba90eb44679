using System.Collections;

/// <summary>
/// A binary min-heap of fixed capacity under <see cref="Compare"/>: with a comparer, its order;
/// otherwise the items' own order, ascending for type 0 and descending for any other type.
/// Not the runtime's System.Collections.Generic.PriorityQueue (which takes two type arguments).
/// </summary>
public sealed class PriorityQueue<T> : IEnumerable<T>
{
    private readonly IComparer<T>? _comparer;
    private readonly int _type;
    private readonly T[] _heap;
    private int _sz;
    private int _count;

    /// <summary>A queue of at most <paramref name="maxSize"/> items ordered by <paramref name="comparer"/>.</summary>
    public PriorityQueue(int maxSize, IComparer<T>? comparer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxSize);
        _heap = new T[maxSize];
        _comparer = comparer;
    }

    /// <summary>A queue of at most <paramref name="maxSize"/> items in their own order: type 0 pops the smallest first, any other type the largest.</summary>
    public PriorityQueue(int maxSize, int type)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxSize);
        _heap = new T[maxSize];
        _type = type;
    }

    /// <summary>Negative when <paramref name="x"/> comes out before <paramref name="y"/>.</summary>
    public int Compare(T x, T y)
    {
        if (_comparer is not null) return _comparer.Compare(x, y);
        return _type == 0 ? Comparer<T>.Default.Compare(x, y) : Comparer<T>.Default.Compare(y, x);
    }

    /// <summary>Adds <paramref name="x"/>.</summary>
    /// <exception cref="InvalidOperationException">The queue is full; it is left unchanged.</exception>
    public void Push(T x)
    {
        // Checked before the counts move, so a full queue stays consistent.
        if (_sz >= _heap.Length) throw new InvalidOperationException($"the priority queue is full ({_heap.Length} items)");
        int i = _sz;
        _sz++;
        _count++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (Compare(_heap[parent], x) <= 0) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = x;
    }

    /// <summary>Removes and returns the first item.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty; it is left unchanged.</exception>
    public T Pop()
    {
        if (_sz == 0) throw new InvalidOperationException("the priority queue is empty");
        _sz--;
        _count--;
        var result = _heap[0];
        var x = _heap[_sz];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _sz) break;
            if (child + 1 < _sz && Compare(_heap[child + 1], _heap[child]) < 0) child++;
            if (Compare(_heap[child], x) >= 0) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_sz > 0) _heap[i] = x;
        return result;
    }

    /// <summary>Number of items.</summary>
    public int Count() => _count;

    /// <summary>The first item, left in the queue.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public T Peek()
    {
        if (_sz == 0) throw new InvalidOperationException("the priority queue is empty");
        return _heap[0];
    }

    /// <summary>Whether an item equal to <paramref name="x"/> (by <paramref name="x"/>'s Equals) is queued.</summary>
    public bool Contains(T x)
    {
        for (int i = 0; i < _sz; i++)
        {
            if (x is null ? _heap[i] is null : x.Equals(_heap[i])) return true;
        }
        return false;
    }

    /// <summary>Removes every item.</summary>
    public void Clear()
    {
        while (_count > 0) Pop();
    }

    /// <summary>
    /// The items in priority order. It pops from a copy of the heap, so the queue itself is never
    /// touched: an enumeration that stops early (a break, a First()) loses nothing, and pushing or
    /// popping during it is safe.
    /// </summary>
    public IEnumerator<T> GetEnumerator()
    {
        var copy = new PriorityQueue<T>(_sz, _comparer, _type);
        Array.Copy(_heap, copy._heap, _sz);
        copy._sz = copy._count = _sz;
        while (copy._sz > 0) yield return copy.Pop();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The items in priority order.</summary>
    public T[] ToArray()
    {
        var result = new T[_sz];
        int i = 0;
        foreach (var item in this) result[i++] = item;
        return result;
    }

    private PriorityQueue(int maxSize, IComparer<T>? comparer, int type)
    {
        _heap = new T[maxSize];
        _comparer = comparer;
        _type = type;
    }
}
