namespace Doubleroll.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file in
/// the same folder, are flushed to disk, and the temporary file then replaces the target in one
/// rename, and the folder is synced so that the rename itself survives a power cut. A crash at any
/// moment leaves either the old file or the new one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> all at once, creating its folder; on failure the old file is untouched, the temporary file removed and the exception rethrown.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        DataFiles.SyncFolder(dir);
    }

    /// <summary>As <see cref="WriteAllBytes"/>, with <paramref name="text"/> encoded as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));
}
