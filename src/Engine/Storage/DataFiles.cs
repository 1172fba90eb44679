using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Doubleroll.Engine;

/// <summary>
/// Helpers for the files the program keeps: size-capped reading, making a rename durable, and
/// removing temporary files that a killed write left behind.
/// </summary>
public static class DataFiles
{
    /// <summary>A temporary file whose writer may still be alive is kept until it is this old.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    private static bool s_noSync;

    /// <summary>
    /// The whole file as text (UTF-8, a byte-order mark honoured), refused with
    /// <see cref="FileTooLargeException"/> when it is longer than <paramref name="maxBytes"/>: the
    /// length is checked before anything is read, so a huge file costs no memory.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        long length = stream.Length;
        if (length > maxBytes) throw new FileTooLargeException(Path.GetFullPath(path), length, maxBytes);
        // The file may grow while it is read; one byte more than allowed is enough to tell.
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (stream.ReadByte() >= 0) throw new FileTooLargeException(Path.GetFullPath(path), stream.Length, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes, 0, read), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Flushes the folder's entry list to disk, so a rename into it survives a power cut (without it
    /// the file system may bring the previous file back). Does nothing where folders cannot be
    /// synced (Windows, whose renames are journaled). Errors are ignored: the data is written already.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || s_noSync) return;
        try
        {
            int fd = Native.open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { if (Native.fsync(fd) == 0) Interlocked.Increment(ref EngineContext.Current.Get<SyncCount>().Value); }
            finally { _ = Native.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A platform without these calls: the rename is as durable as its file system makes it.
            s_noSync = true;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="targets"/> (file names in
    /// <paramref name="folder"/>) leave when the process dies mid-write: ".NAME.PID.THREAD.tmp"
    /// (<see cref="AtomicFile"/>) and ".NAME.tmp" (the background file writer). A file named after a
    /// process that still runs is kept unless it is older than <see cref="StaleAfter"/>; a file
    /// without a process id is kept while younger than that. Returns the number deleted; failures
    /// are skipped (a later start tries again).
    /// </summary>
    public static int ClearStaleTemporaryFiles(string folder, IEnumerable<string> targets)
    {
        if (!Directory.Exists(folder)) return 0;
        var names = new HashSet<string>(targets, StringComparer.Ordinal);
        int deleted = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(folder, ".*.tmp").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var file in candidates)
        {
            if (!IsOurs(Path.GetFileName(file), names, out int? pid)) continue;
            try
            {
                var age = DateTime.UtcNow - File.GetLastWriteTimeUtc(file);
                bool young = age < StaleAfter;
                if (pid is { } p ? (young && IsRunning(p)) : young) continue;
                File.Delete(file);
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return deleted;
    }

    /// <summary>True for ".NAME.tmp" or ".NAME.PID.THREAD.tmp" with NAME one of <paramref name="names"/>.</summary>
    internal static bool IsOurs(string fileName, HashSet<string> names, out int? pid)
    {
        pid = null;
        if (fileName.Length < 6 || fileName[0] != '.' || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var middle = fileName[1..^4];
        if (names.Contains(middle)) return true;
        int last = middle.LastIndexOf('.');
        if (last <= 0) return false;
        int second = middle.LastIndexOf('.', last - 1);
        if (second <= 0) return false;
        if (!names.Contains(middle[..second])) return false;
        if (!int.TryParse(middle.AsSpan(second + 1, last - second - 1), out int p) || p <= 0) return false;
        if (!int.TryParse(middle.AsSpan(last + 1), out _)) return false;
        pid = p;
        return true;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Folder syncs that reached the file system (tests check that writers call it).</summary>
    public static long FolderSyncs => Interlocked.Read(ref EngineContext.Current.Get<SyncCount>().Value);

    // Counted per engine context, so that a test sees its own writers' syncs.
    private sealed class SyncCount
    {
        public long Value;
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
