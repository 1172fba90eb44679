namespace Doubleroll.Tools.LevelBuilder;

/// <summary>A problem in a level description, with the file and line it came from.</summary>
public sealed class LevelBuildException(string message) : Exception(message)
{
    public static LevelBuildException At(string file, int line, string message) =>
        new($"{Path.GetFileName(file)}:{line}: {message}");
}
