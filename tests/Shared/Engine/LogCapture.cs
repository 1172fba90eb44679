using Doubleroll.Engine;

namespace Doubleroll.Tests.Shared;

/// <summary>One log entry as the log hands it to its listeners.</summary>
public readonly record struct LogEntry(string Text, string Stack, LogType Type)
{
    /// <summary>The text and the type, for tests that need no stack.</summary>
    public void Deconstruct(out string text, out LogType type) => (text, type) = (Text, Type);
}

/// <summary>
/// Collects the entries the current engine context logs while it is alive (entries made on other
/// threads arrive at the next frame, as the log hands them over), and keeps the console quiet
/// meanwhile.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly LogType _consoleLevel;
    private readonly List<LogEntry> _entries = new();

    public LogCapture()
    {
        Log.SetMainThread();
        _consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = (LogType)100;
        Log.MessageReceived += OnMessage;
    }

    /// <summary>A copy of the entries so far, oldest first (safe to walk while more arrive).</summary>
    public List<LogEntry> Entries
    {
        get { lock (_entries) return new List<LogEntry>(_entries); }
    }

    /// <summary>The texts of the entries of <paramref name="type"/>, oldest first.</summary>
    public IEnumerable<string> Of(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Text);

    /// <summary>The texts of the errors and exceptions, oldest first.</summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.Type >= LogType.Error).Select(e => e.Text);

    /// <summary>Forgets the entries so far.</summary>
    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    /// <summary>True when an entry of exactly <paramref name="text"/> was logged.</summary>
    public bool Has(string text) => Entries.Any(e => e.Text == text);

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.ConsoleLevel = _consoleLevel;
    }

    private void OnMessage(string text, string stack, LogType type)
    {
        lock (_entries) _entries.Add(new LogEntry(text, stack, type));
    }
}
