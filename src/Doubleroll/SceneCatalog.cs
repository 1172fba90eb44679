using Doubleroll.Engine;

namespace Doubleroll;

/// <summary>The scenes the program can build: the game and the visual scenes that show one component alone.</summary>
internal static class SceneCatalog
{
    /// <summary>Names accepted by --scene.</summary>
    public static readonly string[] Names = [GameScene.Name, "demo", "road", "capture", "empty", .. ServiceScenes.Names];

    public static string DefaultScene => GameScene.Name;

    public static void RegisterAll()
    {
        GameScene.Register();
        Doubleroll.Engine.Scenes.DemoScene.Register();
        RoadScene.Register();
        CaptureScene.Register();
        SceneManager.Register("empty", _ => { });
        ServiceScenes.Register();
    }
}
