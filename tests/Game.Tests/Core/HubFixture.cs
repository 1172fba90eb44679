using Doubleroll.Engine;
using Doubleroll.Sdk.Analytics;

namespace Doubleroll.Game.Tests.Core;

/// <summary>
/// The real service hub from the repository's "Prefabs/CoreServices", started as the program
/// starts it, on an empty data folder with stand-ins that answer at once and close by themselves.
/// </summary>
public sealed class HubFixture : IDisposable
{
    /// <param name="editContent">
    /// When given, the hub runs on a copy of the checkout's content in the test's folder, changed by
    /// this action (it gets the copy's path) before anything is loaded.
    /// </param>
    public HubFixture(Action<string>? editContent = null)
    {
        Log.ConsoleLevel = (LogType)100;
        Root = Directory.CreateTempSubdirectory("doubleroll-hub-").FullName;
        FreshEngine.Start(Root, FreshEngine.QuickSettings(seed: 3, unattended: true));
        if (editContent is not null)
        {
            var copy = ContentCopy.Make(Path.Combine(Root, "content"));
            editContent(copy);
            Resources.Root = copy;
        }
        Loop = new GameLoop(Runtime.Current);
        Log.MessageReceived += OnLog;
        CoreServices.InitBeforeSceneLoad();
        Hub = CoreServices.Instance;
    }

    public string Root { get; }
    public GameLoop Loop { get; }
    public CoreServices Hub { get; }
    public List<(string text, LogType type)> Logged { get; } = new();

    private void OnLog(string text, string stack, LogType type)
    {
        lock (Logged) Logged.Add((text, type));
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Loop.Frame(dt);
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

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        FreshEngine.Stop();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
