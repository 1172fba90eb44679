namespace Doubleroll.Game.Tests.Core;

/// <summary>A copy of the checkout's content folder that a test may break as it likes.</summary>
internal static class ContentCopy
{
    /// <summary>Copies the checkout's content into <paramref name="target"/> and returns its full path.</summary>
    public static string Make(string target)
    {
        var source = TestContent.Root;
        foreach (var dir in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, dir)));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(target, Path.GetRelativePath(source, file)));
        return Path.GetFullPath(target);
    }

    /// <summary>The text of a level template of the checkout, to be changed into a broken one.</summary>
    public static string LevelTemplate(string content, string name) =>
        File.ReadAllText(Path.Combine(content, "Prefabs", "Levels", name + ".prefab.json"));

    public static void WriteLevelTemplate(string content, string name, string text) =>
        File.WriteAllText(Path.Combine(content, "Prefabs", "Levels", name + ".prefab.json"), text);

    public static void WriteTable(string content, string name, string json) =>
        File.WriteAllText(Path.Combine(content, "LevelTables", name + ".json"), json);
}
