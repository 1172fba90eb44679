using Doubleroll.Engine;

namespace Doubleroll;

/// <summary>The scenes the program can build: the game and the visual scenes that show one component alone.</summary>
internal static class SceneCatalog
{
    /// <summary>Names accepted by --scene.</summary>
    public static readonly string[] Names = ["empty"];

    public static string DefaultScene => "empty";

    public static void RegisterAll()
    {
        SceneManager.Register("empty", _ => { });
    }
}
