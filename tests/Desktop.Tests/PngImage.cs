using Doubleroll.Engine.Imaging;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// A decoded screenshot (the engine's image reader), with its pixels as colours in [0, 1].
/// </summary>
public sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixel at (x, y), y from the top, channels in [0, 1].</summary>
    public (float r, float g, float b, float a) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        var (width, height, rgba) = ImageFile.Decode(file);
        return new PngImage(width, height, rgba);
    }
}
