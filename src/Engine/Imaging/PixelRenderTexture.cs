namespace Doubleroll.Engine.Imaging;

/// <summary>
/// A texture that is drawn into (a render target), with what was drawn kept in memory as 8-bit
/// RGBA, rows top first, whatever its storage <see cref="Format"/>. Main thread only.
/// </summary>
public sealed class PixelRenderTexture
{
    /// <param name="width">Pixels across, 1 … 16384.</param>
    /// <param name="height">Pixels down, 1 … 16384.</param>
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

    public int Width { get; }
    public int Height { get; }
    public RenderTextureFormat Format { get; }
    public bool UseMipMap { get; }

    /// <summary>Level 0 as drawn: width·height·4 bytes of RGBA.</summary>
    public byte[] Pixels { get; }
}
