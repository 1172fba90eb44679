using System.Text;
using System.Text.Json.Nodes;
using Doubleroll.Tools.ContentKit;
using Doubleroll.Tools.LevelBuilder;

namespace Doubleroll.DevTools.Editor;

public sealed partial class LevelDocument
{
    /// <summary>
    /// Writes what the level builder would write for this level after a save: its template
    /// (content/Prefabs/Levels/NAME.prefab.json) and the level tables that list it
    /// (content/LevelTables/TABLE.json, from tables.txt beside the description), the same bytes
    /// the builder writes. Only files whose bytes change are written, each atomically. Returns them.
    /// </summary>
    /// <exception cref="InvalidOperationException">The level does not build.</exception>
    /// <exception cref="LevelBuildException">tables.txt cannot be read.</exception>
    /// <exception cref="IOException">A file could not be written (the others are kept as they were or already written).</exception>
    public List<string> Rebuild(string content)
    {
        var built = Check.Built ?? throw new InvalidOperationException($"{Name} does not build: {string.Join("; ", Check.Errors)}");
        var files = new List<(string path, byte[] bytes)>
        {
            (System.IO.Path.Combine(content, "Prefabs", "Levels", Name + ".prefab.json"), Encoding.UTF8.GetBytes(built.TemplateText)),
        };
        var tablesFile = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!, "tables.txt");
        if (File.Exists(tablesFile))
            foreach (var (table, levels) in TableParser.ParseFile(tablesFile))
            {
                if (!levels.Contains(Name)) continue;
                var node = new JsonObject { ["levels"] = new JsonArray(levels.Select(l => (JsonNode)JsonValue.Create(l)!).ToArray()) };
                files.Add((System.IO.Path.Combine(content, "LevelTables", table + ".json"), Encoding.UTF8.GetBytes(TemplateJson.Write(node))));
            }
        var written = new List<string>();
        foreach (var (path, bytes) in files)
        {
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Doubleroll.Engine.AtomicFile.WriteAllBytes(path, bytes);
            written.Add(path);
        }
        return written;
    }
}
