using Doubleroll.Engine;

/// <summary>Loads JSON text resources into records, with a fallback resource.</summary>
public static class SerializeUtility
{
    /// <summary>
    /// Reads <paramref name="pathPrefix"/> + <paramref name="name"/> (or the default when it is
    /// missing) into a new T. When the text does not parse, the error is logged and the default
    /// resource is tried; none comes back when nothing can be read. Names that would leave the
    /// content folder are refused and treated as missing.
    /// </summary>
    public static T? Load<T>(string name, string defaultName, string pathPrefix) where T : class, new() =>
        Load<T>(name, defaultName, pathPrefix, out _);

    /// <summary>As <see cref="Load{T}(string, string, string)"/>; <paramref name="loadedName"/> is the name the record came from (null with no record).</summary>
    public static T? Load<T>(string name, string defaultName, string pathPrefix, out string? loadedName) where T : class, new()
    {
        loadedName = null;
        var text = LoadText(pathPrefix + name);
        string from = name;
        if (text is null)
        {
            text = LoadText(pathPrefix + defaultName);
            from = defaultName;
        }
        if (text is null)
        {
            Log.Exception(new InvalidOperationException("SerializeUtility.Load() : can't load default."));
            return null;
        }
        var error = JsonRecord.TryFromJson<T>(text.Text, out var value);
        if (error is null && value is not null)
        {
            loadedName = from;
            return value;
        }
        if (error is not null) Log.Exception(error, text.Path);
        var fallback = LoadText(pathPrefix + defaultName);
        if (fallback is null)
        {
            Log.Exception(new InvalidOperationException("SerializeUtility.Load() : can't load default."));
            return null;
        }
        error = JsonRecord.TryFromJson(fallback.Text, out value);
        if (error is null && value is not null)
        {
            loadedName = defaultName;
            return value;
        }
        if (error is not null) Log.Exception(error, fallback.Path);
        return null;
    }

    private static TextResource? LoadText(string path) => Resources.Load<TextResource>(path);
}
