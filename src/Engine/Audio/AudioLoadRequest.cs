namespace Doubleroll.Engine.Audio;

/// <summary>
/// An asynchronous resource load, polled by its caller once per frame. States: pending →
/// done, with an <see cref="Asset"/> (an <see cref="AudioClip"/>, or another resource when the
/// path names a file of another kind) or none and an <see cref="Error"/> saying why (missing,
/// refused path, not a readable sound). The work runs on a worker thread; the result becomes
/// visible to the main thread all at once when <see cref="IsDone"/> turns true.
/// </summary>
public sealed class AudioLoadRequest
{
    private static readonly string[] s_audioExtensions = [".wav"];

    // Compressed clips are not decoded: every clip the game ships is WAV, and one decoder is enough.
    private static readonly string[] s_unsupportedAudioExtensions = [".ogg", ".mp3"];
    private static readonly string[] s_otherExtensions = [".json", ".txt"];

    private volatile bool _done;
    private int _completing;
    private object? _asset;
    private string? _error;

    /// <summary>A pending request that its maker completes with <see cref="Complete"/> (tests, other loaders).</summary>
    public AudioLoadRequest(string path) => Path = path;

    /// <summary>The resource path asked for.</summary>
    public string Path { get; }

    /// <summary>True once the load finished, with an <see cref="Asset"/> or an <see cref="Error"/>; never turns false again.</summary>
    public bool IsDone => _done;

    /// <summary>The loaded asset once done; null while pending or when the load failed.</summary>
    public object? Asset => _done ? _asset : null;

    /// <summary>Why there is no asset, once done; null on success.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>Finishes the request; the first call wins. Thread-safe.</summary>
    public void Complete(object? asset, string? error = null)
    {
        if (Interlocked.Exchange(ref _completing, 1) != 0) return;
        _asset = asset;
        _error = asset is null ? error ?? "no asset" : null;
        // The volatile write publishes the asset and the error with the flag.
        _done = true;
    }

    internal static AudioLoadRequest Start(string path)
    {
        var request = new AudioLoadRequest(path);
        if (!ResourcePath.IsSafe(path))
        {
            Log.Error($"AudioClip.LoadAsync: refused resource path \"{Printable(path)}\"");
            request.Complete(null, "refused resource path");
            return request;
        }
        // The content folder is found here, on the main thread, before the worker reads it.
        _ = Resources.Root;
        // The worker reads the folder of the caller's engine context: the queued item carries it along.
        ThreadPool.QueueUserWorkItem(static r => r.Run(), request, preferLocal: false);
        return request;
    }

    private void Run()
    {
        try
        {
            var file = Resources.FindFile(Path, s_audioExtensions);
            if (file is not null)
            {
                var name = System.IO.Path.GetFileName(Path);
                Complete(WavReader.Read(file, name));
                return;
            }
            var compressed = Resources.FindFile(Path, s_unsupportedAudioExtensions);
            if (compressed is not null)
            {
                Complete(null, $"{System.IO.Path.GetExtension(compressed)} clips are not supported: clips are WAV files");
                return;
            }
            var other = Resources.FindFile(Path, s_otherExtensions);
            if (other is not null)
            {
                Complete(new TextResource(Path, File.ReadAllText(other)));
                return;
            }
            Complete(null, "no such resource");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Complete(null, e.Message);
        }
    }

    private static string Printable(string s) => new(s.Select(c => c < 0x20 ? '?' : c).ToArray());
}
