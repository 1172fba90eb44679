using Doubleroll.Engine;
using Doubleroll.Sdk;
using Doubleroll.Sdk.Analytics;


namespace Doubleroll.Tests.Shared;

/// <summary>
/// The service stand-ins on a fresh test engine: settings that answer without delay (unless
/// given), a connection, an empty data folder (so an empty analytics database), the checkout's
/// content, and the log recorded.
/// </summary>
internal sealed class SvcContext : IDisposable
{
    private readonly TestEngine _engine;

    public SvcContext(SdkSettings? settings = null)
    {
        Settings = settings ?? FreshEngine.QuickSettings(seed: 7, unattended: false);
        _engine = FreshEngine.Start(Settings);
    }

    public string DataDir => _engine.Data;
    public SdkSettings Settings { get; }
    public GameLoop Loop => _engine.Loop;
    public List<LogEntry> Logs => _engine.Logged;

    public AnalyticsStore Store => AnalyticsService.Store ?? throw new InvalidOperationException("no analytics database");

    public IEnumerable<string> LogsOf(LogType type) => _engine.Logs.Of(type);

    public bool Logged(string text) => _engine.Logs.Has(text);

    /// <summary>Forgets the log entries so far.</summary>
    public void ClearLogs() => _engine.Logs.Clear();

    public void Frames(int n, float dt = 1f / 60f) => _engine.Frames(n, dt);

    /// <inheritdoc cref="TestEngine.FramesUntil"/>
    public bool FramesUntil(Func<bool> done, int maxFrames = 3000, float dt = 1f / 60f) => _engine.FramesUntil(done, maxFrames, dt);

    /// <summary>Names of the stored events, oldest first.</summary>
    public List<string> EventNames() => Store.LatestEvents(int.MaxValue).Select(e => e.Name).ToList();

    public void Dispose() => _engine.Dispose();
}
