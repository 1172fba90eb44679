using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Sdk;

namespace Doubleroll.Bench;

/// <summary>
/// The headless autopilot run of the real game: the whole of levels 1–10 (its game time over the
/// measured time is the simulation speed as a multiple of real time), and 600 frames of steady
/// play in the middle of a level (allocations per frame = allocated bytes ÷ 600).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AutopilotRunBench
{
    /// <summary>Frames per invocation of <see cref="SteadyFrames"/>.</summary>
    public const int Frames = 600;

    private string _data = "";
    private GameLoop _loop = null!;
    private Main _main = null!;

    private static string Content([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));

    private void Fresh()
    {
        Runtime.Reset();
        Log.SetMainThread();
        Log.ConsoleLevel = (LogType)100;
        if (_data.Length > 0) Directory.Delete(_data, true);
        _data = Directory.CreateTempSubdirectory("doubleroll-bench-").FullName;
        DataFolder.Set(_data);
        Preferences.Reload();
        Resources.Root = Content();
        Resources.ClearCache();
        AppInfo.InternetOverride = true;
        AppInfo.AllowBrowser = false;
        SdkSettings.MakeUnattended();
        AudioDevice.Stop();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AudioDevice.Stop();
        Runtime.Reset();
        DataFolder.Set(null);
        if (_data.Length > 0) Directory.Delete(_data, true);
        _data = "";
    }

    /// <summary>Levels 1 to 10 from start-up to the last win: about 310 s of game time.</summary>
    [Benchmark]
    public int Levels1To10()
    {
        Fresh();
        var report = new StringWriter();
        int code = AutopilotRun.Run(report, 1, 10);
        // A run that did not play all ten levels measures nothing useful.
        if (code != 0) throw new InvalidOperationException("the autopilot run failed:\n" + report);
        return code;
    }

    [GlobalSetup(Target = nameof(SteadyFrames))]
    public void SetupSteady()
    {
        Fresh();
        AudioDevice.StartOffline(null);
        GameScene.Register();
        GameScene.StartAt(9);
        SceneManager.Load(GameScene.Name);
        _main = SceneManager.FindComponent<Main>()!;
        Autopilot.Attach();
        _loop = new GameLoop(Runtime.Current);
        Screen.Width = 540;
        Screen.Height = 960;
        _ = Doubleroll.Engine.Input.InputSystem.Current;
    }

    /// <summary>Each iteration starts level 9 again and lets it run 2 s before the measured frames.</summary>
    [IterationSetup(Target = nameof(SteadyFrames))]
    public void Rebuild()
    {
        _main.LevelReload();
        for (int i = 0; i < 120; i++) _loop.Frame(1f / 60f);
    }

    /// <summary>One frame of the steady run, for the allocation report.</summary>
    internal void Frame() => _loop.Frame(1f / 60f);

    /// <summary>600 frames (10 s) of the autopilot playing level 9: a chain of balls round bends.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void SteadyFrames()
    {
        // Frames straight through the loop: the host's run would also tell the game it quits.
        for (int i = 0; i < Frames; i++) _loop.Frame(1f / 60f);
    }
}
