namespace Doubleroll.Engine;

/// <summary>A text resource (.json or .txt), as the engine's text asset: its text and its path.</summary>
public sealed class TextResource(string path, string text)
{
    /// <summary>The resource path it was loaded from, without the content folder.</summary>
    public string Path { get; } = path;
    /// <summary>The file's whole text, decoded as UTF-8.</summary>
    public string Text { get; } = text;
}

internal sealed class TextResourceLoader : IResourceLoader
{
    private const long MaxBytes = 16 * 1024 * 1024;
    public IReadOnlyList<string> Extensions { get; } = [".json", ".txt"];

    public object Load(string file, string resourcePath)
    {
        if (new FileInfo(file).Length > MaxBytes) throw new ResourceException($"larger than {MaxBytes} bytes");
        return new TextResource(resourcePath, File.ReadAllText(file));
    }
}
