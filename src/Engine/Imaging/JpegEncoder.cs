/*
 * Encodes in one forward pass: Encode checks its arguments, scales the two quantisation tables,
 * writes the header segments, then sends each 8×8 block of Y, Cb and Cr through EncodeBlock, which
 * transforms, quantises and Huffman-codes it into a BitWriter. What one block hands to the next is
 * the component's last DC value and the writer's leftover bits, so blocks must be coded in scan
 * order. The static tables are built once by field initialisers, which run from top to bottom: the
 * bit and value arrays must stay above the Huffman fields that read them. Encoding only reads
 * these tables, and its changing state belongs to the call.
 */
namespace Doubleroll.Engine.Imaging;

/// <summary>
/// Encodes 8-bit RGB(A) pixels as a baseline JPEG/JFIF file: YCbCr without chroma subsampling,
/// the example quantisation tables of the JPEG standard scaled by quality (as libjpeg scales them),
/// and its example Huffman tables. Alpha is dropped. Pure managed code: usable headless and on any thread.
/// </summary>
public static class JpegEncoder
{
    /// <summary>Quality used when none is given, 1 … 100.</summary>
    public const int DefaultQuality = 75;

    /// <summary>
    /// Stored row by row, not in zig-zag order: EncodeBlock divides by the natural index, and
    /// Encode reorders the steps only when it writes them to the header.
    /// </summary>
    private static readonly byte[] BaseLuma =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55,
        14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92,
        49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    private static readonly byte[] BaseChroma =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99,
        24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    ];

    /// <summary>
    /// Entry i counts the codes of i + 1 bits, so the entries must add up to the number of symbols:
    /// here 1 + 5 + 6·1 = 12, the length of DcValues.
    /// </summary>
    private static readonly byte[] DcLumaBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcChromaBits = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    private static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    private static readonly byte[] AcLumaBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    /// <summary>
    /// Symbols in order of rising code length. The high four bits are the count of zeros skipped,
    /// the low four the bit size of the coefficient that follows; 0x00 ends a block and 0xF0 stands
    /// for sixteen zeros.
    /// </summary>
    private static readonly byte[] AcLumaValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    private static readonly byte[] AcChromaBits = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];
    private static readonly byte[] AcChromaValues =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48,
        0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68,
        0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5,
        0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3,
        0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    /// <summary>Natural (row-major) index of each zig-zag position.</summary>
    private static readonly int[] ZigZag = BuildZigZag();

    /// <summary>cos((2x + 1)·u·π / 16) · C(u) / 2, indexed [u, x].</summary>
    private static readonly float[] Cosines = BuildCosines();

    /// <summary>
    /// Code and Length are indexed by symbol, not by position in Values. A symbol missing from
    /// Values keeps length 0 and would write no bits, so callers may ask only for listed symbols.
    /// </summary>
    private sealed class Huffman(byte[] bits, byte[] values)
    {
        public readonly byte[] Bits = bits;
        public readonly byte[] Values = values;
        public readonly ushort[] Code = new ushort[256];
        public readonly byte[] Length = new byte[256];

        public Huffman Build()
        {
            // Codes of one length count upwards, and a 0 bit is appended on moving to the next
            // length, so no code begins another. For DcLuma, symbol 0 gets 00, symbols 1 to 5 get
            // 010 to 110, and symbol 6 gets 1110.
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                for (int i = 0; i < Bits[len - 1]; i++, k++)
                {
                    Code[Values[k]] = (ushort)code++;
                    Length[Values[k]] = (byte)len;
                }
                code <<= 1;
            }
            return this;
        }
    }

    private static readonly Huffman DcLuma = new Huffman(DcLumaBits, DcValues).Build();
    private static readonly Huffman DcChroma = new Huffman(DcChromaBits, DcValues).Build();
    private static readonly Huffman AcLuma = new Huffman(AcLumaBits, AcLumaValues).Build();
    private static readonly Huffman AcChroma = new Huffman(AcChromaBits, AcChromaValues).Build();

    /// <summary>The JPEG file of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    /// <param name="channels">3 (RGB) or 4 (RGBA, alpha ignored).</param>
    /// <param name="pixels">width·height·channels bytes, top row first.</param>
    /// <param name="quality">1 (smallest) … 100 (best).</param>
    public static byte[] Encode(int width, int height, int channels, ReadOnlySpan<byte> pixels, int quality = DefaultQuality)
    {
        ImageChecks.Validate(width, height, channels, pixels.Length);
        // Must come before ScaleTable, which divides by the quality when it is below 50.
        if (quality < 1 || quality > 100) throw new ArgumentOutOfRangeException(nameof(quality), quality, "quality must be 1 … 100");
        var qLuma = ScaleTable(BaseLuma, quality);
        var qChroma = ScaleTable(BaseChroma, quality);

        var w = new BitWriter();
        w.Bytes(0xFF, 0xD8);
        // JFIF header: version 1.1, no units, 1:1 aspect.
        w.Bytes(0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0);
        // One segment carries both tables: 132 = 2 length bytes + 2 · (1 table number + 64 steps).
        // The last 0 here and the 1 written between the loops are the table numbers that the frame
        // header refers to.
        w.Bytes(0xFF, 0xDB, 0, 132, 0);
        for (int k = 0; k < 64; k++) w.Byte(qLuma[ZigZag[k]]);
        w.Byte(1);
        for (int k = 0; k < 64; k++) w.Byte(qChroma[ZigZag[k]]);
        // Frame header: 8-bit samples, height before width, high byte first, then three components
        // as id, sampling 1×1 and quantisation table. ImageChecks limits the sides to 16384, so
        // two bytes hold them.
        w.Bytes(0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
            1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1);
        WriteHuffmanTables(w);
        // Scan header: 0x00 and 0x11 pick the DC table (high four bits) and AC table (low four)
        // for each component, and must agree with the numbers given in WriteHuffmanTables.
        // Entropy-coded data follows at once.
        w.Bytes(0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0);

        Span<float> y = stackalloc float[64];
        Span<float> cb = stackalloc float[64];
        Span<float> cr = stackalloc float[64];
        Span<float> tmp = stackalloc float[64];
        // Each component has its own DC predictor, starting at 0 as a decoder's does.
        int dcY = 0, dcCb = 0, dcCr = 0;
        for (int by = 0; by < height; by += 8)
        {
            for (int bx = 0; bx < width; bx += 8)
            {
                for (int j = 0; j < 8; j++)
                {
                    int py = Math.Min(by + j, height - 1); // edge blocks repeat the last row and column
                    for (int i = 0; i < 8; i++)
                    {
                        // With width 10, the block at bx = 8 reads columns 8, 9, 9, 9, 9, 9, 9, 9.
                        // The decoder crops the extra pixels by the size in the frame header.
                        int px = Math.Min(bx + i, width - 1);
                        int o = (py * width + px) * channels;
                        float r = pixels[o], g = pixels[o + 1], b = pixels[o + 2];
                        // Samples must be centred on zero before the transform. Cb and Cr leave
                        // out the usual + 128 because it would cancel against this shift.
                        y[j * 8 + i] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
                        cb[j * 8 + i] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                        cr[j * 8 + i] = 0.5f * r - 0.418688f * g - 0.081312f * b;
                    }
                }
                // The order Y, Cb, Cr must match the scan header; without subsampling, each
                // component gives one block per step.
                dcY = EncodeBlock(w, y, tmp, qLuma, dcY, DcLuma, AcLuma);
                dcCb = EncodeBlock(w, cb, tmp, qChroma, dcCb, DcChroma, AcChroma);
                dcCr = EncodeBlock(w, cr, tmp, qChroma, dcCr, DcChroma, AcChroma);
            }
        }
        // Must precede the end marker: bits still waiting in the writer would otherwise be lost,
        // and markers start on a whole byte.
        w.Flush();
        w.Bytes(0xFF, 0xD9);
        return w.ToArray();
    }

    /// <summary>
    /// Codes one block and returns its quantised DC value, which the caller must pass back as
    /// previousDc for the same component's next block. The contents of tmp are overwritten.
    /// </summary>
    private static int EncodeBlock(BitWriter w, Span<float> block, Span<float> tmp, byte[] q, int previousDc, Huffman dc, Huffman ac)
    {
        // Separable 2-D DCT-II: rows, then columns.
        for (int row = 0; row < 8; row++)
            for (int u = 0; u < 8; u++)
            {
                float s = 0f;
                for (int x = 0; x < 8; x++) s += block[row * 8 + x] * Cosines[u * 8 + x];
                tmp[row * 8 + u] = s;
            }
        Span<int> zz = stackalloc int[64];
        for (int k = 0; k < 64; k++)
        {
            // Walking in zig-zag order puts low frequencies first and gathers zeros at the end.
            // For example k = 2 gives n = 8, so v = 1 and u = 0.
            int n = ZigZag[k];
            int v = n / 8, u = n % 8;
            float s = 0f;
            for (int yy = 0; yy < 8; yy++) s += tmp[yy * 8 + u] * Cosines[v * 8 + yy];
            // ScaleTable keeps the steps at 1 or more, so this never divides by zero. Halves round
            // to the even number.
            zz[k] = (int)MathF.Round(s / q[n]);
        }

        // Only the change from the previous block is stored; an equal DC gives size 0 and no
        // magnitude bits.
        int diff = zz[0] - previousDc;
        int size = Category(diff);
        w.Bits(dc.Code[size], dc.Length[size]);
        if (size > 0) w.Bits(Magnitude(diff, size), size);

        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            int c = zz[k];
            if (c == 0)
            {
                run++;
                continue;
            }
            // The symbol has four bits for the run, so longer runs are split: 20 zeros before a 3
            // give one 0xF0, then run 4 and size 2, symbol 0x42. Waiting for a non-zero value
            // keeps trailing zeros from producing 0xF0 codes.
            while (run > 15)
            {
                w.Bits(ac.Code[0xF0], ac.Length[0xF0]);
                run -= 16;
            }
            size = Category(c);
            int symbol = (run << 4) | size;
            w.Bits(ac.Code[symbol], ac.Length[symbol]);
            w.Bits(Magnitude(c, size), size);
            run = 0;
        }
        // A block whose last coefficient is non-zero gets no end code, as the decoder has then
        // counted all 64.
        if (run > 0) w.Bits(ac.Code[0x00], ac.Length[0x00]);
        return zz[0];
    }

    /// <summary>
    /// Number of bits in |v|: 0 gives 0, and both 5 and −5 give 3. Magnitude then tells the signs
    /// apart, as 101 and 010.
    /// </summary>
    private static int Category(int v)
    {
        v = Math.Abs(v);
        int n = 0;
        while (v > 0) { n++; v >>= 1; }
        return n;
    }

    /// <summary>The low <paramref name="size"/> bits of v, negative values as v − 1 (one's complement).</summary>
    private static int Magnitude(int v, int size) => v >= 0 ? v : v + (1 << size) - 1;

    private static void WriteHuffmanTables(BitWriter w)
    {
        foreach (var (cls, table) in new[] { (0x00, DcLuma), (0x10, AcLuma), (0x01, DcChroma), (0x11, AcChroma) })
        {
            // The length counts its own two bytes but not the marker: 31 for a DC table, 181 for
            // an AC table with 162 symbols.
            int length = 2 + 1 + 16 + table.Values.Length;
            w.Bytes(0xFF, 0xC4, (byte)(length >> 8), (byte)length, (byte)cls);
            foreach (byte b in table.Bits) w.Byte(b);
            foreach (byte b in table.Values) w.Byte(b);
        }
    }

    private static byte[] ScaleTable(byte[] baseTable, int quality)
    {
        // Quality 50 gives 100 percent, the base table. At 75 a step of 16 becomes (16·50 + 50) /
        // 100 = 8; at 100 the scale is 0 and the clamp makes every step 1. The upper limit fits
        // the header's one-byte steps.
        int scale = quality < 50 ? 5000 / quality : 200 - 2 * quality;
        var t = new byte[64];
        for (int i = 0; i < 64; i++) t[i] = (byte)Math.Clamp((baseTable[i] * scale + 50) / 100, 1, 255);
        return t;
    }

    private static int[] BuildZigZag()
    {
        var order = new int[64];
        int k = 0;
        // s is row + column, one diagonal at a time: even ones run upwards, odd ones downwards,
        // giving 0, 1, 8, 16, 9, 2 and so on. Min and Max keep the row and column inside 0 to 7.
        for (int s = 0; s <= 14; s++)
        {
            if (s % 2 == 0)
                for (int row = Math.Min(s, 7); row >= Math.Max(0, s - 7); row--) order[k++] = row * 8 + (s - row);
            else
                for (int row = Math.Max(0, s - 7); row <= Math.Min(s, 7); row++) order[k++] = row * 8 + (s - row);
        }
        return order;
    }

    private static float[] BuildCosines()
    {
        var c = new float[64];
        // The smaller factor for u = 0 keeps the transform orthonormal: a flat block of 100 gives
        // a DC of 800 before quantising.
        for (int u = 0; u < 8; u++)
            for (int x = 0; x < 8; x++)
                c[u * 8 + x] = (float)((u == 0 ? Math.Sqrt(0.5) : 1.0) / 2.0 * Math.Cos((2 * x + 1) * u * Math.PI / 16));
        return c;
    }

    /// <summary>Entropy-coded output with 0xFF byte stuffing.</summary>
    private sealed class BitWriter
    {
        private readonly MemoryStream _out = new();
        private uint _acc;
        private int _count;

        /// <summary>
        /// Byte and Bytes bypass the bit buffer and the stuffing, so they are for headers and
        /// markers, when no bits are pending.
        /// </summary>
        public void Byte(byte b) => _out.WriteByte(b);

        public void Bytes(params ReadOnlySpan<byte> bytes) => _out.Write(bytes);

        public void Bits(int value, int length)
        {
            // At most 7 bits are left over between calls, so a 16-bit code fits easily in 32 bits.
            // Bits already written stay above _count until shifted out, and the byte cast drops
            // them.
            _acc = (_acc << length) | ((uint)value & ((1u << length) - 1));
            _count += length;
            while (_count >= 8)
            {
                byte b = (byte)(_acc >> (_count - 8));
                _out.WriteByte(b);
                // The zero tells a decoder that this 0xFF is data and not the start of a marker.
                if (b == 0xFF) _out.WriteByte(0);
                _count -= 8;
            }
        }

        /// <summary>Pads the last byte with 1 bits, as the standard asks.</summary>
        public void Flush()
        {
            // With 3 bits pending it adds five ones (31). Going through Bits also stuffs the last
            // byte if it becomes 0xFF.
            if (_count > 0) Bits((1 << (8 - _count)) - 1, 8 - _count);
        }

        public byte[] ToArray() => _out.ToArray();
    }
}
