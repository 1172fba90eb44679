/*
 * Checks which EngineContext the static facades (Screen, Log, Resources, Runtime and others)
 * resolve to, and what becomes of its state. Enter makes a context current until the returned
 * scope is disposed; disposing the context itself is a separate step, and the tests do the two in
 * either order. The current context also flows with the execution context into threads and tasks,
 * which the worker tests rely on. Files go under a temporary folder that the class removes after
 * the test.
 */
using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Core;

/// <summary>
/// One engine context holds everything the static facades reach: two contexts side by side do not
/// see each other's screen, preferences, content or log; the threads and tasks a context starts
/// (the audio loader's worker among them) work in it; disposing it closes what it opened.
/// </summary>
public sealed class EngineContextTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("doubleroll-context-").FullName;

    public void Dispose()
    {
        // A file still held open makes the delete throw; that is swallowed so a clean-up problem
        // does not hide the test's own result.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Two_contexts_keep_their_own_screen_preferences_content_and_log_listeners()
    {
        var a = new EngineContext();
        var b = new EngineContext();
        var heardInA = new List<string>();
        using (EngineContext.Enter(a))
        {
            Screen.Width = 111;
            DataFolder.Set(Path.Combine(_root, "a"));
            Preferences.SetInt("k", 1);
            Resources.Put("Texts/x", new TextResource("Texts/x", "from a"));
            Log.ConsoleLevel = (LogType)100;
            Log.SetMainThread();
            Log.MessageReceived += (text, _, _) => heardInA.Add(text);
        }
        using (EngineContext.Enter(b))
        {
            Log.ConsoleLevel = (LogType)100;
            Log.SetMainThread();
            DataFolder.Set(Path.Combine(_root, "b"));
            // The width of 111 was set in the other context, so this one still reads the value it
            // started with.
            Assert.Equal(540, Screen.Width);
            Assert.Equal(0, Preferences.GetInt("k"));
            Assert.False(Resources.Root == Path.GetFullPath(_root));
            Log.Message("said in b");
        }
        using (EngineContext.Enter(a))
        {
            Assert.Equal(111, Screen.Width);
            Assert.Equal(1, Preferences.GetInt("k"));
            Assert.Equal("from a", Resources.Load<TextResource>("Texts/x")?.Text);
            Log.Message("said in a");
        }
        // The listener was added while a was current. The message logged in b came between and
        // must be missing here, while the one logged on re-entering a must arrive.
        Assert.Equal(["said in a"], heardInA);
        a.Dispose();
        b.Dispose();
    }

    [Fact]
    public void A_scope_gives_back_the_context_that_was_current_before()
    {
        var outer = EngineContext.Current;
        var inner = new EngineContext();
        using (EngineContext.Enter(inner))
        {
            Assert.Same(inner, EngineContext.Current);
            Assert.Same(inner.Runtime, Runtime.Current);
        }
        Assert.Same(outer, EngineContext.Current);
        inner.Dispose();
    }

    [Fact]
    public async Task Threads_tasks_and_the_audio_loader_started_in_a_context_work_in_it()
    {
        var context = new EngineContext();
        // Stays current to the end of the method, across the await as well, so the thread, the
        // task and the loader below all start under this context.
        using var _ = EngineContext.Enter(context);
        Resources.Root = _root;
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        // The block closes the writer before the load is requested; the loader would otherwise
        // meet an unfinished file.
        using (var w = new WavWriter(Path.Combine(_root, "Sounds", "tone.wav"), 1, 48000, WavSampleFormat.Pcm16))
            w.Write(new float[480]);

        EngineContext? onThread = null;
        var thread = new Thread(() => onThread = EngineContext.Current);
        thread.Start();
        thread.Join();
        var inTask = await Task.Run(() => EngineContext.Current);
        Assert.Same(context, onThread);
        Assert.Same(context, inTask);

        // The loader's worker looks for the file under this context's content folder.
        var request = AudioClip.LoadAsync("Sounds/tone");
        // The deadline bounds the polling: a loader that never finishes fails the assert below
        // instead of hanging the test run.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!request.IsDone && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.IsType<AudioClip>(request.Asset);
        context.Dispose();
    }

    [Fact]
    public void Disposing_a_context_closes_its_log_file_and_its_run_but_keeps_its_settings_readable()
    {
        var context = new EngineContext();
        var logFile = Path.Combine(_root, "game.log");
        using (EngineContext.Enter(context))
        {
            Log.ConsoleLevel = (LogType)100;
            Log.OpenFile(logFile);
            Log.Message("before the end");
            DataFolder.Set(Path.Combine(_root, "data"));
            var system = context.Runtime.GetOrAddSystem<DisposeProbe>();
            // Disposed while its scope is still entered, so the Log, DataFolder and Runtime calls
            // that follow ask the disposed context and not the one outside.
            context.Dispose();

            Assert.True(system.Disposed);
            Assert.Null(Log.FilePath);
            // The file is closed: it can be removed and read whole.
            Assert.Contains("before the end", File.ReadAllText(logFile));
            File.Delete(logFile);
            Assert.Equal(Path.Combine(_root, "data"), DataFolder.Path);
            // A clean-up that still asks for the run gets a fresh one, not the disposed one.
            Assert.NotSame(system, Runtime.Current.GetSystem<DisposeProbe>());
        }
    }

    [Fact]
    public void A_test_gets_a_context_of_its_own_and_a_thread_that_lost_it_fails_loudly()
    {
        // The test assemblies switch this on: each test has its own context, and the threads it
        // starts share it.
        Assert.True(EngineContext.FreshPerFlow);
        // The first read settles which context belongs to this test; the ordinary thread started
        // below inherits the execution context and must find the same one.
        var mine = EngineContext.Current;
        Assert.NotSame(EngineContext.Default, mine);
        Assert.True(mine.MadeForFlow);
        EngineContext? flowed = null;
        var t = new Thread(() => flowed = EngineContext.Current);
        t.Start();
        t.Join();
        Assert.Same(mine, flowed);

        // A worker started without the execution context must not get an empty context of its own.
        Exception? error = null;
        var lost = new Thread(() =>
        {
            // An exception that left the thread's body would end the whole process, so it is
            // carried out in a local and examined after Join.
            try { _ = Runtime.Current; }
            catch (Exception e) { error = e; }
        });
        // UnsafeStart does not pass on the caller's execution context, unlike Start, so the thread
        // begins with no engine context to find.
        lost.UnsafeStart();
        lost.Join();
        var refused = Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("without an engine context", refused.Message);
    }

    [Fact]
    public void A_loop_whose_run_was_reset_refuses_to_step_it()
    {
        using var engine = new TestEngine();
        engine.Frames(2);
        // The engine's loop still holds the run it was built with, which is no longer the current
        // one after this call.
        Runtime.Reset();
        var refused = Assert.Throws<InvalidOperationException>(() => engine.Frames(1));
        Assert.Contains("Runtime.Reset", refused.Message);
        // A loop of the new run steps it.
        var loop = new GameLoop(Runtime.Current);
        loop.Frame(1f / 60f);
        // The new run counts from zero: the two frames stepped before the reset are not in it.
        Assert.Equal(1, Runtime.Current.Clock.FrameCount);
    }

    [Fact]
    public void Threads_that_ask_for_states_at_once_get_one_of_each()
    {
        var context = new EngineContext();
        var got = new object[64];
        // Holds the 64 threads until the last has arrived, so that their first requests overlap.
        // Without it the early threads could create both states before the others had started.
        using var start = new Barrier(got.Length);
        var threads = Enumerable.Range(0, got.Length).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Even numbers ask for StateA and odd ones for StateB, 32 threads each, so two kinds
            // of state are created in competition.
            got[i] = (i % 2) == 0 ? context.Get<StateA>() : context.Get<StateB>();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Comparing with what the context returns now also catches a thread that was given an
        // instance which another one later replaced.
        Assert.All(got.Where((_, i) => i % 2 == 0), g => Assert.Same(context.Get<StateA>(), g));
        Assert.All(got.Where((_, i) => i % 2 == 1), g => Assert.Same(context.Get<StateB>(), g));
        context.Dispose();
    }

    private sealed class StateA;
    private sealed class StateB;

    /// <summary>
    /// A system whose only task is to show that disposing the context reached the systems of its
    /// run.
    /// </summary>
    private sealed class DisposeProbe : IFrameSystem, IDisposable
    {
        public bool Disposed { get; private set; }
        public int Order => 0;
        public void Dispose() => Disposed = true;
    }
}
