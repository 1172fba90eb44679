using Doubleroll.Engine;

namespace Doubleroll.DevTools;

/// <summary>
/// The visual-test scenes, each showing one part alone: "demo" (drawing, light, text, UI),
/// "road" (a generated road), "capture" (the screenshot utility), "empty", and the service scenes
/// (consent dialog, house ad, debug menu).
/// </summary>
public static class DevScenes
{
    /// <summary>Scene names, in the order the command line lists them.</summary>
    public static readonly string[] Names = [DemoScene.Name, RoadScene.Name, CaptureScene.Name, "empty", .. ServiceScenes.Names];

    /// <summary>Registers every scene of <see cref="Names"/>.</summary>
    public static void Register()
    {
        DemoScene.Register();
        RoadScene.Register();
        CaptureScene.Register();
        SceneManager.Register("empty", _ => { });
        ServiceScenes.Register();
    }
}
