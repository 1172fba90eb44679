using Doubleroll.Engine;

/// <summary>
/// Stars for a won level: 3 when the ball reaches the goal with at least the level's best number,
/// 2 with at least its par, 1 for any other win. The best stars of each level are kept in
/// preferences under <see cref="KeyPrefix"/> + the level's template name; a record is only ever
/// raised, and a stored value out of range reads as none.
/// </summary>
public static class LevelStars
{
    /// <summary>Most stars a level gives.</summary>
    public const int Max = 3;

    /// <summary>Preferences key prefix; the template name follows.</summary>
    public const string KeyPrefix = "Doubleroll.Stars.";

    /// <summary>
    /// Stars earned by arriving with <paramref name="number"/> on a level of <paramref name="par"/>
    /// and <paramref name="best"/>. A level without a par or best (0) gives 1 star for a win; a
    /// best below the par is taken as equal to it.
    /// </summary>
    public static int Rate(int number, int par, int best)
    {
        if (par <= 0 && best <= 0) return 1;
        if (best < par) best = par;
        if (best > 0 && number >= best) return 3;
        return par > 0 && number >= par ? 2 : 1;
    }

    /// <summary>The best stars earned so far on <paramref name="levelName"/> (0: never won or unknown).</summary>
    public static int BestOf(string levelName)
    {
        int v = Preferences.GetInt(KeyPrefix + levelName);
        return v is >= 1 and <= Max ? v : 0;
    }

    /// <summary>
    /// Keeps <paramref name="stars"/> for <paramref name="levelName"/> if it beats the record and
    /// writes the preferences; returns the record afterwards.
    /// </summary>
    public static int Record(string levelName, int stars)
    {
        stars = Math.Clamp(stars, 0, Max);
        int previous = BestOf(levelName);
        if (stars <= previous || string.IsNullOrEmpty(levelName)) return previous;
        Preferences.SetInt(KeyPrefix + levelName, stars);
        // In the frame the level is won: the disk must not stall the celebration.
        Preferences.SaveInBackground();
        return stars;
    }

    /// <summary>"★★☆" for 2 of 3: filled stars, then empty ones.</summary>
    public static string Text(int stars)
    {
        stars = Math.Clamp(stars, 0, Max);
        return new string('★', stars) + new string('☆', Max - stars);
    }
}
