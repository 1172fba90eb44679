using System.Buffers.Binary;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// What the text layer needs to know about a TrueType/OpenType font file before asking raylib
/// for glyphs: which codepoints it maps (its "cmap", formats 4 and 12) and its vertical metrics
/// ("hhea"), so glyphs from two fonts can share one baseline. The first font of a collection is used.
/// </summary>
internal sealed class TrueTypeInfo
{
    private readonly List<(uint start, uint end)> _ranges = new();
    private readonly HashSet<int> _mappedInFormat4 = new();

    private TrueTypeInfo() { }

    /// <summary>Ascender and descender in font units (descender negative).</summary>
    public int Ascender { get; private set; }
    public int Descender { get; private set; }

    /// <summary>Fraction of the pixel height (as raylib scales it: ascender − descender) above the baseline.</summary>
    public float BaselineFraction => Ascender - Descender > 0 ? (float)Ascender / (Ascender - Descender) : 0.8f;

    /// <summary>Parses <paramref name="data"/>; null (with <paramref name="error"/>) when it is not a font this reader understands.</summary>
    public static TrueTypeInfo? Parse(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        try
        {
            var info = new TrueTypeInfo();
            int font = 0;
            if (data.Length >= 12 && U32(data, 0) == 0x74746366) font = (int)U32(data, 12); // 'ttcf': first font
            int tables = U16(data, font + 4);
            int cmap = -1, hhea = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = font + 12 + i * 16;
                uint tag = U32(data, rec);
                int off = (int)U32(data, rec + 8);
                if (tag == 0x636D6170) cmap = off;       // 'cmap'
                else if (tag == 0x68686561) hhea = off;  // 'hhea'
            }
            if (cmap < 0) { error = "no cmap table"; return null; }
            if (hhea >= 0)
            {
                info.Ascender = (short)U16(data, hhea + 4);
                info.Descender = (short)U16(data, hhea + 6);
            }
            info.ReadCmap(data, cmap);
            return info;
        }
        catch (ArgumentOutOfRangeException)
        {
            error = "truncated font file";
            return null;
        }
        catch (IndexOutOfRangeException)
        {
            error = "truncated font file";
            return null;
        }
    }

    private void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best12 = -1, best4 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && best12 < 0) best12 = sub;
            if (format == 4 && best4 < 0) best4 = sub;
        }
        if (best12 >= 0) ReadFormat12(d, best12);
        else if (best4 >= 0) ReadFormat4(d, best4);
    }

    private void ReadFormat12(ReadOnlySpan<byte> d, int sub)
    {
        uint groups = U32(d, sub + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = sub + 16 + (int)g * 12;
            uint start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            if (glyph == 0) start++; // a group starting at glyph 0 maps its first codepoint to "missing"
            if (start <= end) _ranges.Add((start, end));
        }
    }

    private void ReadFormat4(ReadOnlySpan<byte> d, int sub)
    {
        int segX2 = U16(d, sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = (short)U16(d, deltas + s * 2);
            int rangeOffset = U16(d, offsets + s * 2);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = offsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _mappedInFormat4.Add(c);
            }
        }
    }

    /// <summary>True when the font maps <paramref name="codepoint"/> to a real glyph.</summary>
    public bool HasGlyph(int codepoint)
    {
        if (_mappedInFormat4.Count > 0) return _mappedInFormat4.Contains(codepoint);
        uint c = (uint)codepoint;
        // Ranges are sorted by the format; a binary search keeps large CJK tables quick.
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var (s, e) = _ranges[mid];
            if (c < s) hi = mid - 1;
            else if (c > e) lo = mid + 1;
            else return true;
        }
        return false;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
