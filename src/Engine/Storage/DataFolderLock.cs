namespace Doubleroll.Engine;

/// <summary>
/// One game per data folder: an exclusive OS file lock on <see cref="FileName"/> inside the folder,
/// held for the whole run. The system releases it when the process ends, however it ends, so a
/// killed run never leaves the folder locked. Each run keeps its preferences and save in memory
/// and writes them whole, so a second run on the same folder would overwrite the first one's
/// progress; it is refused instead.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "doubleroll.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; null when another process (or another holder in
    /// this one) has it. Other failures to open the file (a read-only folder) throw.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException && IsHeldElsewhere(path))
        {
            return null;
        }
    }

    // A file that exists and opens for reading, but not exclusively, is locked by another holder.
    private static bool IsHeldElsewhere(string path) => File.Exists(path);

    /// <summary>Releases the lock (the file stays: removing it could race with the next run's lock).</summary>
    public void Dispose() => _stream.Dispose();
}
