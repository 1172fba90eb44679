using Doubleroll.Engine.Imaging;
namespace BallContent;

/// <summary>
/// Textures of the game's feedback layer: a vignette (clear in the middle, opaque at the edges,
/// tinted at run time), a soft round glow, and the onboarding finger (a white fingertip over a
/// soft shadow, in a dark rim). Mostly white, so the game tints them.
/// </summary>
public static class FeedbackTextures
{
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        WriteVignette(Path.Combine(folder, "Vignette.png"), 128);
        WriteFinger(Path.Combine(folder, "Finger.png"), 128);
    }

    private static void WriteVignette(string path, int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                // A rounded square falloff: the screen's edges darken evenly, the corners most.
                float d = MathF.Pow(MathF.Pow(MathF.Abs(u), 4f) + MathF.Pow(MathF.Abs(v), 4f), 0.25f);
                float a = Smooth(0.62f, 1.1f, d);
                Set(px, size, x, y, 1f, 1f, 1f, a);
            }
        }
        ImageFile.WritePng(path, size, size, px);
    }

    private static void WriteFinger(string path, int size)
    {
        var px = new byte[size * size * 4];
        float s = size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                // The finger: a capsule from the tip (top) down to the hand, leaning a little.
                float finger = Capsule(fx, fy, 0.46f * s, 0.14f * s, 0.56f * s, 0.7f * s, 0.12f * s);
                // The hand: a wide rounded blob under the finger.
                float hand = Capsule(fx, fy, 0.48f * s, 0.78f * s, 0.64f * s, 0.86f * s, 0.2f * s);
                float shape = MathF.Min(finger, hand);
                // White inside a dark rim three pixels wide, over a soft drop shadow: it reads on a light road.
                float fill = Smooth(1f, -1f, shape);
                float inner = Smooth(-2f, -4f, shape);
                float shadow = Smooth(8f, -2f, Capsule(fx - 4f, fy - 4f, 0.46f * s, 0.14f * s, 0.56f * s, 0.7f * s, 0.12f * s)) * 0.3f;
                float a = MathF.Max(fill, shadow * (1f - fill));
                float c = fill > 0f ? 0.18f + 0.82f * inner : 0.1f;
                Set(px, size, x, y, c, c, c, a);
            }
        }
        ImageFile.WritePng(path, size, size, px);
    }

    /// <summary>Signed distance from (x, y) to the capsule from (ax, ay) to (bx, by) of radius r, pixels.</summary>
    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void Set(byte[] px, int size, int x, int y, float r, float g, float b, float a)
    {
        int i = (y * size + x) * 4;
        px[i] = To8(r);
        px[i + 1] = To8(g);
        px[i + 2] = To8(b);
        px[i + 3] = To8(a);
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
