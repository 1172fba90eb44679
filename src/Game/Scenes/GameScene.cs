using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

/// <summary>
/// The game: the service hub is made first (it outlives scene loads), then the scene template
/// "Scenes/Game" with the game controller, camera, light, canvas and effects.
/// </summary>
public static class GameScene
{
    public const string Name = "game";
    public const string TemplatePath = "Scenes/Game";

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The hub's start-up entry; the host calls it once, before the game scene loads.</summary>
    public static void InitBeforeSceneLoad()
    {
        if (CoreServices.Instance is null || CoreServices.Instance.IsDestroyed) CoreServices.InitBeforeSceneLoad();
    }

    private static void Build(Scene scene)
    {
        InitBeforeSceneLoad();
        RenderSettings.Reset();
        RenderSettings.FogStart = 120f;
        RenderSettings.FogEnd = 520f;
        // A bright sky over a sea; the fog takes the horizon's colour, so far road and sea melt into it.
        RenderSettings.Sky = true;
        RenderSettings.SkyZenithColor = new Color(0.2f, 0.55f, 0.98f);
        RenderSettings.SkyHorizonColor = new Color(0.8f, 0.93f, 1f);
        RenderSettings.FogColor = RenderSettings.SkyHorizonColor;
        RenderSettings.AmbientSkyColor = new Color(0.6f, 0.66f, 0.8f);
        RenderSettings.AmbientGroundColor = new Color(0.46f, 0.42f, 0.48f);
        RenderSettings.ShadowStrength = 0.55f;
        var template = Template.Load(TemplatePath);
        if (template is null)
        {
            Log.Error($"the game scene template \"{TemplatePath}\" is missing or invalid");
            return;
        }
        template.Instantiate();
    }
}
