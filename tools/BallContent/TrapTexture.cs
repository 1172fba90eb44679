using Doubleroll.Engine.Imaging;
namespace BallContent;

/// <summary>The trap's hazard stripes: red and white diagonals, unlike any ball (balls are one colour each).</summary>
public static class TrapTexture
{
    public const int Size = 128;

    public static void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var px = new byte[Size * Size * 4];
        const float period = Size / 4f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Distance along the diagonal within one period, softened over one pixel at the edges.
                float u = ((x + y) % period + period) % period;
                float red = u < period / 2f ? Math.Clamp(MathF.Min(u + 0.5f, period / 2f - u + 0.5f), 0f, 1f) : 0f;
                int i = (y * Size + x) * 4;
                px[i] = To8(0.95f + (0.85f - 0.95f) * red);
                px[i + 1] = To8(0.95f + (0.2f - 0.95f) * red);
                px[i + 2] = To8(0.95f + (0.22f - 0.95f) * red);
                px[i + 3] = 255;
            }
        }
        ImageFile.WritePng(path, Size, Size, px);
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
