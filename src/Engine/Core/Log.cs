using System.Collections.Concurrent;
using System.Diagnostics;

namespace Doubleroll.Engine;

/// <summary>Kind of a log entry, from the least to the most severe.</summary>
public enum LogType
{
    /// <summary>Information on the game's course.</summary>
    Message,
    /// <summary>Something went wrong and was worked around.</summary>
    Warning,
    /// <summary>Something failed; the entry carries the stack trace of the call.</summary>
    Error,
    /// <summary>An exception object was caught and logged, with its own stack trace.</summary>
    Exception,
}

/// <summary>
/// The engine's log: messages, warnings, errors and exceptions (an error carried as an exception
/// object). Every entry goes to the console and to the log file; listeners receive
/// (text, stack trace, type) on the main thread — entries made on other threads are handed
/// over at the next frame. The file is rotated: once it holds <see cref="MaxFileBytes"/>, it
/// becomes FILE.1 (replacing the one before) and a new FILE starts, so the log keeps at most
/// about twice that on disk.
/// </summary>
public static class Log
{
    /// <summary>Default size (bytes) at which the log file is rotated.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    private static readonly object s_fileLock = new();
    private static StreamWriter? s_file;
    private static string? s_filePath;
    private static long s_fileBytes;
    private static readonly ConcurrentQueue<(string text, string stack, LogType type)> s_fromOtherThreads = new();
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Receives every entry on the main thread. Exceptions thrown by a listener are swallowed.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Lowest type written to the console (file gets everything). Tests raise it to keep output short.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Message;

    /// <summary>Marks the calling thread as the main thread (the host's frame loop).</summary>
    public static void SetMainThread() => s_mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread last marked by <see cref="SetMainThread"/> (the thread that loaded the engine until then).</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Size (bytes) at which the log file is rotated; at least 4096. Tests lower it.</summary>
    public static long MaxFileBytes
    {
        get => Interlocked.Read(ref s_maxFileBytes);
        set => Interlocked.Exchange(ref s_maxFileBytes, Math.Max(4096, value));
    }

    private static long s_maxFileBytes = DefaultMaxFileBytes;

    /// <summary>The previous log file kept by rotation: <paramref name="path"/> + ".1".</summary>
    public static string PreviousFile(string path) => path + ".1";

    /// <summary>Full path of the log file being written, or null when the log goes to the console only.</summary>
    public static string? FilePath => s_filePath;

    /// <summary>Writes the log to <paramref name="path"/> from now on (appending, rotated at <see cref="MaxFileBytes"/>); null stops file output.</summary>
    public static void OpenFile(string? path)
    {
        lock (s_fileLock)
        {
            s_file?.Dispose();
            s_file = null;
            s_filePath = null;
            if (path is null) return;
            try
            {
                var full = System.IO.Path.GetFullPath(path);
                var dir = System.IO.Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                s_filePath = full;
                OpenCurrent();
            }
            catch (Exception e)
            {
                s_filePath = null;
                Console.Error.WriteLine($"warning: cannot open log file {path}: {e.Message}");
            }
        }
    }

    // Under s_fileLock: opens s_filePath for appending, rotating it first when it is full already.
    private static void OpenCurrent()
    {
        var path = s_filePath!;
        var info = new FileInfo(path);
        if (info.Exists && info.Length >= MaxFileBytes) File.Move(path, PreviousFile(path), overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        s_fileBytes = stream.Length;
        s_file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    // Under s_fileLock: counts what was written and rotates once the file is full.
    private static void Wrote(string text)
    {
        s_fileBytes += System.Text.Encoding.UTF8.GetByteCount(text) + 1;
        if (s_fileBytes < MaxFileBytes || s_filePath is null) return;
        try
        {
            s_file?.Dispose();
            s_file = null;
            OpenCurrent();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere to write any more: the console still gets every entry.
            s_file = null;
            Console.Error.WriteLine($"warning: cannot rotate log file {s_filePath}: {e.Message}");
            s_filePath = null;
        }
    }

    /// <summary>Logs information; any thread.</summary>
    public static void Message(string text) => Write(text, "", LogType.Message);

    /// <summary>Logs a problem that was worked around; any thread.</summary>
    public static void Warning(string text) => Write(text, "", LogType.Warning);

    /// <summary>Logs a failure with the caller's stack trace; any thread.</summary>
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
                if (s_file is not null)
                {
                    s_file.WriteLine(line);
                    Wrote(line);
                }
                if (type == LogType.Exception && stack.Length > 0 && s_file is not null)
                {
                    s_file.WriteLine(stack);
                    Wrote(stack);
                }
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
