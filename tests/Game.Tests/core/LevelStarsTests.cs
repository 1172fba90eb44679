using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Core;

/// <summary>
/// Stars by the number a ball brings to the goal against the level's par and best, and the record
/// kept in preferences: it only ever rises, survives a reload of the file, and a stored value that
/// is out of range or of the wrong type reads as no record instead of a fourth star.
/// </summary>
public sealed class LevelStarsTests : IDisposable
{
    private readonly TestEngine _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(2, 16, 64, 1)]      // a win below par
    [InlineData(8, 16, 64, 1)]
    [InlineData(16, 16, 64, 2)]     // par exactly
    [InlineData(32, 16, 64, 2)]
    [InlineData(64, 16, 64, 3)]     // best exactly
    [InlineData(128, 16, 64, 3)]    // past the best (a ball of another route)
    [InlineData(64, 0, 0, 1)]       // a level without targets: a win is a win
    [InlineData(16, 32, 8, 1)]      // best below par counts as par: no three stars below par
    [InlineData(32, 32, 8, 3)]
    public void Stars_follow_par_and_best(int number, int par, int best, int stars) =>
        Assert.Equal(stars, LevelStars.Rate(number, par, best));

    [Fact]
    public void The_record_only_rises_and_is_read_back_from_the_file()
    {
        Assert.Equal(0, LevelStars.BestOf("L09"));
        Assert.Equal(2, LevelStars.Record("L09", 2));
        Assert.Equal(2, LevelStars.Record("L09", 1));
        Assert.Equal(3, LevelStars.Record("L09", 3));
        Assert.Equal(0, LevelStars.BestOf("L10"));

        Preferences.Reload(); // forget the memory copy: what counts is what was written
        Assert.Equal(3, LevelStars.BestOf("L09"));
        Assert.Contains(LevelStars.KeyPrefix + "L09", File.ReadAllText(Path.Combine(_game.Data, Preferences.FileName)));
    }

    [Theory]
    [InlineData("7")]
    [InlineData("-1")]
    [InlineData("\"3\"")]
    [InlineData("2.5")]
    public void A_stored_value_out_of_range_reads_as_no_record_and_a_win_replaces_it(string stored)
    {
        Directory.CreateDirectory(_game.Data);
        File.WriteAllText(Path.Combine(_game.Data, Preferences.FileName), $"{{ \"{LevelStars.KeyPrefix}L05\": {stored} }}");
        Preferences.Reload();
        Assert.Equal(0, LevelStars.BestOf("L05"));
        Assert.Equal(1, LevelStars.Record("L05", 1));
    }

    [Theory]
    [InlineData(0, "☆☆☆")]
    [InlineData(2, "★★☆")]
    [InlineData(3, "★★★")]
    [InlineData(9, "★★★")]
    public void The_star_line_shows_filled_then_empty_stars(int stars, string text) => Assert.Equal(text, LevelStars.Text(stars));
}
