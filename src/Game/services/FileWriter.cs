using System.Diagnostics;
using System.Text;
using Doubleroll.Engine;

namespace Nubrak;

/// <summary>
/// Writes whole files one after another without blocking the main thread. Life of an item:
/// <list type="number">
/// <item>queued by <see cref="SaveAsync(string, byte[], Action{Exception})"/> [main thread];</item>
/// <item>written when it reaches the head [background]: the bytes go to a temporary file beside
/// the target, are flushed to disk, and the temporary file replaces the target in one rename, so a
/// crash or power loss leaves the previous file or the new one, never a torn one;</item>
/// <item>completed [main thread, through the engine's dispatcher at the next frame]: its callback
/// runs with the error or null, the item leaves the queue and the next one starts.</item>
/// </list>
/// Writes therefore go out strictly in call order, one at a time per writer, and a failed write
/// does not stop the queue. The queue is touched on the main thread only. After the rename the
/// folder is synced, so the new file survives a power cut. A failed write without a callback is
/// logged as a warning once per target and kind of failure; a later success says it works again.
/// </summary>
public sealed partial class FileWriter
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Queue<Item> queue = new();

    // The head's background write, and the number of that write; a completion whose number is
    // not the current one has been handled already (by Flush) and is ignored.
    private Task<Exception?>? _headWrite;
    private int _headNumber;
    private int _writesStarted;

    // Failures of writes without a callback, per target, so a repeat is not logged again.
    private Dictionary<string, FailureNotice>? _notices;

    /// <summary>Items waiting or being written (the head counts until its callback has run).</summary>
    public int PendingCount => queue.Count;

    /// <summary>Queues the UTF-8 bytes of <paramref name="text"/> (no byte-order mark) as the content of <paramref name="path"/>.</summary>
    public void SaveAsync(string path, string text, Action<Exception?>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(text);
        SaveAsync(path, s_utf8.GetBytes(text), onComplete);
    }

    /// <summary>
    /// Queues <paramref name="bytes"/> as the whole content of <paramref name="path"/>; the array is
    /// kept, not copied, so the caller must not change it afterwards. Returns at once;
    /// <paramref name="onComplete"/> (may be null) runs on the main thread when the write is done.
    /// </summary>
    public void SaveAsync(string path, byte[] bytes, Action<Exception?>? onComplete)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        queue.Enqueue(new Item(path, bytes, onComplete));
        if (queue.Count == 1) ProcessHead();
    }

    /// <summary>
    /// Blocks until every queued write has finished and its callback has run, or until
    /// <paramref name="timeout"/> has passed; true when the queue is empty. For the end of the run,
    /// when no further frame will deliver the completions. Main thread; not from a completion callback.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (queue.Count > 0)
        {
            var write = _headWrite;
            int number = _headNumber;
            if (write is null) return false;
            var left = timeout - clock.Elapsed;
            if (left < TimeSpan.Zero || !write.Wait(left)) return false;
            Complete(number, write.Result);
        }
        return true;
    }

    /// <summary>
    /// Reads the whole file at <paramref name="path"/> in the background and calls
    /// <paramref name="onComplete"/>(bytes, error) on the main thread; on a failure the error is
    /// passed, with the array when it had been allocated already.
    /// </summary>
    public static void LoadBinaryAsync(string path, Action<byte[]?, Exception?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var dispatcher = Runtime.Current.Dispatcher;
        _ = Task.Run(async () =>
        {
            byte[]? bytes = null;
            Exception? error = null;
            try
            {
#pragma warning disable RS0030 // a read
                await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.Asynchronous);
#pragma warning restore RS0030
                long length = stream.Length;
                if (length > Array.MaxLength) throw new IOException($"{path} is too large to read at once ({length} bytes)");
                bytes = new byte[length];
                await stream.ReadExactlyAsync(bytes).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                error = e;
            }
            dispatcher.Post(() => onComplete(bytes, error));
        });
    }

    private void ProcessHead()
    {
        var item = queue.Peek();
        var dispatcher = Runtime.Current.Dispatcher;
        int number = ++_writesStarted;
        _headNumber = number;
        var write = Task.Run(() => WriteReplacingAsync(item.path, item.bytes));
        _headWrite = write;
        write.ContinueWith(t => dispatcher.Post(() => Complete(number, t.Result)), TaskScheduler.Default);
    }

    private void Complete(int number, Exception? error)
    {
        if (number != _headNumber || _headWrite is null || queue.Count == 0) return;
        _headWrite = null;
        var item = queue.Peek();
        if (item.onComplete is not null)
        {
            try { item.onComplete(error); }
            catch (Exception e) { Log.Exception(e, "FileWriter completion callback"); }
        }
        else if (error is not null)
        {
            // Nobody asked to hear about it; a warning keeps the cause visible without treating it
            // as a crash, once per kind of failure: a read-only or full disk fails every save alike.
            NoticeFor(item.path).Failed(error);
        }
        else
        {
            _notices?.GetValueOrDefault(item.path)?.Succeeded();
        }
        queue.Dequeue();
        if (queue.Count > 0) ProcessHead();
    }

    private FailureNotice NoticeFor(string path)
    {
        _notices ??= new Dictionary<string, FailureNotice>(StringComparer.Ordinal);
        if (!_notices.TryGetValue(path, out var notice))
            _notices[path] = notice = new FailureNotice($"FileWriter: writing {path}");
        return notice;
    }

    /// <summary>The temporary file's name: hidden, beside the target, so the final rename never crosses file systems.</summary>
    internal static string TemporaryPathFor(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath)!, "." + Path.GetFileName(fullPath) + ".tmp");

    private static async Task<Exception?> WriteReplacingAsync(string path, byte[] bytes)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var temp = TemporaryPathFor(full);
            // FileShare.None locks the temporary file, so a second writer of the same target fails
            // here instead of interleaving its bytes with ours.
#pragma warning disable RS0030 // this is the game's atomic writer: a temporary file, renamed over the target once whole
            var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.Asynchronous);
#pragma warning restore RS0030
            try
            {
                await using (stream.ConfigureAwait(false))
                {
                    await stream.WriteAsync(bytes).ConfigureAwait(false);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, full, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
            // Without this a power cut soon after may undo the rename and bring the old file back.
            DataFiles.SyncFolder(Path.GetDirectoryName(full)!);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
