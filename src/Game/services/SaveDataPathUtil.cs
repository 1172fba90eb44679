using Doubleroll.Engine;

namespace Nubrak;

/// <summary>Paths under the persistent data folder (the engine's <see cref="DataFolder"/>).</summary>
public static class SaveDataPathUtil
{
    /// <summary>The data folder joined with <paramref name="relativePath"/> by the platform's path rules.</summary>
    public static string MakeFullPath(string relativePath) => Path.Combine(GetFolderPath(), relativePath);

    /// <summary>The persistent data folder (created when missing).</summary>
    public static string GetFolderPath() => DataFolder.Path;
}
