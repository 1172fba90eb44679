namespace Doubleroll.Engine;

/// <summary>
/// The persistent data folder: <c>$XDG_DATA_HOME/NAME</c>, else <c>~/.local/share/NAME</c>, where
/// NAME is the <see cref="ApplicationName"/> the program gives, unless the host sets another folder
/// (the <c>--data-dir</c> option). Holds the save file, the preferences, the analytics database,
/// the cache file and the log.
/// </summary>
public static class DataFolder
{
    // One engine context's folder.
    private sealed class State
    {
        public string? Override;
        public string? ApplicationName;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>
    /// The folder's name under the user's data directory, given by the program before anything
    /// uses the folder. Without it (and without <see cref="Set"/>) the folder is unknown, and asking
    /// for it throws rather than writing into some other program's place.
    /// </summary>
    public static string? ApplicationName
    {
        get => S.ApplicationName;
        set
        {
            if (value is not null && (value.Length == 0 || value is "." or ".." || value.IndexOfAny(['/', '\\', '\0']) >= 0))
                throw new ArgumentException($"\"{value}\" is not a folder name", nameof(value));
            S.ApplicationName = value;
        }
    }

    /// <summary>Full path of the data folder in use: the one given to <see cref="Set"/>, else <see cref="Default"/>; created when missing. Throws <see cref="InvalidOperationException"/> when neither is known.</summary>
    public static string Path
    {
        get
        {
            var p = S.Override ?? Default();
            Directory.CreateDirectory(p);
            return p;
        }
    }

    /// <summary>Uses <paramref name="path"/> (made absolute) as the data folder instead of the default; null returns to the default.</summary>
    public static void Set(string? path) => S.Override = path is null ? null : System.IO.Path.GetFullPath(path);

    /// <summary>The folder under the user's data directory for <see cref="ApplicationName"/>.</summary>
    /// <exception cref="InvalidOperationException">No application name has been given.</exception>
    public static string Default()
    {
        var name = S.ApplicationName ?? throw new InvalidOperationException("DataFolder: the program has not named its application, so its data folder is unknown");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, name);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", name);
    }

    /// <summary>A file inside the data folder.</summary>
    public static string File(string name) => System.IO.Path.Combine(Path, name);
}
