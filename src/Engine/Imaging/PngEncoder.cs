/*
 * Turns raw pixels into a complete PNG held in memory. Encode first builds one buffer of filtered
 * rows, each preceded by its filter type, then writes the signature and the IHDR, IDAT and IEND
 * chunks in that order, with all compressed rows in a single IDAT. WriteChunk frames each chunk
 * with its length and a checksum from Crc, which reads a table built once at type initialization
 * and not written afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Doubleroll.Engine.Imaging;

/// <summary>
/// Encodes 8-bit RGB or RGBA pixels as a PNG file (no interlacing). Each row gets the filter of
/// the five that leaves the smallest sum of absolute differences, the usual choice of encoders.
/// Pure managed code: usable headless and on any thread.
/// </summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The PNG file of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    /// <param name="channels">3 (RGB) or 4 (RGBA).</param>
    /// <param name="pixels">width·height·channels bytes, top row first.</param>
    public static byte[] Encode(int width, int height, int channels, ReadOnlySpan<byte> pixels)
    {
        ImageChecks.Validate(width, height, channels, pixels.Length);
        int stride = width * channels;

        // The extra byte per row holds the filter type: 2 × 2 RGB pixels have stride 6 and need (6
        // + 1) · 2 = 14 bytes.
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * stride, stride);
            var above = y > 0 ? pixels.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
            var output = filtered.AsSpan(y * (stride + 1) + 1, stride);
            long best = long.MaxValue;
            for (byte type = 0; type <= 4; type++)
            {
                Filter(type, row, above, channels, candidate);
                long cost = 0;
                // Bytes count as signed differences, so 255 stands for −1 and costs 1.
                foreach (byte b in candidate) cost += b < 128 ? b : 256 - b;
                // A tie keeps the lower type. Type 0 beats the starting value, so every row gets
                // output.
                if (cost < best)
                {
                    best = cost;
                    filtered[y * (stride + 1)] = type;
                    candidate.CopyTo(output);
                }
            }
        }

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;                             // bits per channel
        header[9] = (byte)(channels == 4 ? 6 : 2); // colour type: RGBA or RGB
        WriteChunk(file, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // Disposing the zlib stream writes its last data and trailer, so it must happen before
            // ToArray.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(filtered);
            WriteChunk(file, "IDAT", compressed.ToArray());
        }
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Filter(byte type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, int bpp, Span<byte> output)
    {
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours come from the unfiltered pixels, one whole pixel back so that channels
            // match; those outside the image count as 0.
            int a = i >= bpp ? row[i - bpp] : 0;
            int b = above.IsEmpty ? 0 : above[i];
            int c = i >= bpp && !above.IsEmpty ? above[i - bpp] : 0;
            int predictor = type switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // The cast wraps modulo 256: 3 − 5 is stored as 254, and a decoder adding 5 gets 3
            // back.
            output[i] = (byte)(row[i] - predictor);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is returned.
        // Ties must favour a, then b, as decoders do.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        s.Write(buf);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length; the running value is inverted only
        // after both.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(buf, crc);
        s.Write(buf);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Bits leave at the low end, matching the right shift in Crc.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
