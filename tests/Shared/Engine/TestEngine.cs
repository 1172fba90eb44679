using Doubleroll.Engine;

namespace Doubleroll.Tests.Shared;

/// <summary>
/// The one way a test gets a fresh engine: a new engine context entered for the test's flow (so
/// everything the static facades reach starts afresh, the game's singletons included), a data folder
/// of its own, a content folder (an empty one of its own, or the checkout's), the log captured and
/// a frame loop. Disposing it disposes the context, gives back the context that was current before
/// and removes the folders. Make it in the test class's constructor (one per test) or with
/// <c>using</c> inside a test.
/// </summary>
public sealed class TestEngine : IDisposable
{
    private readonly EngineContext _context = new();
    private readonly EngineContext.Scope _scope;

    /// <param name="checkoutContent">Load resources from the checkout's content folder instead of an empty one of the test's.</param>
    /// <param name="inMemory">Put the folders on a RAM-backed file system when there is one (tests that write many thousands of files).</param>
    public TestEngine(bool checkoutContent = false, bool inMemory = false)
    {
        _scope = EngineContext.Enter(_context);
        Log.SetMainThread();
        var parent = inMemory && Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        Root = Directory.CreateDirectory(Path.Combine(parent, "doubleroll-test-" + Guid.NewGuid().ToString("N"))).FullName;
        Data = Path.Combine(Root, "data");
        Directory.CreateDirectory(Data);
        Content = checkoutContent ? TestContent.Root : Directory.CreateDirectory(Path.Combine(Root, "content")).FullName;
        DataFolder.Set(Data);
        Resources.Root = Content;
        Logs = new LogCapture();
        Loop = new GameLoop(Runtime.Current);
    }

    /// <summary>The test's own folder; <see cref="Data"/> and (unless the checkout's) <see cref="Content"/> lie in it.</summary>
    public string Root { get; }

    /// <summary>The data folder of this engine.</summary>
    public string Data { get; }

    /// <summary>The content folder resources load from.</summary>
    public string Content { get; }

    public GameLoop Loop { get; }

    /// <summary>What this engine has logged since it was made.</summary>
    public LogCapture Logs { get; }

    /// <summary>The log entries so far, oldest first.</summary>
    public List<LogEntry> Logged => Logs.Entries;

    /// <summary>Writes a content file (resource path plus extension) and forgets the cached resources.</summary>
    public void WriteContent(string relativeFile, string text)
    {
        var full = Path.Combine(Content, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        Resources.ClearCache();
    }

    /// <summary>Runs <paramref name="n"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Loop.Frame(dt);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, yielding the thread between frames so
    /// background work (the analytics check, the save writer) can finish; false after
    /// <paramref name="maxFrames"/>.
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

    /// <summary>Runs the main-thread callbacks (no frames) until <paramref name="done"/> holds; false if it never does within the bound (a hung writer).</summary>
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
        Logs.Dispose();
        _context.Dispose();
        _scope.Dispose();
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
