using System.Buffers.Binary;

namespace Doubleroll.Engine.Audio;

/// <summary>
/// Writes a RIFF/WAVE file incrementally: the header is written with empty sizes at once and
/// completed by <see cref="Dispose"/>. <see cref="Write"/> reuses one byte buffer, so writing a
/// block allocates nothing once the buffer has grown to the block size. One thread at a time.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private readonly FileStream _stream;
    private readonly WavSampleFormat _format;
    private byte[] _buffer = new byte[4096];
    private long _dataBytes;
    private bool _disposed;

    /// <param name="path">File to create (replaced when it exists; its folder is made).</param>
    /// <param name="channels">1 or 2.</param>
    /// <param name="sampleRate">Hz, 8000 to 192000.</param>
    /// <param name="format">Sample encoding of the data chunk: 32-bit float by default, or 16-bit integer PCM.</param>
    public WavWriter(string path, int channels, int sampleRate, WavSampleFormat format = WavSampleFormat.Float32)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "8000 to 192000 Hz");
        Path = System.IO.Path.GetFullPath(path);
        Channels = channels;
        SampleRate = sampleRate;
        _format = format;
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _stream = new FileStream(Path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        WriteHeader();
    }

    /// <summary>Full path of the file being written.</summary>
    public string Path { get; }
    /// <summary>Channels per frame: 1 or 2.</summary>
    public int Channels { get; }
    /// <summary>Frames per second, in Hz.</summary>
    public int SampleRate { get; }

    /// <summary>Frames written so far.</summary>
    public long FramesWritten => _dataBytes / (BytesPerSample * Channels);

    private int BytesPerSample => _format == WavSampleFormat.Pcm16 ? 2 : 4;

    /// <summary>Appends interleaved samples (a whole number of frames).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (interleaved.Length % Channels != 0) throw new ArgumentException($"{interleaved.Length} samples is not a whole number of frames", nameof(interleaved));
        int bytes = interleaved.Length * BytesPerSample;
        if (_buffer.Length < bytes) _buffer = new byte[Math.Max(bytes, _buffer.Length * 2)];
        var span = _buffer.AsSpan(0, bytes);
        if (_format == WavSampleFormat.Pcm16)
        {
            for (int i = 0; i < interleaved.Length; i++)
            {
                float x = interleaved[i];
                // The same scale as the reader (1 = 32768), so samples read back within half a step.
                int v = float.IsNaN(x) ? 0 : (int)Math.Clamp(MathF.Round(x * 32768f), -32768f, 32767f);
                BinaryPrimitives.WriteInt16LittleEndian(span.Slice(i * 2, 2), (short)v);
            }
        }
        else
        {
            for (int i = 0; i < interleaved.Length; i++)
                BinaryPrimitives.WriteSingleLittleEndian(span.Slice(i * 4, 4), interleaved[i]);
        }
        _stream.Write(span);
        _dataBytes += bytes;
    }

    // Float files carry the format's size field and a "fact" chunk, as readers of
    // non-PCM WAV files expect; PCM files have the plain 44-byte header.
    private bool IsFloat => _format == WavSampleFormat.Float32;
    private int HeaderBytes => IsFloat ? 58 : 44;

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[58];
        h = h[..HeaderBytes];
        int fmtSize = IsFloat ? 18 : 16;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(HeaderBytes - 8 + _dataBytes, uint.MaxValue));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], (uint)fmtSize);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], (ushort)(IsFloat ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(Channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], (ushort)(BytesPerSample * 8));
        int p = 36;
        if (IsFloat)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(h[36..], 0);
            "fact"u8.CopyTo(h[38..]);
            BinaryPrimitives.WriteUInt32LittleEndian(h[42..], 4);
            BinaryPrimitives.WriteUInt32LittleEndian(h[46..], (uint)Math.Min(FramesWritten, uint.MaxValue));
            p = 50;
        }
        "data"u8.CopyTo(h[p..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[(p + 4)..], (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes));
        _stream.Write(h);
    }

    /// <summary>
    /// Completes the header with the final sizes and closes the file. A file that cannot take the
    /// last bytes (a full disk, <c>/dev/full</c>) is logged as a warning: the end of a run never
    /// fails on its recording.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            try
            {
                // A stream that cannot seek (a pipe) keeps the sizes of the first header.
                if (_stream.CanSeek)
                {
                    _stream.Position = 0;
                    WriteHeader();
                }
                _stream.Flush();
            }
            finally
            {
                _stream.Dispose();
            }
        }
        catch (IOException e)
        {
            Log.Warning($"the sound recording {Path} could not be completed: {e.Message}");
        }
    }
}
