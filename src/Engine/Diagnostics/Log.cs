using System.Collections.Concurrent;
using System.Diagnostics;

// The log is the layers' one way to the console (the console is banned elsewhere but in the program).
#pragma warning disable RS0030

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
/// about twice that on disk. Listeners, file and main thread belong to the current
/// <see cref="EngineContext"/>: an entry made on another thread goes to the context that thread
/// was started in.
/// </summary>
public static class Log
{
    /// <summary>Default size (bytes) at which the log file is rotated.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    // One engine context's log: its listeners, its file and its main thread.
    private sealed class State : IDisposable
    {
        public readonly object FileLock = new();
        public StreamWriter? File;
        public string? FilePath;
        public long FileBytes;
        public readonly ConcurrentQueue<(string text, string stack, LogType type)> FromOtherThreads = new();
        public int MainThreadId = Environment.CurrentManagedThreadId;
        public Action<string, string, LogType>? MessageReceived;
        public LogType ConsoleLevel = LogType.Message;
        public long MaxFileBytes = DefaultMaxFileBytes;

        public void Dispose()
        {
            lock (FileLock)
            {
                CloseFile(this);
                FilePath = null;
            }
        }
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Receives every entry on the main thread. Exceptions thrown by a listener are swallowed.</summary>
    public static event Action<string, string, LogType>? MessageReceived
    {
        add { var s = S; lock (s.FileLock) s.MessageReceived += value; }
        remove { var s = S; lock (s.FileLock) s.MessageReceived -= value; }
    }

    /// <summary>Lowest type written to the console (file gets everything). Tests raise it to keep output short.</summary>
    public static LogType ConsoleLevel { get => S.ConsoleLevel; set => S.ConsoleLevel = value; }

    /// <summary>Marks the calling thread as the main thread (the host's frame loop).</summary>
    public static void SetMainThread() => S.MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Size (bytes) at which the log file is rotated; at least 4096. Tests lower it.</summary>
    public static long MaxFileBytes
    {
        get => Interlocked.Read(ref S.MaxFileBytes);
        set => Interlocked.Exchange(ref S.MaxFileBytes, Math.Max(4096, value));
    }

    /// <summary>The previous log file kept by rotation: <paramref name="path"/> + ".1".</summary>
    public static string PreviousFile(string path) => path + ".1";

    /// <summary>Full path of the log file being written, or null when the log goes to the console only.</summary>
    public static string? FilePath => S.FilePath;

    /// <summary>Writes the log to <paramref name="path"/> from now on (appending, rotated at <see cref="MaxFileBytes"/>); null stops file output.</summary>
    public static void OpenFile(string? path)
    {
        var st = S;
        lock (st.FileLock)
        {
            CloseFile(st);
            st.FilePath = null;
            if (path is null) return;
            try
            {
                var full = System.IO.Path.GetFullPath(path);
                var dir = System.IO.Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                st.FilePath = full;
                OpenCurrent(st);
            }
            catch (Exception e)
            {
                st.FilePath = null;
                Console.Error.WriteLine($"warning: cannot open log file {path}: {e.Message}");
            }
        }
    }

    // Under the file lock: closes the file. Its last flush may fail (a full disk) like any write:
    // the console says so, and the run ends as it would have.
    private static void CloseFile(State st)
    {
        var file = st.File;
        st.File = null;
        if (file is null) return;
        try { file.Dispose(); }
        catch (IOException e) { Console.Error.WriteLine($"warning: the log file {st.FilePath} could not be completed: {e.Message}"); }
    }

    // Under the file lock: opens the file path for appending, rotating it first when it is full already.
    private static void OpenCurrent(State st)
    {
        var path = st.FilePath!;
        var info = new FileInfo(path);
        if (info.Exists && info.Length >= Interlocked.Read(ref st.MaxFileBytes)) System.IO.File.Move(path, PreviousFile(path), overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        st.FileBytes = stream.Length;
        st.File = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    // Under the file lock: counts what was written and rotates once the file is full.
    private static void Wrote(State st, string text)
    {
        st.FileBytes += System.Text.Encoding.UTF8.GetByteCount(text) + 1;
        if (st.FileBytes < Interlocked.Read(ref st.MaxFileBytes) || st.FilePath is null) return;
        try
        {
            CloseFile(st);
            OpenCurrent(st);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere to write any more: the console still gets every entry.
            st.File = null;
            Console.Error.WriteLine($"warning: cannot rotate log file {st.FilePath}: {e.Message}");
            st.FilePath = null;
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
        var st = S;
        // One entry, one line: a newline or other control character inside the text (a test-group
        // value, a file name, a record read from outside) is escaped, so it cannot forge a line.
        string line = $"{DateTime.Now:HH:mm:ss.fff} {Label(type)}{OneLine(text)}";
        if (type >= st.ConsoleLevel)
        {
            if (type >= LogType.Error) Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        lock (st.FileLock)
        {
            try
            {
                if (st.File is not null)
                {
                    st.File.WriteLine(line);
                    Wrote(st, line);
                }
                if (type == LogType.Exception && stack.Length > 0 && st.File is not null)
                {
                    st.File.WriteLine(stack);
                    Wrote(st, stack);
                }
            }
            catch (IOException) { }
        }
        if (Environment.CurrentManagedThreadId == st.MainThreadId) Notify(st, text, stack, type);
        else st.FromOtherThreads.Enqueue((text, stack, type));
    }

    /// <summary>The text with each control character written as an escape (\n, \r, \t, \u001B …).</summary>
    public static string OneLine(string text)
    {
        int i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsControl(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:X4}",
            });
        }
        return sb.ToString();
    }

    /// <summary>Hands entries made on other threads to the listeners; the frame loop calls it.</summary>
    internal static void FlushOtherThreads()
    {
        var st = S;
        while (st.FromOtherThreads.TryDequeue(out var e)) Notify(st, e.text, e.stack, e.type);
    }

    private static void Notify(State st, string text, string stack, LogType type)
    {
        var handlers = st.MessageReceived;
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
