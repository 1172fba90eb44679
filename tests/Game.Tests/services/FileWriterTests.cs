/*
 * Checks FileWriter, which writes files in the background, one queued item after another, and
 * reports each result through a callback on the main thread. Callbacks wait until the dispatcher
 * runs, so tests drive it with TestEngine.Pump or call Flush, which blocks until the queue is
 * done. PendingCount drops only after an item's callback has finished, and the tests use it to
 * tell when the queue is empty. Files go into the test engine's own data folder.
 */
using System.Text;
using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Services;

public sealed class FileWriterTests : IDisposable
{
    private readonly TestEngine _ctx = new(checkoutContent: true);

    public void Dispose() => _ctx.Dispose();

    private string PathOf(string name) => Path.Combine(_ctx.Data, name);

    [Fact]
    public void Writes_go_out_one_at_a_time_in_call_order()
    {
        var writer = new FileWriter();
        var path = PathOf("queue.bin");
        var seen = new List<(int Item, string Content, int Pending)>();
        for (int i = 1; i <= 3; i++)
        {
            // The lambda needs its own copy: a for loop has a single i, which would be 4 by the
            // time the callbacks run.
            int n = i;
            writer.SaveAsync(path, "snapshot " + n, error =>
            {
                Assert.Null(error);
                // While an item's callback runs, no later item may have touched the file yet.
                seen.Add((n, File.ReadAllText(path), writer.PendingCount));
            });
        }
        Assert.Equal(3, writer.PendingCount);

        Assert.True(TestEngine.Pump(() => writer.PendingCount == 0));

        // The counts 3, 2, 1 show that an item still counts as pending during its own callback.
        Assert.Equal([(1, "snapshot 1", 3), (2, "snapshot 2", 2), (3, "snapshot 3", 1)], seen);
        Assert.Equal("snapshot 3", File.ReadAllText(path));
    }

    [Fact]
    public void A_failed_write_reports_its_error_and_the_queue_goes_on()
    {
        var writer = new FileWriter();
        var errors = new List<Exception?>();
        // The folder does not exist, so the write fails with a DirectoryNotFoundException, a kind
        // of IOException. That is why the check below accepts derived types.
        writer.SaveAsync(Path.Combine(_ctx.Data, "no-such-folder", "a.bin"), [1], errors.Add);
        writer.SaveAsync(PathOf("b.bin"), [2], errors.Add);
        writer.SaveAsync(Path.Combine(_ctx.Data, "no-such-folder", "c.bin"), [3], null);
        writer.SaveAsync(PathOf("d.bin"), [4], errors.Add);

        Assert.True(TestEngine.Pump(() => writer.PendingCount == 0));

        // Four items but three listeners: c.bin passes null, so the list holds the results of a, b
        // and d in that order.
        Assert.Equal(3, errors.Count);
        Assert.IsAssignableFrom<IOException>(errors[0]);
        Assert.Null(errors[1]);
        Assert.Null(errors[2]);
        Assert.Equal([2], File.ReadAllBytes(PathOf("b.bin")));
        Assert.Equal([4], File.ReadAllBytes(PathOf("d.bin")));
        // The failure nobody listened for still leaves a trace.
        Assert.Contains("c.bin", Assert.Single(_ctx.Logs.Of(LogType.Warning)));
    }

    [Fact]
    public void Callbacks_run_on_the_main_thread_only_when_the_frame_runs_them()
    {
        var writer = new FileWriter();
        int mainThread = Environment.CurrentManagedThreadId;
        int calledOn = -1;
        writer.SaveAsync(PathOf("t.bin"), [9], _ => calledOn = Environment.CurrentManagedThreadId);

        // The write finishes in the background, but the callback waits for the dispatcher.
        SpinWait.SpinUntil(() => File.Exists(PathOf("t.bin")), 10000);
        // The file can appear before the writer has finished its item. The extra wait gives a
        // callback wrongly run on the background thread time to show itself.
        Thread.Sleep(20);
        Assert.Equal(-1, calledOn);
        // The item stays pending although its bytes are on disk, because its callback has not run.
        Assert.Equal(1, writer.PendingCount);

        Assert.True(TestEngine.Pump(() => calledOn != -1));
        Assert.Equal(mainThread, calledOn);
    }

    [Fact]
    public void The_file_holds_exactly_the_bytes_and_no_temporary_file_remains()
    {
        var writer = new FileWriter();
        var path = PathOf("exact.bin");
        // The older file is longer than the new content, so writing over it without truncating
        // would leave 4700 stale bytes at the end.
        File.WriteAllBytes(path, new byte[5000]);
        var bytes = new byte[300];
        new Random(3).NextBytes(bytes);

        writer.SaveAsync(path, bytes, null);
        Assert.True(writer.Flush(TimeSpan.FromSeconds(20)));

        Assert.Equal(bytes, File.ReadAllBytes(path));
        // Listing the whole folder catches a leftover temporary file under any name.
        Assert.Equal(["exact.bin"], Directory.GetFiles(_ctx.Data).Select(Path.GetFileName));
    }

    [Fact]
    public void Text_is_written_as_utf8_without_a_byte_order_mark()
    {
        var writer = new FileWriter();
        writer.SaveAsync(PathOf("t.json"), "{\"k\":\"\u65e5\"}", null);
        Assert.True(writer.Flush(TimeSpan.FromSeconds(20)));

        // GetBytes adds no byte order mark. The character takes three bytes, so the file is 11
        // bytes long; a mark would make it 14.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"k\":\"\u65e5\"}"), File.ReadAllBytes(PathOf("t.json")));
    }

    [Fact]
    public void Flush_completes_every_item_once_even_when_the_frame_runs_later()
    {
        var writer = new FileWriter();
        var calls = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int n = i;
            writer.SaveAsync(PathOf("f.bin"), [(byte)n], _ => calls.Add(n));
        }

        Assert.True(writer.Flush(TimeSpan.FromSeconds(20)));
        // Flush has already run the callbacks. Running the dispatcher twice more, with a pause
        // between, gives anything still posted the chance to call one of them again, which would
        // add to the list.
        Runtime.Current.Dispatcher.RunPending();
        Thread.Sleep(20);
        Runtime.Current.Dispatcher.RunPending();

        Assert.Equal([0, 1, 2, 3], calls);
        Assert.Equal([3], File.ReadAllBytes(PathOf("f.bin")));
    }

    [Fact]
    public void A_callback_that_throws_does_not_stop_the_queue()
    {
        var writer = new FileWriter();
        bool second = false;
        // The exception must be caught and logged around the callback, or it would escape into the
        // pump and y.bin's callback would not be reached.
        writer.SaveAsync(PathOf("x.bin"), [1], _ => throw new InvalidOperationException("boom"));
        writer.SaveAsync(PathOf("y.bin"), [2], _ => second = true);

        Assert.True(TestEngine.Pump(() => writer.PendingCount == 0));

        Assert.True(second);
        Assert.Contains("boom", Assert.Single(_ctx.Logs.Of(LogType.Exception)));
    }

    [Fact]
    public void LoadBinaryAsync_reports_the_bytes_or_the_error_on_the_main_thread()
    {
        File.WriteAllBytes(PathOf("in.bin"), [5, 6, 7]);
        int mainThread = Environment.CurrentManagedThreadId;
        var results = new List<(byte[]? Bytes, Exception? Error, int Thread)>();

        FileWriter.LoadBinaryAsync(PathOf("in.bin"), (b, e) => results.Add((b, e, Environment.CurrentManagedThreadId)));
        FileWriter.LoadBinaryAsync(PathOf("absent.bin"), (b, e) => results.Add((b, e, Environment.CurrentManagedThreadId)));
        Assert.True(TestEngine.Pump(() => results.Count == 2));

        // The two loads may finish in either order, so results are picked by whether they carry an
        // error, not by position.
        var ok = Assert.Single(results, r => r.Error is null);
        Assert.Equal([5, 6, 7], ok.Bytes);
        var failed = Assert.Single(results, r => r.Error is not null);
        Assert.IsType<FileNotFoundException>(failed.Error);
        Assert.Null(failed.Bytes);
        Assert.All(results, r => Assert.Equal(mainThread, r.Thread));
    }
}
