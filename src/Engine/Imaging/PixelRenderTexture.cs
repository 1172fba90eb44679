namespace Doubleroll.Engine.Imaging;

/// <summary>
/// A texture that is drawn into (a render target), with what was drawn kept in memory as 8-bit
/// RGBA, rows top first, whatever its storage <see cref="Format"/>. Main thread only.
/// </summary>
public sealed class PixelRenderTexture
{
    /// <param name="width">Pixels across, 1 … 16384.</param>
    /// <param name="height">Pixels down, 1 … 16384.</param>
    /// <param name="format">How the target would be stored on a GPU; the pixels kept here are RGBA in any case.</param>
    /// <param name="useMipMap">Whether the target keeps generated mip levels.</param>
    public PixelRenderTexture(int width, int height, RenderTextureFormat format, bool useMipMap = false)
    {
        ImageChecks.Validate(width, height, 4, width * height * 4);
        Width = width;
        Height = height;
        Format = format;
        UseMipMap = useMipMap;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Pixels across.</summary>
    public int Width { get; }

    /// <summary>Pixels down.</summary>
    public int Height { get; }

    /// <summary>The storage format asked for at creation; it does not change the RGBA pixels kept here.</summary>
    public RenderTextureFormat Format { get; }

    /// <summary>Whether the target keeps generated mip levels.</summary>
    public bool UseMipMap { get; }

    /// <summary>Level 0 as drawn: width·height·4 bytes of RGBA.</summary>
    public byte[] Pixels { get; }
}
