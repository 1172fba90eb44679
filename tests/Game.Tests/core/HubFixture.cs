using Doubleroll.Engine;
using Doubleroll.Sdk.Analytics;

namespace Doubleroll.Game.Tests.Core;

/// <summary>
/// The real service hub from the repository's "Prefabs/CoreServices", started as the program
/// starts it, on a fresh test engine with stand-ins that answer at once and close by themselves.
/// </summary>
public sealed class HubFixture : IDisposable
{
    private readonly TestEngine _engine;

    /// <param name="editContent">
    /// When given, the hub runs on a copy of the checkout's content in the test's folder, changed by
    /// this action (it gets the copy's path) before anything is loaded.
    /// </param>
    public HubFixture(Action<string>? editContent = null)
    {
        _engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 3, unattended: true));
        if (editContent is not null)
        {
            var copy = ContentCopy.Make(Path.Combine(Root, "content"));
            editContent(copy);
            Resources.Root = copy;
        }
        CoreServices.InitBeforeSceneLoad();
        Hub = CoreServices.Instance;
    }

    public string Root => _engine.Root;
    public GameLoop Loop => _engine.Loop;
    public CoreServices Hub { get; }
    public List<LogEntry> Logged => _engine.Logged;

    public void Frames(int n, float dt = 1f / 60f) => _engine.Frames(n, dt);

    /// <summary>
    /// Starts the game scene on a table of <paramref name="levels"/> (in place of the tuning's
    /// table) and runs its first frame; returns its game controller.
    /// </summary>
    public Main StartGame(params string[] levels)
    {
        var table = "{\"levels\": [" + string.Join(", ", levels.Select(l => "\"" + l + "\"")) + "]}";
        Resources.Put("LevelTables/210603", new TextResource("LevelTables/210603", table));
        GameScene.Register();
        SceneManager.Load(GameScene.Name);
        Frames(1);
        return SceneManager.FindComponent<Main>() ?? throw new InvalidOperationException("no game controller");
    }

    /// <summary>Runs frames until the analytics store has taken the queued events.</summary>
    public AnalyticsStore Analytics()
    {
        for (int i = 0; i < 600 && (AnalyticsService.Store is null || Hub.SystemService.Firebase?.QueuedEventCount > 0); i++)
        {
            Loop.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        return AnalyticsService.Store ?? throw new InvalidOperationException("the analytics store never opened");
    }

    public void Dispose() => _engine.Dispose();
}
