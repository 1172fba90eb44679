namespace Doubleroll.Sdk.Analytics;

/// <summary>
/// What the analytics service accepts: names of 1 to 40 ASCII letters, digits and underscores
/// beginning with a letter, at most 25 parameters per event, string values of at most 100 UTF-16
/// units (longer ones are cut, never inside a surrogate pair), user-property values of at most 36.
/// </summary>
public static class AnalyticsLimits
{
    /// <summary>Longest event or parameter name (characters).</summary>
    public const int MaxNameLength = 40;
    /// <summary>Most parameters of one event; further ones are dropped.</summary>
    public const int MaxParameters = 25;
    /// <summary>Longest string parameter value (UTF-16 units); longer ones are cut.</summary>
    public const int MaxStringValueLength = 100;
    /// <summary>Longest user-property name (characters).</summary>
    public const int MaxUserPropertyNameLength = 24;
    /// <summary>Longest user-property value (UTF-16 units); longer ones are cut.</summary>
    public const int MaxUserPropertyValueLength = 36;

    /// <summary>True for a name the service accepts as an event, parameter or user-property name.</summary>
    public static bool IsValidName(string? name, int maxLength = MaxNameLength)
    {
        if (string.IsNullOrEmpty(name) || name.Length > maxLength || !char.IsAsciiLetter(name[0])) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>The first <paramref name="max"/> UTF-16 units of <paramref name="s"/>, one fewer when the cut would split a surrogate pair.</summary>
    public static string Cut(string s, int max)
    {
        if (s.Length <= max) return s;
        int n = max;
        if (n > 0 && char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }
}
