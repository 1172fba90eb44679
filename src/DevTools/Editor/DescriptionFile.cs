namespace Doubleroll.DevTools.Editor;

/// <summary>
/// Writes a level description all at once, as the engine's <see cref="Doubleroll.Engine.AtomicFile"/>
/// writes data files: the bytes go to a temporary file beside it, are flushed to the disk, the
/// temporary file is renamed over the old one and the folder synced. A write that fails (a full
/// disk) leaves the old file as it was, removes the temporary one and says so. The temporary
/// file's stream can be given, so that a test can make the disk fill up.
/// </summary>
public static class DescriptionFile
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
            Doubleroll.Engine.DataFiles.SyncFolder(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw new IOException($"{Path.GetFileName(full)} was not written ({e.Message}); it holds what it held before", e);
        }
    }
}
