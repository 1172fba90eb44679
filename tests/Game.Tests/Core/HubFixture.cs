using Doubleroll.Engine;
using Doubleroll.Sdk;
using Doubleroll.Sdk.Analytics;
using Doubleroll.Sdk.Attribution;
using Doubleroll.Sdk.Haptics;

namespace Doubleroll.Game.Tests.Core;

/// <summary>
/// The real service hub from the repository's "Prefabs/CoreServices", started as the program
/// starts it, on an empty data folder with stand-ins that answer at once and close by themselves.
/// </summary>
public sealed class HubFixture : IDisposable
{
    public HubFixture()
    {
        Runtime.Reset();
        Log.SetMainThread();
        Log.ConsoleLevel = (LogType)100;
        Root = Directory.CreateTempSubdirectory("doubleroll-hub-").FullName;
        DataFolder.Set(Root);
        Preferences.Reload();
        Resources.Root = GameFixture.FindRepoContent();
        Resources.ClearCache();
        BuildSettings.Reload();
        AnalyticsService.Close();
        AttributionService.Reset();
        DeviceVibrator.Reset();
        AppInfo.InternetOverride = true;
        AppInfo.AllowBrowser = false;
        SdkSettings.Current = new SdkSettings
        {
            analyticsCheckDelay = 0f, adInitDelay = 0f, adLoadLatency = 0f, adFillRate = 1f,
            interstitialCountdown = 0f, reviewRequestDelay = 0f, seed = 3,
            adAutoClose = 0f, reviewAutoClose = 0f, adConsentDialogState = "DoesNotApply",
        };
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
        AnalyticsService.Close();
        Runtime.Reset();
        DataFolder.Set(null);
        Preferences.Reload();
        Resources.ClearCache();
        SdkSettings.Reload();
        AppInfo.InternetOverride = null;
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
