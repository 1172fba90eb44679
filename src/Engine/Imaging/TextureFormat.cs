namespace Doubleroll.Engine.Imaging;

/// <summary>Pixel layout of a <see cref="PixelTexture"/>: 8 bits per channel.</summary>
public enum TextureFormat
{
    /// <summary>Red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>Red, green, blue.</summary>
    Rgb24,
}
