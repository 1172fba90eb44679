/*
 * Pins the pure functions that turn a ball's number, or the product of two, into a clip name or
 * synthesizer notes. Ball.Log2 rounds up and gives the place in the clip tables, which are clamped
 * at both ends, while the note tables match exact numbers only. The Numbers array also drives
 * tests in the neighbouring classes, so it must stay in rising order.
 */
namespace Doubleroll.Game.Tests.Balls;

/// <summary>The number arithmetic and the clip and note tables the balls pick their sounds from.</summary>
public class BallSoundNameTests
{
    /// <summary>
    /// Log2 rounds up, so 5 gives 3 because 8 is the first power that reaches it, and anything up
    /// to 1 gives 0. The largest int needs 31, a power that an int cannot hold, so doubling an int
    /// until it reaches x would overflow.
    /// </summary>
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(1024, 10)]
    [InlineData(1025, 11)]
    [InlineData(2048, 11)]
    [InlineData(4194304, 22)]
    [InlineData(int.MaxValue, 31)]
    public void Log2_counts_the_doublings_from_one(int x, int expected) => Assert.Equal(expected, Ball.Log2(x));

    /// <summary>
    /// The place in the table is Log2 - 1, held within 0 to 9: 64 gives 5, the plain clip, while
    /// 2048 would give 10 and stays on the last one.
    /// </summary>
    [Theory]
    [InlineData(1, "ForNative/Pop (6)_m5")]
    [InlineData(2, "ForNative/Pop (6)_m5")]
    [InlineData(4, "ForNative/Pop (6)_m4")]
    [InlineData(8, "ForNative/Pop (6)_m3")]
    [InlineData(32, "ForNative/Pop (6)_m1")]
    [InlineData(64, "ForNative/Pop (6)")]
    [InlineData(128, "ForNative/Pop (6)_p1")]
    [InlineData(1024, "ForNative/Pop (6)_p4")]
    [InlineData(2048, "ForNative/Pop (6)_p4")]
    public void Merge_clip_follows_the_doublings_from_two_clamped_to_the_table(int number, string expected) =>
        Assert.Equal(expected, Ball.GetMergeSoundName(number));

    /// <summary>
    /// The place is Log2 of the product minus 2: 32 × 64 = 2048 gives 11 - 2 = 9, which is _p1.
    /// Products below 4 or above 2048 × 2048 stay on the end clips.
    /// </summary>
    [Theory]
    [InlineData(1, "ForNative/Pop (4)_p10")]
    [InlineData(2 * 2, "ForNative/Pop (4)_p10")]
    [InlineData(2 * 4, "ForNative/Pop (4)_p9")]
    [InlineData(32 * 64, "ForNative/Pop (4)_p1")]
    [InlineData(64 * 64, "ForNative/Pop (4)")]
    [InlineData(64 * 128, "ForNative/Pop (4)_m1")]
    [InlineData(1024 * 2048, "ForNative/Pop (4)_m9")]
    [InlineData(2048 * 2048, "ForNative/Pop (4)_m10")]
    [InlineData(int.MaxValue, "ForNative/Pop (4)_m10")]
    public void Collide_clip_follows_the_doublings_of_the_product_from_four(int product, string expected) =>
        Assert.Equal(expected, Ball.GetCollideSoundName(product));

    [Fact]
    public void Preload_lists_hold_every_clip_a_merge_or_knock_below2048x2048_can_play()
    {
        var merges = TestBall.MergeNames();
        Assert.Equal(new[] { "_m5", "_m4", "_m3", "_m2", "_m1", "", "_p1", "_p2", "_p3", "_p4" }.Select(p => "ForNative/Pop (6)" + p), merges);

        var knocks = TestBall.CollideNames();
        Assert.Equal(20, knocks.Count);
        Assert.Equal("ForNative/Pop (4)_p10", knocks[0]);
        Assert.Equal("ForNative/Pop (4)", knocks[10]);
        Assert.Equal("ForNative/Pop (4)_m9", knocks[19]);
        // A repeated name would hide a missing clip behind a correct count.
        Assert.Equal(knocks.Count, knocks.Distinct().Count());
        // Every product of two numbers up to 1024 × 2048 is covered; 2048 × 2048 is the one left out.
        foreach (int a in Numbers)
            foreach (int b in Numbers)
                Assert.Equal(a * b < 2048 * 2048, knocks.Contains(Ball.GetCollideSoundName(a * b)));
    }

    public static readonly int[] Numbers = [2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048];

    /// <summary>
    /// The 6 row shows that nothing is rounded here: Log2 would treat 6 like 8, but the note tables
    /// give it the fallback.
    /// </summary>
    [Theory]
    [InlineData(2, 60, 64, 67)]
    [InlineData(4, 62, 67, 69)]
    [InlineData(16, 65, 69, 72)]
    [InlineData(512, 74, 79, 81)]
    [InlineData(1024, 76, 84, 86)]
    [InlineData(2048, 0, 0, 7)]
    [InlineData(1, 0, 0, 7)]
    [InlineData(6, 0, 0, 7)]
    public void Note_tables_give_their_fallbacks_outside_two_to1024(int number, int first, int second, int knock)
    {
        Assert.Equal((first, second), Ball.GetMergeNotes(number));
        Assert.Equal(knock, Ball.GetCollisionNote(number));
    }

    /// <summary>Reaches the protected preload lists.</summary>
    private abstract class TestBall : Ball
    {
        public static List<string> MergeNames() => EnumerateMergeSoundNames().ToList();
        public static List<string> CollideNames() => EnumerateCollideSoundNames().ToList();
    }
}
