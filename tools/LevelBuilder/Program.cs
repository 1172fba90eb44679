/*
 * Compiles the level sources into the content folder's files, or only reports which of them are
 * out of date. All output is first collected in memory as path and bytes, then compared with the
 * disk, and only differing files are written, so a source error found while building leaves the
 * folder untouched. Templates whose description has gone are removed in the same pass. A separate
 * mode, handled before the normal options, hands its arguments to ContactSheets. The exit code is
 * 0 for success, 1 for a build error or a failed check, and 2 for bad arguments or folders.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Doubleroll.Tools.ContentKit;
using Doubleroll.Tools.LevelBuilder;

// Builds the level templates (content/Prefabs/Levels/NAME.prefab.json) and the level tables
// (content/LevelTables/NAME.json) from the descriptions in levels/ (NAME.lvl and tables.txt),
// and the high-contrast material set (content/Materials/25).
// Usage: LevelBuilder [--content DIR] [--source DIR] [--check]
//   --check  writes nothing; exits 1 when a written file differs from what the sources make.
//        LevelBuilder --contact-sheets SHOTS OUT [PREFIX]   (see tools/contact-sheets.sh)
// Deterministic: a rebuild writes the same bytes.
string? content = null, source = null;
bool check = false;
// Has to come before the option loop, which rejects this switch. With any other number of
// arguments it falls through to that loop and ends in the usage message.
if (args.Length is 3 or 4 && args[0] == "--contact-sheets")
{
    // LevelBuilder --contact-sheets SHOTS OUT [PREFIX]: screenshots NNN.png in SHOTS, sheets of eight in OUT named PREFIX-….
    try
    {
        foreach (var f in ContactSheets.Compose(args[1], args[2], args.Length == 4 ? args[3] : "levels")) Console.WriteLine(f);
        return 0;
    }
    catch (LevelBuildException e)
    {
        Console.Error.WriteLine("error: " + e.Message);
        return 1;
    }
}
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // Without a value after it the option fails its guard and drops to the default case, so a
        // trailing "--content" is reported as unknown.
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--source" when i + 1 < args.Length: source = args[++i]; break;
        case "--check": check = true; break;
        default:
            Console.Error.WriteLine($"unknown argument \"{args[i]}\"\nusage: LevelBuilder [--content DIR] [--source DIR] [--check]");
            return 2;
    }
}
// The program's own folder is tried first, so the tool finds its repository whatever the current
// directory is.
var repo = FindRepo(AppContext.BaseDirectory) ?? FindRepo(Directory.GetCurrentDirectory());
content = Path.GetFullPath(content ?? Path.Combine(repo ?? ".", "content"));
source = Path.GetFullPath(source ?? Path.Combine(repo ?? ".", "tools", "LevelBuilder", "levels"));
// The README stands as proof that this is the right folder, before anything is written or deleted
// below it.
if (!File.Exists(Path.Combine(content, "README.md"))) { Console.Error.WriteLine($"{content} is not the content folder"); return 2; }
if (!Directory.Exists(source)) { Console.Error.WriteLine($"no level descriptions in {source}"); return 2; }

try
{
    // Read once and shared by all levels; every level's build needs these sizes and placements.
    var parts = CourseParts.Read(content);
    // Keys are full paths built from content, in the same form Directory.GetFiles returns them,
    // which the search for stale templates relies on.
    var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
    static byte[] Utf8(string t) => System.Text.Encoding.UTF8.GetBytes(t);
    var built = new List<BuiltLevel>();
    // Ordinal order keeps the build and the summary in the same sequence on every machine, as the
    // file system's own order is not guaranteed.
    foreach (var file in Directory.GetFiles(source, "*.lvl").Order(StringComparer.Ordinal))
    {
        var level = LevelWriter.Build(LevelParser.ParseFile(file), parts);
        built.Add(level);
        files[Path.Combine(content, "Prefabs", "Levels", level.Name + ".prefab.json")] = Utf8(level.TemplateText);
    }
    files[Path.Combine(content, "Prefabs", "Levels", "Shared", "Road.physmat.json")] =
        Utf8("{ \"dynamicFriction\": 0.4, \"staticFriction\": 0.4, \"bounciness\": 0 }\n");
    // Build also throws when a default material lacks a counterpart, which stops the whole run
    // before any write.
    foreach (var (path, bytes) in ContrastMaterials.Build(content)) files[Path.Combine(content, path)] = bytes;

    var names = built.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
    var tables = TableParser.ParseFile(Path.Combine(source, "tables.txt"));
    foreach (var (table, levels) in tables)
    {
        // A table may only name levels built in this run; a leftover template on disk does not
        // count.
        foreach (var l in levels)
            if (!names.Contains(l)) throw new LevelBuildException($"tables.txt: table {table} names {l}, which has no description");
        var node = new JsonObject { ["levels"] = new JsonArray(levels.Select(l => (JsonNode)JsonValue.Create(l)!).ToArray()) };
        files[Path.Combine(content, "LevelTables", table + ".json")] = Utf8(TemplateJson.Write(node));
    }
    // Only a warning: a level outside all tables is still written and does not change the exit
    // code.
    foreach (var b in built)
        if (!tables.Values.Any(t => t.Contains(b.Name))) Console.Error.WriteLine($"warning: level {b.Name} is in no table");

    // Templates written by an earlier build whose description is gone.
    var stale = Directory.Exists(Path.Combine(content, "Prefabs", "Levels"))
        ? Directory.GetFiles(Path.Combine(content, "Prefabs", "Levels"), "*.prefab.json")
            .Where(f => !files.ContainsKey(f) && File.ReadLines(f).Take(2).Any(l => l.Contains("tools/LevelBuilder", StringComparison.Ordinal))).ToList()
        : new List<string>();

    // Counts changed, missing and stale files alike, in both modes: two outdated files and one
    // stale template give 3, and with --check exit code 1.
    int differ = 0;
    foreach (var (path, text) in files)
    {
        // Compared byte for byte, so even a line-ending change counts, and files that match are
        // not rewritten.
        bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(text);
        if (same) continue;
        differ++;
        if (check) { Console.Error.WriteLine($"out of date: {Path.GetRelativePath(content, path)}"); continue; }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, text);
    }
    // Only templates with the builder's path in their first two lines got into this list, so
    // others in the folder are left alone.
    foreach (var f in stale)
    {
        differ++;
        if (check) Console.Error.WriteLine($"no description for {Path.GetRelativePath(content, f)}");
        else File.Delete(f);
    }

    Console.WriteLine($"{"level",-22} {"length",7} {"balls",5} {"traps",5} {"bars",4} {"gaps",4} {"width",9} {"reach",5}  title");
    foreach (var b in built)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{b.Name,-22} {b.RoadLength,7:0} {b.Balls,5} {b.Traps,5} {b.Bars,4} {b.Gaps,4} {$"{b.MinWidth:0.#}-{b.MaxWidth:0.#}",9} {b.BestNumber,5}  {b.Title}"));
    foreach (var (table, levels) in tables) Console.WriteLine($"table {table}: {levels.Count} levels");
    if (check)
    {
        Console.WriteLine(differ == 0 ? "all level files are up to date" : $"{differ} level file(s) out of date; run the level builder");
        return differ == 0 ? 0 : 1;
    }
    Console.WriteLine($"{built.Count} levels built, {differ} file(s) written or removed under {content}");
    return 0;
}
catch (LevelBuildException e)
{
    // Only errors raised as LevelBuildException get this short message; others, such as a failed
    // write, end the program unhandled.
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}

// Climbs from start to the drive root and returns the nearest folder holding the solution file, or
// null, in which case the caller falls back to the current directory.
static string? FindRepo(string start)
{
    for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Doubleroll.slnx"))) return d.FullName;
    return null;
}
