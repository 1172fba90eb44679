using System.Numerics;

namespace Doubleroll.DevTools.Replay;

/// <summary>
/// A digest of where the ball was at the start of every physics step of an attempt (FNV-1a over
/// the bits of its position): a replay that plays the same has the same digest over the same
/// number of steps, and a single step off by one bit of one coordinate changes it.
/// </summary>
public struct BallTrail
{
    private ulong _hash;

    /// <summary>How many physics steps were added.</summary>
    public int Steps { get; private set; }

    /// <summary>The digest as 16 lowercase hex digits (the FNV-1a offset basis when no step was added).</summary>
    public readonly string Digest => (Steps == 0 ? 14695981039346656037UL : _hash).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Mixes in the ball's position <paramref name="p"/> (world units) at the start of one more step.</summary>
    public void Add(Vector3 p)
    {
        if (Steps == 0) _hash = 14695981039346656037UL;
        Mix(BitConverter.SingleToUInt32Bits(p.X));
        Mix(BitConverter.SingleToUInt32Bits(p.Y));
        Mix(BitConverter.SingleToUInt32Bits(p.Z));
        Steps++;
    }

    private void Mix(uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            _hash ^= (v >> (8 * i)) & 0xff;
            _hash *= 1099511628211UL;
        }
    }

    /// <summary>"N DIGEST", as a replay file keeps it.</summary>
    public readonly string Write() => $"{Steps} {Digest}";
}
