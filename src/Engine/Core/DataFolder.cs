namespace Doubleroll.Engine;

/// <summary>
/// The persistent data folder: <c>$XDG_DATA_HOME/doubleroll</c>, else <c>~/.local/share/doubleroll</c>,
/// unless the host sets another (the <c>--data-dir</c> option). Holds the save file, the
/// preferences, the analytics database, the cache file and the log.
/// </summary>
public static class DataFolder
{
    private static string? s_override;

    public static string Path
    {
        get
        {
            var p = s_override ?? Default();
            Directory.CreateDirectory(p);
            return p;
        }
    }

    public static void Set(string? path) => s_override = path is null ? null : System.IO.Path.GetFullPath(path);

    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "doubleroll");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", "doubleroll");
    }

    /// <summary>A file inside the data folder.</summary>
    public static string File(string name) => System.IO.Path.Combine(Path, name);
}
