namespace Doubleroll.Engine.Rendering;

/// <summary>
/// An image file used as a texture (PNG or JPEG under the content folder). The pixels are read and
/// uploaded to the GPU on first draw, and released with <see cref="Dispose"/> or when the window closes.
/// </summary>
public sealed class Texture : IDisposable
{
    public Texture(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>Full path of the image file.</summary>
    public string FilePath { get; }

    /// <summary>Size in pixels once loaded; 0 before the first draw.</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>Smooth sampling with mip maps (true) or nearest pixels.</summary>
    public bool Smooth { get; set; } = true;

    internal uint GpuId { get; set; }
    internal bool LoadFailed { get; set; }
    internal int GpuGeneration { get; set; }

    public void Dispose() => GpuResources.ReleaseTexture(this);
}
