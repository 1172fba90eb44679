using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Game.Tests.Core;
using Doubleroll.Sdk;
using Doubleroll.Sdk.Analytics;
using Doubleroll.Sdk.Attribution;
using Doubleroll.Sdk.Haptics;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// One headless autopilot run of the real game on a fresh engine: the checkout's content, an
/// empty data folder, stand-in services that answer at once and close by themselves.
/// </summary>
internal sealed class AutopilotRunFixture : IDisposable
{
    public sealed record Outcome(int ExitCode, List<AutopilotLevelResult> Results, string Report);

    private readonly string _data;

    /// <summary>A fresh engine run with the checkout's content; nothing is loaded yet.</summary>
    public AutopilotRunFixture()
    {
        Runtime.Reset();
        Log.SetMainThread();
        Log.ConsoleLevel = (LogType)100;
        _data = Directory.CreateTempSubdirectory("doubleroll-autopilot-").FullName;
        DataFolder.Set(_data);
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
    }

    /// <summary>One headless autopilot run of levels <paramref name="from"/> to <paramref name="to"/> on a fresh engine.</summary>
    public static Outcome Play(int from, int to, string? table = null)
    {
        using var fixture = new AutopilotRunFixture();
        var report = new StringWriter();
        int code = AutopilotRun.Play(report, from, to, new AutopilotRunOptions { LevelTable = table }, out var results);
        return new Outcome(code, results, report.ToString());
    }

    public void Dispose()
    {
        AnalyticsService.Close();
        AudioDevice.Stop();
        Runtime.Reset();
        DataFolder.Set(null);
        Preferences.Reload();
        Resources.ClearCache();
        SdkSettings.Reload();
        AppInfo.InternetOverride = null;
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
