namespace Doubleroll.Engine;

/// <summary>Reads one kind of resource from a file of the content folder.</summary>
public interface IResourceLoader
{
    /// <summary>File extensions tried in order (with the dot).</summary>
    IReadOnlyList<string> Extensions { get; }

    /// <summary>Reads the asset; throws <see cref="ResourceException"/> with a clear message when the file is bad.</summary>
    object Load(string file, string resourcePath);
}

/// <summary>A resource file that exists but cannot be used; the message says what is wrong.</summary>
internal sealed class ResourceException(string message, Exception? inner = null) : Exception(message, inner);
