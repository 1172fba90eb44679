namespace Doubleroll.Engine;

/// <summary>A file refused on reading because it is larger than its reader allows; an <see cref="IOException"/>, so callers treat it as unreadable.</summary>
public sealed class FileTooLargeException(string path, long length, long limit)
    : IOException($"{Path.GetFileName(path)} is {length} bytes long, more than the {limit} bytes it may have")
{
}
