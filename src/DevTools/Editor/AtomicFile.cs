namespace Doubleroll.DevTools.Editor;

/// <summary>
/// Replaces a file's contents all at once: the bytes go to a temporary file beside it, are flushed
/// to the disk, and the temporary file is then renamed over the old one. A write that fails (a
/// full disk) leaves the old file as it was and removes the temporary one.
/// </summary>
public static class AtomicFile
{
    /// <param name="path">The file to replace or create.</param>
    /// <param name="bytes">Its new contents.</param>
    /// <param name="open">Opens the temporary file for writing (tests give one that fails); by default a FileStream.</param>
    /// <exception cref="IOException">The write failed; <paramref name="path"/> is unchanged.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<string, Stream>? open = null)
    {
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var s = open is null ? new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None) : open(temp))
            {
                s.Write(bytes);
                if (s is FileStream fs) fs.Flush(flushToDisk: true);
                else s.Flush();
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw new IOException($"{Path.GetFileName(full)} was not written ({e.Message}); it holds what it held before", e);
        }
    }
}
