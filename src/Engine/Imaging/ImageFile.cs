using StbImageSharp;
using StbImageWriteSharp;

namespace Doubleroll.Engine.Imaging;

/// <summary>
/// The one way images become files and files become pixels, for the game, the tools and the tests:
/// PNG and JPEG written with stb_image_write, PNG and JPEG read with stb_image (both managed ports,
/// so this works headless and on any thread).
/// </summary>
public static class ImageFile
{
    /// <summary>JPEG quality used when none is given, 1 … 100.</summary>
    public const int DefaultJpegQuality = 75;

    /// <summary>The PNG file of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    /// <param name="width">Pixels across, 1 … 16384.</param>
    /// <param name="height">Pixels down, 1 … 16384.</param>
    /// <param name="channels">3 (RGB) or 4 (RGBA).</param>
    /// <param name="pixels">width·height·channels bytes, top row first.</param>
    public static byte[] EncodePng(int width, int height, int channels, ReadOnlySpan<byte> pixels)
    {
        ImageChecks.Validate(width, height, channels, pixels.Length);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels.ToArray(), width, height, Components(channels), output);
        return output.ToArray();
    }

    /// <summary>The baseline JPEG file of the pixels (alpha is dropped).</summary>
    /// <param name="width">Pixels across, 1 … 16384.</param>
    /// <param name="height">Pixels down, 1 … 16384.</param>
    /// <param name="channels">3 (RGB) or 4 (RGBA).</param>
    /// <param name="pixels">width·height·channels bytes, top row first.</param>
    /// <param name="quality">1 … 100.</param>
    /// <exception cref="ArgumentOutOfRangeException">The quality is outside 1 … 100.</exception>
    public static byte[] EncodeJpeg(int width, int height, int channels, ReadOnlySpan<byte> pixels, int quality = DefaultJpegQuality)
    {
        ImageChecks.Validate(width, height, channels, pixels.Length);
        if (quality < 1 || quality > 100) throw new ArgumentOutOfRangeException(nameof(quality), quality, "quality must be 1 … 100");
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(pixels.ToArray(), width, height, Components(channels), output, quality);
        return output.ToArray();
    }

    /// <summary>Writes RGBA pixels (width·height·4 bytes, top row first) as a PNG file, creating its folder.</summary>
    public static void WritePng(string path, int width, int height, byte[] rgba)
    {
        var png = EncodePng(width, height, 4, rgba);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, png);
    }

    /// <summary>Decodes a PNG or JPEG file to 8-bit RGBA, top row first.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image this reader knows.</exception>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            var image = ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return (image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a readable image: {e.Message}", e);
        }
    }

    /// <summary>Decodes the image file at <paramref name="path"/> to 8-bit RGBA.</summary>
    public static (int Width, int Height, byte[] Rgba) Load(string path) => Decode(File.ReadAllBytes(path));

    private static StbImageWriteSharp.ColorComponents Components(int channels) =>
        channels == 3 ? StbImageWriteSharp.ColorComponents.RedGreenBlue : StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha;
}
