namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    [Doubleroll.Engine.SerializeField] private HiddenCommand? hiddenCommand;

    /// <summary>The secret tap sequence that opens the debug menu (scene data).</summary>
    public HiddenCommand? HiddenCommand { get => hiddenCommand; set => hiddenCommand = value; }

    partial void BindHiddenCommand()
    {
        if (hiddenCommand is not null) hiddenCommand.onMatch = ShowDebugMenu;
    }
}
