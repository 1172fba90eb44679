namespace Doubleroll.Engine;

/// <summary>
/// Checks resource names. A name is a relative path of '/'-separated parts inside the content
/// folder; anything that could leave it (a "..", "." or empty part, an absolute path, a drive,
/// a backslash, NUL or another control character) is refused.
/// </summary>
public static class ResourcePath
{
    /// <summary>True when <paramref name="name"/> is a relative resource path that stays inside the content folder (at most 512 characters); false for null or empty.</summary>
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 512) return false;
        if (name[0] == '/' || name.Contains('\\') || name.Contains(':')) return false;
        foreach (char c in name)
            if (c < 0x20 || c == 0x7f) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }
}
