namespace Doubleroll.Engine.Rendering;

/// <summary>Mip levels of an RGBA8 image made on the CPU, each the 2 × 2 average of the level above.</summary>
internal static class MipChain
{
    /// <summary>
    /// Fills levels 1 to <paramref name="levels"/> − 1 of <paramref name="chain"/>, which holds
    /// level 0 (<paramref name="width"/> × <paramref name="height"/> RGBA8) followed by room for
    /// the rest, each level half the one above (rounded down, at least 1). A level's texel is the
    /// average of its four texels above, rounded to nearest; on an odd edge the last row or column
    /// is taken twice.
    /// </summary>
    public static void Fill(Span<byte> chain, int width, int height, int levels)
    {
        int src = 0, sw = width, sh = height;
        int dst = sw * sh * 4;
        for (int l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, sw / 2), nh = Math.Max(1, sh / 2);
            for (int y = 0; y < nh; y++)
            {
                int row0 = src + Math.Min(2 * y, sh - 1) * sw * 4;
                int row1 = src + Math.Min(2 * y + 1, sh - 1) * sw * 4;
                int o = dst + y * nw * 4;
                for (int x = 0; x < nw; x++)
                {
                    int c0 = Math.Min(2 * x, sw - 1) * 4, c1 = Math.Min(2 * x + 1, sw - 1) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + x * 4 + k] = (byte)((chain[row0 + c0 + k] + chain[row0 + c1 + k] + chain[row1 + c0 + k] + chain[row1 + c1 + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += nw * nh * 4;
            sw = nw;
            sh = nh;
        }
    }

    /// <summary>Bytes of an RGBA8 image of <paramref name="width"/> × <paramref name="height"/> with all its levels, and how many levels.</summary>
    public static (int Bytes, int Levels) Size(int width, int height)
    {
        int levels = 1, bytes = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += w * h * 4;
        }
        return (bytes, levels);
    }
}
