namespace Doubleroll.Engine.Physics;

/// <summary>
/// Equality for 64-bit keys made of two 32-bit ids. The default hash of a long XORs its halves,
/// which for neighbouring ids (a mesh's edge, two colliders made one after the other) is a small
/// number shared by thousands of keys; this one mixes all bits.
/// </summary>
internal sealed class MixedKeyComparer : IEqualityComparer<long>
{
    public static readonly MixedKeyComparer Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
}
