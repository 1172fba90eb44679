using System.Collections;
using Doubleroll.Engine.Imaging;

namespace Nubrak;

/// <summary>
/// Captures the screen or a texture (any mip level) as PNG or JPEG file bytes, plus the integer
/// bit helpers used for mip counting. Main thread only.
/// </summary>
public static class TextureUtil
{
    /// <summary>File format of the encoded image.</summary>
    public enum FileType
    {
        /// <summary>PNG, lossless.</summary>
        Png = 0,
        /// <summary>JPEG, lossy.</summary>
        Jpeg = 1,
    }

    /// <summary>
    /// Fills <paramref name="retVal"/> with the encoded screen: waits <paramref name="waitFrameCount"/>
    /// frames, then for the end of the next drawn frame, reads it (RGBA with
    /// <paramref name="withAlpha"/>, else RGB) and encodes it. Fails the result, instead of waiting
    /// forever, when nothing draws the screen (the headless host) or the file type is unknown.
    /// </summary>
    public static IEnumerator CoGetScreenshot(CoRetVal<byte[]> retVal, bool withAlpha, int waitFrameCount, FileType fileType)
    {
        ArgumentNullException.ThrowIfNull(retVal);
        for (int i = 0; i < waitFrameCount; i++) yield return null;
        if (fileType is not (FileType.Png or FileType.Jpeg))
        {
            retVal.Fail(new ArgumentOutOfRangeException(nameof(fileType), fileType, "no encoder for this file type"));
            yield break;
        }

        int width = 0, height = 0;
        byte[]? rgba = null;
        bool requested = ScreenCapture.Request((w, h, pixels) =>
        {
            width = w;
            height = h;
            rgba = pixels;
        });
        if (!requested)
        {
            retVal.Fail(new InvalidOperationException("no screen to capture: nothing draws the screen (headless host)"));
            yield break;
        }
        while (rgba is null) yield return null;

        var texture = new PixelTexture(width, height, withAlpha ? TextureFormat.Rgba32 : TextureFormat.Rgb24, mipChain: false);
        if (withAlpha) texture.SetPixelData(rgba);
        else DropAlpha(rgba, texture.GetPixelData(0));
        retVal.Succeed(ConvertReadableTextureToFile(texture, fileType)!);
    }

    /// <summary>
    /// Level <paramref name="mipLevel"/> of a texture as a file, or null when the texture has no
    /// such level or the file type is unknown. Level 0 of a readable texture is encoded as it is;
    /// otherwise the level is copied out through a point-sampled RGBA target.
    /// </summary>
    public static byte[]? ConvertToFile(PixelTexture texture, int mipLevel, FileType fileType)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (mipLevel < 0) return null;
        if (texture.IsReadable && mipLevel == 0) return ConvertReadableTextureToFile(texture, fileType);
        if (mipLevel >= texture.MipCount) return null;
        // Copy path: drawing the texture into a target of the level's size with point sampling
        // picks exactly that level's texels; the target is 8-bit RGBA.
        var (w, h) = texture.MipSize(mipLevel);
        var copy = new PixelTexture(w, h, TextureFormat.Rgba32, mipChain: false);
        ToRgba(texture.GetPixelData(mipLevel), texture.Channels, copy.GetPixelData(0));
        return ConvertReadableTextureToFile(copy, fileType);
    }

    /// <summary>
    /// Level <paramref name="mipLevel"/> of a render texture as a file (RGBA), or null for an unknown
    /// file type. Levels above 0 are point-sampled down from level 0 to
    /// max(1, width ÷ 2^level) × max(1, height ÷ 2^level).
    /// </summary>
    public static byte[]? ConvertToFile(PixelRenderTexture texture, int mipLevel, FileType fileType)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (mipLevel < 0) return null;
        int w = Math.Max(1, texture.Width >> Math.Min(mipLevel, 30));
        int h = Math.Max(1, texture.Height >> Math.Min(mipLevel, 30));
        var read = new PixelTexture(w, h, TextureFormat.Rgba32, mipChain: false);
        bool direct = mipLevel == 0 && texture.Format is RenderTextureFormat.Argb32 or RenderTextureFormat.Bgra32;
        if (direct) read.SetPixelData(texture.Pixels);
        else PointSample(texture.Pixels, texture.Width, texture.Height, read.GetPixelData(0), w, h);
        return ConvertReadableTextureToFile(read, fileType);
    }

    /// <summary>Every mip level of <paramref name="texture"/> as a file, level 0 first.</summary>
    public static byte[]?[] ConvertAllLevelToFile(PixelTexture texture, FileType fileType)
    {
        var files = new byte[]?[GetMipmapCount(texture)];
        for (int k = 0; k < files.Length; k++) files[k] = ConvertToFile(texture, k, fileType);
        return files;
    }

    /// <summary>Every mip level of <paramref name="texture"/> as a file, level 0 first.</summary>
    public static byte[]?[] ConvertAllLevelToFile(PixelRenderTexture texture, FileType fileType)
    {
        var files = new byte[]?[GetMipmapCount(texture)];
        for (int k = 0; k < files.Length; k++) files[k] = ConvertToFile(texture, k, fileType);
        return files;
    }

    /// <summary>
    /// Level 0 of a readable texture as a PNG (with its channels) or a JPEG (quality
    /// <see cref="ImageFile.DefaultJpegQuality"/>); null for any other file type.
    /// </summary>
    /// <exception cref="ArgumentException">The texture is not readable.</exception>
    public static byte[]? ConvertReadableTextureToFile(PixelTexture readableTexture2d, FileType fileType)
    {
        ArgumentNullException.ThrowIfNull(readableTexture2d);
        if (!readableTexture2d.IsReadable) throw new ArgumentException("the texture is not readable; use ConvertToFile", nameof(readableTexture2d));
        var t = readableTexture2d;
        return fileType switch
        {
            FileType.Png => ImageFile.EncodePng(t.Width, t.Height, t.Channels, t.GetPixelData(0)),
            FileType.Jpeg => ImageFile.EncodeJpeg(t.Width, t.Height, t.Channels, t.GetPixelData(0)),
            _ => null,
        };
    }

    /// <summary>The texture's own mip count.</summary>
    public static int GetMipmapCount(PixelTexture texture) => texture.MipCount;

    /// <summary>The full chain for a render texture with mip maps, else 1.</summary>
    public static int GetMipmapCount(PixelRenderTexture texture) =>
        texture.UseMipMap ? CountMipLevel(texture.Width, texture.Height) : 1;

    /// <summary>⌊log₂ max(width, height)⌋ + 1 (1024 × 512 gives 11); 0 when either is 0 or less.</summary>
    public static int CountMipLevel(int width, int height)
    {
        if (width <= 0 || height <= 0) return 0;
        return CountBitOne(MakeAll1UnderMsb(Math.Max(width, height)));
    }

    /// <summary>The smallest power of two not below <paramref name="x"/> (1 → 1, 5 → 8, 8 → 8); 0 for 0. Meaningful for 0 … 2^30.</summary>
    public static int ToPow2RoundUp(int x)
    {
        if (x == 0) return 0;
        return MakeAll1UnderMsb(x - 1) + 1;
    }

    /// <summary><paramref name="x"/> with every bit below its highest set bit set as well.</summary>
    public static int MakeAll1UnderMsb(int x)
    {
        uint v = (uint)x;
        v |= v >> 1;
        v |= v >> 2;
        v |= v >> 3;
        v |= v >> 4;
        v |= v >> 8;
        v |= v >> 16;
        return (int)v;
    }

    /// <summary>Number of set bits of <paramref name="x"/> taken as 32 unsigned bits.</summary>
    public static int CountBitOne(int x)
    {
        uint v = (uint)x;
        v = (v & 0x55555555u) + ((v >> 1) & 0x55555555u);
        v = (v & 0x33333333u) + ((v >> 2) & 0x33333333u);
        v = (v & 0x0F0F0F0Fu) + ((v >> 4) & 0x0F0F0F0Fu);
        v = (v & 0x00FF00FFu) + ((v >> 8) & 0x00FF00FFu);
        v = (v & 0x0000FFFFu) + ((v >> 16) & 0x0000FFFFu);
        return (int)v;
    }

    private static void DropAlpha(byte[] rgba, byte[] rgb)
    {
        for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
    }

    private static void ToRgba(byte[] src, int channels, byte[] rgba)
    {
        if (channels == 4)
        {
            src.CopyTo(rgba, 0);
            return;
        }
        for (int i = 0, j = 0; j < rgba.Length; i += 3, j += 4)
        {
            rgba[j] = src[i];
            rgba[j + 1] = src[i + 1];
            rgba[j + 2] = src[i + 2];
            rgba[j + 3] = 255;
        }
    }

    /// <summary>Nearest-texel resampling: each target pixel takes the source texel under its centre.</summary>
    private static void PointSample(byte[] src, int sw, int sh, byte[] dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int sy = Math.Min(sh - 1, (int)((y + 0.5) * sh / dh));
            for (int x = 0; x < dw; x++)
            {
                int sx = Math.Min(sw - 1, (int)((x + 0.5) * sw / dw));
                Array.Copy(src, (sy * sw + sx) * 4, dst, (y * dw + x) * 4, 4);
            }
        }
    }
}
