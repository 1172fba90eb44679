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
internal static class AutopilotRunFixture
{
    public sealed record Outcome(int ExitCode, List<AutopilotLevelResult> Results, string Report);

    public static Outcome Play(int from, int to, string? table = null)
    {
        Runtime.Reset();
        Log.SetMainThread();
        Log.ConsoleLevel = (LogType)100;
        var data = Directory.CreateTempSubdirectory("doubleroll-autopilot-").FullName;
        try
        {
            DataFolder.Set(data);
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
            var report = new StringWriter();
            int code = AutopilotRun.Play(report, from, to, new AutopilotRunOptions { LevelTable = table }, out var results);
            return new Outcome(code, results, report.ToString());
        }
        finally
        {
            AnalyticsService.Close();
            AudioDevice.Stop();
            Runtime.Reset();
            DataFolder.Set(null);
            Preferences.Reload();
            Resources.ClearCache();
            SdkSettings.Reload();
            AppInfo.InternetOverride = null;
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
