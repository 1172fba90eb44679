using Doubleroll.DevTools;

namespace Doubleroll;

/// <summary>The scenes the program can build: the game and the visual scenes that show one component alone.</summary>
internal static class SceneCatalog
{
    /// <summary>Names accepted by --scene.</summary>
    public static readonly string[] Names = [GameScene.Name, .. DevScenes.Names];

    public static string DefaultScene => GameScene.Name;

    public static void RegisterAll()
    {
        GameScene.Register();
        DevScenes.Register();
    }
}
