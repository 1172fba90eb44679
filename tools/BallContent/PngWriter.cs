/*
 * Emits a PNG as its signature followed by three chunks: header, compressed pixels and end marker.
 * Each chunk is framed by the same helper, which adds the length and a CRC-32 computed from a
 * table built once.
 */
using System.IO.Compression;

namespace BallContent;

/// <summary>Writes 8-bit RGBA images as PNG files (no filtering, zlib-compressed), byte for byte reproducible.</summary>
public static class PngWriter
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>Writes <paramref name="rgba"/> (width × height × 4 bytes, rows top to bottom) to <paramref name="path"/>.</summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        // Checked before the file is created, so a wrong-sized buffer leaves an existing file
        // untouched.
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}");
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay zero: the standard compression and filter methods, no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type RGBA
        WriteChunk(file, "IHDR", header);

        using var raw = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this scope must end
        // before raw is read; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // PNG expects a filter byte before each row, so a 2 × 2 image compresses 2 × (1 +
                // 8) = 18 bytes.
                z.WriteByte(0); // filter: none
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        WriteChunk(file, "IDAT", raw.ToArray());
        WriteChunk(file, "IEND", []);
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data but not the length.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        crc = Update(crc, typeBytes);
        crc = Update(crc, data);
        var c = new byte[4];
        WriteBigEndian(c, 0, crc ^ 0xFFFFFFFFu);
        s.Write(c);
    }

    /// <summary>
    /// Carries a running CRC, so calls can be chained over several buffers. The caller supplies the
    /// all-ones start value and the final inversion.
    /// </summary>
    private static uint Update(uint crc, byte[] data)
    {
        foreach (var b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the CRC state of byte n after eight shifts, low bit first. For n = 128 the set
    /// bit reaches the bottom at the last shift, giving 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// PNG integers put the high byte first: 256 becomes 00 00 01 00.
    /// </summary>
    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
