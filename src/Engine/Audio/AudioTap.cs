namespace Doubleroll.Engine.Audio;

/// <summary>
/// Records what the device's audio thread renders into a WAV file without file work on that
/// thread: the audio thread copies each block into a lock-free ring (<see cref="Push"/>), the
/// main thread writes what has arrived (<see cref="Drain"/>, once a frame). A ring that the main
/// thread has not emptied in time (a long stall) drops the newest block and counts it, rather
/// than making the audio thread wait. One producer thread, one consumer thread.
/// </summary>
internal sealed class AudioTap : IDisposable
{
    private readonly float[] _ring;
    private readonly int _mask;
    private readonly WavWriter _writer;
    // Samples pushed (audio thread writes) and samples written to the file (main thread writes).
    private long _head;
    private long _tail;
    private long _droppedFrames;
    private bool _disposed;

    /// <param name="writer">Receives every block; disposed with the tap.</param>
    /// <param name="capacitySamples">Ring size in samples, rounded up to a power of two (at least one block).</param>
    public AudioTap(WavWriter writer, int capacitySamples = 1 << 18)
    {
        ArgumentNullException.ThrowIfNull(writer);
        int size = 1024;
        while (size < capacitySamples) size <<= 1;
        _ring = new float[size];
        _mask = size - 1;
        _writer = writer;
    }

    /// <summary>Frames that did not fit in the ring and are missing from the file.</summary>
    public long DroppedFrames => Interlocked.Read(ref _droppedFrames);

    /// <summary>Audio thread: queues interleaved samples (a whole number of frames) for the file. Allocates nothing.</summary>
    public void Push(ReadOnlySpan<float> interleaved)
    {
        long head = _head;
        long free = _ring.Length - (head - Volatile.Read(ref _tail));
        if (interleaved.Length > free)
        {
            Interlocked.Add(ref _droppedFrames, interleaved.Length / _writer.Channels);
            return;
        }
        int start = (int)(head & _mask);
        int first = Math.Min(interleaved.Length, _ring.Length - start);
        interleaved[..first].CopyTo(_ring.AsSpan(start));
        interleaved[first..].CopyTo(_ring);
        Volatile.Write(ref _head, head + interleaved.Length);
    }

    /// <summary>Main thread: writes every queued sample to the file.</summary>
    public void Drain()
    {
        if (_disposed) return;
        long tail = _tail;
        long head = Volatile.Read(ref _head);
        while (tail < head)
        {
            int start = (int)(tail & _mask);
            // The ring's size is even and every push is whole frames, so each piece is too.
            int n = (int)Math.Min(head - tail, _ring.Length - start);
            _writer.Write(_ring.AsSpan(start, n));
            tail += n;
        }
        Volatile.Write(ref _tail, tail);
    }

    /// <summary>Writes what is queued and finishes the file. Call once the producer has stopped.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Drain();
        _disposed = true;
        _writer.Dispose();
    }
}
