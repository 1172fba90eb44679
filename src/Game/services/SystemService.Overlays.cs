using Doubleroll.Engine;

namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Resource path of the frame-rate overlay's template.</summary>
    public const string FpsViewPath = "Nubrak/Prefabs/FpsView";

    private DebugMenuBase? debugMenu;
    private FpsView? fpsView;

    /// <summary>The debug menu, once created.</summary>
    public DebugMenuBase? DebugMenu => debugMenu is { IsDestroyed: false } ? debugMenu : null;

    /// <summary>The frame-rate overlay, once created.</summary>
    public FpsView? FpsViewInstance => fpsView is { IsDestroyed: false } ? fpsView : null;

    /// <summary>Shows the frame-rate overlay (created from its template on first use) or hides it.</summary>
    public void SetEnableFpsView(bool enabled)
    {
        if (enabled)
        {
            if (FpsViewInstance is null)
            {
                var template = Template.Load(FpsViewPath);
                if (template is null)
                {
                    Log.Error($"SystemService: the template \"{FpsViewPath}\" is missing");
                    return;
                }
                var obj = template.Instantiate(OverlayParent());
                fpsView = obj.GetComponent<FpsView>() ?? obj.GetComponentInChildren<FpsView>(true);
                if (fpsView is null)
                {
                    Log.Error($"SystemService: the template \"{FpsViewPath}\" has no FpsView");
                    EngineObject.Destroy(obj);
                    return;
                }
            }
            fpsView!.Show(this);
        }
        else
        {
            FpsViewInstance?.Hide();
        }
    }

    /// <summary>Shows the debug menu, creating it from its template on first use (or after it was destroyed).</summary>
    public void ShowDebugMenu()
    {
        if (DebugMenu is null)
        {
            if (debugMenuTemplate is null)
            {
                Log.Error("SystemService: no debug menu template is set");
                return;
            }
            var obj = debugMenuTemplate.Instantiate(OverlayParent());
            debugMenu = obj.GetComponent<DebugMenuBase>() ?? obj.GetComponentInChildren<DebugMenuBase>(true);
            if (debugMenu is null)
            {
                Log.Error("SystemService: the debug menu template has no DebugMenuBase");
                EngineObject.Destroy(obj);
                return;
            }
            debugMenu.ManualStart(this);
        }
        debugMenu!.Show();
    }
}
