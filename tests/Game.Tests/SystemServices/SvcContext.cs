using Doubleroll.Engine;
using Doubleroll.Sdk;
using Doubleroll.Sdk.Analytics;

using Doubleroll.Game.Tests.Core;

namespace Doubleroll.Game.Tests.SystemServices;

/// <summary>
/// A fresh engine and a fresh set of service stand-ins for one test: new runtime and frame loop,
/// an empty data folder (so an empty analytics database), the repository's content folder,
/// settings that answer without delay, a connection, and a record of every log entry.
/// </summary>
internal sealed class SvcContext : IDisposable
{
    private readonly LogType _consoleLevel;

    public SvcContext(SdkSettings? settings = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "doubleroll-svc-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Settings = settings ?? FreshEngine.QuickSettings(seed: 7, unattended: false);
        FreshEngine.Start(DataDir, Settings);
        Loop = new GameLoop(Runtime.Current);
        _consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = (LogType)100;
        Log.MessageReceived += OnLog;
    }

    public string DataDir { get; }
    public SdkSettings Settings { get; }
    public GameLoop Loop { get; }
    public List<(string Text, string Stack, LogType Type)> Logs { get; } = new();

    public AnalyticsStore Store => AnalyticsService.Store ?? throw new InvalidOperationException("no analytics database");

    public IEnumerable<string> LogsOf(LogType type) => Logs.Where(l => l.Type == type).Select(l => l.Text);

    public bool Logged(string text) => Logs.Any(l => l.Text == text);

    /// <summary>Runs <paramref name="n"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Loop.Frame(dt);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, yielding the thread between frames so
    /// background work (the analytics check) can finish; false after <paramref name="maxFrames"/>.
    /// </summary>
    public bool FramesUntil(Func<bool> done, int maxFrames = 3000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Loop.Frame(dt);
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>Names of the stored events, oldest first.</summary>
    public List<string> EventNames() => Store.LatestEvents(int.MaxValue).Select(e => e.Name).ToList();

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Log.ConsoleLevel = _consoleLevel;
        FreshEngine.Stop();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }

    private void OnLog(string text, string stack, LogType type)
    {
        lock (Logs) Logs.Add((text, stack, type));
    }

}
