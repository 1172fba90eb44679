/*
 * Makes one pass over the lines, adding each level name to the table opened last, and throws at
 * the first malformed line, giving its number counted from 1.
 */
namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// Reads "tables.txt": "table NAME" starts a table, each following line names one level in
/// playing order; "#" starts a comment.
/// </summary>
public static class TableParser
{
    public static Dictionary<string, List<string>> ParseFile(string path)
    {
        // Ordinal keys are case-sensitive, so "Main" and "main" are two tables.
        var tables = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        List<string>? current = null;
        var lines = File.ReadAllLines(path);
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i];
            int hash = text.IndexOf('#');
            // Cutting before the split lets "Level1 # easy" count as one word and a pure comment
            // line as blank.
            if (hash >= 0) text = text[..hash];
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (words[0] == "table")
            {
                if (words.Length != 2) throw LevelBuildException.At(path, i + 1, "expected \"table NAME\"");
                if (tables.ContainsKey(words[1])) throw LevelBuildException.At(path, i + 1, $"table {words[1]} given twice");
                // The dictionary and current share this list, so later names land in the stored
                // table.
                tables[words[1]] = current = new List<string>();
                continue;
            }
            if (current is null) throw LevelBuildException.At(path, i + 1, "a level name before the first \"table\" line");
            if (words.Length != 1) throw LevelBuildException.At(path, i + 1, "one level name per line");
            current.Add(words[0]);
        }
        // Emptiness is known only once all lines are read; a file without tables passes and
        // returns an empty dictionary.
        foreach (var (name, levels) in tables)
            if (levels.Count == 0) throw new LevelBuildException($"{Path.GetFileName(path)}: table {name} is empty");
        return tables;
    }
}
