/*
 * Records log messages in a list from construction until disposal, for tests that assert on
 * logging.
 */
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Toolkit;

/// <summary>Collects the log entries written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly LogType _consoleLevel;

    public LogCapture()
    {
        Log.SetMainThread();
        _consoleLevel = Log.ConsoleLevel;
        // Raises the console threshold for the capture's lifetime; Dispose puts back the level
        // saved just before.
        Log.ConsoleLevel = LogType.Exception;
        Log.MessageReceived += OnMessage;
    }

    public List<(string Text, LogType Type)> Entries { get; } = new();

    private void OnMessage(string text, string stack, LogType type) => Entries.Add((text, type));

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.ConsoleLevel = _consoleLevel;
    }
}
