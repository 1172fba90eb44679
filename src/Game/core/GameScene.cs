using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

/// <summary>
/// The game: the service hub is made first (it outlives scene loads), then the scene template
/// "Scenes/Game" with the game controller, camera, light, canvas and effects, and the pause menu over it.
/// </summary>
public static class GameScene
{
    /// <summary>The scene's name, the default of <c>--scene</c>.</summary>
    public const string Name = "game";
    /// <summary>The scene template's resource path.</summary>
    public const string TemplatePath = "Scenes/Game";

    /// <summary>Registers the scene under <see cref="Name"/>.</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The hub's start-up entry; the host calls it once, before the game scene loads. False when there is no hub (the error screen says why).</summary>
    public static bool InitBeforeSceneLoad()
    {
        // A hub of an earlier engine run (tests, tools reset the engine) is not this run's hub.
        if (!IsCurrent(CoreServices.Instance)) CoreServices.InitBeforeSceneLoad();
        return IsCurrent(CoreServices.Instance);
    }

    /// <summary>
    /// Makes the game start at level <paramref name="level"/> (1-based; 0 keeps the saved progress),
    /// from <paramref name="levelTable"/> when given: starts the service hub if it is not running yet,
    /// points the save record's progress there and names the table in the tuning record. Call
    /// before the game scene loads.
    /// </summary>
    public static void StartAt(int level, string? levelTable = null)
    {
        if (!InitBeforeSceneLoad()) return;
        if (level > 0) CoreServices.Instance.SaveData.level = level - 1;
        if (levelTable is not null) CoreServices.Instance.RemoteConfig.LevelTableName = levelTable;
    }

    private static bool IsCurrent(CoreServices? hub) =>
        hub is { IsDestroyed: false } && hub.SceneObject.Scene == SceneManager.PersistentScene;

    /// <summary>
    /// The world's look: a bright sky over a sea, the fog in the horizon's colour (so far road and
    /// sea melt into it, from 120 to 520 units), the ambient light and the shadows' strength. The
    /// level editor draws its levels under the same.
    /// </summary>
    public static void ApplyWorldLook()
    {
        RenderSettings.Reset();
        RenderSettings.FogStart = 120f;
        RenderSettings.FogEnd = 520f;
        RenderSettings.Sky = true;
        RenderSettings.SkyZenithColor = new Color(0.2f, 0.55f, 0.98f);
        RenderSettings.SkyHorizonColor = new Color(0.8f, 0.93f, 1f);
        RenderSettings.FogColor = RenderSettings.SkyHorizonColor;
        RenderSettings.AmbientSkyColor = new Color(0.6f, 0.66f, 0.8f);
        RenderSettings.AmbientGroundColor = new Color(0.46f, 0.42f, 0.48f);
        RenderSettings.ShadowStrength = 0.55f;
    }

    private static void Build(Scene scene)
    {
        // Without the hub the game controller cannot run: the scene stays empty under the error screen.
        if (!InitBeforeSceneLoad()) return;
        ApplyWorldLook();
        var template = Template.Load(TemplatePath);
        if (template is null)
        {
            Log.Error($"the game scene template \"{TemplatePath}\" is missing or invalid");
            return;
        }
        var root = template.Instantiate();
        PauseMenu.Create(root.GetComponentInChildren<Main>(true));
        Doubleroll.Engine.UI.Text.PrepareCharacters(GameText.AllCharacters());
        Doubleroll.Engine.UI.Text.PrepareCharacters(Doubleroll.Sdk.Overlay.SdkText.AllCharacters());
    }
}
