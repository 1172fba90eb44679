using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Services;

/// <summary>
/// A fresh engine state for one service test: new runtime, an empty data folder of its own, the
/// repository's content folder (for the build settings) and a record of every log entry.
/// </summary>
internal sealed class ServiceTestContext : IDisposable
{
    private readonly LogType _consoleLevel;

    /// <param name="inMemory">Put the data folder on a RAM-backed file system when there is one
    /// (tests that write many thousands of files).</param>
    public ServiceTestContext(bool inMemory = false)
    {
        Runtime.Reset();
        Log.SetMainThread();
        var root = inMemory && Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        DataDir = Path.Combine(root, "doubleroll-save-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolder.Set(DataDir);
        Preferences.Reload();
        Resources.Root = TestContent.Root;
        BuildSettings.Reload();
        _consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = (LogType)100;
        Log.MessageReceived += OnLog;
    }

    public string DataDir { get; }

    public string SavePath => Path.Combine(DataDir, Nubrak.SaveDataBase.filename);

    public List<(string Text, LogType Type)> Logs { get; } = new();

    public IEnumerable<string> LogsOf(LogType type) => Logs.Where(l => l.Type == type).Select(l => l.Text);

    /// <summary>Runs the main-thread callbacks until <paramref name="done"/> holds; false if it never does (a hung writer).</summary>
    public static bool Pump(Func<bool> done, int maxMilliseconds = 20000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (sw.ElapsedMilliseconds > maxMilliseconds) return false;
            Runtime.Current.Dispatcher.RunPending();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Log.ConsoleLevel = _consoleLevel;
        DataFolder.Set(null);
        Preferences.Reload();
        BuildSettings.Reload();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }

    private void OnLog(string text, string stack, LogType type)
    {
        lock (Logs) Logs.Add((text, type));
    }
}
