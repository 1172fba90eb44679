namespace Doubleroll.Engine.Rendering;

/// <summary>
/// The outline channels of the glyph sheet, made on the CPU from its coverage. An outline was
/// once drawn as eight copies of the glyph moved a radius out in the eight compass directions,
/// under the glyph itself; a channel here holds, per texel, the sum of the eight coverages those
/// copies would leave there (bilinear, 0…8, stored over 8), so one draw can tell how opaque the
/// eight copies would have made it. Each glyph's outline is made from its own cell alone (its
/// box with the sheet's padding around it), as each copy showed that cell and nothing beyond it:
/// a neighbour on the sheet never shows through.
/// </summary>
internal static class OutlineMask
{
    /// <summary>One glyph's cell on the sheet, in texels.</summary>
    public readonly record struct Cell(int X, int Y, int Width, int Height);

    /// <summary>
    /// Writes an RGBA image of <paramref name="width"/> × <paramref name="height"/>: red the
    /// coverage itself, green the eight-copy sum at <paramref name="radiusG"/> texels, blue that
    /// at <paramref name="radiusB"/>, alpha 255; green and blue are 0 outside every cell. Cells
    /// must not overlap; they are clipped to the sheet.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> coverage, int width, int height, float radiusG, float radiusB, ReadOnlySpan<Cell> cells, Span<byte> rgba)
    {
        if (width <= 0 || height <= 0) return;
        if (coverage.Length < width * height || rgba.Length < width * height * 4)
            throw new ArgumentException("buffers smaller than the image");
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = coverage[i];
            rgba[i * 4 + 1] = 0;
            rgba[i * 4 + 2] = 0;
            rgba[i * 4 + 3] = 255;
        }
        Span<Tap> g = stackalloc Tap[8];
        Span<Tap> b = stackalloc Tap[8];
        int reach = Math.Max(Taps(radiusG, g), Taps(radiusB, b));
        byte[] padded = [];
        foreach (var cell in cells)
        {
            int x0 = Math.Max(0, cell.X), y0 = Math.Max(0, cell.Y);
            int x1 = Math.Min(width, cell.X + cell.Width), y1 = Math.Min(height, cell.Y + cell.Height);
            int cw = x1 - x0, ch = y1 - y0;
            if (cw <= 0 || ch <= 0) continue;
            // The cell inside an empty border as wide as the reach: no tap needs a range check.
            int pw = cw + 2 * reach, ph = ch + 2 * reach;
            if (padded.Length < pw * ph) padded = new byte[pw * ph];
            else Array.Clear(padded, 0, pw * ph);
            for (int y = 0; y < ch; y++)
                coverage.Slice((y0 + y) * width + x0, cw).CopyTo(padded.AsSpan((y + reach) * pw + reach, cw));
            for (int y = 0; y < ch; y++)
                for (int x = 0; x < cw; x++)
                {
                    int at = (y + reach) * pw + x + reach;
                    int o = ((y0 + y) * width + x0 + x) * 4;
                    rgba[o + 1] = Sum(padded, pw, at, g);
                    rgba[o + 2] = Sum(padded, pw, at, b);
                }
        }
    }

    // One copy's bilinear read: the texel the copy moved by (−dx, −dy) puts here, and its weights.
    private readonly record struct Tap(int Dx, int Dy, float Fx, float Fy);

    // The eight taps of a radius; returns how many texels they reach at most.
    private static int Taps(float radius, Span<Tap> taps)
    {
        int reach = 1;
        for (int k = 0; k < 8; k++)
        {
            // A copy moved by +offset shows here what lies at −offset.
            float ang = k * MathF.PI / 4f;
            float sx = -MathF.Cos(ang) * radius, sy = -MathF.Sin(ang) * radius;
            float fx = MathF.Floor(sx), fy = MathF.Floor(sy);
            taps[k] = new Tap((int)fx, (int)fy, sx - fx, sy - fy);
            reach = Math.Max(reach, Math.Max(Math.Abs((int)fx), Math.Abs((int)fy)) + 1);
        }
        return reach;
    }

    private static byte Sum(byte[] a, int pw, int at, ReadOnlySpan<Tap> taps)
    {
        float sum = 0f;
        foreach (var t in taps)
        {
            int i = at + t.Dy * pw + t.Dx;
            float c00 = a[i], c10 = a[i + 1], c01 = a[i + pw], c11 = a[i + pw + 1];
            float top = c00 + (c10 - c00) * t.Fx, bottom = c01 + (c11 - c01) * t.Fx;
            sum += top + (bottom - top) * t.Fy;
        }
        // 0…8 × 255 stored over 8, rounded.
        return (byte)Math.Min(255, (int)(sum / 8f + 0.5f));
    }
}
