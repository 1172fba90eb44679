using System.Security.Cryptography;
using Doubleroll.Engine;

namespace Doubleroll.DevTools.Replay;

/// <summary>The content hash of a level template: a replay of a level whose template changed plays another level.</summary>
public static class ReplayLevel
{
    /// <summary>The template file of level <paramref name="name"/> in the content folder.</summary>
    public static string TemplatePath(string name) => Path.Combine(Resources.Root, "Prefabs", "Levels", name + ".prefab.json");

    private static (string name, string hash)? s_playing;

    /// <summary>
    /// Names the level that plays from a template outside the content (the editor's play-test, whose
    /// template is <paramref name="templateText"/>), so its replays carry that template's hash; null: none.
    /// </summary>
    public static void Playing(string? name, string? templateText) =>
        s_playing = name is null || templateText is null ? null : (name, Of(System.Text.Encoding.UTF8.GetBytes(templateText)));

    private static string Of(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];

    /// <summary>The first 16 hex digits of the SHA-256 of the level's template file, or "missing".</summary>
    public static string Hash(string name)
    {
        if (s_playing is { } p && p.name == name) return p.hash;
        var path = TemplatePath(name);
        if (!File.Exists(path)) return "missing";
        return Of(File.ReadAllBytes(path));
    }
}
