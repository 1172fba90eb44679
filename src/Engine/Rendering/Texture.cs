namespace Doubleroll.Engine.Rendering;

/// <summary>
/// An image file used as a texture (PNG or JPEG under the content folder). The pixels are read and
/// uploaded to the GPU on first draw, and released with <see cref="Dispose"/> or when the window closes.
/// </summary>
public sealed class Texture : IDisposable
{
    /// <summary>A texture of the image at <paramref name="filePath"/>; nothing is read until the first draw.</summary>
    public Texture(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    /// <summary>The image's file name, for logs.</summary>
    public string Name { get; }

    /// <summary>Full path of the image file.</summary>
    public string FilePath { get; }

    /// <summary>Size in pixels once loaded; 0 before the first draw.</summary>
    public int Width { get; internal set; }
    /// <summary>Height in pixels once loaded; 0 before the first draw.</summary>
    public int Height { get; internal set; }

    /// <summary>Smooth sampling with mip maps (true) or nearest pixels.</summary>
    public bool Smooth { get; set; } = true;

    internal uint GpuId { get; set; }
    internal bool LoadFailed { get; set; }
    internal int GpuGeneration { get; set; }

    /// <summary>Releases the GPU copy; a later draw uploads the image again.</summary>
    public void Dispose() => GpuResources.ReleaseTexture(this);
}
