/*
 * Checks that textures, render textures and captured screen frames leave TextureUtil as PNG or
 * JPEG files of the right size and content, and tests its mip and bit arithmetic. The image tests
 * share one path: Pattern makes the pixels, Texture wraps them, TextureUtil encodes them, and
 * Decode reads the file back for comparison with the four-channel form from ToRgba. PNG pixels
 * must match exactly, while JPEG pixels only have to stay close. ScreenCapture is static, so the
 * screenshot tests reset it first, and those that switch it on reset it again in a finally block.
 */
using Doubleroll.Engine.Imaging;
using Nubrak;

namespace Doubleroll.Game.Tests.Toolkit;

public class TextureUtilTests
{
    /// <summary>Decodes a PNG or JPEG with stb_image (through the engine's image reader): a decoder we did not write.</summary>
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] file, string extension)
    {
        var image = ImageFile.Decode(file);
        // Callers index four bytes per pixel, so a short or long buffer has to fail here and not
        // in a later comparison.
        Assert.True(image.Rgba.Length == image.Width * image.Height * 4, $"the {extension} file does not decode");
        return image;
    }

    /// <summary>
    /// Gives tightly packed rows, y = 0 first. The noisy form repeats for the same seed, so a
    /// failure can be reproduced; the smooth form ignores the seed.
    /// </summary>
    private static byte[] Pattern(int width, int height, int channels, int seed, bool smooth)
    {
        var rng = new Random(seed);
        var p = new byte[width * height * channels];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int c = 0; c < channels; c++)
                {
                    // Smooth red and green run from 0 to 255 across the width and height, blue
                    // swings between 68 and 188, and alpha stays at 200 so that a lost alpha
                    // shows. Math.Max keeps a side of 1 from dividing by zero.
                    int value = smooth
                        ? (c == 0 ? 255 * x / Math.Max(1, width - 1) : c == 1 ? 255 * y / Math.Max(1, height - 1) : c == 2 ? 128 + (int)(60 * Math.Sin((x + y) * 0.2)) : 200)
                        : rng.Next(256);
                    p[(y * width + x) * channels + c] = (byte)value;
                }
        return p;
    }

    private static byte[] ToRgba(byte[] pixels, int channels)
    {
        // Four-channel input comes back as the same array, not a copy, so a caller that wants to
        // change the result must clone it first.
        if (channels == 4) return pixels;
        var rgba = new byte[pixels.Length / 3 * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += 3, j += 4)
        {
            rgba[j] = pixels[i]; rgba[j + 1] = pixels[i + 1]; rgba[j + 2] = pixels[i + 2]; rgba[j + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// The pixels fill level 0 only. With mips on, the smaller levels can be read once this
    /// returns, which the mip test relies on.
    /// </summary>
    private static PixelTexture Texture(int width, int height, TextureFormat format, byte[] pixels, bool readable = true, bool mips = false)
    {
        var t = new PixelTexture(width, height, format, mips, readable);
        t.SetPixelData(pixels);
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(7, 3, 4)]
    [InlineData(33, 17, 3)]
    [InlineData(64, 40, 4)]
    public void Png_decodes_back_to_the_exact_pixels(int width, int height, int channels)
    {
        // Noise leaves no regular structure that could hide a swapped channel or a shifted row.
        // The seed follows the size, for example 7 * 31 + 3 = 220 for the 7 × 3 case.
        var pixels = Pattern(width, height, channels, width * 31 + height, smooth: false);
        var format = channels == 4 ? TextureFormat.Rgba32 : TextureFormat.Rgb24;
        var file = TextureUtil.ConvertReadableTextureToFile(Texture(width, height, format, pixels), TextureUtil.FileType.Png);
        var (w, h, rgba) = Decode(file!, ".png");
        Assert.Equal((width, height), (w, h));
        Assert.Equal(ToRgba(pixels, channels), rgba);
    }

    [Theory]
    [InlineData(8, 8, 3)]
    [InlineData(13, 9, 4)]   // partial edge blocks
    [InlineData(100, 60, 3)]
    public void Jpeg_decodes_back_close_to_the_pixels(int width, int height, int channels)
    {
        // Smooth content is needed because JPEG is lossy and noise would lose far more than the
        // limit below allows.
        var pixels = Pattern(width, height, channels, 3, smooth: true);
        var format = channels == 4 ? TextureFormat.Rgba32 : TextureFormat.Rgb24;
        var file = TextureUtil.ConvertReadableTextureToFile(Texture(width, height, format, pixels), TextureUtil.FileType.Jpeg)!;
        // FF D8 is the start-of-image marker that opens a JPEG file.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, file[..2]);
        var (w, h, rgba) = Decode(file, ".jpg");
        Assert.Equal((width, height), (w, h));
        var expected = ToRgba(pixels, channels);
        double squared = 0;
        int worst = 0;
        for (int i = 0; i < rgba.Length; i++)
        {
            if (i % 4 == 3) continue; // JPEG has no alpha
            int d = Math.Abs(rgba[i] - expected[i]);
            squared += d * d;
            worst = Math.Max(worst, d);
        }
        // Only three of four bytes were compared, hence the 0.75: an 8 × 8 image has 256 bytes and
        // 192 colour samples. The limit of 28 dB allows a mean squared error of about 103, or
        // roughly 10 steps per channel. An exact match divides by zero in floating point, gives
        // infinity and passes.
        double psnr = 10 * Math.Log10(255.0 * 255.0 / (squared / (rgba.Length * 0.75)));
        // Quality 75 halves the chroma resolution (4:2:0, as common encoders do), which costs a few dB
        // on these tiny patterns whose colour changes every pixel; a broken encoder is far below this.
        Assert.True(psnr > 28, $"PSNR {psnr:F1} dB, worst channel error {worst}");
    }

    [Fact]
    public void Unknown_file_type_gives_nothing()
    {
        // Twelve bytes are 2 × 2 pixels of three channels.
        var t = Texture(2, 2, TextureFormat.Rgb24, new byte[12]);
        Assert.Null(TextureUtil.ConvertReadableTextureToFile(t, (TextureUtil.FileType)2));
        Assert.Null(TextureUtil.ConvertToFile(t, 0, (TextureUtil.FileType)(-1)));
        // The direct call demands a readable texture and throws, whereas ConvertToFile copies an
        // unreadable one out first.
        Assert.Throws<ArgumentException>(() => TextureUtil.ConvertReadableTextureToFile(Texture(2, 2, TextureFormat.Rgb24, new byte[12], readable: false), TextureUtil.FileType.Png));
    }

    [Fact]
    public void Mip_levels_come_out_at_their_own_size_and_beyond_the_chain_as_nothing()
    {
        var pixels = Pattern(8, 8, 3, 9, smooth: false);
        var t = Texture(8, 8, TextureFormat.Rgb24, pixels, mips: true);
        // The sides 8, 4, 2 and 1 make four levels, numbered 0 to 3, so level 4 is the first one
        // past the end.
        Assert.Equal(4, TextureUtil.GetMipmapCount(t));
        Assert.Null(TextureUtil.ConvertToFile(t, 4, TextureUtil.FileType.Png));
        Assert.Null(TextureUtil.ConvertToFile(t, -1, TextureUtil.FileType.Png));

        var level3 = Decode(TextureUtil.ConvertToFile(t, 3, TextureUtil.FileType.Png)!, ".png");
        Assert.Equal((1, 1), (level3.Width, level3.Height));
        var level1 = Decode(TextureUtil.ConvertToFile(t, 1, TextureUtil.FileType.Png)!, ".png");
        Assert.Equal((4, 4), (level1.Width, level1.Height));
        Assert.Equal(ToRgba(t.GetPixelData(1), 3), level1.Rgba);
        // Each level-1 texel is the mean of its 2 × 2 block of level 0.
        int Mean(int x, int y, int c) => (pixels[((2 * y) * 8 + 2 * x) * 3 + c] + pixels[((2 * y) * 8 + 2 * x + 1) * 3 + c]
                                          + pixels[((2 * y + 1) * 8 + 2 * x) * 3 + c] + pixels[((2 * y + 1) * 8 + 2 * x + 1) * 3 + c] + 2) / 4;
        // Level-1 texel (1, 2) covers columns 2 and 3 of rows 4 and 5 in level 0. The + 2 in Mean
        // rounds to the nearest value, so a sum of 10 gives 3 where plain division gives 2. In the
        // decoded file the texel's red byte is at (2 * 4 + 1) * 4 = 36.
        Assert.Equal(Mean(1, 2, 0), level1.Rgba[(2 * 4 + 1) * 4]);

        var all = TextureUtil.ConvertAllLevelToFile(t, TextureUtil.FileType.Png);
        Assert.Equal(4, all.Length);
        Assert.All(all, f => Assert.NotNull(f));

        var wide = new PixelTexture(1024, 512, TextureFormat.Rgba32, mipChain: true);
        // 1024 is 2 to the power 10, which makes 11 levels. The shorter side reaches 1 a level
        // earlier and must stay at 1 instead of falling to 0.
        Assert.Equal(11, wide.MipCount);
        Assert.Equal((1, 1), wide.MipSize(10));
    }

    /// <summary>
    /// Goes through ConvertToFile because ConvertReadableTextureToFile throws for such a texture.
    /// The source has no alpha, so each pixel must come out opaque.
    /// </summary>
    [Fact]
    public void Texture_that_is_not_readable_is_copied_out_as_rgba()
    {
        var pixels = Pattern(5, 4, 3, 12, smooth: false);
        var t = Texture(5, 4, TextureFormat.Rgb24, pixels, readable: false);
        var (w, h, rgba) = Decode(TextureUtil.ConvertToFile(t, 0, TextureUtil.FileType.Png)!, ".png");
        Assert.Equal((5, 4), (w, h));
        Assert.Equal(ToRgba(pixels, 3), rgba);
    }

    /// <summary>
    /// The target is made without a mip flag, yet higher levels still give a file, scaled down from
    /// the full 6 × 4 image. Each side halves and stops at 1, so level 1 is 3 × 2 and level 5 is 1
    /// × 1. All three formats must give the same RGBA byte order.
    /// </summary>
    [Theory]
    [InlineData(RenderTextureFormat.Argb32, 0, 6, 4)]
    [InlineData(RenderTextureFormat.Bgra32, 0, 6, 4)]
    [InlineData(RenderTextureFormat.ArgbHalf, 0, 6, 4)]
    [InlineData(RenderTextureFormat.Argb32, 1, 3, 2)]
    [InlineData(RenderTextureFormat.Argb32, 5, 1, 1)]
    public void Render_texture_levels_are_read_or_point_sampled(RenderTextureFormat format, int level, int width, int height)
    {
        var target = new PixelRenderTexture(6, 4, format);
        var pixels = Pattern(6, 4, 4, 5, smooth: false);
        pixels.CopyTo(target.Pixels, 0);
        var (w, h, rgba) = Decode(TextureUtil.ConvertToFile(target, level, TextureUtil.FileType.Png)!, ".png");
        Assert.Equal((width, height), (w, h));
        // Point sampling takes the texel under each pixel's centre.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // At level 1 the columns 0, 1 and 2 take source columns 1, 3 and 5, and at level 5
                // the single pixel takes (3, 2). At level 0 each pixel maps to itself.
                int sx = (int)((x + 0.5) * 6 / w), sy = (int)((y + 0.5) * 4 / h);
                Assert.Equal(pixels.AsSpan((sy * 6 + sx) * 4, 4).ToArray(), rgba.AsSpan((y * w + x) * 4, 4).ToArray());
            }
    }

    [Fact]
    public void Render_texture_mip_count_depends_on_its_mip_flag()
    {
        Assert.Equal(1, TextureUtil.GetMipmapCount(new PixelRenderTexture(256, 64, RenderTextureFormat.Argb32)));
        // The larger side decides: 256 is 2 to the power 8, so there are 9 levels.
        // ConvertAllLevelToFile must return one entry for each of them.
        Assert.Equal(9, TextureUtil.GetMipmapCount(new PixelRenderTexture(256, 64, RenderTextureFormat.Argb32, useMipMap: true)));
        Assert.Equal(9, TextureUtil.ConvertAllLevelToFile(new PixelRenderTexture(256, 64, RenderTextureFormat.Argb32, true), TextureUtil.FileType.Jpeg).Length);
    }

    /// <summary>
    /// A zero or negative side gives 0 levels. For 5 × 3 the larger side has a floor log2 of 2,
    /// which makes 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(0, 8, 0)]
    [InlineData(8, -1, 0)]
    [InlineData(1024, 512, 11)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 4096, 13)]
    public void CountMipLevel_is_floor_log2_of_the_larger_side_plus_one(int width, int height, int levels)
    {
        Assert.Equal(levels, TextureUtil.CountMipLevel(width, height));
    }

    /// <summary>
    /// Zero stays zero and exact powers are left alone. The last row is the largest power of two an
    /// int can hold.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 8)]
    [InlineData(8, 8)]
    [InlineData(1000, 1024)]
    [InlineData(1 << 30, 1 << 30)]
    public void ToPow2RoundUp_gives_the_next_power_of_two(int x, int expected)
    {
        Assert.Equal(expected, TextureUtil.ToPow2RoundUp(x));
    }

    /// <summary>
    /// The first helper sets all bits below the highest set bit: 0x40 becomes 0x7F. For
    /// int.MinValue the highest bit is the sign bit, so all 32 bits fill and the result reads as
    /// -1, while only one bit was set at the start.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0x40, 0x7F, 1)]
    [InlineData(0x12345678, 0x1FFFFFFF, 13)]
    [InlineData(-1, -1, 32)]
    [InlineData(int.MinValue, -1, 1)]
    public void Bit_helpers_treat_the_value_as_32_unsigned_bits(int x, int filled, int ones)
    {
        Assert.Equal(filled, TextureUtil.MakeAll1UnderMsb(x));
        Assert.Equal(ones, TextureUtil.CountBitOne(x));
    }

    // ---- screenshots ----

    [Theory]
    [InlineData(true, TextureUtil.FileType.Png)]
    [InlineData(false, TextureUtil.FileType.Png)]
    [InlineData(false, TextureUtil.FileType.Jpeg)]
    public void Screenshot_waits_its_frames_then_encodes_the_next_drawn_frame(bool withAlpha, TextureUtil.FileType type)
    {
        ScreenCapture.Reset();
        ScreenCapture.IsAvailable = true; // stands in for a host that draws
        try
        {
            var result = new CoRetVal<byte[]>();
            // The third argument is the number of frames to wait. The first step leaves no request
            // and the second places it, so a frame delivered earlier would not reach this routine.
            var routine = new ManualCoroutine(TextureUtil.CoGetScreenshot(result, withAlpha, 2, type));
            routine.Step();
            Assert.False(ScreenCapture.HasRequests); // still in its two waiting frames
            routine.Step();
            Assert.True(ScreenCapture.HasRequests);
            routine.Step();
            Assert.False(result.isDone); // nothing drawn yet

            var frame = Pattern(12, 20, 4, 1, smooth: true);
            ScreenCapture.Deliver(12, 20, frame);
            // A false return means the coroutine has ended, so encoding happens in the step after
            // delivery.
            Assert.False(routine.Step());
            Assert.True(result.isDone);
            Assert.Null(result.exception);
            var (w, h, rgba) = Decode(result.value!, type == TextureUtil.FileType.Png ? ".png" : ".jpg");
            Assert.Equal((12, 20), (w, h));
            if (type == TextureUtil.FileType.Png)
            {
                // Works on a clone, so the delivered frame keeps its alpha of 200. Without alpha
                // the file must hold 255 in every fourth byte.
                var expected = (byte[])frame.Clone();
                if (!withAlpha)
                    for (int i = 3; i < expected.Length; i += 4) expected[i] = 255;
                Assert.Equal(expected, rgba);
            }
        }
        finally
        {
            ScreenCapture.Reset();
        }
    }

    /// <summary>
    /// Reset leaves the capture unavailable, so the first step must end the routine with the
    /// exception stored in the result. A caller that polls isDone is then released.
    /// </summary>
    [Fact]
    public void Screenshot_without_a_drawing_host_fails_instead_of_waiting_forever()
    {
        ScreenCapture.Reset();
        var result = new CoRetVal<byte[]>();
        var routine = new ManualCoroutine(TextureUtil.CoGetScreenshot(result, false, 1, TextureUtil.FileType.Png));
        Assert.False(result.isDone);
        Assert.False(routine.Step());
        Assert.True(result.isDone);
        Assert.IsType<InvalidOperationException>(result.exception);
        Assert.Null(result.value);
    }

    [Fact]
    public void Screen_capture_serves_each_request_once_and_refuses_a_frame_of_the_wrong_size()
    {
        ScreenCapture.Reset();
        ScreenCapture.IsAvailable = true;
        try
        {
            int calls = 0;
            Assert.True(ScreenCapture.Request((_, _, _) => { calls++; ScreenCapture.Request((_, _, _) => calls += 10); }));
            // A 2 × 2 frame needs 16 bytes. The refused frame must leave the request in place,
            // since the next delivery still has to serve it.
            Assert.Throws<ArgumentException>(() => ScreenCapture.Deliver(2, 2, new byte[15]));
            ScreenCapture.Deliver(2, 2, new byte[16]);
            Assert.Equal(1, calls);
            Assert.True(ScreenCapture.HasRequests); // the one made inside the callback waits for the next frame
            ScreenCapture.Deliver(2, 2, new byte[16]);
            Assert.Equal(11, calls);
            Assert.False(ScreenCapture.HasRequests);
        }
        finally
        {
            ScreenCapture.Reset();
        }
        // Reset also switches availability off, so a new request is turned down.
        Assert.False(ScreenCapture.Request((_, _, _) => { }));
    }
}
