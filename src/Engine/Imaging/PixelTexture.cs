namespace Doubleroll.Engine.Imaging;

/// <summary>
/// A two-dimensional texture whose pixels live in memory: one byte array per mip level, rows top
/// first, 8 bits per channel. Level k is max(1, width >> k) × max(1, height >> k); with a mip
/// chain there are ⌊log₂ max(width, height)⌋ + 1 levels, made from level 0 by <see cref="Apply"/>.
/// A texture that is not readable stands for one kept only on the GPU: its pixels are reached by
/// drawing it, not by reading them. Main thread only.
/// </summary>
public sealed class PixelTexture
{
    private readonly byte[][] _levels;

    /// <param name="width">Pixels across, 1 … 16384.</param>
    /// <param name="height">Pixels down, 1 … 16384.</param>
    /// <param name="format">Channels per pixel: RGB (3 bytes) or RGBA (4 bytes).</param>
    /// <param name="mipChain">Keep the whole mip chain, or level 0 only.</param>
    /// <param name="readable">Whether the CPU may read the pixels directly.</param>
    public PixelTexture(int width, int height, TextureFormat format, bool mipChain, bool readable = true)
    {
        ImageChecks.Validate(width, height, format == TextureFormat.Rgb24 ? 3 : 4, width * height * (format == TextureFormat.Rgb24 ? 3 : 4));
        Width = width;
        Height = height;
        Format = format;
        IsReadable = readable;
        int count = mipChain ? MipLevelsFor(width, height) : 1;
        _levels = new byte[count][];
        for (int k = 0; k < count; k++)
        {
            var (w, h) = MipSize(k);
            _levels[k] = new byte[w * h * Channels];
        }
    }

    /// <summary>Pixels across at level 0.</summary>
    public int Width { get; }

    /// <summary>Pixels down at level 0.</summary>
    public int Height { get; }

    /// <summary>Channel layout of every level's bytes.</summary>
    public TextureFormat Format { get; }

    /// <summary>Whether the CPU may read the pixels; false stands for a texture kept only on the GPU.</summary>
    public bool IsReadable { get; }

    /// <summary>Number of mip levels held (1 without a chain).</summary>
    public int MipCount => _levels.Length;

    /// <summary>Bytes per pixel: 3 or 4.</summary>
    public int Channels => Format == TextureFormat.Rgb24 ? 3 : 4;

    /// <summary>Size of level <paramref name="mipLevel"/>, at least 1 × 1.</summary>
    public (int width, int height) MipSize(int mipLevel) =>
        (Math.Max(1, Width >> mipLevel), Math.Max(1, Height >> mipLevel));

    /// <summary>The pixels of one level (the texture's own array: writes change the texture).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such level.</exception>
    public byte[] GetPixelData(int mipLevel)
    {
        if ((uint)mipLevel >= (uint)_levels.Length) throw new ArgumentOutOfRangeException(nameof(mipLevel), mipLevel, $"the texture has {_levels.Length} mip levels");
        return _levels[mipLevel];
    }

    /// <summary>Copies <paramref name="pixels"/> into level <paramref name="mipLevel"/>.</summary>
    public void SetPixelData(ReadOnlySpan<byte> pixels, int mipLevel = 0)
    {
        var level = GetPixelData(mipLevel);
        if (pixels.Length != level.Length) throw new ArgumentException($"level {mipLevel} holds {level.Length} bytes, got {pixels.Length}");
        pixels.CopyTo(level);
    }

    /// <summary>Rebuilds every level above 0 from the one below it by averaging 2 × 2 pixels.</summary>
    public void Apply()
    {
        int c = Channels;
        for (int k = 1; k < _levels.Length; k++)
        {
            var (sw, sh) = MipSize(k - 1);
            var (dw, dh) = MipSize(k);
            var src = _levels[k - 1];
            var dst = _levels[k];
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                    for (int ch = 0; ch < c; ch++)
                    {
                        int sum = src[(y0 * sw + x0) * c + ch] + src[(y0 * sw + x1) * c + ch]
                                + src[(y1 * sw + x0) * c + ch] + src[(y1 * sw + x1) * c + ch];
                        dst[(y * dw + x) * c + ch] = (byte)((sum + 2) / 4);
                    }
                }
        }
    }

    private static int MipLevelsFor(int width, int height)
    {
        int m = Math.Max(width, height);
        int n = 0;
        while (m > 0) { n++; m >>= 1; }
        return n;
    }
}
