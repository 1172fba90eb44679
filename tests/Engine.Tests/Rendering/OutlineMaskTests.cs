using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>
/// The outline channels hold how many of the eight moved copies of the glyph cover each texel,
/// which is what the one-pass text shader turns back into the copies' opacity.
/// </summary>
public sealed class OutlineMaskTests
{
    // A solid 10 × 10 square at columns and rows 10…19 of a 32 × 32 sheet.
    private static byte[] Square()
    {
        var a = new byte[32 * 32];
        for (int y = 10; y < 20; y++)
            for (int x = 10; x < 20; x++) a[y * 32 + x] = 255;
        return a;
    }

    [Theory]
    // Deep inside: all eight copies cover it (8/8).
    [InlineData(15, 15, 255)]
    // First column right of the square, halfway up: the copies moved right (by 2) and diagonally
    // right (by 1.41 each way) cover it, the other five miss: 3/8.
    [InlineData(20, 15, 96)]
    // Two columns right: the copy moved right by 2 covers it; the diagonal ones show the square's
    // last column blended 41 : 59 with the empty one beyond it: (1 + 2 × 0.41) / 8.
    [InlineData(21, 15, 58)]
    // Far outside, and in the empty corner: none.
    [InlineData(26, 15, 0)]
    [InlineData(2, 2, 0)]
    public void Each_texel_counts_the_copies_that_cover_it(int x, int y, int expected)
    {
        var px = new byte[32 * 32 * 4];
        OutlineMask.Build(Square(), 32, 32, 2f, 2f, [new OutlineMask.Cell(0, 0, 32, 32)], px);
        int o = (y * 32 + x) * 4;
        Assert.InRange(px[o + 1], expected - 1, expected + 1);
        Assert.Equal(px[o + 1], px[o + 2]); // both channels at the same radius agree
        Assert.Equal(x is >= 10 and < 20 && y is >= 10 and < 20 ? 255 : 0, px[o]);
        Assert.Equal(255, px[o + 3]);
    }

    [Fact]
    public void A_cell_shows_its_own_glyphs_outline_only_and_none_leaks_past_the_sheet()
    {
        // Two cells side by side, each with ink on its side of the shared edge, as a sheet packs
        // glyphs: each copy of a glyph showed its own cell, never the neighbour's ink.
        var a = new byte[16 * 8];
        a[3 * 16 + 7] = 255; // left cell (columns 0…7), at its right edge
        a[0] = 255;          // in the sheet's corner: taps beyond the sheet read empty
        var px = new byte[16 * 8 * 4];
        OutlineMask.Build(a, 16, 8, 2f, 3f, [new OutlineMask.Cell(0, 0, 8, 8), new OutlineMask.Cell(8, 0, 8, 8)], px);
        for (int y = 0; y < 8; y++)
            for (int x = 8; x < 16; x++)
                Assert.True(px[(y * 16 + x) * 4 + 1] == 0 && px[(y * 16 + x) * 4 + 2] == 0, $"the left glyph's outline shows in the right cell at ({x}, {y})");
        Assert.True(px[(3 * 16 + 5) * 4 + 1] > 0, "radius 2 reaches two texels");
        Assert.Equal(0, px[(3 * 16 + 4) * 4 + 1]);
        Assert.True(px[(3 * 16 + 4) * 4 + 2] > 0, "radius 3 reaches three texels");
        Assert.True(px[(0 * 16 + 2) * 4 + 1] > 0, "the corner's ink has its outline");
    }
}
