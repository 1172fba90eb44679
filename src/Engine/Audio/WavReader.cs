/*
 * Turns the bytes of a WAVE file into an AudioClip of interleaved floats. Read limits the file
 * size and loads it whole; Decode walks the chunks, remembering the format fields and the data
 * span, and validates them only after the walk, so fmt and data may come in either order. The
 * checks must precede the conversion, which divides by the block size and picks a formula by
 * format and bit depth.
 */
using System.Buffers.Binary;

namespace Doubleroll.Engine.Audio;

/// <summary>
/// Decodes RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64
/// bits, plain or in the extensible header, mono or stereo. Anything else is refused with an
/// <see cref="InvalidDataException"/> that says what was found.
/// </summary>
internal static class WavReader
{
    private const long MaxBytes = 256L * 1024 * 1024;

    public static AudioClip Read(string file, string name)
    {
        var info = new FileInfo(file);
        if (info.Length > MaxBytes) throw new InvalidDataException($"{info.Name}: larger than {MaxBytes} bytes");
        return Decode(File.ReadAllBytes(file), name);
    }

    /// <summary>
    /// Works on bytes alone, without touching the disk; name only labels the clip and the error
    /// messages. The result has its own sample array, so the bytes need not outlive the call.
    /// </summary>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");
        // A format of -1 means no fmt chunk was seen. If a chunk kind occurs twice, the later one
        // replaces the earlier.
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            // Read as unsigned into a long, so a size above 2 GB does not turn negative before it
            // is cut to the bytes left.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // A truncated last chunk (a recorder that stopped early) keeps what is there.
            int avail = (int)Math.Min(size, bytes.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (avail < 16) throw new InvalidDataException($"{name}: fmt chunk of {avail} bytes");
                var f = bytes.Slice(body, avail);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // 0xFFFE marks the extensible header, whose real format code is the first two
                // bytes of the sub-format field at offset 24; hence the 26 bytes needed. It then
                // passes the same checks as a plain code.
                if (format == 0xFFFE)
                {
                    if (avail < 26) throw new InvalidDataException($"{name}: extensible fmt chunk of {avail} bytes");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = bytes.Slice(body, avail);
                haveData = true;
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
            if (pos < body) break;
        }
        if (format < 0) throw new InvalidDataException($"{name}: no fmt chunk");
        if (!haveData) throw new InvalidDataException($"{name}: no data chunk");
        if (channels is not (1 or 2)) throw new InvalidDataException($"{name}: {channels} channels (1 or 2 supported)");
        if (rate is < 8000 or > 192000) throw new InvalidDataException($"{name}: sample rate {rate} Hz");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
            throw new InvalidDataException($"{name}: unsupported sample format {format} with {bits} bits");
        int bytesPerSample = bits / 8;
        // Guarantees tightly packed samples, which the slicing below relies on: 16-bit stereo must
        // give 4. It also rules out a zero divisor.
        if (blockAlign != bytesPerSample * channels) throw new InvalidDataException($"{name}: block size {blockAlign} does not match {channels} × {bits} bits");

        // Integer division drops an incomplete last frame: 10 bytes in blocks of 4 give 2 frames.
        // Empty data gives a clip of no frames.
        int frames = data.Length / blockAlign;
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by their negative full scale, so results lie from -1 to just
            // under 1: 16-bit -32768 gives -1, 32767 about 0.99997. 8-bit samples are unsigned
            // around 128, so 0 gives -1. For 24 bits only the top byte is signed, which carries
            // the sign into the whole value. Floats are not clamped and may exceed 1.
            samples[i] = (isFloat, bits) switch
            {
                (true, 32) => Sanitise(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (true, _) => Sanitise((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.Wrap(name, samples, channels, rate);
    }

    // A NaN or infinity in a file would poison the whole mix; it becomes silence.
    private static float Sanitise(float x) => float.IsFinite(x) ? x : 0f;
}
