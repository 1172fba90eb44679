using BenchmarkDotNet.Attributes;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;
using Doubleroll.Sdk;
using Doubleroll.Sdk.Ads;
using Nubrak;
using Nubrak.HyperCasual;

namespace Doubleroll.Bench;

/// <summary>
/// One headless frame of the platform services once started: the system service's play-time
/// step, the ad service's load timers and readiness poll, the ad bootstrap, the simulated ad
/// network, the stand-ins' overlay (house ad on screen with its close control, banner) and the
/// frame-rate overlay. Steady frames should allocate nothing.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ServicesFrameBench
{
    private GameLoop _loop = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogType.Error;
        var rt = Runtime.Reset();
        _data = Directory.CreateTempSubdirectory("doubleroll-bench-services-").FullName;
        DataFolder.Set(_data);
        Preferences.Reload();
        AppInfo.InternetOverride = true;
        Resources.Root = ContentRoot();
        BuildSettings.Reload();
        var s = new SdkSettings { adInitDelay = 0f, adLoadLatency = 0f, adFillRate = 1f, interstitialCountdown = 0f, bannerRefresh = 1e6f, analyticsCheckDelay = 0f, seed = 1 };
        SdkSettings.Current = s;
        AdMediation.SetHasUserConsent(true);

        var hub = new SceneObject("Hub");
        var canvas = new SceneObject("Canvas", hub);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        hub.AddComponent<ScalabilityAdWrapper>();
        var ads = new SceneObject("Ads", hub).AddComponent<AdService>();
        var system = hub.AddComponent<SystemService>();
        system.AdService = ads;
        system.CanvasTransform = canvas.Transform;
        _loop = new GameLoop(rt);
        _loop.Frame(1f / 60f);
        system.ManualStart(new List<SystemService.AbTestEntry>(), null);
        for (int i = 0; i < 2000 && !(system.InterstitialReady && system.Firebase!.AnalyticsReady); i++)
        {
            _loop.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        if (!system.InterstitialReady) throw new InvalidOperationException("the interstitial never loaded");
        system.SetEnableFpsView(true);
        system.StartRoutine(system.CoShowInterstitial());
        for (int i = 0; i < 600; i++) _loop.Frame(1f / 60f);
    }

    private static string ContentRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Reset();
        Doubleroll.Sdk.Analytics.AnalyticsService.Close();
        DataFolder.Set(null);
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>A 1/60 s frame with an interstitial on screen and the banner loaded.</summary>
    [Benchmark]
    public void Frame() => _loop.Frame(1f / 60f);
}
