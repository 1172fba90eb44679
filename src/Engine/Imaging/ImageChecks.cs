namespace Doubleroll.Engine.Imaging;

/// <summary>Argument checks shared by the image encoders and textures.</summary>
internal static class ImageChecks
{
    /// <summary>Largest width or height accepted (the PNG and JPEG headers hold more, memory does not).</summary>
    public const int MaxSize = 16384;

    public static void Validate(int width, int height, int channels, int length)
    {
        if (width < 1 || width > MaxSize) throw new ArgumentOutOfRangeException(nameof(width), width, $"width must be 1 … {MaxSize}");
        if (height < 1 || height > MaxSize) throw new ArgumentOutOfRangeException(nameof(height), height, $"height must be 1 … {MaxSize}");
        if (channels != 3 && channels != 4) throw new ArgumentOutOfRangeException(nameof(channels), channels, "channels must be 3 (RGB) or 4 (RGBA)");
        long expected = (long)width * height * channels;
        if (length != expected) throw new ArgumentException($"{width} × {height} pixels of {channels} channels need {expected} bytes, got {length}");
    }
}
