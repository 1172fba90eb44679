using Doubleroll.Engine;

/// <summary>The level sequence: template names in playing order, read from "LevelTables/" + name.</summary>
[Serializable]
public sealed class LevelTable
{
    public string[] levels = [];

    public int Count => levels?.Length ?? 0;

    /// <summary>Loads the named table, falling back to <paramref name="defaultName"/> when it is missing or unreadable.</summary>
    public static LevelTable? Load(string name, string defaultName)
    {
        Log.Message("LevelTable.Load " + name);
        return SerializeUtility.Load<LevelTable>(name, defaultName, "LevelTables/");
    }

    /// <summary>Template name for a level index; any index, negative or past the end, wraps into the table.</summary>
    public string GetName(int index)
    {
        int n = Count;
        if (n == 0) throw new InvalidOperationException("the level table is empty");
        if (index < 0) index += n * ((-index) / n + 1);
        return levels[index % n];
    }
}
