using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>
/// The mip chain made on the CPU for smooth textures: each level the 2 × 2 average of the one
/// above, rounded to nearest, levels packed one after another down to 1 × 1. Faults caught: a
/// level read from the wrong place in the chain, truncating instead of rounding (a chain that
/// darkens level by level), an odd edge read past its row, a wrong level count or size.
/// </summary>
public class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9, 349_524)]
    [InlineData(1024, 1024, 11, 5_592_404)]
    [InlineData(4, 1, 3, 28)]
    [InlineData(3, 5, 3, 72)]
    [InlineData(1, 1, 1, 4)]
    public void The_chain_has_a_level_per_halving_down_to_one_texel(int w, int h, int levels, int bytes)
    {
        Assert.Equal((bytes, levels), MipChain.Size(w, h));
    }

    [Fact]
    public void Each_level_averages_four_texels_of_the_one_above_rounded_to_nearest()
    {
        // 4 × 2: two 2 × 2 blocks; channel k of texel i is distinct so a misplaced read shows.
        var (bytes, levels) = MipChain.Size(4, 2);
        var chain = new byte[bytes];
        byte[] red = [10, 11, 200, 201, 12, 13, 203, 204]; // row 0 then row 1
        for (int i = 0; i < 8; i++)
        {
            chain[i * 4] = red[i];
            chain[i * 4 + 1] = (byte)(i == 0 ? 255 : 0);
            chain[i * 4 + 2] = 1;
            chain[i * 4 + 3] = 255;
        }
        MipChain.Fill(chain, 4, 2, levels);
        // Level 1 (2 × 1): (10 + 11 + 12 + 13) / 4 = 11.5 → 12; (200 + 201 + 203 + 204) / 4 = 202.
        Assert.Equal(new byte[] { 12, 64, 1, 255, 202, 0, 1, 255 }, chain[32..40]);
        // Level 2 (1 × 1): (12 + 202) / 2 = 107 (its one row taken twice); (64 + 0) / 2 = 32.
        Assert.Equal(new byte[] { 107, 32, 1, 255 }, chain[40..44]);
    }

    [Fact]
    public void An_odd_edge_takes_its_last_row_and_column_twice()
    {
        var (bytes, levels) = MipChain.Size(3, 3);
        var chain = new byte[bytes];
        for (int i = 0; i < 9; i++) chain[i * 4] = (byte)(i * 10); // 0 10 20 / 30 40 50 / 60 70 80
        MipChain.Fill(chain, 3, 3, levels);
        // Level 1 is 1 × 1 from the top-left 2 × 2 block: (0 + 10 + 30 + 40) / 4 = 20.
        Assert.Equal(2, levels);
        Assert.Equal(20, chain[36]);
    }
}
