using System.Security.Cryptography;
using Doubleroll.Engine;

namespace Doubleroll.DevTools.Replay;

/// <summary>The content hash of a level template: a replay of a level whose template changed plays another level.</summary>
public static class ReplayLevel
{
    /// <summary>The template file of level <paramref name="name"/> in the content folder.</summary>
    public static string TemplatePath(string name) => Path.Combine(Resources.Root, "Prefabs", "Levels", name + ".prefab.json");

    /// <summary>The first 16 hex digits of the SHA-256 of the level's template file, or "missing".</summary>
    public static string Hash(string name)
    {
        var path = TemplatePath(name);
        if (!File.Exists(path)) return "missing";
        return Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)))[..16];
    }
}
