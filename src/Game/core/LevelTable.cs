using Doubleroll.Engine;

/// <summary>The level sequence: template names in playing order, read from "LevelTables/" + name.</summary>
[Serializable]
public sealed class LevelTable
{
    /// <summary>The level template names, in playing order.</summary>
    public string[] levels = [];

    /// <summary>Number of levels.</summary>
    public int Count => levels?.Length ?? 0;

    /// <summary>The table's name (the resource after "LevelTables/") it was loaded from; empty for a table made in code.</summary>
    private string _name = "";

    /// <summary>The table's name (the resource after "LevelTables/"); empty for a table made in code.</summary>
    public string Name => _name;

    /// <summary>
    /// Loads the named table, falling back to <paramref name="defaultName"/> when it is missing,
    /// unreadable, or names no level at all (empty, or only empty names): a table nothing can be
    /// played from is treated like a missing one. A fallback is logged as a warning naming both
    /// tables. Null when neither gives a usable table (logged as an error).
    /// </summary>
    public static LevelTable? Load(string name, string defaultName)
    {
        Log.Message("LevelTable.Load " + name);
        var table = SerializeUtility.Load<LevelTable>(name, defaultName, "LevelTables/", out var from);
        if (table is not null && !table.HasNames && from != defaultName)
        {
            Log.Warning($"LevelTable: \"LevelTables/{from}\" names no level; the table \"{defaultName}\" plays instead");
            table = SerializeUtility.Load<LevelTable>(defaultName, defaultName, "LevelTables/", out from);
        }
        else if (table is not null && from != name)
        {
            Log.Warning($"LevelTable: \"LevelTables/{name}\" was not found or is unreadable; the table \"{from}\" plays instead");
        }
        if (table is null) return null;
        if (!table.HasNames)
        {
            Log.Error($"LevelTable: \"LevelTables/{from}\" names no level; there is no level table to play");
            return null;
        }
        table._name = from!;
        return table;
    }

    /// <summary>At least one entry is a non-empty name.</summary>
    public bool HasNames
    {
        get
        {
            if (levels is null) return false;
            foreach (var n in levels)
                if (!string.IsNullOrWhiteSpace(n)) return true;
            return false;
        }
    }

    /// <summary>Template name for a level index; any index, negative or past the end, wraps into the table.</summary>
    public string GetName(int index)
    {
        int n = Count;
        if (n == 0) throw new InvalidOperationException("the level table is empty");
        if (index < 0) index += n * ((-index) / n + 1);
        return levels[index % n] ?? "";
    }
}
