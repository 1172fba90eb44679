using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine;

/// <summary>
/// Resources by path inside the content folder: text (JSON) resources, templates, materials,
/// physics materials, meshes, textures and sounds. A path names a file without its extension
/// ("Prefabs/CoreServices", "LevelTables/orig"); the loader looks for the known extensions of
/// the asked type. Loaded assets are cached by path. A path that would leave the content folder
/// is refused with a logged error and treated like a missing resource. Main thread only.
/// </summary>
public static class Resources
{
    // One engine context's content folder and what it loaded from there.
    private sealed class State
    {
        public string? Root;
        public readonly Dictionary<(Type, string), object?> Cache = new();
    }

    // How each type is read is the same for every context; registered once, read from any thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, IResourceLoader> s_loaders = new();

    private static State S => EngineContext.Current.Get<State>();
    private static Dictionary<(Type, string), object?> Cache => S.Cache;

    /// <summary>
    /// The content folder, given by the program before the first load; until then the folder
    /// "content" beside the program's files.
    /// </summary>
    public static string Root
    {
        get => S.Root ??= Path.Combine(AppContext.BaseDirectory, "content");
        set { var s = S; s.Root = Path.GetFullPath(value); s.Cache.Clear(); }
    }

    /// <summary>Registers how resources of a type are read (the engine registers its own; the game may add).</summary>
    public static void RegisterLoader<T>(IResourceLoader loader) where T : class => s_loaders[typeof(T)] = loader;

    /// <summary>Every registered loader: the type it makes and the file endings it reads (readers of outside text, for the robustness tests).</summary>
    public static IReadOnlyList<(Type Type, IResourceLoader Loader)> Loaders => s_loaders.Select(kv => (kv.Key, kv.Value)).ToList();

    static Resources()
    {
        RegisterLoader<TextResource>(new TextResourceLoader());
        RegisterLoader<Material>(new MaterialLoader());
        RegisterLoader<PhysicsMaterial>(new PhysicsMaterialLoader());
        RegisterLoader<Template>(new TemplateLoader());
        Rendering.RenderingLoaders.Register();
    }

    /// <summary>Drops every cached asset (tests, content tools).</summary>
    public static void ClearCache() => Cache.Clear();

    /// <summary>Adds an asset under a path without a file (scenes built in code, tests).</summary>
    public static void Put<T>(string path, T asset) where T : class => Cache[(typeof(T), path)] = asset;

    /// <summary>Loads the resource at <paramref name="path"/> as T, or returns null (missing, refused or unreadable: logged).</summary>
    public static T? Load<T>(string path) where T : class
    {
        var cache = Cache;
        if (cache.TryGetValue((typeof(T), path), out var cached)) return (T?)cached;
        if (!ResourcePath.IsSafe(path))
        {
            Log.Error($"Resources.Load: refused resource path \"{Printable(path)}\"");
            return null;
        }
        if (!s_loaders.TryGetValue(typeof(T), out var loader))
        {
            Log.Error($"Resources.Load: no loader for {typeof(T).Name}");
            return null;
        }
        string? file = FindFile(path, loader.Extensions);
        if (file is null)
        {
            cache[(typeof(T), path)] = null;
            return null;
        }
        object? asset;
        try { asset = loader.Load(file, path); }
        catch (Exception e) when (e is ResourceException or IOException or UnauthorizedAccessException or JsonRecordException or System.Text.Json.JsonException)
        {
            Log.Error($"Resources.Load: {Path.GetRelativePath(Root, file)}: {e.Message}");
            asset = null;
        }
        cache[(typeof(T), path)] = asset;
        return (T?)asset;
    }

    /// <summary>
    /// Full path of the file for a resource path, trying the extensions in order; null when absent or
    /// unsafe. A file reached through a symbolic link (of the file or of a folder on the way) counts
    /// only when its real place lies inside the content folder; one that leads out is refused with a
    /// logged error and treated as missing.
    /// </summary>
    public static string? FindFile(string path, IReadOnlyList<string> extensions)
    {
        if (!ResourcePath.IsSafe(path)) return null;
        var root = Root;
        foreach (var ext in extensions)
        {
            var full = Path.GetFullPath(Path.Combine(root, path + ext));
            if (!IsInside(root, full)) return null;
            if (!File.Exists(full)) continue;
            var real = RealPath(full);
            var realRoot = RealPath(root);
            if (real is null || realRoot is null || !IsInside(realRoot, real))
            {
                Log.Error($"Resources.Load: refused \"{Printable(path + ext)}\": a symbolic link leads out of the content folder");
                return null;
            }
            return full;
        }
        return null;
    }

    private static bool IsInside(string root, string full) =>
        full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// The path with every symbolic link on it resolved (each folder on the way, then the file), or
    /// null for a broken link or a chain deeper than 40 links.
    /// </summary>
    internal static string? RealPath(string fullPath, int depth = 0)
    {
        if (depth > 40) return null;
        var rootPart = Path.GetPathRoot(fullPath) ?? "";
        var current = rootPart;
        var parts = fullPath[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is not null)
            {
                FileSystemInfo? target;
                try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
                catch (IOException) { return null; }
                if (target is null || !target.Exists) return null;
                // The target's own folders may be links too.
                next = RealPath(Path.GetFullPath(target.FullName), depth + 1);
                if (next is null) return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Resource paths under a folder ("Prefabs/Levels"), without extensions, sorted.</summary>
    public static List<string> List(string folder, string extension)
    {
        var result = new List<string>();
        if (!ResourcePath.IsSafe(folder)) return result;
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return result;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
            result.Add(rel[..^extension.Length]);
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    private static string Printable(string s) => new(s.Select(c => c < 0x20 ? '?' : c).ToArray());
}
