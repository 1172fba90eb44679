using System.Collections.Concurrent;
using System.Diagnostics;

namespace Doubleroll.Engine;

public enum LogType { Message, Warning, Error, Exception }

/// <summary>
/// The engine's log: messages, warnings, errors and exceptions (an error carried as an exception
/// object). Every entry goes to the console and to the log file; listeners receive
/// (text, stack trace, type) on the main thread — entries made on other threads are handed
/// over at the next frame.
/// </summary>
public static class Log
{
    private static readonly object s_fileLock = new();
    private static StreamWriter? s_file;
    private static readonly ConcurrentQueue<(string text, string stack, LogType type)> s_fromOtherThreads = new();
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Receives every entry on the main thread. Exceptions thrown by a listener are swallowed.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Lowest type written to the console (file gets everything). Tests raise it to keep output short.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Message;

    /// <summary>Marks the calling thread as the main thread (the host's frame loop).</summary>
    public static void SetMainThread() => s_mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Full path of the log file being written, or null when the log goes to the console only.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Writes the log to <paramref name="path"/> from now on (appending); null stops file output.</summary>
    public static void OpenFile(string? path)
    {
        lock (s_fileLock)
        {
            s_file?.Dispose();
            s_file = null;
            FilePath = null;
            if (path is null) return;
            try
            {
                var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = System.IO.Path.GetFullPath(path);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"warning: cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void Message(string text) => Write(text, "", LogType.Message);
    public static void Warning(string text) => Write(text, "", LogType.Warning);
    public static void Error(string text) => Write(text, new StackTrace(1, false).ToString(), LogType.Error);

    /// <summary>Logs an exception object; its text is "Type: message", as the engine's exception log shows it.</summary>
    public static void Exception(Exception e, string? context = null)
    {
        var text = $"{e.GetType().Name}: {e.Message}";
        if (context is not null) text += $" [{context}]";
        Write(text, e.StackTrace ?? "", LogType.Exception);
    }

    private static void Write(string text, string stack, LogType type)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} {Label(type)}{text}";
        if (type >= ConsoleLevel)
        {
            if (type >= LogType.Error) Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        lock (s_fileLock)
        {
            try
            {
                s_file?.WriteLine(line);
                if (type == LogType.Exception && stack.Length > 0) s_file?.WriteLine(stack);
            }
            catch (IOException) { }
        }
        if (IsMainThread) Notify(text, stack, type);
        else s_fromOtherThreads.Enqueue((text, stack, type));
    }

    /// <summary>Hands entries made on other threads to the listeners; the frame loop calls it.</summary>
    internal static void FlushOtherThreads()
    {
        while (s_fromOtherThreads.TryDequeue(out var e)) Notify(e.text, e.stack, e.type);
    }

    private static void Notify(string text, string stack, LogType type)
    {
        var handlers = MessageReceived;
        if (handlers is null) return;
        foreach (Action<string, string, LogType> h in handlers.GetInvocationList())
        {
            try { h(text, stack, type); }
            catch (System.Exception e) { Console.Error.WriteLine($"log listener failed: {e.Message}"); }
        }
    }

    private static string Label(LogType t) => t switch
    {
        LogType.Warning => "warning: ",
        LogType.Error => "error: ",
        LogType.Exception => "exception: ",
        _ => "",
    };
}
